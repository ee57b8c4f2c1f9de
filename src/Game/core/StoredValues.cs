using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Core;

/// <summary>
/// Typed reads over the preference store where a value kept under another type (an old or damaged save)
/// must count as absent rather than as whatever the store makes of it.
/// </summary>
internal static class StoredValues
{
    public static bool HasInt(string key) => PlayerPrefs.Store.TypeOf(key) == PreferenceType.Int;
    public static bool HasFloat(string key) => PlayerPrefs.Store.TypeOf(key) == PreferenceType.Float;
    public static bool HasString(string key) => PlayerPrefs.Store.TypeOf(key) == PreferenceType.String;

    /// <summary>The integer under <paramref name="key"/>; when absent (or not an integer) stores and returns the default.</summary>
    public static int IntOrWrite(string key, int defaultValue)
    {
        if (HasInt(key)) return PlayerPrefs.GetInt(key);
        PlayerPrefs.SetInt(key, defaultValue);
        return defaultValue;
    }

    public static float FloatOrWrite(string key, float defaultValue)
    {
        if (HasFloat(key))
        {
            float value = PlayerPrefs.GetFloat(key);
            if (float.IsFinite(value)) return value;
        }
        PlayerPrefs.SetFloat(key, defaultValue);
        return defaultValue;
    }

    /// <summary>Adds <paramref name="amount"/> to the integer under <paramref name="key"/>, taking <paramref name="start"/> when absent.</summary>
    public static int Add(string key, int amount, int start = 0)
    {
        int value = (HasInt(key) ? PlayerPrefs.GetInt(key) : start) + amount;
        PlayerPrefs.SetInt(key, value);
        return value;
    }
}
