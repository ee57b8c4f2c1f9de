using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Services;

/// <summary>Where the stand-in services keep their files: beside the preference store of the running game.</summary>
public static class ServiceFiles
{
    /// <summary>The data folder of the open store.</summary>
    public static string DataFolder() =>
        Path.GetDirectoryName(Path.GetFullPath(PlayerPrefs.Store.Path)) ?? Product.DefaultDataDirectory();

    public static string InDataFolder(string fileName) => Path.Combine(DataFolder(), fileName);

    /// <summary>Enough of a secret to tell two apart in a log, never enough to use it.</summary>
    public static string Masked(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return "(none)";
        return secret.Length <= 8 ? new string('*', secret.Length) : secret[..4] + "…(" + secret.Length + " chars)";
    }
}
