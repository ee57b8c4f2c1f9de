using RagBrawl.Engine;

namespace RagBrawl.Game.Scenes;

/// <summary>Playgrounds outside the numbered scenes (physics demo, character playground), started by name.</summary>
public static class Sandboxes
{
    /// <summary>Sandboxes live above every real build number so they never clash with a scene.</summary>
    public const int FirstBuildIndex = 1000;

    private static readonly SortedDictionary<string, Func<int, ISceneBuilder>> Registered = new(StringComparer.OrdinalIgnoreCase);

    public static void Register(string name, Func<int, ISceneBuilder> create) => Registered[name] = create;

    public static IEnumerable<string> Names => Registered.Keys;

    /// <summary>Registers the named sandbox with the runtime and returns its build number, or -1 when unknown.</summary>
    public static int Install(Runtime runtime, string name)
    {
        int index = FirstBuildIndex;
        foreach (var (key, create) in Registered)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
            {
                runtime.Scenes.Register(create(index));
                return index;
            }
            index++;
        }
        return -1;
    }
}
