using System.Numerics;

namespace LiveWallpaper.Engine.Mathematics;

/// <summary>Small scalar and vector helpers the components lean on.</summary>
public static class MathX
{
    /// <summary>Below this squared length a vector counts as zero.</summary>
    public const float ZeroSquaredLength = 9.9999994e-11f;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static float InverseLerp(float a, float b, float v) => a != b ? Clamp01((v - a) / (b - a)) : 0f;

    /// <summary>Maps <paramref name="value"/> from [fromMin, fromMax] to [toMin, toMax] without clamping.</summary>
    public static float Remap(float value, float fromMin, float fromMax, float toMin, float toMax)
        => toMin + (value - fromMin) * (toMax - toMin) / (fromMax - fromMin);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    /// <summary>The unit vector along <paramref name="v"/>, or zero when its length is 1e-5 or less.</summary>
    public static Vector3 NormalizeSafe(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static Vector2 NormalizeSafe(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    public static bool IsZero(Vector3 v) => v.LengthSquared() < ZeroSquaredLength;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 d = target - current;
        float len = d.Length();
        if (len <= maxDistance || len == 0f) return target;
        return current + d / len * maxDistance;
    }

    /// <summary>The angle in degrees between two vectors, signed by <paramref name="axis"/> · (from × to); 0 when either is near zero.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        float angle = MathF.Acos(dot) * Angles.RadToDeg;
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>HSV (each 0..1) to an RGB colour.</summary>
    public static Color HsvToRgb(float h, float s, float v)
    {
        h = Angles.Repeat(h, 1f) * 6f;
        int i = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
