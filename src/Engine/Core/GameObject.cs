namespace RagBrawl.Engine;

/// <summary>A named node of a scene with a transform and components.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> Components = new(4);
    /// <summary>Which physics callbacks the components take, worked out by physics when it is -1.</summary>
    internal int PhysicsListeners = -1;
    /// <summary>Bumped whenever a component is added or removed, so lookups kept on the object know they are stale.</summary>
    internal int ComponentVersion;
    // the layout's lookups, valid while UiLookupVersion is ComponentVersion
    internal UI.RectTransform? UiRect;
    internal UI.LayoutGroup? UiGroup;
    internal int UiLookupVersion = -1;
    private bool activeSelf = true;
    private int layer;

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;

    /// <summary>True once Destroy was called; the object goes at the end of the frame.</summary>
    public bool DestroyPending => DestroyQueued;

    /// <summary>Raised when the layer changes, so physics can re-filter the object's bodies.</summary>
    public event Action<GameObject>? LayerChanged;

    public GameObject(string name = "GameObject") : this(name, null) { }

    /// <summary>Creates an object under <paramref name="parent"/> (or at the scene root).</summary>
    public GameObject(string name, Transform? parent)
    {
        Name = name;
        var runtime = Runtime.Current;
        Scene = parent?.GameObject.Scene ?? runtime.Scenes.SceneForNewObjects;
        Transform = new Transform();
        Transform.Attach(this);
        Components.Add(Transform);
        if (parent != null) Transform.SetParentInternal(parent, false);
        else Scene.AddRoot(this);
        runtime.Lifecycle.Created(this);
    }

    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        Runtime.Current.Lifecycle.RefreshTree(this);
    }

    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        var component = new T();
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        Components.Add(component);
        ComponentsChanged();
        Runtime.Current.Lifecycle.Refresh(component);
    }

    internal void ComponentsChanged()
    {
        ComponentVersion++;
        PhysicsListeners = -1;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T match && !list[i].IsDestroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> to <paramref name="results"/> (no allocation).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T match && !list[i].IsDestroyed) results.Add(match);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        if (includeInactive || ActiveInHierarchy) GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => Name;

    // ---- object-level operations ----

    /// <summary>Destroys the object and its children at the end of the frame (or after <paramref name="delay"/> scaled seconds).</summary>
    public static void Destroy(GameObject? target, float delay = 0f)
    {
        if (target == null || target.IsDestroyed) return;
        Runtime.Current.Lifecycle.QueueDestroy(target, delay);
    }

    /// <summary>Removes one component at the end of the frame. The transform cannot be removed.</summary>
    public static void Destroy(Component? target, float delay = 0f)
    {
        if (target == null || target.IsDestroyed) return;
        if (target is Transform) throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its object.");
        Runtime.Current.Lifecycle.QueueDestroy(target, delay);
    }

    /// <summary>Destroys at once, for tests and scene teardown.</summary>
    public static void DestroyImmediate(GameObject target) => Runtime.Current.Lifecycle.DestroyNow(target);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        var root = target.Transform.Root.GameObject;
        Runtime.Current.Scenes.MoveToPersistent(root);
    }

    /// <summary>Copies an object tree (components and their fields, with references inside the tree re-pointed to the copies).</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        ObjectCloner.Clone(original, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original, parent, false, position, rotation);
        return copy;
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = ObjectCloner.Clone(original.GameObject, parent, false);
        return ObjectCloner.Counterpart(original, copy);
    }

    public static GameObject? Find(string name) => Runtime.Current.Scenes.FindObject(name);
    public static GameObject? FindWithTag(string tag) => Runtime.Current.Scenes.FindWithTag(tag);
    public static List<GameObject> FindGameObjectsWithTag(string tag) => Runtime.Current.Scenes.FindAllWithTag(tag);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.Scenes.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.Scenes.FindObjectsOfType<T>(includeInactive);
}
