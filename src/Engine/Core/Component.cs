using System.Collections;

namespace RagBrawl.Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="GameObject"/>. Lifecycle calls, in order:
/// Awake (first time the object is active), OnEnable, Start (before the first frame it takes part in),
/// then per-frame interfaces, OnDisable and OnDestroy.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    internal bool Awoken;
    internal bool Started;
    internal bool Live;           // awake, enabled and in an active hierarchy: receives callbacks
    internal bool StartQueued;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component receives callbacks (enabled and its object active).</summary>
    public bool IsActiveAndEnabled => Live;

    internal virtual bool EnabledSelf => true;

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>A field-by-field copy, detached and with no lifecycle state, for Instantiate.</summary>
    internal Component CopyForClone()
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = null;
        copy.Awoken = copy.Started = copy.Live = copy.StartQueued = false;
        copy.IsDestroyed = false;
        return copy;
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on a copy made by Instantiate before it wakes, with the component it was copied from.</summary>
    protected virtual void OnCloned(Component source) { }

    // The lifecycle calls these; derived classes override the protected hooks above.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnCloned(Component source) => OnCloned(source);

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public Routine? StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null) Runtime.Current.Routines.Stop(routine); }
    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    public void Invoke(Action action, float delay) => Runtime.Current.Scheduler.Schedule(this, action, delay, -1f, false);
    public void InvokeRealtime(Action action, float delay) => Runtime.Current.Scheduler.Schedule(this, action, delay, -1f, true);
    public void InvokeRepeating(Action action, float delay, float rate) => Runtime.Current.Scheduler.Schedule(this, action, delay, rate, false);
    public bool IsInvoking(Action action) => Runtime.Current.Scheduler.IsScheduled(this, action);
    public bool IsInvoking() => Runtime.Current.Scheduler.IsScheduled(this, null);
    public void CancelInvoke(Action action) => Runtime.Current.Scheduler.Cancel(this, action);
    public void CancelInvoke() => Runtime.Current.Scheduler.Cancel(this, null);

    public override string ToString() => gameObject == null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";
}

/// <summary>A component that can be switched off: a disabled behaviour gets no OnEnable, Start or frame calls.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsDestroyed) Runtime.Current.Lifecycle.Refresh(this);
        }
    }

    internal override bool EnabledSelf => enabled;
}

/// <summary>Null-safe liveness checks: a destroyed object is treated as absent.</summary>
public static class LivenessExtensions
{
    public static bool IsAlive(this Component? component) => component is { IsDestroyed: false };
    public static bool IsAlive(this GameObject? gameObject) => gameObject is { IsDestroyed: false };
}

/// <summary>Marks a field that Instantiate must not copy (run-time handles); the copy gets the default value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }
