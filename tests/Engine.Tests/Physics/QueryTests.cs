/*
 * Checks the static physics queries, closest points and layer naming against scenes whose
 * distances can be worked out by hand. The queries act on the current runtime, so each test makes
 * a Runtime first and installs the test layers before it turns names into masks. Nearly all scenes
 * are queried without stepping a frame, which means that new, moved or relayered colliders must be
 * visible to a query at once. Buffers are filled from the front, and only the returned number of
 * entries may be read.
 */
using System.Numerics;
using static RagBrawl.Engine.Tests.Physics.PhysicsScene;

namespace RagBrawl.Engine.Tests.Physics;

public class QueryTests
{
    // Three walls along +X at x = 2 (Prop), 4 (Character, a trigger) and 6 (Ground); the ray starts at the origin.
    private static void Walls()
    {
        // The walls are 0.2 thick, so their near faces are 0.1 before their centres. A ray from
        // the origin meets them at 1.9, 3.9 and 5.9.
        StaticBox("prop", new Vector3(2f, 0f, 0f), new Vector3(0.2f, 2f, 2f), TestLayers.Crate);
        StaticBox("character", new Vector3(4f, 0f, 0f), new Vector3(0.2f, 2f, 2f), TestLayers.Walker, trigger: true);
        StaticBox("ground", new Vector3(6f, 0f, 0f), new Vector3(0.2f, 2f, 2f), TestLayers.Floor);
    }

    [Theory]
    [InlineData(new[] { "Crate", "Floor" }, QueryTriggerInteraction.Collide, "prop", 1.9f)]
    [InlineData(new[] { "Floor" }, QueryTriggerInteraction.Collide, "ground", 5.9f)]
    [InlineData(new[] { "Walker", "Floor" }, QueryTriggerInteraction.Collide, "character", 3.9f)]
    [InlineData(new[] { "Walker", "Floor" }, QueryTriggerInteraction.Ignore, "ground", 5.9f)]
    [InlineData(new[] { "Missing" }, QueryTriggerInteraction.Collide, null, 0f)]
    public void Ray_hits_only_masked_layers(string[] layers, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        using var rt = new Runtime(1);
        TestLayers.Install(rt);
        Walls();
        // A name without a layer adds no bit, so "Missing" gives an empty mask and the ray hits
        // nothing.
        int mask = LayerMask.GetMask(layers);

        // The full name is needed because a plain Physics would mean this test namespace and not
        // the engine's class.
        bool hit = RagBrawl.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var info, 100f, mask, triggers);

        Assert.Equal(expected != null, hit);
        // Without a hit there is nothing meaningful in the hit info to check.
        if (expected == null) return;
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(new Vector3(distance, 0f, 0f), info.Point);
        // The normal points back against the ray.
        Assert.Equal(-1f, info.Normal.X, 3);
    }

    [Fact]
    public void Ray_stops_at_max_distance_and_ignores_shapes_it_starts_in()
    {
        using var rt = new Runtime(1);
        TestLayers.Install(rt);
        Walls();
        // The nearest face is at 1.9, beyond the 1.5 allowed.
        Assert.False(RagBrawl.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 1.5f));
        // starting inside the prop wall: the next wall is the first hit
        Assert.True(RagBrawl.Engine.Physics.Raycast(new Vector3(2f, 0f, 0f), Vector3.UnitX, out var hit, 100f,
            LayerMask.GetMask("Crate", "Floor"), QueryTriggerInteraction.Ignore));
        // The trigger wall at x = 4 is left out by the mask and by the Ignore setting alike, so
        // the ground wall comes next.
        Assert.Equal("ground", hit.Collider.Name);
    }

    [Fact]
    public void Raycast_all_returns_every_masked_hit_nearest_first()
    {
        using var rt = new Runtime(1);
        TestLayers.Install(rt);
        Walls();
        // Larger than the number of walls, so a full buffer cannot hide an extra hit. The entries
        // past the count are unused, hence the Take below.
        var buffer = new RaycastHit[8];
        int count = RagBrawl.Engine.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer, 100f, Engine.Physics.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(3, count);
        Assert.Equal(["prop", "character", "ground"], buffer.Take(3).Select(h => h.Collider.Name));
        // Ignoring triggers drops the wall in the middle and leaves two.
        Assert.Equal(2, RagBrawl.Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, Engine.Physics.AllLayers, QueryTriggerInteraction.Ignore).Length);
    }

    [Fact]
    public void Ray_reports_the_rigidbody_of_a_child_collider()
    {
        using var rt = new Runtime(1);
        TestLayers.Install(rt);
        var root = new GameObject("root");
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var child = new GameObject("child", root.Transform);
        // The ball's centre is at x = 3 with a radius of 0.5, so the ray meets it at 2.5.
        child.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        child.AddComponent<SphereCollider>().Radius = 0.5f;

        Assert.True(RagBrawl.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(2.5f, hit.Distance, 3);
        // A collider on a child belongs to the body above it: the hit's Rigidbody and Transform
        // are the root's, while Collider still names the child that was struck.
        Assert.Same(rb, hit.Rigidbody);
        Assert.Same(root.Transform, hit.Transform);
        Assert.Same(child, hit.Collider.GameObject);
    }

    [Fact]
    public void Sphere_cast_finds_what_it_sweeps_into_but_not_what_it_starts_in()
    {
        using var rt = new Runtime(1);
        TestLayers.Install(rt);
        // Spans -0.5 to 0.5 and so surrounds the start of the sweep. It must be passed over, not
        // reported at distance 0.
        StaticBox("near", Vector3.Zero, new Vector3(1f, 1f, 1f), TestLayers.Walker);
        StaticBox("far", new Vector3(0f, 0f, 5f), new Vector3(1f, 1f, 1f), TestLayers.Walker);

        Assert.True(RagBrawl.Engine.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 10f, LayerMask.GetMask("Walker")));
        Assert.Equal("far", hit.Collider.Name);
        // The distance is how far the sphere's centre travels. The far box begins at z = 4.5, and
        // a radius of 0.5 touches it at 4.
        Assert.Equal(4f, hit.Distance, 2);
        Assert.Equal(-1f, hit.Normal.Z, 2);
        // A sweep of 3 ends before that, and the box around the start still does not count as a
        // hit.
        Assert.False(RagBrawl.Engine.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 3f, LayerMask.GetMask("Walker")));
    }

    [Fact]
    public void Sphere_cast_non_alloc_lists_every_collider_along_the_sweep()
    {
        using var rt = new Runtime(1);
        TestLayers.Install(rt);
        // Near faces at z = 2.5, 5.5, 8.5 and 11.5. Less the radius of 0.4, the sphere touches at
        // 2.1, 5.1, 8.1 and 11.1, and the last is beyond the range of 10.
        for (int i = 1; i <= 4; i++) StaticBox("box" + i, new Vector3(0f, 0f, i * 3f), new Vector3(1f), TestLayers.Crate);
        // Level with the second box but 4.5 to the side, well outside the sphere's path.
        StaticBox("aside", new Vector3(5f, 0f, 6f), new Vector3(1f), TestLayers.Crate);
        var hits = new RaycastHit[8];
        int count = Engine.Physics.SphereCastNonAlloc(Vector3.Zero, 0.4f, Vector3.UnitZ, hits, 10f, LayerMask.GetMask("Crate"));
        Assert.Equal(["box1", "box2", "box3"], hits.Take(count).Select(h => h.Collider.Name));
        Assert.Equal([2.1f, 5.1f, 8.1f], hits.Take(count).Select(h => MathF.Round(h.Distance, 1)));
        // Three boxes are in reach, but the count stops at the length of the buffer.
        Assert.Equal(2, Engine.Physics.SphereCastNonAlloc(Vector3.Zero, 0.4f, Vector3.UnitZ, new RaycastHit[2], 10f, LayerMask.GetMask("Crate")));
        // The end point lies inside box1, whose near face is at 2.5. The line below ends at 2,
        // short of it.
        Assert.True(Engine.Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 3f), out var line));
        Assert.Equal("box1", line.Collider.Name);
        Assert.False(Engine.Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 2f), out _));
    }

    [Theory]
    [InlineData(3f, 0f, 0f, 0.5f, 0f, 0f)]     // outside: the nearest surface point
    [InlineData(2f, 2f, 0f, 0.5f, 0.5f, 0f)]   // off a corner edge
    [InlineData(0.2f, 0.1f, 0f, 0.2f, 0.1f, 0f)] // inside: the point itself
    public void Closest_point_on_a_box(float x, float y, float z, float ex, float ey, float ez)
    {
        using var rt = new Runtime(1);
        TestLayers.Install(rt);
        var box = StaticBox("box", Vector3.Zero, Vector3.One);
        // For a unit box at the origin the answer is each coordinate clamped to -0.5 to 0.5: (2,
        // 2, 0) gives (0.5, 0.5, 0), and a point inside comes back unchanged.
        var p = box.ClosestPoint(new Vector3(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), p) < 1e-3f, $"got {p}");
    }

    [Fact]
    public void Overlap_box_fills_the_buffer_with_masked_colliders_only()
    {
        using var rt = new Runtime(1);
        TestLayers.Install(rt);
        // Centred at x = -2, -1, 0, 1 and 2, so all five touch the first query box. One more than
        // the buffer holds must not overflow it.
        for (int i = 0; i < 5; i++) StaticBox("prop" + i, new Vector3(i - 2f, 0f, 0f), new Vector3(0.5f), TestLayers.Crate);
        StaticBox("ground", new Vector3(0f, -1.5f, 0f), new Vector3(4f, 1f, 4f), TestLayers.Floor);
        StaticBox("far", new Vector3(9f, 0f, 0f), new Vector3(0.5f), TestLayers.Crate);

        var four = new Collider[4];
        Assert.Equal(4, RagBrawl.Engine.Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(2f), four, Quaternion.Identity, LayerMask.GetMask("Crate")));
        Assert.All(four, c => Assert.StartsWith("prop", c.Name));

        var all = new Collider[16];
        // The size is given as half extents: 2.5 reaches all five props and the ground slab, whose
        // top is at y = -1. That makes 6, with the box at x = 9 left out.
        Assert.Equal(6, RagBrawl.Engine.Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(2.5f), all, Quaternion.Identity));
        // The far box has its top at y = 0.25. The sphere's centre is 0.25 above that, within its
        // radius of 0.3.
        Assert.Equal(1, RagBrawl.Engine.Physics.OverlapSphereNonAlloc(new Vector3(9f, 0.5f, 0f), 0.3f, all));
    }

    [Fact]
    public void Queries_follow_colliders_onto_and_off_the_layers_they_ask_for()
    {
        using var rt = new Runtime(1);
        TestLayers.Install(rt);
        var box = StaticBox("box", new Vector3(3f, 0f, 0f), new Vector3(1f), TestLayers.Crate);
        int floor = LayerMask.GetMask("Floor");
        // Three kinds of query with the same mask, as local functions so that each call asks
        // again. No frame is stepped in this test, so a change of layer or of Enabled has to reach
        // them at once.
        bool Ray() => RagBrawl.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 10f, floor);
        bool Sweep() => RagBrawl.Engine.Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitX, out _, 10f, floor);
        int Overlap() => RagBrawl.Engine.Physics.OverlapBoxNonAlloc(new Vector3(3f, 0f, 0f), new Vector3(2f), new Collider[4], Quaternion.Identity, floor);

        Assert.False(Ray());
        box.GameObject.Layer = TestLayers.Floor;
        Assert.True(Ray());
        Assert.True(Sweep());
        Assert.Equal(1, Overlap());

        box.GameObject.Layer = TestLayers.Crate;
        Assert.False(Sweep());
        box.GameObject.Layer = TestLayers.Floor;
        // The layer matches again, so only the disabled state can keep the box out of the result.
        box.Enabled = false;
        Assert.Equal(0, Overlap());
        box.Enabled = true;
        Assert.True(Ray());
    }

    [Fact]
    public void A_cast_asked_again_sees_whatever_changed_in_between()
    {
        using var rt = new Runtime(1);
        TestLayers.Install(rt);
        var wall = StaticBox("wall", new Vector3(4f, 0f, 0f), new Vector3(0.2f, 2f, 2f), TestLayers.Crate);
        var ball = Ball("ball", new Vector3(2f, 5f, 0f), 0.4f);
        ball.UseGravity = false;
        int mask = LayerMask.GetMask("Crate", "Default");
        // Gives the name of what was hit, or null for a miss, so that one comparison covers both.
        string? Ray() => RagBrawl.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h, 10f, mask) ? h.Collider.Name : null;
        string? Sweep() => RagBrawl.Engine.Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitX, out var h, 10f, mask) ? h.Collider.Name : null;
        var found = new Collider[2];
        // Takes just the returned number of entries, since the shared buffer may still hold
        // colliders from an earlier call.
        string Near() => string.Join(",", found.Take(RagBrawl.Engine.Physics.OverlapBoxNonAlloc(new Vector3(2f, 0f, 0f), new Vector3(0.5f), found, Quaternion.Identity, mask)).Select(c => c.Name));

        Assert.Equal("wall", Ray());
        // The same question with nothing changed must give the same answer. The later calls repeat
        // it after one change each, where an answer kept from before would be wrong.
        Assert.Equal("wall", Ray());
        Assert.Equal("", Near());
        ball.Position = new Vector3(2f, 0f, 0f);                  // teleported into the line
        Assert.Equal("ball", Ray());
        Assert.Equal("ball", Sweep());
        Assert.Equal("ball", Near());
        ball.GameObject.Layer = TestLayers.Floor;                 // off the mask
        Assert.Equal("wall", Sweep());
        ball.GameObject.Layer = LayerTable.Default;
        ball.Velocity = new Vector3(0f, 20f, 0f);                 // flies out of the line in a few steps
        // Six frames at 20 m/s lift the ball by about 2 m. Its underside is then near y = 1.6,
        // clear of the ray and of the overlap box, which ends at 0.5.
        rt.StepFrames(6);
        Assert.Equal("wall", Ray());
        Assert.Equal("", Near());
        wall.Center = new Vector3(0f, 3f, 0f);                    // its shape rebuilt above the line
        // The wall is 2 high, so it now spans y = 2 to 4 and neither the ray nor the sweep of
        // radius 0.2 at y = 0 can reach it.
        Assert.Null(Ray());
        Assert.Null(Sweep());
        wall.Center = Vector3.Zero;
        Assert.Equal("wall", Sweep());
        // Takes effect at once, without the frame that Destroy would need before the next query.
        GameObject.DestroyImmediate(wall.GameObject);
        Assert.Null(Sweep());
    }

    [Fact]
    public void A_full_overlap_buffer_keeps_the_first_made_of_the_masked_colliders()
    {
        using var rt = new Runtime(1);
        TestLayers.Install(rt);
        // masked and unmasked boxes made in turn and laid out in a shuffled order, so neither the tree's layout nor
        // the rejected ones decide which masked ones fit
        int[] slots = [7, 2, 9, 0, 5, 11, 3, 8, 1, 10, 6, 4];
        // Even numbers are on the masked layer, which gives six candidates for three places. All
        // boxes lie between x = -3 and 2.5, inside the query box.
        for (int i = 0; i < slots.Length; i++)
            StaticBox("box" + i, new Vector3(slots[i] * 0.5f - 3f, 0f, 0f), new Vector3(0.3f), i % 2 == 0 ? TestLayers.Crate : TestLayers.Floor);

        var three = new Collider[3];
        Assert.Equal(3, RagBrawl.Engine.Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(4f), three, Quaternion.Identity, LayerMask.GetMask("Crate")));
        // The first three made on the mask, although they lie at x = 0.5, 1.5 and -0.5, so neither
        // position nor distance decides.
        Assert.Equal(["box0", "box2", "box4"], three.Select(c => c.Name));
    }

    [Fact]
    public void Layer_names_hold_the_built_ins_and_what_the_host_defines()
    {
        using (var bare = new Runtime(1))
        {
            // A runtime on which no layers were installed knows only the built-in names. An
            // unknown name gives -1 and an unnamed layer an empty string.
            Assert.Equal(-1, LayerTable.NameToLayer("Floor"));
            Assert.Equal(string.Empty, LayerTable.LayerToName(TestLayers.Floor));
            // The spelling with a space is accepted as a second name for the lookup, while the
            // name handed back is the one without it, as the round trip below shows.
            Assert.Equal(LayerTable.IgnoreRaycast, LayerTable.NameToLayer("Ignore Raycast"));
        }

        using var rt = new Runtime(1);
        TestLayers.Install(rt);
        string[] names = ["Default", "TransparentFX", "IgnoreRaycast", "Water", "UI", "Walker", "Crate", "Limb", "Zone", "Floor", "Cart", "Lift"];
        var numbers = names.Select(LayerTable.NameToLayer).ToArray();
        // A layer is one bit of a 32-bit mask, so its number must lie between 0 and 31.
        Assert.All(numbers, n => Assert.InRange(n, 0, 31));
        Assert.Equal(names.Length, numbers.Distinct().Count());
        Assert.Equal(names, numbers.Select(LayerTable.LayerToName));
        Assert.Equal(-1, LayerTable.NameToLayer("Nope"));
        Assert.Equal(-1, LayerTable.NameToLayer(null));
        Assert.Equal(string.Empty, LayerTable.LayerToName(40));
        // The mask is the union of one bit per known name, and the unknown one is skipped without
        // an error.
        Assert.Equal((1 << TestLayers.Lift) | (1 << TestLayers.Floor), LayerMask.GetMask("Lift", "Floor", "Nope"));
        Assert.Equal(LayerTable.IgnoreRaycast, LayerTable.NameToLayer("Ignore Raycast"));

        // naming again is harmless; a second name for a layer's name, or a built-in number, is refused
        TestLayers.Install(rt);
        // Throws wants exactly the given type, so a name already in use and a number that may not
        // be defined are told apart by their exceptions.
        Assert.Throws<ArgumentException>(() => rt.Layers.Define(TestLayers.Crate, "Floor"));
        Assert.Throws<ArgumentException>(() => rt.Layers.Define(30, "Default"));
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Layers.Define(LayerTable.Water, "Sea"));
        // Count is one past the last valid number.
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Layers.Define(LayerTable.Count, "Beyond"));
        // the names are the runtime's own
        using var other = new Runtime(2);
        // Creating a runtime makes it the current one, so the static lookups now answer from its
        // table, where "Floor" was not defined.
        Assert.Equal(-1, LayerTable.NameToLayer("Floor"));
        // Switching back brings the first runtime's names back unchanged.
        rt.MakeCurrent();
        Assert.Equal(TestLayers.Floor, LayerTable.NameToLayer("Floor"));
    }
}
