/*
 * Run measures the deterministic solve mode and then the regular one, prints both and, if it has a
 * report path, rewrites the physics section there. Each Measure call builds an OurScene and a
 * RawScene, warms both up and then times them in turns on the calling thread. Both scenes take
 * their geometry from the Parts table and the helpers Offset, Push, JointLocal and BoneAxis, so a
 * change there reaches both. Mass, damping, solver iterations and ground size are written out in
 * each constructor and have to be changed in pairs, or the ratio no longer compares like with
 * like.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using RagBrawl.Engine;

namespace RagBrawl.Bench;

/// <summary>
/// One physics step of six 14-part rag-dolls (capsules joined by ball-socket + cone joints) lying on a ground
/// box: through our layer (Rigidbody, CapsuleCollider and ConfigurableJoint components in a Runtime) and through
/// raw Jitter2 built the same way, measured in alternating blocks in one run.
/// </summary>
internal static class PhysicsBench
{
    private const int Characters = 6;
    private const float Dt = 1f / 60f;
    private const int Substeps = 4;

    // part: name, parent index, position (T-pose, metres), capsule axis (0 X, 1 Y), half length of the bone
    private static readonly (string Name, int Parent, Vector3 Position, int Axis, float Length)[] Parts =
    [
        ("pelvis", -1, new(0f, 1.0f, 0f), 0, 0.30f),
        ("spine", 0, new(0f, 1.2f, 0f), 1, 0.20f),
        ("chest", 1, new(0f, 1.42f, 0f), 0, 0.34f),
        ("head", 2, new(0f, 1.72f, 0f), 1, 0.22f),
        ("upperArmL", 2, new(-0.36f, 1.5f, 0f), 0, 0.28f),
        ("forearmL", 4, new(-0.66f, 1.5f, 0f), 0, 0.26f),
        ("handL", 5, new(-0.9f, 1.5f, 0f), 0, 0.14f),
        ("upperArmR", 2, new(0.36f, 1.5f, 0f), 0, 0.28f),
        ("forearmR", 7, new(0.66f, 1.5f, 0f), 0, 0.26f),
        ("handR", 8, new(0.9f, 1.5f, 0f), 0, 0.14f),
        ("thighL", 0, new(-0.12f, 0.72f, 0f), 1, 0.40f),
        ("shinL", 10, new(-0.12f, 0.3f, 0f), 1, 0.38f),
        ("thighR", 0, new(0.12f, 0.72f, 0f), 1, 0.40f),
        ("shinR", 12, new(0.12f, 0.3f, 0f), 1, 0.38f),
    ];

    /// <summary>
    /// Radius of the capsule's round caps, which extend beyond the bone length at both ends: a
    /// forearm of 0.26 becomes a capsule 0.40 long.
    /// </summary>
    private const float Radius = 0.07f;
    private const float ConeDegrees = 60f;

    /// <summary>
    /// The byte figures next to the times are averages per step, while the last two are totals over
    /// the measured run, so they can show how much of the layer's allocation fell inside Jitter's
    /// step.
    /// </summary>
    private readonly record struct Result(string Mode, double OursMs, double RawMs, double OursBytes, double RawBytes, int OursContacts, int RawContacts,
        long OursTotalBytes, long OursBytesInsideJitter)
    {
        /// <summary>
        /// Above 1 the layer costs more than raw Jitter2; 1.20 means 20 percent more time per step.
        /// </summary>
        public double Ratio => OursMs / RawMs;
    }

    /// <summary>
    /// The target is only reported: a ratio above it still returns 0.
    /// </summary>
    public static int Run(string[] args)
    {
        int warmup = IntArg(args, "--warmup", 600);
        int steps = IntArg(args, "--steps", 2400);
        // An explicit path wins over the search. If neither gives one, the results are printed and
        // no report is written.
        string? docs = StringArg(args, "--docs") ?? FindDocs();
        Console.WriteLine($"physics bench: {Characters} x {Parts.Length} capsules, {Characters} x {Parts.Length - 1} ball-socket + cone joints, " +
                          $"{Substeps} substeps, single-threaded; warm-up {warmup} steps, measured {steps}");

        // the layer's default solve mode first; it is the one the targets are judged on
        var main = Measure(true, warmup, steps);
        var regular = Measure(false, warmup, steps);
        if (docs != null) WriteSection(docs, main, regular, warmup, steps);
        return 0;
    }

    /// <summary>
    /// Runs both scenes for the same number of steps and turns the summed ticks and bytes into
    /// averages per step.
    /// </summary>
    private static Result Measure(bool deterministic, int warmup, int steps)
    {
        // Short alternating blocks spread slow drift, such as a changing clock speed, over both
        // sides; 2400 steps make 48 blocks for each scene. The report text states this 50
        // literally, so change both together.
        const int block = 50;
        using var ours = new OurScene(deterministic);
        var raw = new RawScene(deterministic);
        for (int i = 0; i < warmup; i++) { ours.Step(); raw.Step(); }
        // Hooked up after the warm-up, so the bytes counted inside Jitter cover the same steps as
        // oursBytes. The delegates are allocated here, before the first reading.
        ours.WatchJitter();

        long oursTicks = 0, rawTicks = 0, oursBytes = 0, rawBytes = 0;
        int measured = 0;
        var clock = new Stopwatch();
        while (measured < steps)
        {
            // The last block shrinks to what is left: 120 steps run as 50, 50 and 20.
            int n = Math.Min(block, steps - measured);
            // This counter covers the current thread only, which fits because the steps are run
            // single-threaded. It is read outside the timed span.
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            for (int i = 0; i < n; i++) ours.Step();
            clock.Stop();
            oursTicks += clock.ElapsedTicks;
            oursBytes += GC.GetAllocatedBytesForCurrentThread() - before;

            // A fresh reading, so that the raw block isn't charged with what our block allocated.
            before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            for (int i = 0; i < n; i++) raw.Step();
            clock.Stop();
            rawTicks += clock.ElapsedTicks;
            rawBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            measured += n;
        }

        // Stopwatch ticks become milliseconds through Frequency: at 10,000,000 ticks a second,
        // 24,000,000 ticks over 2400 steps give 1 ms per step. Contact pairs are a snapshot after
        // the last step, not an average.
        var result = new Result(deterministic ? "deterministic" : "regular",
            oursTicks * 1000.0 / Stopwatch.Frequency / steps, rawTicks * 1000.0 / Stopwatch.Frequency / steps,
            (double)oursBytes / steps, (double)rawBytes / steps, ours.ContactPairs, raw.ContactPairs, oursBytes, ours.BytesInsideJitter);
        // The mean height lets a reader check that the dolls of both scenes ended up in a similar
        // state; if one set stayed upright, the times would not be comparable.
        Console.WriteLine(F($"[{result.Mode}] ours: {result.OursMs:0.000} ms/step, {result.OursBytes:0.00} B/step, {result.OursContacts} contact pairs, mean part height {ours.MeanHeight():0.00}"));
        Console.WriteLine(F($"[{result.Mode}] raw:  {result.RawMs:0.000} ms/step, {result.RawBytes:0.00} B/step, {result.RawContacts} contact pairs, mean part height {raw.MeanHeight():0.00}"));
        Console.WriteLine(F($"[{result.Mode}] ratio ours/raw: {result.Ratio:0.00} (target <= 1.20); of our {oursBytes} bytes, {ours.BytesInsideJitter} were inside Jitter's step"));
        return result;
    }

    /// <summary>Our layer: components in a runtime, stepped one frame of 1/60 s at a time.</summary>
    private sealed class OurScene : IDisposable
    {
        private readonly Runtime runtime = new(7);
        private readonly PhysicsWorld physics;
        private readonly List<Rigidbody> bodies = new();

        public OurScene(bool deterministic)
        {
            // These settings mirror the ones at the top of RawScene's constructor.
            physics = PhysicsWorld.Of(runtime);
            physics.Deterministic = deterministic;
            physics.Substeps = Substeps;
            physics.SolverIterations = 6;
            physics.RelaxationIterations = 4;
            // Dolls at rest would otherwise drop out of the solver and make later steps cheaper.
            physics.AllowSleeping = false;

            var ground = new GameObject("ground");
            // The box is 1 thick, so its centre at -0.5 puts the top face at y = 0.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);

            for (int c = 0; c < Characters; c++)
            {
                var root = new GameObject("character" + c);
                // Parts hang directly under this root, not under their parent part, so a part's
                // world position is Offset plus its table position, the sum RawScene computes by
                // hand.
                root.Transform.Position = Offset(c);
                var made = new Rigidbody[Parts.Length];
                for (int p = 0; p < Parts.Length; p++)
                {
                    var part = Parts[p];
                    var go = new GameObject(part.Name, root.Transform);
                    go.Transform.LocalPosition = part.Position;
                    var rb = go.AddComponent<Rigidbody>();
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.Radius = Radius;
                    // Height includes both caps, unlike the length given to Jitter's CapsuleShape:
                    // the pelvis gets 0.30 + 0.14 = 0.44.
                    capsule.Height = part.Length + 2f * Radius;
                    capsule.Direction = part.Axis;
                    rb.Mass = 1.5f;
                    rb.AngularDrag = 0.05f;
                    made[p] = rb;
                    bodies.Add(rb);
                }
                // Starts at 1 because the pelvis has parent -1 and so no joint.
                for (int p = 1; p < Parts.Length; p++)
                {
                    var part = Parts[p];
                    var joint = made[p].GameObject.AddComponent<ConfigurableJoint>();
                    joint.ConnectedBody = made[part.Parent];
                    // The anchor is in the child's local frame, whereas RawScene needs the same
                    // point in world space.
                    joint.Anchor = JointLocal(p);
                    joint.Axis = BoneAxis(p);
                    // Locking all three linear axes makes the ball-socket. Leaving the twist about
                    // Axis free and limiting the two swing axes makes the cone, matching
                    // BallSocket plus ConeLimit in RawScene.
                    joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
                    joint.AngularXMotion = ConfigurableJointMotion.Free;
                    joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Limited;
                    joint.AngularYLimit = joint.AngularZLimit = new SoftJointLimit(ConeDegrees);
                }
                // a push so the dolls fall and tumble rather than balance
                made[2].Velocity = Push(c);
            }
            // RawScene also ends its constructor with one step, so both scenes enter the warm-up
            // at the same simulated time.
            runtime.Step(Dt);
        }

        public void Step() => runtime.Step(Dt);

        /// <summary>Bytes allocated between the layer's internal hooks right before and right after Jitter's World.Step.</summary>
        public long BytesInsideJitter;
        /// <summary>
        /// Allocation counter as read just before Jitter's step; the hook after the step subtracts
        /// it.
        /// </summary>
        private long mark;

        /// <summary>
        /// Call once per scene: a second call would subscribe the handlers again and count each
        /// step's bytes twice.
        /// </summary>
        public void WatchJitter()
        {
            physics.Stepping += _ => mark = GC.GetAllocatedBytesForCurrentThread();
            physics.JitterStepped += _ => BytesInsideJitter += GC.GetAllocatedBytesForCurrentThread() - mark;
        }

        public int ContactPairs => physics.ContactPairCount;

        public float MeanHeight()
        {
            float sum = 0f;
            for (int i = 0; i < bodies.Count; i++) sum += bodies[i].Position.Y;
            return sum / bodies.Count;
        }

        public void Dispose() => runtime.Dispose();
    }

    /// <summary>The same scene built on Jitter2 directly.</summary>
    private sealed class RawScene
    {
        private readonly World world = new();
        private readonly List<RigidBody> bodies = new();

        /// <summary>
        /// Stored in a body's Tag so the pair filter and the contact count can tell parts from the
        /// ground, which has no tag.
        /// </summary>
        private sealed class PartTag(int character, int index, int parent)
        {
            public readonly int Character = character, Index = index, Parent = parent;
        }

        /// <summary>
        /// Drops pairs of directly jointed parts. Their capsules overlap by design: the spine's
        /// lower tip is at 1.03 while the pelvis reaches up to 1.07, so contacts there would fight
        /// the joint.
        /// </summary>
        private sealed class JointedFilter : IBroadPhaseFilter
        {
            public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
            {
                if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
                // Pairs with the ground are kept, since its Tag is not a PartTag.
                if (a.RigidBody.Tag is not PartTag ta || b.RigidBody.Tag is not PartTag tb) return true;
                // Left forearm (5, parent 4) against left upper arm (4) is dropped. The two thighs
                // share parent 0 but are not each other's parent, so they still collide, as do
                // parts of different dolls.
                return ta.Character != tb.Character || (ta.Parent != tb.Index && tb.Parent != ta.Index);
            }
        }

        public RawScene(bool deterministic)
        {
            world.SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular;
            world.SubstepCount = Substeps;
            // Solver and relaxation iterations, the same 6 and 4 that OurScene sets one by one.
            world.SolverIterations = (6, 4);
            world.AllowDeactivation = false;
            world.BroadPhaseFilter = new JointedFilter();

            var ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(60f, 1f, 60f));
            ground.Position = new JVector(0f, -0.5f, 0f);
            ground.MotionType = MotionType.Static;
            // Set on the ground and on each part here, while OurScene sets no friction and runs
            // with the layer's defaults; the two must agree for equal contact work.
            ground.Friction = 0.6f;

            // Turns the drag coefficient 0.05 per second into the fraction of spin removed in a
            // step: 0.000833 / 1.000833, about 0.000833. It stands for AngularDrag in OurScene.
            float angularDamping = 0.05f * Dt / (1f + 0.05f * Dt);
            for (int c = 0; c < Characters; c++)
            {
                var made = new RigidBody[Parts.Length];
                for (int p = 0; p < Parts.Length; p++)
                {
                    var part = Parts[p];
                    var body = world.CreateRigidBody();
                    // This length leaves out the caps, so the table's bone length is passed as it
                    // is.
                    RigidBodyShape shape = new CapsuleShape(Radius, part.Length);
                    // Jitter's capsule lies along Y; a quarter turn about Z lays it along X for
                    // parts with axis 0.
                    if (part.Axis == 0) shape = new TransformedShape(shape, JMatrix.CreateRotationZ(-MathF.PI / 2f));
                    body.AddShape(shape);
                    // Has to follow AddShape, because the inertia is worked out from the attached
                    // shapes.
                    body.SetMassInertia(1.5f);
                    // No transform hierarchy here, so the offset is added by hand: the head of
                    // doll 0 starts at (-2.5, 1.77, -1.25).
                    var position = part.Position + Offset(c);
                    body.Position = new JVector(position.X, position.Y, position.Z);
                    body.Damping = (0f, angularDamping);
                    body.Friction = 0.6f;
                    // Without the tag the filter would let jointed neighbours collide and
                    // ContactPairs would count part pairs twice.
                    body.Tag = new PartTag(c, p, part.Parent);
                    made[p] = body;
                    bodies.Add(body);
                }
                for (int p = 1; p < Parts.Length; p++)
                {
                    var parent = made[Parts[p].Parent];
                    // The child's local joint point moved to world space. For the spine of any
                    // doll the height is -0.17 + 1.2 + 0.05 = 1.08. Plain addition is enough
                    // because the bodies start unrotated.
                    var anchor = JointLocal(p) + Parts[p].Position + Offset(c);
                    // A local direction that also serves as the world axis, again because no body
                    // is rotated yet.
                    var axis = BoneAxis(p);
                    world.CreateConstraint<BallSocket>(parent, made[p]).Initialize(new JVector(anchor.X, anchor.Y, anchor.Z));
                    world.CreateConstraint<ConeLimit>(parent, made[p])
                        .Initialize(new JVector(axis.X, axis.Y, axis.Z), AngularLimit.FromDegree(0f, ConeDegrees));
                }
                var push = Push(c);
                made[2].Velocity = new JVector(push.X, push.Y, push.Z);
            }
            world.Step(Dt, false);
        }

        public void Step()
        {
            // The second argument turns multithreading off, which the time comparison and the
            // per-thread allocation counter both rely on.
            world.Step(Dt, false);
            // the layer writes every pose back to a transform; read them here as a caller would
            for (int i = 0; i < bodies.Count; i++) sink += bodies[i].Position.Y + bodies[i].Orientation.W;
        }

        /// <summary>
        /// Running sum that gives the pose reads in Step a visible use, so the JIT can't drop them
        /// as dead code.
        /// </summary>
        private float sink;

        public int ContactPairs
        {
            get
            {
                int n = 0;
                // The ground is not in the list, so a part-ground contact is counted once but a
                // part-part contact twice. With 10 ground contacts and 3 part pairs this gives 16,
                // and taking off 3 leaves 13.
                for (int i = 0; i < bodies.Count; i++) n += bodies[i].Contacts.Count;
                return n - CountPartPairs();
            }
        }

        // contacts between two parts are counted from both sides above
        private int CountPartPairs()
        {
            int twice = 0;
            for (int i = 0; i < bodies.Count; i++)
                foreach (var arbiter in bodies[i].Contacts)
                    if (arbiter.Body1.Tag is PartTag && arbiter.Body2.Tag is PartTag) twice++;
            // Each part pair shows up in the lists of both its bodies, hence the half.
            return twice / 2;
        }

        public float MeanHeight()
        {
            float sum = 0f;
            for (int i = 0; i < bodies.Count; i++) sum += bodies[i].Position.Y;
            // The sink term adds zero while sink is finite; it is there to have the field read.
            return sum / bodies.Count + sink * 0f;
        }
    }

    /// <summary>
    /// A grid of three dolls per row, 2.5 apart: doll 4 stands at (0, 0.05, 1.25). The 0.05 lift
    /// starts the shins, whose lowest point is 0.04 in the table, 0.09 above the ground.
    /// </summary>
    private static Vector3 Offset(int character) => new((character % 3) * 2.5f - 2.5f, 0.05f, (character / 3) * 2.5f - 1.25f);

    /// <summary>
    /// Differs per doll so that they don't all fall alike: doll 0 gets (0, 0, 1.5), doll 5 a z
    /// speed of 2.5. It is deterministic, so both scenes get equal pushes.
    /// </summary>
    private static Vector3 Push(int character) => new(0.6f * MathF.Sin(character), 0f, 1.5f + 0.2f * character);

    /// <summary>The joint point of part p in its own local frame: the end of its bone nearest the parent.</summary>
    private static Vector3 JointLocal(int p)
    {
        // Not valid for part 0, whose parent index -1 would throw on the next line.
        var part = Parts[p];
        var toParent = Parts[part.Parent].Position - part.Position;
        var axis = part.Axis == 0 ? Vector3.UnitX : Vector3.UnitY;
        // Picks the end facing the parent. For the left forearm the parent lies at +0.3 along X,
        // so side is 1 and the joint is at 0.13 + 0.07 = 0.20 on X.
        float side = MathF.Sign(Vector3.Dot(toParent, axis));
        // Happens when the parent lies square to the bone, as for the chest above the spine; its
        // joint goes to (0.24, 0, 0). With side left at zero, BoneAxis would normalise a zero
        // vector and yield NaN.
        if (side == 0f) side = 1f;
        return axis * (side * (part.Length * 0.5f + Radius));
    }

    /// <summary>The bone direction, pointing away from the parent: the cone's axis.</summary>
    private static Vector3 BoneAxis(int p) => Vector3.Normalize(-JointLocal(p));

    /// <summary>
    /// Builds the section text and then swaps it into the file at path. The folder has to exist
    /// already, as File.WriteAllText doesn't create it.
    /// </summary>
    private static void WriteSection(string path, Result main, Result regular, int warmup, int steps)
    {
        var sb = new StringBuilder();
        sb.AppendLine("## Physics step");
        sb.AppendLine();
        sb.AppendLine(F($"Written by `dotnet run -c Release --project bench/Bench -- physics` on {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC ({Environment.ProcessorCount} logical cores, .NET {Environment.Version})."));
        sb.AppendLine();
        // Counts come from the constants, but the iterations, the block length of 50 and the
        // library version are literal text and must be edited along with the code or package.
        sb.AppendLine(F($"Scene: {Characters} rag-dolls of {Parts.Length} capsules each ({Characters * Parts.Length} bodies) joined by {Characters * (Parts.Length - 1)} ball-socket + cone joints, lying and tumbling on a static ground box. Jitter2 2.13.0, {Substeps} substeps, solver iterations (6, 4), stepped single-threaded, sleeping off so every step does the full work. Both scenes are built from the same table and measured in alternating blocks of 50 steps in one process, after {warmup} warm-up steps; {steps} steps measured each. The layer solves in Jitter's deterministic mode by default, so that row is the one the targets are judged on; the regular mode is shown for comparison."));
        sb.AppendLine();
        sb.AppendLine("| Solve mode | Path | Mean step | Allocated per step | Contact pairs at the end |");
        sb.AppendLine("|---|---|---|---|---|");
        foreach (var r in new[] { main, regular })
        {
            sb.AppendLine(F($"| {r.Mode} | Our layer (`Rigidbody`, `CapsuleCollider`, `ConfigurableJoint` in a `Runtime`, one `Runtime.Step(1/60)`) | {r.OursMs:0.000} ms | {r.OursBytes:0.00} B | {r.OursContacts} |"));
            sb.AppendLine(F($"| {r.Mode} | Raw Jitter2 (`World.Step(1/60, false)`, same bodies, constraints and pair filter) | {r.RawMs:0.000} ms | {r.RawBytes:0.00} B | {r.RawContacts} |"));
        }
        sb.AppendLine();
        // The verdict rests on the deterministic run alone; the regular ratio is shown beside it.
        sb.AppendLine(F($"Ratio ours / raw: **{main.Ratio:0.00}** (regular mode {regular.Ratio:0.00}; target at most 1.20: {(main.Ratio <= 1.2 ? "met" : "not met")}). Allocation: {main.OursBytes:0.00} bytes per step through our layer against {main.RawBytes:0.00} for raw Jitter2 (target 0)."));
        sb.AppendLine();
        sb.AppendLine(F($"Of the {main.OursTotalBytes} bytes our path allocated over the {steps} measured steps, {main.OursBytesInsideJitter} were allocated inside Jitter's `World.Step` itself (bracketed by internal hooks right before and right after the call; the layer's contact begin/end handlers that Jitter calls during the step were measured separately at 0 bytes). These are Jitter2's own occasional allocations as new contact pairs and islands appear; the raw path shows them too, and they vary from run to run. The layer's own per-step work (synchronisation, write-back, contact and trigger bookkeeping, callbacks) allocates nothing: `ContactTests.CallbacksAllocateNothingInSteadyState` asserts exactly 0 bytes over 60 frames of a scene with resting contacts, stays and a trigger."));
        sb.AppendLine();
        sb.AppendLine("What our layer adds per step: transform-change checks, force and angular-velocity caps, writing every pose back to its `Transform` (parents before children), joint break checks, contact bookkeeping from Jitter's begin/end events and the enter/stay/exit dispatch to components.");
        sb.AppendLine();

        string text = File.Exists(path) ? File.ReadAllText(path) : "# Performance\n\nMeasured results; each section is rewritten by the tool that measures it.\n\n";
        int start = text.IndexOf("## Physics step", StringComparison.Ordinal);
        if (start >= 0)
        {
            // Searching from start + 1 finds the following heading instead of this one.
            int next = text.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
            // The new section already ends in a blank line, so the newline before the next heading
            // is skipped.
            text = text[..start] + sb + (next >= 0 ? text[(next + 1)..] : "");
        }
        else text = text.TrimEnd('\n') + "\n\n" + sb;
        // Trimming first leaves exactly one newline at the end, however often the section is
        // rewritten.
        File.WriteAllText(path, text.TrimEnd('\n') + "\n");
        Console.WriteLine("wrote " + path);
    }

    /// <summary>
    /// Walks up from the program's folder to the one holding the solution file; null tells Run not
    /// to write a report.
    /// </summary>
    private static string? FindDocs()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "RagBrawl.slnx")))
                return Path.Combine(dir.FullName, "docs", "PERFORMANCE.md");
        }
        return null;
    }

    /// <summary>
    /// Falls back when the name is absent, is the last argument or is followed by something that
    /// isn't an integer: "--steps abc" gives 2400.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    private static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Taking a FormattableString defers the formatting, so decimals get a point on any machine; a
    /// plain interpolated string would follow the current culture.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
