namespace RagBrawl.Engine.Storage;

/// <summary>
/// Static front over the open preference store. Until a store is opened (tests, tools) values live in
/// a throw-away temporary store so that game code never has to check. The store belongs to the calling
/// thread, like the runtime, so tests running side by side keep their own saves.
/// </summary>
public static class PlayerPrefs
{
    [ThreadStatic] private static PreferenceStore? store;

    public static PreferenceStore Store
    {
        get => store ??= OpenTemporary();
        set => store = value;
    }

    public static bool IsOpen => store != null;

    /// <summary>Opens (or replaces) the store in <paramref name="dataDirectory"/>.</summary>
    public static PreferenceStore Open(string dataDirectory)
    {
        store?.Dispose();
        store = PreferenceStore.OpenIn(dataDirectory);
        return store;
    }

    public static void Close()
    {
        store?.Dispose();
        store = null;
    }

    private static PreferenceStore OpenTemporary()
    {
        var dir = Path.Combine(Path.GetTempPath(), "prefs-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        return PreferenceStore.OpenIn(dir);
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
    public static void Transaction(Action writes) => Store.Transaction(writes);
}
