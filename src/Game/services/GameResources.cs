using RagBrawl.Engine;

namespace RagBrawl.Game.Services;

/// <summary>Makes the pictures and sounds that are drawn and synthesised in code, once per resource store.</summary>
public static class GameResources
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ResourceStore, object> Installed = new();

    public static void Install(ResourceStore store)
    {
        if (Installed.TryGetValue(store, out _)) return;
        Installed.Add(store, new object());
        GameSprites.Install(store);
        SoundLibrary.Install(store);
    }
}
