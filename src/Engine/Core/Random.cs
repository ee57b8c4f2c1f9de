using System.Numerics;

namespace RagBrawl.Engine;

/// <summary>The runtime's one random source. Seeded runs repeat exactly.</summary>
public sealed class RandomSource
{
    private Random random;

    /// <summary>Every seed, 0 too, gives its own repeatable sequence; a caller that wants variety picks the seed.</summary>
    public RandomSource(int seed) => random = new Random(seed);

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A uniform float in [min, max], both ends included; swapped bounds are accepted.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble never returns 1; scale so that max itself can come out.
        double t = random.NextDouble() * (1.0 + 1e-7);
        if (t > 1.0) t = 1.0;
        return (float)(min + (max - min) * t);
    }

    /// <summary>A uniform integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A uniform value in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var p = InsideUnitSphere();
            float len = p.Length();
            if (len > 1e-4f) return p / len;
        }
    }

    /// <summary>A fresh random identifier, drawn from this source so seeded runs repeat.</summary>
    public Guid NewId()
    {
        Span<byte> bytes = stackalloc byte[16];
        random.NextBytes(bytes);
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40); // version 4
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80); // RFC 4122 variant
        return new Guid(bytes);
    }
}

/// <summary>Static front over the current runtime's random source.</summary>
public static class GameRandom
{
    private static RandomSource S => Runtime.Current.Random;

    public static float Range(float min, float max) => S.Range(min, max);
    public static int Range(int min, int max) => S.Range(min, max);
    public static float Value => S.Value;
    public static Vector3 InsideUnitSphere => S.InsideUnitSphere();
    public static Vector2 InsideUnitCircle => S.InsideUnitCircle();
    public static Vector3 OnUnitSphere => S.OnUnitSphere();
    public static Guid NewId() => S.NewId();
}
