using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagBrawl.Engine;

/// <summary>
/// Assets by folder path: JSON files under the assets folder (one object per file) and objects that code
/// registers under a folder (drawn sprites, synthesised clips). A folder lists in file-name order.
/// </summary>
public sealed class ResourceStore
{
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private readonly Dictionary<string, SortedDictionary<string, object>> registered = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), Array> jsonCache = new();
    private readonly List<string> unreadable = new();

    public ResourceStore(string root) => Root = root;

    public string Root { get; }

    /// <summary>Files a load skipped because they could not be read, as "folder/name: why"; a content check reads this.</summary>
    public IReadOnlyList<string> Unreadable => unreadable;

    /// <summary>The assets folder beside the program, or, run from a build tree, the one beside the solution file.</summary>
    public static string DefaultRoot
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "assets");
            if (Directory.Exists(beside)) return beside;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(candidate) && Directory.EnumerateFiles(dir.FullName, "*.slnx").Any()) return candidate;
            }
            return beside;
        }
    }

    /// <summary>Makes <paramref name="asset"/> loadable as "<paramref name="folder"/>/<paramref name="name"/>".</summary>
    public void Register(string folder, string name, object asset)
    {
        folder = Normalize(folder);
        if (!registered.TryGetValue(folder, out var map))
            registered[folder] = map = new SortedDictionary<string, object>(StringComparer.Ordinal);
        map[name] = asset;
    }

    /// <summary>Every asset of type <typeparamref name="T"/> in the folder: files first, in name order, then registered ones.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        folder = Normalize(folder);
        var fromFiles = LoadJsonFolder<T>(folder);
        if (!registered.TryGetValue(folder, out var map)) return (T[])fromFiles.Clone();
        var results = new List<T>(fromFiles.Length + map.Count);
        results.AddRange(fromFiles);
        foreach (var asset in map.Values)
            if (asset is T match) results.Add(match);
        return results.ToArray();
    }

    /// <summary>One asset by "folder/name"; null when absent.</summary>
    public T? Load<T>(string path) where T : class
    {
        path = Normalize(path);
        int slash = path.LastIndexOf('/');
        string folder = slash < 0 ? "" : path[..slash];
        string name = slash < 0 ? path : path[(slash + 1)..];
        if (registered.TryGetValue(folder, out var map) && map.TryGetValue(name, out var asset) && asset is T match)
            return match;
        var file = Path.Combine(Root, folder, name + ".json");
        return File.Exists(file) ? ReadJson<T>(file, out _) : null;
    }

    private T[] LoadJsonFolder<T>(string folder) where T : class
    {
        if (jsonCache.TryGetValue((folder, typeof(T)), out var cached)) return (T[])cached;
        var dir = Path.Combine(Root, folder);
        T[] items;
        if (!Directory.Exists(dir)) items = Array.Empty<T>();
        else
        {
            var files = Directory.GetFiles(dir, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            var list = new List<T>(files.Length);
            foreach (var file in files)
            {
                var item = ReadJson<T>(file, out string? why);
                if (item != null) list.Add(item);
                else unreadable.Add($"{folder}/{Path.GetFileNameWithoutExtension(file)}: {why}");
            }
            items = list.ToArray();
        }
        jsonCache[(folder, typeof(T))] = items;
        return items;
    }

    private static T? ReadJson<T>(string file, out string? why) where T : class
    {
        try
        {
            var item = JsonSerializer.Deserialize<T>(File.ReadAllText(file), JsonOptions);
            if (item is INamedResource named) named.ResourceName = Path.GetFileNameWithoutExtension(file);
            why = item == null ? "it holds no object" : null;
            if (item == null) Log.Error($"Resource {file} could not be read: {why}");
            return item;
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            Log.Error($"Resource {file} could not be read: {e.Message}");
            why = e.Message;
            return null;
        }
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}

/// <summary>A resource loaded from a file learns its file name (without extension).</summary>
public interface INamedResource
{
    string ResourceName { get; set; }
}

/// <summary>Static front over the current runtime's resources.</summary>
public static class Resources
{
    private static ResourceStore S => Runtime.Current.Resources;

    public static T[] LoadAll<T>(string folder) where T : class => S.LoadAll<T>(folder);
    public static T? Load<T>(string path) where T : class => S.Load<T>(path);
    public static void Register(string folder, string name, object asset) => S.Register(folder, name, asset);
}
