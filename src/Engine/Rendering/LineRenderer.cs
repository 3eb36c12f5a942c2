using System.Numerics;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.Rendering;

/// <summary>
/// A polyline through its points, drawn as a flat strip facing the camera. Width and colour run from
/// the start values at the first point to the end values at the last.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] points = new Vector3[4];
    private int count;

    /// <summary>Points are world positions (true) or local to the object (false).</summary>
    public bool UseWorldSpace = true;

    /// <summary>Strip width at the first point, world units.</summary>
    public float StartWidth = 0.1f;

    /// <summary>Strip width at the last point, world units.</summary>
    public float EndWidth = 0.1f;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White;

    /// <summary>Join the last point back to the first.</summary>
    public bool Loop;

    /// <summary>The material drawn with; null uses the built-in "Sprites/Default" (unlit, vertex colour).</summary>
    public Material? Material;

    /// <summary>Number of points; setting it keeps the first points and fills new ones with zero, 0 clears the line.</summary>
    public int PositionCount
    {
        get => count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "The point count cannot be negative.");
            EnsureCapacity(value);
            for (int i = count; i < value; i++) points[i] = Vector3.Zero;
            count = value;
        }
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"Point index must be 0..{count - 1}.");
        return points[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"Point index must be 0..{count - 1}.");
        points[index] = position;
    }

    /// <summary>Appends one point.</summary>
    public void AddPosition(Vector3 position)
    {
        EnsureCapacity(count + 1);
        points[count++] = position;
    }

    /// <summary>Replaces all points.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        EnsureCapacity(positions.Length);
        positions.CopyTo(points);
        count = positions.Length;
    }

    /// <summary>The points in use, valid until the next change.</summary>
    public ReadOnlySpan<Vector3> Positions => points.AsSpan(0, count);

    /// <summary>The width at fraction <paramref name="t"/> 0..1 along the points.</summary>
    public float WidthAt(float t) => MathX.Lerp(StartWidth, EndWidth, t);

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    protected internal override void OnEnabled() => RenderRegistry.For(Engine).Add(this);

    protected internal override void OnDisabled() => RenderRegistry.For(Engine).Remove(this);

    private void EnsureCapacity(int n)
    {
        if (n <= points.Length) return;
        Array.Resize(ref points, Math.Max(n, points.Length * 2));
    }
}
