namespace LiveWallpaper.Engine.Desktop;

/// <summary>
/// Which parts of the offscreen scene image hold more than the background, on a grid of square
/// tiles: every drawn thing marks the tiles under its screen bounds, widened by
/// <see cref="Margin"/> pixels. The passes after the scene (edge filter, scaling) then run only over
/// the marked tiles, and the rest of the output is filled with the background colour, which is what
/// those passes would have made of it: the edge filter changes only pixels next to a change of
/// colour, and a bilinear read of equal texels gives that texel. Rows are counted from the image's
/// bottom, as GL stores them.
/// <para>A second mask says which marked tiles the edge filter goes over: those under anything with
/// edges of its own. Soft particles (the round dot that fades to nothing at its rim) have none, so
/// the tiles only they cover are scaled but not filtered, as a multisampled target would leave
/// them.</para>
/// </summary>
internal sealed class SceneCoverage
{
    /// <summary>
    /// Pixels added around every marked rectangle: one for the edge filter's reach, one more so that
    /// the scaling's bilinear reads across a tile's border meet only background on the unmarked side.
    /// </summary>
    public const int Margin = 2;

    private const int MaxColumns = 64;
    private ulong[] rows = new ulong[64];
    private ulong[] smoothRows = new ulong[64];
    private ulong[] scratch = new ulong[64];
    private readonly RectangleList covered = new(), smoothed = new(), plain = new();
    private int rowCount, columnCount;

    /// <summary>Image width and height in pixels.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Side of a tile in pixels: 16, or more for images wider than 1024 pixels (at most 64 tiles a row).</summary>
    public int TileSize { get; private set; } = 16;

    /// <summary>Set when something's bounds are unknown: the passes cover the whole image.</summary>
    public bool All { get; private set; }

    /// <summary>Starts an image of the given size with nothing marked.</summary>
    public void Begin(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        TileSize = Math.Max(16, (Width + MaxColumns - 1) / MaxColumns);
        columnCount = (Width + TileSize - 1) / TileSize;
        rowCount = (Height + TileSize - 1) / TileSize;
        if (rows.Length < rowCount)
        {
            rows = new ulong[Math.Max(rowCount, rows.Length * 2)];
            smoothRows = new ulong[rows.Length];
        }
        Array.Clear(rows, 0, rowCount);
        Array.Clear(smoothRows, 0, rowCount);
        All = false;
    }

    /// <summary>Marks the whole image.</summary>
    public void MarkAll() => All = true;

    /// <summary>
    /// Marks the tiles under the pixel rectangle from (x0, y0) to (x1, y1), widened by the margin and
    /// clipped to the image, for the edge filter too unless <paramref name="smooth"/> is false; a
    /// rectangle with a NaN edge marks the whole image.
    /// </summary>
    public void Mark(float x0, float y0, float x1, float y1, bool smooth = true)
    {
        if (All) return;
        if (float.IsNaN(x0) || float.IsNaN(y0) || float.IsNaN(x1) || float.IsNaN(y1))
        {
            All = true;
            return;
        }
        // Widened, then clipped to the image in floating point, so huge or infinite edges never overflow the casts.
        int left = (int)Math.Clamp(MathF.Floor(MathF.Min(x0, x1)) - Margin, 0f, Width);
        int right = (int)Math.Clamp(MathF.Ceiling(MathF.Max(x0, x1)) + Margin, 0f, Width);
        int bottom = (int)Math.Clamp(MathF.Floor(MathF.Min(y0, y1)) - Margin, 0f, Height);
        int top = (int)Math.Clamp(MathF.Ceiling(MathF.Max(y0, y1)) + Margin, 0f, Height);
        if (right <= left || top <= bottom) return;
        int c0 = left / TileSize, c1 = (right - 1) / TileSize;
        int r0 = bottom / TileSize, r1 = (top - 1) / TileSize;
        ulong bits = Run(c0, c1);
        for (int r = r0; r <= r1; r++) rows[r] |= bits;
        if (!smooth) return;
        for (int r = r0; r <= r1; r++) smoothRows[r] |= bits;
    }

    /// <summary>The share of the image's tiles that are marked (1 when all are).</summary>
    public float MarkedShare
    {
        get
        {
            if (All) return 1f;
            int marked = 0;
            for (int r = 0; r < rowCount; r++) marked += System.Numerics.BitOperations.PopCount(rows[r]);
            return (float)marked / (rowCount * columnCount);
        }
    }

    /// <summary>Whether every tile is marked for the edge filter too, or the whole image was.</summary>
    public bool Full
    {
        get
        {
            if (All) return true;
            ulong every = Run(0, columnCount - 1);
            for (int r = 0; r < rowCount; r++)
            {
                if (smoothRows[r] != every) return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Puts the marked parts in <see cref="Rectangles"/> (all of them), <see cref="SmoothRectangles"/>
    /// (those for the edge filter) and <see cref="PlainRectangles"/> (the rest): runs of marked tiles
    /// along each row, a run joined with the rows above it while they hold the same run. The whole
    /// image is one rectangle.
    /// </summary>
    public void Finish()
    {
        covered.Clear();
        smoothed.Clear();
        plain.Clear();
        if (All)
        {
            covered.Add(0, 0, Width, Height);
            smoothed.Add(0, 0, Width, Height);
            return;
        }
        if (scratch.Length < rowCount) scratch = new ulong[rows.Length];
        Array.Copy(rows, scratch, rowCount);
        Collect(covered);
        Array.Copy(smoothRows, scratch, rowCount);
        Collect(smoothed);
        for (int r = 0; r < rowCount; r++) scratch[r] = rows[r] & ~smoothRows[r];
        Collect(plain);
    }

    // Turns the mask in scratch into rectangles (clearing it).
    private void Collect(RectangleList list)
    {
        for (int r = 0; r < rowCount; r++)
        {
            while (scratch[r] != 0)
            {
                ulong row = scratch[r];
                int c0 = System.Numerics.BitOperations.TrailingZeroCount(row);
                int c1 = c0;
                while (c1 + 1 < 64 && (row & (1UL << (c1 + 1))) != 0) c1++;
                ulong run = Run(c0, c1);
                scratch[r] &= ~run;
                // The rows above that hold exactly this run (as one of theirs) join it.
                int r1 = r;
                while (r1 + 1 < rowCount && HoldsRun(scratch[r1 + 1], run, c0, c1))
                {
                    r1++;
                    scratch[r1] &= ~run;
                }
                int x = c0 * TileSize, y = r * TileSize;
                list.Add(x, y, Math.Min((c1 + 1) * TileSize, Width) - x, Math.Min((r1 + 1) * TileSize, Height) - y);
            }
        }
    }

    /// <summary>What <see cref="Finish"/> found: pixel rectangles, rows counted from the image's bottom.</summary>
    public ReadOnlySpan<PixelRect> Rectangles => covered.Span;

    /// <summary>The marked parts the edge filter goes over.</summary>
    public ReadOnlySpan<PixelRect> SmoothRectangles => smoothed.Span;

    /// <summary>The marked parts the edge filter leaves as they are (only soft particles drew there).</summary>
    public ReadOnlySpan<PixelRect> PlainRectangles => plain.Span;

    private sealed class RectangleList
    {
        private PixelRect[] items = new PixelRect[32];
        private int count;

        public ReadOnlySpan<PixelRect> Span => items.AsSpan(0, count);

        public void Clear() => count = 0;

        public void Add(int x, int y, int width, int height)
        {
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[count++] = new PixelRect(x, y, width, height);
        }
    }

    /// <summary>The bits of columns <paramref name="c0"/> to <paramref name="c1"/>, both included.</summary>
    private static ulong Run(int c0, int c1) => (c1 - c0 + 1 >= 64 ? ulong.MaxValue : (1UL << (c1 - c0 + 1)) - 1) << c0;

    // The run is one of the row's runs: all its tiles marked and none just beside it.
    private static bool HoldsRun(ulong row, ulong run, int c0, int c1)
    {
        if ((row & run) != run) return false;
        if (c0 > 0 && (row & (1UL << (c0 - 1))) != 0) return false;
        return c1 >= 63 || (row & (1UL << (c1 + 1))) == 0;
    }
}

/// <summary>A rectangle of whole pixels.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>Whether it holds more than half of a <paramref name="w"/> × <paramref name="h"/> image.</summary>
    public bool OverHalfOf(int w, int h) => (long)Width * Height * 2 > (long)w * h;
}

/// <summary>A box in pixels (rows from the bottom) grown box by box; empty while it has no area.</summary>
internal struct PixelBox
{
    public float X0, Y0, X1, Y1;

    public static PixelBox Empty => new() { X0 = float.MaxValue, Y0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue };

    public readonly bool IsEmpty => !(X1 > X0) || !(Y1 > Y0);

    /// <summary>Grows to hold <paramref name="b"/>; an empty box adds nothing.</summary>
    public void Add(in PixelBox b)
    {
        if (b.IsEmpty) return;
        X0 = MathF.Min(X0, b.X0);
        Y0 = MathF.Min(Y0, b.Y0);
        X1 = MathF.Max(X1, b.X1);
        Y1 = MathF.Max(Y1, b.Y1);
    }

    public readonly bool Overlaps(in PixelRect p) => X1 >= p.X && X0 <= p.X + p.Width && Y1 >= p.Y && Y0 <= p.Y + p.Height;

    /// <summary>
    /// The whole pixels it touches, widened by <paramref name="margin"/> and clipped to a
    /// <paramref name="w"/> × <paramref name="h"/> image; false when nothing is left.
    /// </summary>
    public readonly bool ToPart(int w, int h, float margin, out PixelRect part)
    {
        part = default;
        if (IsEmpty) return false;
        int x0 = (int)Math.Clamp(MathF.Floor(X0) - margin, 0f, w), y0 = (int)Math.Clamp(MathF.Floor(Y0) - margin, 0f, h);
        int x1 = (int)Math.Clamp(MathF.Ceiling(X1) + margin, 0f, w), y1 = (int)Math.Clamp(MathF.Ceiling(Y1) + margin, 0f, h);
        if (x1 <= x0 || y1 <= y0) return false;
        part = new PixelRect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }
}
