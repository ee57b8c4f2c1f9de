/*
 * Times whole frames of a six-character scene in three situations: standing, walking and half of
 * them fallen. For each situation a fresh runtime is built, filled and warmed up, then stepped
 * while one stopwatch covers the whole loop and another each frame. Walking is driven from here by
 * writing velocity, rotation and move speed before each step. The three results go to the console
 * and into one section of the performance report.
 */
using System.Diagnostics;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Puppet;
using RagBrawl.Game;

namespace RagBrawl.Bench;

/// <summary>Six game characters (brain, controls, triggers, grab scan, animator, puppet, mass control): whole frames.</summary>
public static class CharacterBench
{
    private const float Dt = 1f / 60f;
    private const int Count = 6;

    private enum Scene { Standing, Walking, ThreeDown }

    public static int Run(string[] args)
    {
        var rows = new List<string>();
        // This result is thrown away. It runs the shared code once, so that the first recorded
        // scene doesn't carry the cost of compiling it.
        Measure(Scene.Walking);
        foreach (var scene in new[] { Scene.Standing, Scene.Walking, Scene.ThreeDown })
        {
            var (ms, bytes, worst) = Measure(scene);
            string name = scene switch
            {
                Scene.Standing => "6 standing",
                Scene.Walking => "6 walking at 8 u/s",
                _ => "3 standing, 3 unpinned (kept down)",
            };
            Console.WriteLine($"characters: {name}: {ms:F3} ms per frame (worst {worst:F3}), {bytes:F2} bytes allocated per frame");
            rows.Add($"| {name} | {ms:F3} ms | {worst:F3} ms | {bytes:F2} |");
        }
        PerformanceReport.WriteSection("Game characters",
            $"""
            Six characters made by `CharacterBuilder` (one player, five dummies, 3.6 units tall, spaced so nobody fights) on a
            floor. A frame is `Runtime.Step(1/60 s)`: one fixed step (puppets, rigs, speed caps, downed movers, one physics
            step) and the frame's updates (brains, attack decisions, grab scans, hover and acid rays, animators and their
            layers). 600 frames measured after 300 warm-up frames; the down row starts right after the unpin. Release build,
            `dotnet run -c Release --project bench/Bench -- characters` on {PerformanceReport.MachineLine()}.

            | scene | mean per frame | worst frame | bytes allocated per frame |
            |---|---|---|---|
            {string.Join("\n", rows)}

            A scene with a joystick allocates nothing per frame while standing; the player's controls look a missing joystick
            up every frame (32 bytes). The down row's bytes and its worst frame come from the collapse itself: new contact
            pairs as the bodies hit the floor (see the physics and puppet rows) and the first run of the fall code.
            """);
        return 0;
    }

    /// <summary>
    /// Builds the scene from nothing in a runtime of its own, disposed on return, so bodies and
    /// characters from one scene can't weigh on the next. The mean comes from the stopwatch around
    /// the whole loop, the worst from the one restarted each frame.
    /// </summary>
    private static (double ms, double bytes, double worst) Measure(Scene scene)
    {
        using var runtime = new Runtime(3);
        GameLayers.Install(runtime.Layers);
        var floor = new GameObject("Floor") { Layer = GameLayers.Ground };
        // The box is 1 unit thick and centred half a unit down, which puts its top at y = 0, where
        // the characters are placed.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        new GameObject("Joystick").AddComponent<RagBrawl.Engine.Input.Joystick>();
        var brains = new Brain[Count];
        for (int i = 0; i < Count; i++)
        {
            // Three columns at x = -10, 0 and 10, two rows at z = 0 and 10. Character 4, for
            // example, gets x = (4 % 3) * 10 - 10 = 0 and z = (4 / 3) * 10 = 10, the division
            // being whole.
            var root = CharacterBuilder.Build(new CharacterOptions
            {
                Name = "Character " + i,
                Player = i == 0,
                Position = new Vector3((i % 3) * 10f - 10f, 0f, (i / 3) * 10f),
                Color = new Color4(0.5f, 0.6f, 0.9f),
            });
            // The brain is looked up on the root's first child, so this depends on the order in
            // which the builder attaches children.
            brains[i] = root.Transform.GetChild(0).GetComponent<Brain>()!;
        }
        runtime.Step(Dt);
        GameEvents.Instance.BeginLevelIntro();

        int frame = 0;
        void Frame()
        {
            if (scene == Scene.Walking)
            {
                float t = frame * Dt;
                // Adding i shifts each character's clock by a second, so they head in directions
                // 0.3 radians apart.
                for (int i = 0; i < Count; i++) Walk(brains[i], t + i);
            }
            runtime.Step(Dt);
            frame++;
        }

        for (int i = 0; i < 300; i++) Frame();
        // Unpinning after the warm-up puts the fall itself inside the measured frames. The first
        // three include the player, index 0.
        if (scene == Scene.ThreeDown)
            for (int i = 0; i < 3; i++) brains[i].SetUnpin();

        const int frames = 600;
        double worst = 0;
        var total = new Stopwatch();
        var one = new Stopwatch();
        // The counter covers this thread alone; allocations on other threads don't show in the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        total.Start();
        for (int i = 0; i < frames; i++)
        {
            one.Restart();
            Frame();
            worst = Math.Max(worst, one.Elapsed.TotalMilliseconds);
        }
        total.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (total.Elapsed.TotalMilliseconds / frames, (double)bytes / frames, worst);
    }

    // walks a slow circle at the player's full speed; the animator follows the brain's move speed
    private static void Walk(Brain brain, float t)
    {
        // A character that is no longer in the Puppet state isn't driven, so a fall is left to run
        // its course.
        if (brain.Puppet == null || brain.Puppet.State != PuppetState.Puppet) return;
        var rb = brain.GetComponent<Rigidbody>()!;
        var heading = new Vector3(MathF.Sin(t * 0.3f), 0f, MathF.Cos(t * 0.3f));
        brain.Data.CurrentMoveSpeed = 8f;
        // The heading has length 1 (sine and cosine of one angle), so the ground speed is 8. The
        // vertical velocity is kept, leaving gravity and floor contact to the physics. Turning at
        // 0.3 radians per second gives a circle of radius 8 / 0.3, about 27 units, which fits on
        // the 200-unit floor.
        rb.Velocity = new Vector3(heading.X * 8f, rb.Velocity.Y, heading.Z * 8f);
        brain.Transform.Rotation = MathUtil.LookRotation(heading, Vector3.UnitY);
    }
}
