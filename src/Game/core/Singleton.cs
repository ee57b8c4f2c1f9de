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
    // One registration per runtime, so parallel tests (one runtime each) do not share managers.
    [ThreadStatic] private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance.IsAlive() && !_instance!.GameObject.IsDestroyed) return _instance;
            var holder = new GameObject(typeof(T).Name);
            // AddComponent wakes the component at once, and its wake-up registers it.
            var created = holder.AddComponent<T>();
            _instance = created;
            DebugLog.ShowColorLog("New SingleTone Created : ", holder.Name, "blue");
            return created;
        }
    }

    /// <summary>The registered copy without creating one; null when none is alive.</summary>
    public static T? InstanceOrNull => _instance.IsAlive() ? _instance : null;

    /// <summary>True while this component is the registered one (false for a copy about to be destroyed).</summary>
    protected bool IsRegisteredInstance => ReferenceEquals(_instance, this);

    protected override void Awake()
    {
        if (_instance.IsAlive() && !ReferenceEquals(_instance, this) && !_instance!.GameObject.DestroyPending)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _instance = (T)this;
    }
}
