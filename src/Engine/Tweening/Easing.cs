/*
 * Turns linear progress into a blend factor through pure functions that share nothing but
 * constants. Evaluate deals with Punch first, pins progress outside 0..1 to the end values, and
 * then picks one formula by Ease. The bounce cases are all built by mirroring and halving a single
 * OutBounce curve. Tween.EaseAt calls the public Punch directly, so that a tween's own swing count
 * and damping take effect.
 */
namespace RagBrawl.Engine.Tweening;

public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Out to the target and back to the start (0 at both ends, 1 at the middle with one swing).</summary>
    Punch,
}

/// <summary>Ease curves: progress 0..1 in, blend factor out (0 at the start, 1 at the end except Punch).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the Back curves swing past their ends: InBack at 0.5 gives about -0.088, so
    /// callers must accept factors outside 0..1.
    /// </summary>
    private const float C1 = 1.70158f;
    private const float C2 = C1 * 1.525f;
    /// <summary>
    /// One more than C1, so that InBack ends exactly on its target: at t = 1 it gives C3 - C1 = 1.
    /// </summary>
    private const float C3 = C1 + 1f;
    private const float C4 = 2f * MathF.PI / 3f;
    private const float C5 = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        // Must come before the end checks: a punch is back at 0 when t reaches 1, where the check
        // below would return 1.
        if (ease == Ease.Punch) return Punch(t);
        // These two checks make the ends exact, which the elastic formulas alone do not:
        // OutElastic at t = 1 would give about 1.0005.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The halves mirror each other and meet at 0.5: t = 0.25 gives 0.125 and t = 0.75
            // gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InBack: return C3 * t * t * t - C1 * t * t;
            case Ease.OutBack: return 1f + C3 * Cube(t - 1f) + C1 * Sq(t - 1f);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Sq(2f * t) * ((C2 + 1f) * 2f * t - C2) / 2f
                    : (Sq(2f * t - 2f) * ((C2 + 1f) * (t * 2f - 2f) + C2) + 2f) / 2f;
            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * C4);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * C4) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * C5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * C5) / 2f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            // Each half runs the bounce at double speed and half height; t = 0.25 gives (1 -
            // OutBounce(0.5)) / 2, about 0.117.
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // Linear has no case of its own and lands here, as does a value outside the enum.
            default: return t;
        }
    }

    /// <summary>
    /// Out and back: <paramref name="swings"/> half-waves (1 = a single out-and-back), damped by
    /// <paramref name="damping"/> (0 keeps every swing as large as the first).
    /// </summary>
    public static float Punch(float t, int swings = 1, float damping = 0f)
    {
        if (t <= 0f || t >= 1f) return 0f;
        if (swings < 1) swings = 1;
        // Odd half-waves go towards the target and even ones past the start: with 2 swings and
        // damping 1, t = 0.25 gives 0.75 and t = 0.75 gives -0.25.
        float wave = MathF.Sin(MathF.PI * t * swings);
        return damping <= 0f ? wave : wave * MathF.Pow(1f - t, damping);
    }

    private static float OutBounce(float t)
    {
        // n1 is d1 squared, so the first parabola reaches 1 at t = 1 / d1. Each later piece is
        // shifted and raised to begin and end at 1 as well, which keeps the curve unbroken; change
        // one number and the pieces no longer join.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;
}
