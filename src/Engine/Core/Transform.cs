/*
 * Stores each node's pose relative to its parent and derives the world pose only when someone
 * reads it. Local setters write the fields and mark the node and its subtree dirty; world getters
 * go through EnsureWorld, which refreshes the parents first and then this node. World setters
 * convert the value into the parent's frame and store it as local, so local values remain the
 * single source. The hierarchy methods keep a node in exactly one list, its parent's children or
 * its scene's roots, and dirty it after a move.
 */
using System.Numerics;

namespace RagBrawl.Engine;

/// <summary>
/// Position, rotation and scale relative to the parent, with cached world values.
/// Conventions: +Y up, +Z forward, +X right (left-handed look, as in most game engines);
/// rotations are System.Numerics quaternions, world = parent * local.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    internal readonly List<Transform> ChildList = new();

    /// <summary>
    /// A clean node implies clean ancestors, because EnsureWorld refreshes the parent first. So a
    /// dirty node has only dirty descendants, which lets marking stop early.
    /// </summary>
    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    // the inverse, worked out once per world matrix: a body's pose is written into its parent's frame every step
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool inverseValid;

    /// <summary>Increases whenever this transform's world pose may have changed; lets followers skip work.</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return worldPosition; }
        set
        {
            // Under a parent at (10,0,0) with scale 2 and no rotation, world (14,0,0) is stored as
            // local (2,0,0).
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return worldRotation; }
        set
        {
            var q = Normalize(value);
            // Since world = parent * local, the local rotation is the parent's inverse times the
            // world one; swapping the factors would give a different rotation.
            localRotation = parent == null ? q : Normalize(Quaternion.Inverse(parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 LossyScale { get { EnsureWorld(); return lossyScale; } }

    /// <summary>Row-vector matrix (System.Numerics layout): worldPoint = Vector3.Transform(localPoint, LocalToWorld).</summary>
    public Matrix4x4 LocalToWorld { get { EnsureWorld(); return localToWorld; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Must come before the flag is tested, because rebuilding the world matrix is what
            // invalidates the inverse.
            EnsureWorld();
            if (!inverseValid)
            {
                Matrix4x4.Invert(localToWorld, out worldToLocal);
                inverseValid = true;
            }
            return worldToLocal;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Directions take rotation only and keep their length; TransformVector also applies scale, and
    /// TransformPoint adds translation on top.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>
    /// A local delta is turned by the rotation but not scaled, so its length is in world units
    /// either way.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEulerDegrees(eulerDegrees);
        // The left factor acts last, so q on the left turns about world axes, while q on the right
        // turns about the transform's own axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var direction = worldTarget - Position;
        // A target within about 1e-6 units gives no usable direction, so the current rotation is
        // kept.
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(direction, up);
    }

    // ---- hierarchy ----

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // The walk starts at newParent itself, so parenting a transform to itself throws too. A
        // cycle would make every walk up the parents endless.
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");

        // Active state depends on the ancestors, so it is compared across the move and the
        // lifecycle is refreshed only when it flipped.
        bool wasActive = GameObject.ActiveInHierarchy;
        SetParentInternal(newParent, worldPositionStays);
        if (wasActive != GameObject.ActiveInHierarchy) Runtime.Current.Lifecycle.RefreshTree(GameObject);
    }

    /// <summary>
    /// Does the move without the cycle check or the lifecycle refresh; callers other than SetParent
    /// have to see to both.
    /// </summary>
    internal void SetParentInternal(Transform? newParent, bool worldPositionStays)
    {
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        // The world pose has to be read while the old parent is still attached, as it is derived
        // from that parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        // Detaching comes before any scene change, because a root must be removed from the scene
        // it is still listed in.
        if (parent != null) parent.ChildList.Remove(this);
        else GameObject.Scene.RemoveRoot(GameObject);

        parent = newParent;
        if (newParent != null)
        {
            newParent.ChildList.Add(this);
            if (GameObject.Scene != newParent.GameObject.Scene) SetSceneRecursive(newParent.GameObject.Scene);
        }
        else GameObject.Scene.AddRoot(GameObject);

        if (worldPositionStays)
        {
            localPosition = newParent == null ? pos : newParent.InverseTransformPoint(pos);
            localRotation = newParent == null ? rot : Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
            // Scale is divided per axis: a world scale of 6 under a parent scale of 2 becomes
            // local 3.
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
    }

    /// <summary>
    /// Changes only the scene reference down the subtree; root lists are left to the caller.
    /// </summary>
    internal void SetSceneRecursive(Scene scene)
    {
        GameObject.Scene = scene;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].SetSceneRecursive(scene);
    }

    public int GetSiblingIndex()
    {
        if (parent != null) return parent.ChildList.IndexOf(this);
        return GameObject.Scene.RootList.IndexOf(GameObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            var roots = GameObject.Scene.RootList;
            roots.Remove(GameObject);
            // The index is clamped after removal, so with three roots int.MaxValue becomes 2 and
            // appends to the remaining two. Sibling order does not affect the pose, so nothing is
            // marked dirty.
            roots.Insert(Math.Clamp(index, 0, roots.Count), GameObject);
            return;
        }
        var list = parent.ChildList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a direct child by name, or a descendant by a path such as "Arm/Hand".</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        int start = 0;
        // "Arm/Hand" looks up "Arm" from 0, then "Hand" from 4. The first child matching a segment
        // is taken without backtracking, so a second "Arm" is not tried when the first has no
        // "Hand". A trailing slash searches for a child with an empty name.
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var segment = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            var children = current.ChildList;
            for (int i = 0; i < children.Count; i++)
                if (segment.SequenceEqual(children[i].GameObject.Name)) { next = children[i]; break; }
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        for (int i = 0; i < ChildList.Count; i++)
        {
            var child = ChildList[i];
            if (child.GameObject.Name == name) return child;
            var found = child.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Also true when other is this transform itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    // ---- caching ----

    private void MarkDirty()
    {
        Version++;
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        Version++;
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkDirtyFromParent();
    }

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        // With row vectors the leftmost matrix applies first: scale, then rotate, then translate,
        // and the parent's matrix after that.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            // Reading this property also refreshes the parent, which makes the direct reads of its
            // rotation and scale fields below valid.
            var parentMatrix = parent.LocalToWorld;
            localToWorld = local * parentMatrix;
            worldPosition = localToWorld.Translation;
            // Composed from quaternions rather than extracted from the matrix, so scale cannot
            // distort it.
            worldRotation = Normalize(parent.worldRotation * localRotation);
            lossyScale = parent.lossyScale * localScale;
        }
        worldDirty = false;
        inverseValid = false;
    }

    /// <summary>
    /// Zero-length and NaN quaternions become identity, so a default value is usable as a rotation.
    /// Nearly unit ones pass through unchanged; (0,0,0,2) becomes (0,0,0,1).
    /// </summary>
    private static Quaternion Normalize(Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        if (lengthSquared < 1e-12f || float.IsNaN(lengthSquared)) return Quaternion.Identity;
        return MathF.Abs(lengthSquared - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }

    /// <summary>
    /// A parent axis scaled to almost zero cannot be divided out, so the world scale is kept as the
    /// local one: 3 over 0 gives 3.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
}
