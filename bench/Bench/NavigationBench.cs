/*
 * Measures the navigation mesh on a generated test area: building it, asking it for paths, and
 * stepping frames with agents that get new destinations. One runtime and one level serve all the
 * measurements, and the last mesh built is used for the queries and for picking points. The frame
 * measurement is run four times with different settings, each removing its agents before the next
 * begins. Fixed random seeds give the same obstacles and the same sequence of random draws in each
 * run.
 */
using System.Diagnostics;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Navigation;
using RagBrawl.Game;

namespace RagBrawl.Bench;

/// <summary>
/// Navigation on a level-sized area: 60 x 60 units of floor, 20 obstacles and a raised platform with a ramp.
/// Measures the mesh build, single path queries, and frames with five agents given a destination every frame.
/// </summary>
public static class NavigationBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        using var runtime = new Runtime(7);
        BuildLevel(runtime);

        // build
        const int builds = 10;
        // Each layer number becomes one bit of the mask. The Prop layer, used for half of the
        // obstacles, is not among the walkable ones.
        var settings = new NavMeshBuildSettings { WalkableLayers = (1 << GameLayers.Ground) | (1 << GameLayers.Default) };
        // This first build is outside the timing and takes the cost of compiling the code; the ten
        // that follow are averaged.
        NavMesh mesh = NavMesh.Build(runtime, settings);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < builds; i++) mesh = NavMesh.Build(runtime, settings);
        watch.Stop();
        double buildMs = watch.Elapsed.TotalMilliseconds / builds;

        // path queries between random walkable points
        var random = new System.Random(3);
        const int queries = 2000;
        // The end points are drawn beforehand, so sampling the mesh is not part of the query time.
        var from = new Vector3[queries];
        var to = new Vector3[queries];
        for (int i = 0; i < queries; i++)
        {
            from[i] = RandomPoint(mesh, random);
            to[i] = RandomPoint(mesh, random);
        }
        // One path object is used for all queries, so the byte count shows what querying costs
        // beyond creating it.
        var path = new NavMeshPath();
        // long enough for the JIT's optimising tier to take over
        var warm = Stopwatch.StartNew();
        // Bounded by time, not by count: the index wraps from 1999 to 0 until two seconds have
        // passed.
        for (int i = 0; warm.ElapsedMilliseconds < 2000; i = (i + 1) % queries) mesh.CalculatePath(from[i], to[i], path);
        int complete = 0, corners = 0;
        long queryBytes = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        for (int i = 0; i < queries; i++)
        {
            mesh.CalculatePath(from[i], to[i], path);
            if (path.Status == NavMeshPathStatus.Complete) complete++;
            corners += path.CornerCount;
        }
        watch.Stop();
        queryBytes = GC.GetAllocatedBytesForCurrentThread() - queryBytes;
        // Milliseconds to microseconds: 50 ms for 2000 queries would be 25 us each.
        double queryUs = watch.Elapsed.TotalMilliseconds * 1000.0 / queries;

        // frames: empty baseline, five agents chasing moving points, five agents sent somewhere new every frame
        var baseline = Frames(runtime, mesh, agents: 0, jump: false, bodies: false);
        var chase = Frames(runtime, mesh, agents: 5, jump: false, bodies: false);
        var jumps = Frames(runtime, mesh, agents: 5, jump: true, bodies: false);
        var bodies = Frames(runtime, mesh, agents: 5, jump: false, bodies: true);

        Console.WriteLine($"navigation: {mesh.CellCount} cells, build {buildMs:F1} ms, path query {queryUs:F1} us, " +
                          $"frame {baseline.Ms:F3} / {chase.Ms:F3} / {jumps.Ms:F3} ms, {chase.Bytes:F1} / {jumps.Bytes:F1} B, " +
                          $"searches per frame {chase.Plans:F2} / {jumps.Plans:F2}");
        PerformanceReport.WriteSection("Navigation",
            $"""
            A 60 x 60 unit floor with 20 box obstacles and a 2-unit platform reached by a ramp, cells of 0.25 units,
            agent radius 0.5 ({mesh.CellCount} walkable cells). Release build, measured by
            `dotnet run -c Release --project bench/Bench -- navigation` on {PerformanceReport.MachineLine()}.

            | measure | result |
            |---|---|
            | mesh build (mean of {builds}) | {buildMs:F1} ms |
            | path query between random walkable points (mean of {queries}; {100.0 * complete / queries:F0} % complete, {(double)corners / queries:F1} corners) | {queryUs:F1} us |
            | bytes allocated by {queries} path queries | {queryBytes} |
            | frame with no agents (baseline: core and static physics) | {baseline.Ms:F3} ms, {baseline.Bytes:F1} bytes |
            | frame with 5 agents chasing moving points, a destination set every frame | {chase.Ms:F3} ms, {chase.Bytes:F1} bytes, {chase.Plans:F2} full searches |
            | frame with 5 agents sent to a new random point every frame | {jumps.Ms:F3} ms, {jumps.Bytes:F1} bytes, {jumps.Plans:F2} full searches |
            | frame with 5 agents on upright capsule bodies chasing moving points (physics included) | {bodies.Ms:F3} ms, {bodies.Bytes:F1} bytes, {bodies.Plans:F2} full searches |

            Times are per whole frame (`Runtime.Step`, setting the destinations included); bytes are per frame in
            steady state. A moving destination only stretches the path while the corner before its end still sees it,
            and a path is searched again when the destination moves more than the agent's re-path tolerance.
            """);
        return 0;
    }

    /// <summary>
    /// Creates the agents, runs 600 frames unmeasured and 3000 measured, then destroys the agents.
    /// With no agents the frame is just the runtime's step, the baseline to hold the others
    /// against. jump picks random targets over moving ones; bodies gives the agents physics bodies.
    /// </summary>
    private static (double Ms, double Bytes, double Plans) Frames(Runtime runtime, NavMesh mesh, int agents, bool jump, bool bodies)
    {
        var random = new System.Random(11);
        var list = new NavMeshAgent[agents];
        for (int i = 0; i < agents; i++)
        {
            var go = new GameObject("agent " + i) { Layer = GameLayers.Character };
            go.Transform.Position = RandomPoint(mesh, random);
            if (bodies)
            {
                // Raised by 1 unit for the capsule's sake, and the agent's BaseOffset below is set
                // to the same 1 unit.
                go.Transform.Position += Vector3.UnitY;
                var rb = go.AddComponent<Rigidbody>();
                // Freezing rotation about X and Z keeps the capsule upright while it can still
                // turn about Y.
                rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.4f;
            }
            list[i] = go.AddComponent<NavMeshAgent>();
            if (bodies) list[i].BaseOffset = 1f;
        }
        int jumpCount = 4096;
        // Drawn in advance so that sampling doesn't count towards the frame.
        var targets = new Vector3[jumpCount];
        for (int i = 0; i < jumpCount; i++) targets[i] = RandomPoint(mesh, random);
        int frame = 0;
        void One()
        {
            for (int i = 0; i < list.Length; i++)
            {
                Vector3 target;
                // Each frame takes the next five targets: frame 1 uses 5 to 9, and frame 819 uses
                // 4095 and then wraps to 0 to 3.
                if (jump) target = targets[(frame * 5 + i) % jumpCount];
                else
                {
                    // The agents' targets circle the centre 1.25 radians apart, which spreads five
                    // of them almost evenly round a full turn of 6.28. The radius swings between 2
                    // and 22, so the targets stay on the floor, 30 units from centre to edge.
                    float angle = frame * 0.01f + i * 1.25f;
                    float radius = 12f + 10f * MathF.Sin(frame * 0.003f + i);
                    target = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
                }
                list[i].SetDestination(target);
            }
            runtime.Step(Dt);
            frame++;
        }
        for (int i = 0; i < 600; i++) One();
        int plans = 0;
        // Starts from minus the searches made so far, and the later loop adds the final counts, so
        // those of the warm-up cancel out: 40 before and 100 after leave 60.
        for (int i = 0; i < list.Length; i++) plans -= list[i].PlanCount;
        const int frames = 3000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) One();
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        for (int i = 0; i < list.Length; i++) plans += list[i].PlanCount;
        // Destroyed at once, not at a later step, so the next measurement doesn't step these
        // agents too.
        for (int i = 0; i < list.Length; i++) GameObject.DestroyImmediate(list[i].GameObject);
        return (watch.Elapsed.TotalMilliseconds / frames, (double)bytes / frames, (double)plans / frames);
    }

    private static Vector3 RandomPoint(NavMesh mesh, System.Random random)
    {
        for (int tries = 0; tries < 1000; tries++)
        {
            // Points keep 1 unit from the floor's edge. From a height of 3, a reach of 3.2 takes
            // in both the floor at 0 and the platform at 2.
            var p = new Vector3((float)random.NextDouble() * 58f - 29f, 3f, (float)random.NextDouble() * 58f - 29f);
            if (mesh.SamplePosition(p, 3.2f, out var hit)) return hit.Position;
        }
        // Reached when a thousand tries found no walkable point; the caller gets the origin and no
        // sign of the failure.
        return Vector3.Zero;
    }

    private static void BuildLevel(Runtime runtime)
    {
        Box("Floor", new Vector3(-30f, -1f, -30f), new Vector3(30f, 0f, 30f), GameLayers.Ground);
        // The draws below depend on their order: adding or swapping one moves the obstacles and
        // makes results incomparable with earlier ones.
        var random = new System.Random(5);
        for (int i = 0; i < 20; i++)
        {
            // The lower corner lies within 25 units of the centre on each axis and the sides are
            // at most 4 long, so an obstacle stays on the floor even when turned.
            float x = (float)random.NextDouble() * 50f - 25f, z = (float)random.NextDouble() * 50f - 25f;
            float w = 1f + (float)random.NextDouble() * 3f, d = 1f + (float)random.NextDouble() * 3f;
            float h = 0.8f + (float)random.NextDouble() * 1.5f;
            var box = Box("Obstacle " + i, new Vector3(x, 0f, z), new Vector3(x + w, h, z + d), i % 2 == 0 ? GameLayers.Prop : LayerTable.Default);
            // The object sits at the box's middle, so it turns about its own centre, by up to half
            // a turn.
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.PI);
        }
        Box("Platform", new Vector3(18f, 0f, 18f), new Vector3(28f, 2f, 28f), GameLayers.Ground);
        var ramp = new GameObject("Ramp") { Layer = GameLayers.Ground };
        // A rise of 2 over a run of 6, about 18.4 degrees, leading from x = 12 up to the
        // platform's edge at x = 18.
        float angle = MathF.Atan2(2f, 6f);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        // Lowered by half the thickness, measured along the slope's tilt, so that the top surface
        // and not the box's middle passes through height 1 at x = 15.
        ramp.Transform.Position = new Vector3(15f, 1f - 0.1f * MathF.Cos(angle), 23f);
        // The slope itself is about 6.32 long (the root of 36 + 4); 6.7 lets the ends run a little
        // into the floor and the platform.
        ramp.AddComponent<BoxCollider>().Size = new Vector3(6.7f, 0.2f, 3f);
    }

    /// <summary>
    /// Takes opposite corners and turns them into a centre and a size, so max has to exceed min on
    /// each axis. The floor's corners give the centre (0, -0.5, 0) and the size (60, 1, 60).
    /// </summary>
    private static BoxCollider Box(string name, Vector3 min, Vector3 max, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = (min + max) * 0.5f;
        var box = go.AddComponent<BoxCollider>();
        box.Size = max - min;
        return box;
    }
}
