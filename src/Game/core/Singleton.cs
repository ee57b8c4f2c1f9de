using RagBrawl.Engine;
using RagBrawl.Game;

namespace BrixUtility;

/// <summary>
/// A scene manager that registers itself when it wakes. The first copy to wake wins; a later copy destroys its
/// whole object, yet the derived class's own wake-up code still runs for it after <see cref="Awake"/> returns
/// (so subclasses must not skip it; <see cref="IsRegisteredInstance"/> guards what only the live copy may do). Reading <see cref="Instance"/> when none is alive makes an empty one on a new object.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    // One registration per runtime, so each runtime (a test's, the app's) has its own managers.
    private static readonly RuntimeLocal<T> Registered = new();

    public static T Instance
    {
        get
        {
            var instance = Registered.Value;
            if (instance.IsAlive() && !instance!.GameObject.IsDestroyed) return instance;
            var holder = new GameObject(typeof(T).Name);
            // AddComponent wakes the component at once, and its wake-up registers it.
            var created = holder.AddComponent<T>();
            Registered.Value = created;
            DebugLog.ShowColorLog("New SingleTone Created : ", holder.Name, "blue");
            return created;
        }
    }

    /// <summary>The registered copy without creating one; null when none is alive.</summary>
    public static T? InstanceOrNull
    {
        get
        {
            var instance = Registered.Value;
            return instance.IsAlive() ? instance : null;
        }
    }

    /// <summary>True while this component is the registered one (false for a copy about to be destroyed).</summary>
    protected bool IsRegisteredInstance => ReferenceEquals(Registered.Value, this);

    protected override void Awake()
    {
        var instance = Registered.Value;
        if (instance.IsAlive() && !ReferenceEquals(instance, this) && !instance!.GameObject.DestroyPending)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Registered.Value = (T)this;
    }
}
