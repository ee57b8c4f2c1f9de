/*
 * Times whole frames of six puppet-driven characters in four situations, at 4 and at 2 substeps,
 * and writes the table to the performance report. For each row Measure builds a new runtime with
 * floor and characters, runs a warm-up, unpins half the characters if the scene asks for it and
 * then measures 600 frames. Walking is driven from outside: before each step Walk sets the mover's
 * velocity and the skeleton's bone rotations, which the puppet rig then has to follow.
 */
using System.Diagnostics;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;
using RagBrawl.Game;

namespace RagBrawl.Bench;

/// <summary>Six 15-part rag-dolls on a floor: one physics step plus the puppet and rig updates per frame.</summary>
public static class PuppetBench
{
    private const float Dt = 1f / 60f;
    private const int Characters = 6;

    /// <summary>
    /// Handles that Create fills in: the capsule body that carries the character, the bones that
    /// Walk poses and the puppet that gets unpinned.
    /// </summary>
    private sealed class Character
    {
        public Rigidbody Mover = null!;
        public Transform[] Bones = null!;
        public Puppet Puppet = null!;
    }

    private enum Scene { Standing, Walking, Collapsing, Lying }

    public static int Run(string[] args)
    {
        var rows = new List<string>();
        Measure(Scene.Walking, 4); // JIT and tiering settle before anything is recorded
        // Both ends of the 2-4 substep range that the report's budget names.
        foreach (int substeps in new[] { 4, 2 })
        {
            foreach (var scene in new[] { Scene.Standing, Scene.Walking, Scene.Collapsing, Scene.Lying })
            {
                var (ms, bytes, worst) = Measure(scene, substeps);
                string name = scene switch
                {
                    Scene.Standing => "6 standing, pinned",
                    Scene.Walking => "6 walking at 3 u/s, legs and arms swinging",
                    Scene.Collapsing => "3 standing, 3 unpinned: the 10 s from the unpin",
                    _ => "3 standing, 3 lying (from 5 s after the unpin)",
                };
                Console.WriteLine($"puppet: {name}, {substeps} substeps: {ms:F3} ms per frame (worst {worst:F3}), {bytes:F2} bytes allocated per frame");
                rows.Add($"| {name} | {substeps} | {ms:F3} ms | {worst:F3} ms | {bytes:F2} |");
            }
        }
        // The frame counts, body count and iterations in this text are literal; keep them in step
        // with Measure when it changes.
        PerformanceReport.WriteSection("Rag-doll puppets",
            $"""
            Six characters of 15 capsule parts ({nameof(HumanoidRigDescription)}), each with its mover capsule, on a static floor:
            91 bodies. A frame is one fixed step of 1/60 s: the puppets' state checks, the rigs' pin and drive updates and
            one single-threaded Jitter2 step with (6, 4) iterations in the layer's default deterministic solve mode. 600 frames measured after 600 warm-up frames (a
            collapse: from the unpin on, bodies kept down; lying: 300 frames later). New contact pairs allocate in the
            physics layer and Jitter2 (plain bodies landing on a floor allocate the same way); that is the collapse row,
            and most likely the feet touching down in the walk. The puppet's own per-step work allocates nothing. Release build, `dotnet run -c Release --project bench/Bench -- puppet` on {PerformanceReport.MachineLine()}.

            | scene | substeps | mean per frame | worst frame | bytes allocated per frame |
            |---|---|---|---|---|
            {string.Join("\n", rows)}

            Budget: about 1 ms for six characters at 2-4 substeps; allocation target 0.
            """);
        return 0;
    }

    /// <summary>
    /// Each call uses its own runtime, so no row inherits bodies or contacts from the one before.
    /// </summary>
    private static (double ms, double bytes, double worst) Measure(Scene scene, int substeps)
    {
        using var runtime = new Runtime(1);
        var physics = PhysicsWorld.Of(runtime);
        physics.Substeps = substeps;
        var floor = new GameObject("Floor") { Layer = GameLayers.Ground };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        var characters = new Character[Characters];
        // Two rows of three, 4 apart: character 5 stands at (4, 0, 4).
        for (int i = 0; i < Characters; i++) characters[i] = Create(new Vector3((i % 3) * 4f - 4f, 0f, (i / 3) * 4f));

        int frame = 0;
        // Poses are set before the step, so the physics of a frame works towards that frame's
        // pose.
        void Frame()
        {
            if (scene == Scene.Walking)
            {
                float t = frame * Dt;
                // The 0.3 s shift per character puts their strides out of phase, so their feet
                // don't all land in the same frame.
                for (int i = 0; i < Characters; i++) Walk(characters[i], t + i * 0.3f);
            }
            runtime.Step(Dt);
            frame++;
        }

        // Ten simulated seconds, in which contacts settle or the walk gets going.
        for (int i = 0; i < 600; i++) Frame();
        // Unpinned only after the warm-up, so the fall itself lies inside the measured frames of
        // the collapse scene.
        if (scene is Scene.Collapsing or Scene.Lying)
        {
            for (int i = 0; i < 3; i++)
            {
                // Cleared before unpinning so the puppet stays down; one getting up halfway would
                // mix two kinds of load in a row.
                characters[i].Puppet.CanGetUp = false;
                characters[i].Puppet.Unpin();
            }
        }
        // Another 5 s lets the fall finish, leaving the lying scene with bodies already on the
        // floor.
        if (scene == Scene.Lying) for (int i = 0; i < 300; i++) Frame();

        const int frames = 600;
        double worst = 0;
        // One watch spans the whole loop for the mean, the other restarts each frame for the
        // worst. Both are created before the byte reading, so they don't count as allocations.
        var total = new Stopwatch();
        var one = new Stopwatch();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        total.Start();
        for (int i = 0; i < frames; i++)
        {
            one.Restart();
            Frame();
            worst = Math.Max(worst, one.Elapsed.TotalMilliseconds);
        }
        total.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return (total.Elapsed.TotalMilliseconds / frames, (double)bytes / frames, worst);
    }

    private static void Walk(Character c, float t)
    {
        // The heading turns at 0.5 rad/s, which at speed 3 makes a circle of radius 6 and keeps
        // the character near its start.
        var heading = new Vector3(MathF.Sin(t * 0.5f), 0f, MathF.Cos(t * 0.5f));
        // The vertical speed is carried over so that gravity and floor contact keep working.
        c.Mover.Velocity = new Vector3(heading.X * 3f, c.Mover.Velocity.Y, heading.Z * 3f);
        c.Mover.Rotation = MathUtil.LookRotation(heading, Vector3.UnitY);
        // Swings between -0.6 and 0.6 rad, with a full stride about every 0.79 s. Opposite signs
        // below move left leg with right arm.
        float swing = MathF.Sin(t * 8f) * 0.6f;
        c.Bones[HumanoidRigDescription.LeftThigh].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
        c.Bones[HumanoidRigDescription.RightThigh].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
        // The knee is never straight: it bends 0.4 rad at rest and up to 0.4 + 0.4 * 0.6 = 0.64
        // while its own thigh swings to the positive side.
        c.Bones[HumanoidRigDescription.LeftCalf].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f + 0.4f * MathF.Max(0f, swing));
        c.Bones[HumanoidRigDescription.RightCalf].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f + 0.4f * MathF.Max(0f, -swing));
        c.Bones[HumanoidRigDescription.LeftUpperArm].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
        c.Bones[HumanoidRigDescription.RightUpperArm].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
    }

    private static Character Create(Vector3 position)
    {
        var c = new Character();
        var root = new GameObject("Character Root");
        root.Transform.Position = position;
        var moverObject = new GameObject("Character", root.Transform) { Layer = GameLayers.Character };
        // Half the capsule's height of 1.8, so its lower end touches y = 0.
        moverObject.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        c.Mover = moverObject.AddComponent<Rigidbody>();
        c.Mover.Mass = 20f;
        // Keeps contacts from tipping the capsule over; Walk turns it by setting Rotation
        // directly.
        c.Mover.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = moverObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Material = new PhysicsMaterial(0f);
        var skeleton = new GameObject("Skeleton", moverObject.Transform);
        // Relative to the mover's centre, so the skeleton's origin sits 0.9 - 0.89 = 0.01 above
        // the floor.
        skeleton.Transform.LocalPosition = new Vector3(0f, -0.89f, 0f);
        c.Bones = HumanoidRigDescription.CreateSkeleton(skeleton.Transform);
        // The rig hangs under the root beside the mover, not below it, so its parts aren't
        // children of the body they follow.
        PuppetRigBuilder.Build(new GameObject("PuppetRig", root.Transform), HumanoidRigDescription.Muscles, c.Bones, GameLayers.BodyPart);
        // Added last, when mover, skeleton and rig are all in place under the same root.
        c.Puppet = new GameObject("Puppet", root.Transform).AddComponent<Puppet>();
        return c;
    }
}
