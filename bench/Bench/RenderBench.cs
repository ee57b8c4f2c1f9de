/*
 * Opens a real window twice, with and without MSAA, and derives frame rate and percentiles from
 * time stamps taken inside the frame loop. Measure fills a new runtime with camera, light, ground
 * and 100 spinning primitives, then hands it to the windowed host, which runs for a fixed number
 * of frames. A FrameClock component in that scene records the stamps, and Measure reads them once
 * the host has returned. Run needs a display and gives up with exit code 2 if there is none.
 */
using System.Diagnostics;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Hosting;
using RagBrawl.Engine.Rendering;

namespace RagBrawl.Bench;

/// <summary>Window frame rate for 100 cel-shaded, outlined primitives in the 540 x 960 portrait window, uncapped.</summary>
public static class RenderBench
{
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 400;

    /// <summary>
    /// Turns its object each frame, so no matrix can be reused from the frame before.
    /// </summary>
    private sealed class Spin : Behaviour, IUpdate
    {
        public float Speed;
        public void Update() => Transform.Rotate(new Vector3(0.3f, 1f, 0.2f), Speed * Time.DeltaTime);
    }

    /// <summary>
    /// Stamps the time at its Update once per frame, so the gap between two stamps covers one
    /// complete frame, drawing included.
    /// </summary>
    private sealed class FrameClock : Behaviour, IUpdate
    {
        /// <summary>
        /// One more stamp than frames, because 400 intervals need 401 end points.
        /// </summary>
        public readonly double[] Times = new double[MeasuredFrames + 1];
        public int Count;
        private readonly Stopwatch watch = Stopwatch.StartNew();
        private int frame;

        public void Update()
        {
            // Skips the first 60 updates and stops once the array is full, so extra frames from
            // the host can't write past its end.
            if (frame++ < WarmupFrames || Count > MeasuredFrames) return;
            Times[Count++] = watch.Elapsed.TotalSeconds;
        }
    }

    public static int Run(string[] args)
    {
        if (!Display.IsAvailable(out var reason))
        {
            Console.Error.WriteLine($"render: needs a display ({reason}); run it under xvfb-run");
            return 2;
        }
        var results = new List<string>();
        double withMsaa = 0;
        foreach (bool msaa in new[] { true, false })
        {
            var (fps, p50, p95) = Measure(msaa);
            // The verdict in the report uses this run only, as it matches the game's window.
            if (msaa) withMsaa = fps;
            Console.WriteLine($"render: 100 outlined primitives at 540x960, MSAA {(msaa ? "4x" : "off")}: {fps:F1} FPS (frame p50 {p50:F2} ms, p95 {p95:F2} ms)");
            results.Add($"| 100 cel-shaded outlined primitives, MSAA {(msaa ? "4x (the game's window)" : "off")} | {fps:F1} FPS | {p50:F2} ms | {p95:F2} ms | 60 FPS |");
        }
        PerformanceReport.WriteSection("Rendering",
            $"""
            The window's frame rate with 100 cel-shaded, outlined primitives (cubes, spheres, capsules and cylinders, all
            turning, so every matrix is rebuilt each frame) over a ground plane, in the 540 x 960 portrait window,
            frame cap off, {MeasuredFrames} frames after {WarmupFrames} warm-up frames, under Xvfb with Mesa llvmpipe,
            measured by `xvfb-run -a dotnet run -c Release --project bench/Bench -- render` on {PerformanceReport.MachineLine()}.

            | scene | frame rate | frame time p50 | frame time p95 | target |
            |---|---|---|---|---|
            {string.Join("\n", results)}

            Verdict: {(withMsaa >= 60 ? "meets" : "misses")} the 60 FPS target in the game's window configuration.
            """);
        return 0;
    }

    private static (double fps, double p50, double p95) Measure(bool msaa)
    {
        using var runtime = new Runtime(1);
        // The clock needs 60 + 401 = 461 updates and the host runs 462 frames, which leaves one
        // spare. TargetFps 0 takes the frame cap off.
        var options = new HostOptions { Frames = WarmupFrames + MeasuredFrames + 2, TargetFps = 0, Title = "render bench", Msaa = msaa ? MsaaMode.On : MsaaMode.Off };
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.Transform.Position = new Vector3(0f, 16f, -17f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 1.5f));
        new GameObject("Light").AddComponent<Light>().Transform.Rotation = MathUtil.FromEulerDegrees(50f, 30f, 0f);
        var ground = Primitives.Create(PrimitiveType.Plane, "Ground", material: new Material("Ground") { Color = Color4.FromHex("#9ED37A"), Outline = false });
        ground.Transform.LocalScale = new Vector3(3f, 1f, 3f);

        var palette = new[] { "#F2665A", "#F8C43F", "#33B7AD", "#538FEA", "#A77BDB", "#8FD151" };
        var materials = new Material[palette.Length];
        for (int i = 0; i < palette.Length; i++) materials[i] = new Material("m" + i) { Color = Color4.FromHex(palette[i]) };
        for (int i = 0; i < 100; i++)
        {
            // Cycles through the first four primitive types and the six colours, so shape and
            // colour combine differently along the rows.
            var go = Primitives.Create((PrimitiveType)(i % 4), material: materials[i % materials.Length]);
            // A grid of ten by ten centred on the origin: object 37 goes to x = 2.5 * 1.15 = 2.875
            // and z = -1.5 * 1.5 = -2.25.
            go.Transform.Position = new Vector3((i % 10 - 4.5f) * 1.15f, 0.8f, (i / 10 - 4.5f) * 1.5f);
            go.Transform.LocalScale = new Vector3(i % 4 >= 2 ? 0.5f : 0.8f);
            // Speeds run from 40 to 100 in steps of 10, since the remainder is multiplied before
            // the sum.
            go.AddComponent<Spin>().Speed = 40f + i % 7 * 10f;
        }
        var clock = new GameObject("clock").AddComponent<FrameClock>();

        options.ScreenshotPath = Environment.GetEnvironmentVariable("RAGBRAWL_BENCH_SHOT");
        // Blocks until the frames are done; the scene and the clock have to exist before this
        // call.
        new WindowedHost(options).Run(runtime);
        int drawn = RenderWorld.Of(runtime).DrawnLastFrame;
        // Guards the figure: if part of the scene were out of view, the frame rate would look
        // better than it is.
        if (drawn < 100) throw new InvalidOperationException($"only {drawn} objects were drawn");

        int n = clock.Count - 1;
        var frames = new double[n];
        for (int i = 0; i < n; i++) frames[i] = (clock.Times[i + 1] - clock.Times[i]) * 1000.0;
        // Taken from the first and last stamp, so the rate is a true mean over the run and isn't
        // affected by the sort.
        double total = clock.Times[n] - clock.Times[0];
        Array.Sort(frames);
        // With 400 sorted intervals the median is entry 200 and the 95th percentile entry 380.
        return (n / total, frames[n / 2], frames[(int)(n * 0.95)]);
    }
}
