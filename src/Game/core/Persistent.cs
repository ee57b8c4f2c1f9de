using RagBrawl.Engine;

namespace RagBrawl.Game.Core;

/// <summary>
/// The pattern of the managers that live as long as the app: the first copy to wake keeps its object across
/// scene loads; a copy that wakes while one is alive destroys its own object. Never created on demand.
/// </summary>
public static class Persistent
{
    /// <summary>Call first in the manager's Awake. Returns false when this copy is a duplicate being destroyed.</summary>
    public static bool Register<T>(T candidate) where T : Component
    {
        var instance = Persistent<T>.Instance;
        if (instance.IsAlive() && !ReferenceEquals(instance, candidate))
        {
            GameObject.Destroy(candidate.GameObject);
            return false;
        }
        Persistent<T>.Instance = candidate;
        GameObject.DontDestroyOnLoad(candidate.GameObject);
        return true;
    }
}

/// <summary>The registered copy of one persistent manager: one per runtime, like everything the game keeps.</summary>
public static class Persistent<T> where T : Component
{
    private static readonly RuntimeLocal<T> Registered = new();

    public static T? Instance
    {
        get => Registered.Value;
        set => Registered.Value = value;
    }
}
