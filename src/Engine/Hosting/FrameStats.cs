namespace RagBrawl.Engine.Hosting;

/// <summary>
/// Frame times gathered into 0.1 ms buckets, so a run of any length is summarised without keeping (or allocating
/// for) every frame: the mean frame rate and the "1% low", the rate over the slowest hundredth of the frames.
/// </summary>
public sealed class FrameStats
{
    private const double BucketSeconds = 0.0001;
    private readonly int[] buckets = new int[20_000];
    private double total;

    /// <summary>Frames at the start left out of the figures (start-up and the first compilations).</summary>
    public int SkipFirst { get; set; }

    public int Count { get; private set; }
    private int seen;

    public void Add(double seconds)
    {
        if (seen++ < SkipFirst || seconds <= 0 || double.IsNaN(seconds)) return;
        int b = (int)(seconds / BucketSeconds);
        buckets[Math.Min(b, buckets.Length - 1)]++;
        total += seconds;
        Count++;
    }

    public double MeanFps => total > 0 ? Count / total : 0;

    /// <summary>Frames per second over the slowest 1% of the frames (at least one frame).</summary>
    public double OnePercentLowFps
    {
        get
        {
            if (Count == 0) return 0;
            int want = Math.Max(1, Count / 100), taken = 0;
            double time = 0;
            for (int b = buckets.Length - 1; b >= 0 && taken < want; b--)
            {
                int n = Math.Min(buckets[b], want - taken);
                if (n == 0) continue;
                time += n * (b + 0.5) * BucketSeconds;
                taken += n;
            }
            return time > 0 ? taken / time : 0;
        }
    }

    public string Summary() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "fps: mean {0:0.0}, 1% low {1:0.0} over {2} frames", MeanFps, OnePercentLowFps, Count);
}
