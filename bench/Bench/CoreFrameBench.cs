/*
 * Measures what a frame costs when the objects do almost nothing. A thousand components each add
 * the frame time to a field, so nearly all the time and allocation belongs to the engine's own
 * loop. After the warm-up, time and bytes are taken across the whole run and divided by the frame
 * count, then printed and written to the report.
 */
using System.Diagnostics;
using RagBrawl.Engine;

namespace RagBrawl.Bench;

/// <summary>The core's frame overhead: 1000 objects with an Update each, measured in steady state.</summary>
public static class CoreFrameBench
{
    private sealed class Spinner : Behaviour, IUpdate
    {
        public float Angle;
        public void Update() => Angle += Time.DeltaTime;
    }

    public static int Run(string[] args)
    {
        using var runtime = new Runtime(1);
        for (int i = 0; i < 1000; i++) new GameObject("spinner " + i).AddComponent<Spinner>();
        const float dt = 1f / 60f;
        for (int i = 0; i < 600; i++) runtime.Step(dt); // warm-up: JIT, tiered compilation, list growth

        const int frames = 20000;
        // Read before the stopwatch is created, so that one small object is counted too; over
        // 20000 frames it rounds to 0.00 bytes.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) runtime.Step(dt);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        // Milliseconds times 1e6 are nanoseconds: 2000 ms over 20000 frames would give 100000 ns.
        double nsPerFrame = watch.Elapsed.TotalMilliseconds * 1e6 / frames;
        double bytesPerFrame = (double)bytes / frames;
        Console.WriteLine($"core: 1000 updating objects: {nsPerFrame:F0} ns per frame, {bytesPerFrame:F2} bytes allocated per frame");
        PerformanceReport.WriteSection("Core frame overhead",
            $"""
            1000 objects, each with one `Update`, frames of 1/60 s (one fixed step each), {frames} frames after 600 warm-up frames,
            Release build, measured by `dotnet run -c Release --project bench/Bench -- core` on {PerformanceReport.MachineLine()}.

            | measure | result | target |
            |---|---|---|
            | mean time per frame | {nsPerFrame:F0} ns | |
            | bytes allocated per frame | {bytesPerFrame:F2} | 0 |
            """);
        return 0;
    }
}
