/*
 * Builds navigation meshes from small scenes of boxes, ramps and triangles and checks what the
 * mesh answers: paths, nearest points, connections and rays. The scene has to stand before the
 * mesh is built, since a build takes in the colliders present at that time. Most expected numbers
 * follow from the scene's measures and an agent radius of 0.5, by which walkable ground stays back
 * from edges and walls. One test instead compares the nearest-cell search with a plain scan of the
 * cells. The comparer at the end gives positions a tolerance.
 */
using System.Numerics;
using RagBrawl.Engine.Navigation;
using static RagBrawl.Engine.Tests.Navigation.NavScene;

namespace RagBrawl.Engine.Tests.Navigation;

public class NavMeshTests
{
    [Theory]
    [InlineData(LayerTable.Default, 0.5f)]   // walkable layer, but far taller than a step
    [InlineData(TestLayers.Crate, 0.5f)]      // a layer that never carries ground
    [InlineData(TestLayers.Crate, 0.08f)]     // thinner than a cell: must still block
    public void Path_around_a_wall_is_complete_short_and_keeps_clear_of_it(int layer, float thickness)
    {
        using var rt = new Runtime(1);
        Floor();
        // The wall is centred on z = 0, right across the line from start to goal; a thickness of
        // 0.08 makes it run from -0.04 to 0.04.
        var wall = Block("Wall", new Vector3(-4f, 0f, -thickness * 0.5f), new Vector3(4f, 2f, thickness * 0.5f), layer);
        var mesh = NavMesh.Build(rt, NavScene.Settings());
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // A straight path has two corners, its start and its end, so a third proves a turn.
        Assert.True(path.CornerCount >= 3, $"{path.CornerCount} corners: the straight line runs through the wall");
        Assert.Equal(new Vector3(0f, 0f, 5f), path.GetCorner(path.CornerCount - 1), new ApproxVector(0.05f));
        var corners = path.Corners;
        // Corners alone could be clear of the wall while the line between two of them cuts it, so
        // each segment is checked at 21 evenly spaced points.
        for (int i = 1; i < corners.Length; i++)
        {
            for (int k = 0; k <= 20; k++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], k / 20f);
                // the agent radius, less what a line may cut off a cell's corner
                Assert.True(DistanceToFootprint(p, wall) > 0.5f - mesh.CellSize * 0.5f, $"segment {i} passes {DistanceToFootprint(p, wall)} from the wall at {p}");
            }
        }
        // round one end of the wall: about 2 * |(4.5, 5)|; a path along grid steps would be well over 15
        Assert.InRange(path.Length, 13f, 14.2f);
    }

    [Fact]
    public void A_level_made_again_as_it_was_reuses_its_mesh_and_any_change_builds_a_new_one()
    {
        using var rt = new Runtime(1);
        // Makes the same level for the same wallX out of new objects, and returns them so that
        // Clear can remove them.
        GameObject[] Make(float wallX)
        {
            var floor = Floor();
            var wall = Block("Wall", new Vector3(wallX - 4f, 0f, -0.25f), new Vector3(wallX + 4f, 2f, 0.25f), TestLayers.Crate);
            return [floor.GameObject, wall.GameObject];
        }
        // Removal has to be immediate: no step runs in this test, and the next build must not find
        // the old colliders beside the new ones.
        void Clear(GameObject[] objects) { foreach (var o in objects) GameObject.DestroyImmediate(o); }

        var first = Make(0f);
        var mesh = NavMesh.Build(rt);
        Clear(first);
        var again = Make(0f);
        // These are different objects with the same shapes, so the mesh must be recognised by what
        // the level looks like and not by which objects it holds.
        Assert.Same(mesh, NavMesh.Build(rt));
        // The level is unchanged here; the different agent radius alone must lead to another mesh.
        Assert.NotSame(mesh, NavMesh.Build(rt, new NavMeshBuildSettings { AgentRadius = 0.3f }));

        // the wall moved aside: the old mesh would still send agents round it
        Clear(again);
        // The wall now runs from x = -10 to -2, which leaves the line x = 0 free by two units.
        Make(-6f);
        var moved = NavMesh.Build(rt);
        Assert.NotSame(mesh, moved);
        var path = new NavMeshPath();
        Assert.True(moved.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), path));
        // Start and end only: the way is straight again.
        Assert.Equal(2, path.CornerCount);
    }

    /// <summary>
    /// Each row holds a label, the destination, how far from it the mesh may be looked for, and the
    /// expected status. The island has walkable ground of its own but lies four units off the
    /// floor's edge, so it is found and not reached; the last two rows have no ground within their
    /// distance at all.
    /// </summary>
    public static TheoryData<string, Vector3, float, NavMeshPathStatus> Destinations => new()
    {
        { "across the floor", new Vector3(6f, 0f, 6f), 2f, NavMeshPathStatus.Complete },
        { "on the island", new Vector3(17f, 0f, 0f), 2f, NavMeshPathStatus.Partial },
        { "far below the floor", new Vector3(0f, -30f, 0f), 1f, NavMeshPathStatus.Invalid },
        { "beside the floor out of reach", new Vector3(40f, 0f, 0f), 1f, NavMeshPathStatus.Invalid },
    };

    [Theory]
    [MemberData(nameof(Destinations))]
    public void Path_status_tells_whether_the_destination_is_reached(string where, Vector3 destination, float sampleDistance, NavMeshPathStatus expected)
    {
        using var rt = new Runtime(1);
        Floor();
        Block("Island", new Vector3(14f, -1f, -3f), new Vector3(20f, 0f, 3f));
        var mesh = NavMesh.Build(rt, NavScene.Settings());
        var path = new NavMeshPath();

        bool found = mesh.CalculatePath(Vector3.Zero, destination, path, sampleDistance);

        // The label is the failure message, so a failing row names itself.
        Assert.True(expected == path.Status, where);
        // The result is true for a partial path as well; false means that no path was made.
        Assert.Equal(expected != NavMeshPathStatus.Invalid, found);
        if (expected == NavMeshPathStatus.Invalid) Assert.Equal(0, path.CornerCount);
        else Assert.Equal(Vector3.Zero, path.GetCorner(0), new ApproxVector(0.05f));
    }

    [Fact]
    public void Partial_path_ends_at_the_reachable_point_nearest_the_destination()
    {
        using var rt = new Runtime(1);
        Floor();
        Block("Island", new Vector3(14f, -1f, -3f), new Vector3(20f, 0f, 3f));
        var mesh = NavMesh.Build(rt, NavScene.Settings());
        var path = new NavMeshPath();

        // The start is away from the line between floor and island, so the end has to be chosen by
        // its nearness to the destination and not to the start.
        mesh.CalculatePath(new Vector3(-5f, 0f, 6f), new Vector3(17f, 0f, 1f), path);

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        var end = path.GetCorner(path.CornerCount - 1);
        // the floor ends at x = 10 and is walkable up to one agent radius from there
        Assert.Equal(9.5f, end.X, 0.2f);
        Assert.Equal(1f, end.Z, 0.2f);
        Assert.Equal(0f, end.Y, 0.01f);
        // The end shares its area with the start and not with the island, which is why the path
        // has to stop there.
        Assert.True(mesh.AreConnected(end, new Vector3(-5f, 0f, 6f)));
        Assert.False(mesh.AreConnected(end, new Vector3(17f, 0f, 1f)));
    }

    /// <summary>
    /// Each row holds the point asked for, the greatest distance, whether a hit is expected and
    /// where. In the fourth row the platform's side is at x = 3, so the nearest walkable x is 3 -
    /// 0.5 = 2.5, which is 0.3 from the point. The last row's position is not compared, because the
    /// test returns after a miss.
    /// </summary>
    public static TheoryData<Vector3, float, bool, Vector3> Samples => new()
    {
        // above the platform: its top, not the floor under it
        { new Vector3(5f, 3f, 5f), 3f, true, new Vector3(5f, 1f, 5f) },
        { new Vector3(5f, 1.4f, 5f), 1f, true, new Vector3(5f, 1f, 5f) },
        // above open floor
        { new Vector3(-5f, 2f, -5f), 3f, true, new Vector3(-5f, 0f, -5f) },
        // close to the platform's side on the floor: pulled out to an agent radius from it
        { new Vector3(2.8f, 0f, 5f), 1f, true, new Vector3(2.5f, 0f, 5f) },
        // too far from anything walkable
        { new Vector3(-5f, 5f, -5f), 3f, false, default },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sample_position_snaps_to_the_nearest_walkable_surface(Vector3 point, float maxDistance, bool expectHit, Vector3 expected)
    {
        using var rt = new Runtime(1);
        Floor();
        Block("Platform", new Vector3(3f, 0f, 3f), new Vector3(7f, 1f, 7f), LayerTable.Default);
        var mesh = NavMesh.Build(rt, NavScene.Settings());

        bool hit = mesh.SamplePosition(point, maxDistance, out var result);

        Assert.Equal(expectHit, hit);
        if (!expectHit) return;
        Assert.Equal(expected, result.Position, new ApproxVector(0.15f));
        // The reported distance must be the full one in space, height included, from the point
        // asked for to the point found.
        Assert.Equal(Vector3.Distance(point, result.Position), result.Distance, 3);
    }

    [Theory]
    [InlineData(true, NavMeshPathStatus.Complete)]
    [InlineData(false, NavMeshPathStatus.Partial)]
    public void Two_floors_joined_by_a_ramp_make_one_walkable_area(bool withRamp, NavMeshPathStatus expected)
    {
        using var rt = new Runtime(1);
        Floor();
        // The upper floor is a solid block two units high, so without the ramp its top is an area
        // of its own and the path can only be partial.
        Block("Upper", new Vector3(5f, 0f, -4f), new Vector3(10f, 2f, 4f));
        // The ramp rises 2 over a run of 6, about 18 degrees, and is 3 wide, so it covers z from
        // -1.5 to 1.5.
        if (withRamp) Ramp(new Vector3(-1f, 0.05f, 0f), new Vector3(5f, 2.05f, 0f), 3f);
        var mesh = NavMesh.Build(rt, NavScene.Settings());
        var path = new NavMeshPath();

        // The destination hangs half a unit above the upper floor; the path's end is expected on
        // the surface, at height 2.
        mesh.CalculatePath(new Vector3(-6f, 0f, 6f), new Vector3(8f, 2.5f, 1f), path);

        Assert.Equal(expected, path.Status);
        if (!withRamp) return;
        var end = path.GetCorner(path.CornerCount - 1);
        Assert.Equal(2f, end.Y, 0.1f);
        // the way up is the ramp: the path stays on the mesh, and wherever the ground under it is well above
        // a step it is the ramp's
        var corners = path.Corners;
        for (int i = 1; i < corners.Length; i++)
        {
            // Raycast returns true when something stops the ray, so false means the segment stays
            // on walkable ground from corner to corner.
            Assert.False(mesh.Raycast(corners[i - 1], corners[i], out _), $"segment {i} leaves the mesh");
            for (int k = 0; k <= 20; k++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], k / 20f);
                Assert.True(mesh.SamplePosition(p, 1f, out var under), $"{p} is off the mesh");
                // Heights between 0.45 and 1.9 belong to neither floor, so such a point must lie
                // within the ramp's width.
                if (under.Position.Y > 0.45f && under.Position.Y < 1.9f) Assert.InRange(under.Position.Z, -1.5f, 1.5f);
            }
        }
        // and an agent without a body climbs it on the surface
        var walker = Walker("walker", new Vector3(-6f, 0f, 6f));
        rt.Step(Step);
        Assert.True(walker.SetDestination(new Vector3(8f, 2f, 1f)));
        float highest = 0f;
        for (int i = 0; i < 600 && walker.HasPath; i++)
        {
            rt.Step(Step);
            highest = MathF.Max(highest, walker.Transform.Position.Y);
            // A walker on the surface cannot be much above the upper floor's height of 2 at any
            // time.
            Assert.True(walker.Transform.Position.Y < 2.2f);
        }
        Assert.False(walker.HasPath);
        Assert.Equal(new Vector3(8f, 2f, 1f), walker.Transform.Position, new ApproxVector(0.15f));

        // so does one with a body, pushed only by its velocity
        var climber = BodyWalker("climber", new Vector3(-6f, 0f, -6f));
        rt.StepFrames(10);
        Assert.True(climber.SetDestination(new Vector3(8f, 2f, -1f)));
        for (int i = 0; i < 900 && climber.HasPath; i++) rt.Step(Step);
        // The path may end before the body is at rest, so it gets half a hundred frames less
        // twenty to settle.
        rt.StepFrames(30);
        // The body's pivot rides one unit above its feet, hence height 3 on a floor at 2.
        Assert.Equal(new Vector3(8f, 3f, -1f), climber.Transform.Position, new ApproxVector(0.2f));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Mesh_triangles_are_ground_up_to_the_steepest_walkable_slope(float degrees, bool walkable)
    {
        using var rt = new Runtime(1);
        var go = new GameObject("Slope") { Layer = TestLayers.Floor };
        go.Transform.Position = new Vector3(0f, 2f, 0f);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);
        // wound both ways round: which side faces up must not matter
        go.AddComponent<MeshCollider>().SetMesh(
            [new(-3f, 0f, -3f), new(3f, 0f, -3f), new(3f, 0f, 3f), new(-3f, 0f, 3f)],
            [0, 1, 2, 0, 3, 2]);
        var mesh = NavMesh.Build(rt, NavScene.Settings());

        // The point is half a unit above the slope's centre, well within the distance of 1, so a
        // miss can only mean that the slope is too steep.
        Assert.Equal(walkable, mesh.SamplePosition(new Vector3(0f, 2.5f, 0f), 1f, out var hit));
        var normal = Vector3.Transform(Vector3.UnitY, go.Transform.Rotation);
        // The dot product is the distance from the slope's plane. The hit may lie anywhere along
        // the slope, as the nearest point of a tilted surface is not straight below, but it must
        // not be off it.
        if (walkable) Assert.Equal(0f, Vector3.Dot(hit.Position - go.Transform.Position, normal), 0.05f);
    }

    [Fact]
    public void A_turned_wall_blocks_the_straight_way_and_the_path_goes_round_it()
    {
        using var rt = new Runtime(1);
        Floor();
        var wall = Block("Wall", new Vector3(-4f, 0f, -0.1f), new Vector3(4f, 2f, 0.1f), TestLayers.Crate);
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var mesh = NavMesh.Build(rt, NavScene.Settings());
        var path = new NavMeshPath();
        // across the wall, which runs from (-2.8, -, 2.8) to (2.8, -, -2.8)
        var from = new Vector3(2f, 0f, 2f);
        var to = new Vector3(-2f, 0f, -2f);

        Assert.True(mesh.Raycast(from, to, out var blocked));
        // The ray crosses the wall at the origin. Half the wall's thickness and the agent radius
        // add up to 0.1 + 0.5 = 0.6, and the range leaves room for the size of the cells.
        Assert.InRange(Vector3.Distance(blocked.Position, Vector3.Zero), 0.3f, 1f);
        Assert.True(mesh.CalculatePath(from, to, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        var corners = path.Corners;
        // No segment may be stopped, so the path found has to pass the same ray test that the
        // straight way failed.
        for (int i = 1; i < corners.Length; i++) Assert.False(mesh.Raycast(corners[i - 1], corners[i], out _));
    }

    [Fact]
    public void A_surface_builds_on_start_and_takes_its_mesh_away_with_it()
    {
        using var rt = new Runtime(1);
        Floor();
        var surface = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        // Adding the component builds nothing yet; the mesh appears with the first step.
        Assert.Null(NavMesh.Active);

        rt.Step(Step);
        Assert.NotNull(surface.Mesh);
        Assert.Same(surface.Mesh, NavMesh.Active);
        // This query names no mesh and so depends on the active one. The point is one unit above
        // the floor, within the distance of 2.
        Assert.True(NavMeshQuery.SamplePosition(new Vector3(1f, 1f, 1f), out var hit, 2f));
        Assert.Equal(0f, hit.Position.Y, 0.01f);

        GameObject.Destroy(surface.GameObject);
        // Destroy is carried out during the step, so the active mesh is checked only after it.
        rt.Step(Step);
        Assert.Null(NavMesh.Active);
        // With no active mesh the query has to answer false rather than throw.
        Assert.False(NavMeshQuery.SamplePosition(new Vector3(1f, 1f, 1f), out _, 2f));
    }

    [Theory]
    [InlineData(3f, true)]     // room to walk under
    [InlineData(1.5f, false)]  // lower than an agent is tall
    public void Floors_stacked_above_each_other_are_separate_surfaces(float bridgeBottom, bool floorUnderIsWalkable)
    {
        using var rt = new Runtime(1);
        Floor();
        Block("Bridge", new Vector3(-6f, bridgeBottom, -1.5f), new Vector3(6f, bridgeBottom + 0.3f, 1.5f));
        var mesh = NavMesh.Build(rt, NavScene.Settings());
        float top = bridgeBottom + 0.3f;

        // The search starts half a unit above the bridge, so its top is found and not the floor
        // below.
        Assert.True(mesh.SamplePosition(new Vector3(0f, top + 0.5f, 0f), 1f, out var onBridge));
        Assert.Equal(top, onBridge.Position.Y, 0.01f);
        // The reach of 0.5 is short on purpose: the bridge covers z from -1.5 to 1.5, so neither
        // its top nor the open floor beside it can stand in for the ground beneath.
        Assert.Equal(floorUnderIsWalkable, mesh.SamplePosition(new Vector3(0f, 0.2f, 0f), 0.5f, out var under));
        if (floorUnderIsWalkable) Assert.Equal(0f, under.Position.Y, 0.01f);
        // the way under the bridge, from one side to the other, is a straight line only when there is room
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // With headroom the path runs straight under the bridge and has two corners; without it
        // the path is still complete but must go round an end.
        Assert.Equal(floorUnderIsWalkable, path.CornerCount == 2);
        // Nothing leads up to the bridge, so in both rows it is cut off from the floor.
        Assert.False(mesh.AreConnected(onBridge.Position, new Vector3(0f, 0f, -5f)));
    }

    [Fact]
    public void Dynamic_bodies_are_not_ground_and_kinematic_ones_are()
    {
        using var rt = new Runtime(1);
        Floor();
        var crate = Block("Crate", new Vector3(-1f, 0f, -1f), new Vector3(1f, 2f, 1f), LayerTable.Default);
        crate.GameObject.AddComponent<Rigidbody>();
        var lift = Block("Lift", new Vector3(4f, 0f, 4f), new Vector3(7f, 1f, 7f), LayerTable.Default);
        lift.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var mesh = NavMesh.Build(rt, NavScene.Settings());

        // nothing is cut out under the crate, and the lift's top is walkable
        Assert.True(mesh.SamplePosition(Vector3.Zero, 0.05f, out _));
        // A reach of 0.05 accepts only a surface at just this height.
        Assert.True(mesh.SamplePosition(new Vector3(5.5f, 1f, 5.5f), 0.05f, out _));
        // The floor inside the lift must be gone; its top is one unit up and its sides are 1.5
        // away, both beyond the reach of 0.5.
        Assert.False(mesh.SamplePosition(new Vector3(5.5f, 0f, 5.5f), 0.5f, out _));
    }

    [Fact]
    public void Nearest_cell_is_the_nearest_of_all_cells_lowest_index_first()
    {
        using var rt = new Runtime(1);
        Floor();
        Block("Deck", new Vector3(2f, 0f, 2f), new Vector3(6f, 1f, 6f));
        Ramp(new Vector3(-6f, 0f, 0f), new Vector3(-2f, 1.2f, 0f), 2f);
        Block("Wall", new Vector3(-4f, 0f, -5f), new Vector3(4f, 2f, -4.5f), TestLayers.Crate);
        var mesh = NavMesh.Build(rt, NavScene.Settings());
        // A fixed seed gives the same points in each run, so a failure can be repeated.
        var random = new Random(5);
        for (int i = 0; i < 400; i++)
        {
            // inside and beyond the floor, on and off cell edges, above and below both levels
            var p = new Vector3(random.Next(-100, 101) * 0.125f, random.Next(-8, 25) * 0.125f, random.Next(-100, 101) * 0.125f);
            // Every third point is pushed off the grid of eighths, since points on it often lie
            // exactly on cell edges, where several cells are equally near.
            if (i % 3 == 0) p += new Vector3((float)random.NextDouble(), 0f, (float)random.NextDouble());
            // The short limits make some searches miss and the long ones make many cells compete.
            // The two cycles of 4 and 5 differ, so all combinations occur.
            float reach = i % 4 == 0 ? 0.6f : 4f, below = i % 5 == 0 ? 0.3f : 4f;

            bool found = mesh.FindNearest(p, reach, below, 2f, out int cell, out var onMesh);

            // Minus one stands for no cell within the limits and has to match what the search
            // reports on a miss.
            int expected = -1;
            float bestSq = float.MaxValue;
            for (int c = 0; c < mesh.CellCount; c++)
            {
                var q = mesh.ClampToCell(c, p);
                float dy = q.Y - p.Y, dx = q.X - p.X, dz = q.Z - p.Z;
                // A negative dy is ground below the point. A point at height 2.5 over floor at 0
                // gives -2.5, rejected when below is 0.3 and accepted when it is 4. Reach limits
                // the flat distance only, with a little slack for rounding.
                if (dy < -below || dy > 2f || dx * dx + dz * dz > reach * reach + 1e-6f) continue;
                float sq = dx * dx + dy * dy + dz * dz;
                // The strict comparison keeps the first of several equally near cells, which is
                // the rule of the lowest index.
                if (sq < bestSq) { bestSq = sq; expected = c; }
            }
            Assert.True(expected == cell, $"{p}, reach {reach}: cell {cell}, nearest {expected}");
            Assert.Equal(expected >= 0, found);
            // Both sides come from clamping the same point to the same cell, so they are compared
            // without tolerance.
            if (found) Assert.Equal(mesh.ClampToCell(expected, p), onMesh);
        }
    }
}

/// <summary>Vectors equal within a distance.</summary>
internal sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The tolerance is a distance in space, not a limit for each axis, and a distance equal to it
    /// still counts as equal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equal vectors must have equal hashes, and closeness forms chains: with a tolerance of 0.1, 0
    /// matches 0.08 and 0.08 matches 0.16, though 0 does not match 0.16. One constant for all
    /// vectors satisfies the rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
