/*
 * Carries colour arithmetic in unclamped floats and converts it to and from 8-bit channels and
 * between linear and gamma space. The operators may push channels outside 0 to 1, and only packing
 * to bytes clamps them. Neither type records its space, so callers must track it; packing does no
 * gamma conversion.
 */
using System.Numerics;

namespace LiveWallpaper.Engine.Mathematics;

/// <summary>A linear RGBA colour with float channels, 1 = full.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Cyan = new(0, 1, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathX.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Alpha is scaled too: White * 0.5f is half grey with alpha 0.5.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>8-bit channels, each rounded and clamped.</summary>
    public Color32 ToColor32() => new(To8(R), To8(G), To8(B), To8(A));

    /// <summary>The colour with its RGB channels converted from linear to gamma (sRGB) space.</summary>
    public Color LinearToGamma() => new(ToGamma(R), ToGamma(G), ToGamma(B), A);

    public Color GammaToLinear() => new(ToLinear(R), ToLinear(G), ToLinear(B), A);

    /// <summary>
    /// Rounding comes before the clamp: 0.5 gives 127.5, which rounds to the even 128, and 1.2
    /// gives 306, held at 255.
    /// </summary>
    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static float ToGamma(float v)
    {
        if (v <= 0f) return 0f;
        if (v <= 0.0031308f) return 12.92f * v;
        if (v < 1f) return 1.055f * MathF.Pow(v, 0.41666f) - 0.055f;
        // Above 1 a plain power takes over; both curves give 1 at 1, so bright values continue
        // without a jump.
        return MathF.Pow(v, 0.45454545f);
    }

    private static float ToLinear(float v)
    {
        // Negative input stays negative here, whereas ToGamma returns 0 for it, so negatives do
        // not survive a round trip.
        if (v <= 0.04045f) return v / 12.92f;
        if (v < 1f) return MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return MathF.Pow(v, 2.2f);
    }
}

/// <summary>An RGBA colour with 8-bit channels.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
