using RagBrawl.Engine;

namespace RagBrawl.Game;

/// <summary>
/// The pattern of the managers that live as long as the app: the first copy to wake keeps its object across
/// scene loads; a copy that wakes while one is alive destroys its own object. Never created on demand.
/// </summary>
public static class Persistent
{
    /// <summary>Call first in the manager's Awake. Returns false when this copy is a duplicate being destroyed.</summary>
    public static bool Register<T>(ref T? instance, T candidate) where T : Component
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, candidate))
        {
            GameObject.Destroy(candidate.GameObject);
            return false;
        }
        instance = candidate;
        GameObject.DontDestroyOnLoad(candidate.GameObject);
        return true;
    }
}
