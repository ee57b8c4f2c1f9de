namespace RagBrawl.Engine;

/// <summary>The clock of one runtime: scaled and real frame time and the fixed step.</summary>
public sealed class TimeState
{
    private float timeScale = 1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled frame time; inside a fixed step it reads as the fixed step, as physics code expects.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Fixed steps per frame are capped so a slow frame cannot spiral.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 5;

    /// <summary>A long frame (a hitch, a debugger pause) advances scaled time by at most this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public double TimeSinceStart { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public double FixedTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Fraction of a fixed step left in the accumulator, for render interpolation.</summary>
    public float FixedStepAlpha { get; internal set; }

    internal float Accumulator;

    /// <summary>
    /// While set, real time stands still too: count-downs, real-time waits and tweens keep their place (a pause
    /// menu). Frames still run, so input and the interface keep working.
    /// </summary>
    public bool RealTimeFrozen { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta) || RealTimeFrozen) unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        FrameDeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        TimeSinceStart += FrameDeltaTime;
        RealtimeSinceStartup += unscaledDelta;
        FrameCount++;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}

/// <summary>Static front over the running runtime's clock.</summary>
public static class Time
{
    private static TimeState S => Runtime.Current.Time;

    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float TimeSinceStart => (float)S.TimeSinceStart;
    public static float RealtimeSinceStartup => (float)S.RealtimeSinceStartup;
    public static long FrameCount => S.FrameCount;
}
