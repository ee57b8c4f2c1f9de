using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Tests.ui;

/// <summary>A fresh data folder for a test that plays the loop from scene 0; closed and removed afterwards.</summary>
public sealed class LoopDataFolder : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "rb-loop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        PlayerPrefs.Close();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
