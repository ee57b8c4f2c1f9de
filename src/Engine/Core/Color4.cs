/*
 * Keeps colours as floats that arithmetic may push outside 0..1, since only ToRaylib, through
 * ToByte, forces them back into range. Hex text becomes a packed integer in FromHex, then floats
 * in FromBytes.
 */
namespace RagBrawl.Engine;

/// <summary>A colour with float channels 0..1, as materials and UI use it.</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0);
    public static readonly Color4 Clear = new(0, 0, 0, 0);
    public static readonly Color4 Red = new(1, 0, 0);
    public static readonly Color4 Green = new(0, 1, 0);
    public static readonly Color4 Blue = new(0, 0, 1);
    public static readonly Color4 Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color4 Gray = new(0.5f, 0.5f, 0.5f);

    public static Color4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; returns <paramref name="fallback"/> for anything else.</summary>
    public static Color4 FromHex(string? hex, Color4 fallback = default)
    {
        if (string.IsNullOrEmpty(hex)) return fallback;
        var s = hex.StartsWith('#') ? hex.AsSpan(1) : hex.AsSpan();
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return fallback;
        // Six digits carry no alpha, so they move up a byte and gain an opaque one: "#FF8000"
        // becomes 0xFF8000FF, read below as 255, 128, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static Color4 Lerp(Color4 a, Color4 b, float t)
    {
        // Without the clamp, a t outside 0..1 would extrapolate past a or b.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color4 WithAlpha(float a) => this with { A = a };

    public static Color4 operator *(Color4 a, Color4 b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha scales too, so multiplying by 0.5 also halves opacity; use WithAlpha afterwards to
    /// restore it.
    /// </summary>
    public static Color4 operator *(Color4 a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    internal Raylib_cs.Color ToRaylib() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Clamping before the byte cast stops wraparound: 1.2 gives 306, stored as 255 rather than 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
