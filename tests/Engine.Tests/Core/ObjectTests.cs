/*
 * Checks the object model: cloning trees of GameObjects, transforms and their parents, lookup by
 * name, type and tag, and the seeded random source. The cloning tests rely on Link, whose fields
 * cover the cases a copy must tell apart: references into the copied tree, references out of it,
 * collections of references, a plain value and a field marked NotCloned. Every test but the random
 * one opens a Runtime before it makes a GameObject and disposes it at the end.
 */
using System.Numerics;
using RagBrawl.Engine;

namespace RagBrawl.Engine.Tests.Core;

public sealed class ObjectTests
{
    private sealed class Link : Behaviour
    {
        public Transform? Inside;
        public GameObject? Outside;
        public List<Link> Friends = new();
        public Link[] Array = System.Array.Empty<Link>();
        public int Value;
        /// <summary>
        /// The attribute keeps this field out of the copy, so a clone starts with null here instead
        /// of sharing the object.
        /// </summary>
        [NotCloned] public object? Handle;
        public Component? ClonedFrom;
        public bool AwokeWithValue;
        /// <summary>
        /// Shows whether the fields were filled before Awake ran. On the original, AddComponent
        /// runs Awake while Value is still 0, giving false; a clone of a Link with Value 7 gives
        /// true only if its values were copied first.
        /// </summary>
        protected override void Awake() => AwokeWithValue = Value == 7;
        protected override void OnCloned(Component source) => ClonedFrom = source;
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_repoints_references_inside_it()
    {
        using var rt = new Runtime(1);
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var a = root.AddComponent<Link>();
        var b = child.AddComponent<Link>();
        a.Inside = child.Transform;
        a.Outside = outside;
        a.Friends.Add(b);
        // Holds the child's component and the owner itself, so the copy has to repoint a reference
        // to another object and one back to its own component.
        a.Array = new[] { b, a };
        a.Value = 7;
        a.Handle = new object();
        // Done last, so that b has already woken and the copy has an inactive child to reproduce.
        child.SetActive(false);

        var copy = GameObject.Instantiate(root);
        var ca = copy.GetComponent<Link>()!;
        // Transform.Find returns the child although it is inactive, unlike GameObject.Find.
        var cchild = copy.Transform.Find("child")!;
        var cb = cchild.GameObject.GetComponent<Link>()!;

        Assert.NotSame(root, copy);
        Assert.Same(cchild, ca.Inside);
        Assert.Same(outside, ca.Outside);      // outside the tree: shared
        Assert.Same(cb, ca.Friends[0]);
        Assert.NotSame(a.Friends, ca.Friends); // lists are copied, not shared
        Assert.Same(cb, ca.Array[0]);
        Assert.Same(ca, ca.Array[1]);
        Assert.Null(ca.Handle);
        Assert.Same(a, ca.ClonedFrom);
        Assert.True(ca.AwokeWithValue);
        Assert.False(cchild.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), cchild.LocalPosition);
        // the original keeps its own references
        Assert.Same(child.Transform, a.Inside);
    }

    [Fact]
    public void Instantiate_of_a_component_returns_its_counterpart()
    {
        using var rt = new Runtime(1);
        var root = new GameObject("root");
        root.AddComponent<Link>();
        // With two components of the same type, Value tells which counterpart came back: the copy
        // of the first would show 0, that of the second shows 2.
        var second = root.AddComponent<Link>();
        second.Value = 2;
        var copy = GameObject.Instantiate(second);
        Assert.Equal(2, copy.Value);
        Assert.NotSame(second, copy);
    }

    [Fact]
    public void A_copied_button_has_its_own_click_event_starting_with_the_original_listeners()
    {
        using var rt = new Runtime(1);
        var template = new GameObject("template");
        var original = template.AddComponent<RagBrawl.Engine.UI.Button>();
        var calls = new List<string>();
        // Added before the copies are made, so each copy's event starts with it.
        original.OnClick.AddListener(() => calls.Add("bound"));
        var a = GameObject.Instantiate(template).GetComponent<RagBrawl.Engine.UI.Button>()!;
        var b = GameObject.Instantiate(template).GetComponent<RagBrawl.Engine.UI.Button>()!;
        a.OnClick.AddListener(() => calls.Add("a"));
        b.OnClick.AddListener(() => calls.Add("b"));

        a.OnClick.Invoke();
        // No "b" appears, so the two copies do not share an event with each other either.
        Assert.Equal(new[] { "bound", "a" }, calls);
        calls.Clear();
        original.OnClick.Invoke();
        // Listeners added to the copies must not have reached the template.
        Assert.Equal(new[] { "bound" }, calls);
    }

    [Fact]
    public void Transform_world_pose_follows_parent_and_survives_reparenting()
    {
        using var rt = new Runtime(1);
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        var world = child.Transform.Position;
        // A quarter turn about Y takes the local (0, 0, 1) to (1, 0, 0), and the parent's offset
        // of 10 makes that (11, 0, 0).
        Assert.Equal(11f, world.X, 3);
        Assert.Equal(0f, world.Z, 3);

        child.Transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(11f, child.Transform.Position.X, 3);
        // Attaching again has to undo the parent's offset and turn: the world point (11, 0, 0)
        // becomes the local (0, 0, 1) it started from.
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Assert.Equal(0f, child.Transform.LocalPosition.X, 3);
        Assert.Equal(1f, child.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void A_world_position_set_on_a_child_lands_there_after_each_move_of_the_parents()
    {
        using var rt = new Runtime(1);
        var grand = new GameObject("g");
        var parent = new GameObject("p", grand.Transform);
        var child = new GameObject("c", parent.Transform);
        var target = new Vector3(1f, 2f, 3f);
        for (int i = 0; i < 4; i++)
        {
            // the parent itself, then a scale and a turn above it: each one changes the frame the child is written in
            if (i == 1) parent.Transform.Position = new Vector3(5f, 0f, 0f);
            // The changes add up over the passes. The parent's local (5, 0, 0) now lies at world
            // (10, 0, 0), so the child's local position for the target must become (-4.5, 1, 1.5).
            if (i == 2) grand.Transform.LocalScale = new Vector3(2f);
            if (i == 3) grand.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
            child.Transform.Position = target;
            Assert.True(Vector3.Distance(target, child.Transform.Position) < 1e-4f, $"move {i}: at {child.Transform.Position}");
            // The stored local position must match what the parent computes for the same point. If
            // either used a parent pose left over from an earlier pass, the two would differ.
            Assert.True(Vector3.Distance(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(target)) < 1e-6f);
        }
    }

    [Fact]
    public void Children_keep_order_and_sibling_index_moves_them()
    {
        using var rt = new Runtime(1);
        var p = new GameObject("p");
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new GameObject(n, p.Transform);
        // Moving c to the front shifts the others back, giving c, a, b, so b ends at index 2.
        p.Transform.Find("c")!.SetSiblingIndex(0);
        Assert.Equal("c", p.Transform.GetChild(0).GameObject.Name);
        Assert.Equal(2, p.Transform.Find("b")!.GetSiblingIndex());
        Assert.NotNull(p.Transform.Find("a"));
    }

    [Fact]
    public void Find_objects_and_components_skip_inactive_unless_asked()
    {
        using var rt = new Runtime(1);
        var p = new GameObject("p");
        var hidden = new GameObject("hidden", p.Transform);
        hidden.AddComponent<Link>();
        hidden.SetActive(false);
        hidden.Tag = "T";
        Assert.Null(GameObject.Find("hidden"));
        // The search starts at the active parent and passes over its inactive child, so null here
        // means skipped, not missing; the next line finds the same component.
        Assert.Null(p.GetComponentInChildren<Link>());
        Assert.NotNull(p.GetComponentInChildren<Link>(includeInactive: true));
        Assert.Empty(GameObject.FindObjectsOfType<Link>());
        Assert.Single(GameObject.FindObjectsOfType<Link>(includeInactive: true));
        Assert.Empty(GameObject.FindGameObjectsWithTag("T"));
    }

    [Fact]
    public void Random_is_repeatable_for_a_seed_and_ranges_hold()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(0, 10), b.Range(0, 10));
            float f = a.Range(2f, 3f);
            // The result is dropped, but the call is needed: both sources must make the same draws
            // in the same order, or the comparisons of the next pass would drift apart.
            b.Range(2f, 3f);
            Assert.InRange(f, 2f, 3f);
            Assert.InRange(a.InsideUnitSphere().Length(), 0f, 1f);
            b.InsideUnitSphere();
        }
        Assert.Equal(5, a.Range(5, 5)); // empty range gives its start
        // The empty range above was asked of a alone, so equal ids also show that it left the
        // later results of a unchanged.
        Assert.Equal(a.NewId(), b.NewId());
    }
}
