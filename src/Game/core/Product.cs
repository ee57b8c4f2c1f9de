namespace RagBrawl.Game.Core;

/// <summary>The game's name as the host shows it and the places it keeps its files under.</summary>
public static class Product
{
    public const string Name = "RagBrawl";
    /// <summary>The folder under the user's data folder that holds the save.</summary>
    public const string DataFolder = "RagBrawl";
    /// <summary>Environment variable that names the data folder outright.</summary>
    public const string DataDirectoryVariable = "RAGBRAWL_DATA_DIR";
    /// <summary>Environment variable that keeps a windowed run silent when it is "1".</summary>
    public const string NoAudioVariable = "RAGBRAWL_NO_AUDIO";

    /// <summary>The user's data folder for the save: the variable, else the platform's data folder.</summary>
    public static string DefaultDataDirectory() =>
        Engine.Storage.PreferenceStore.DefaultDataDirectory(DataFolder, DataDirectoryVariable);

    /// <summary>False when the environment asks for silence.</summary>
    public static bool SoundAllowed() => Environment.GetEnvironmentVariable(NoAudioVariable) != "1";
}
