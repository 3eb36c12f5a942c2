using System.Numerics;

namespace LiveWallpaper.Engine.Rendering;

/// <summary>
/// Builds the vertex data of the built-in primitives in this world's convention: centred on the
/// origin, unit size (cube edge 1, sphere diameter 1, capsule and cylinder 1 wide and 2 tall along y,
/// plane 10 × 10 facing +y, quad 1 × 1 facing -z), texture v = 0 at the bottom, triangles clockwise
/// seen from their visible side.
/// </summary>
public static class PrimitiveMeshes
{
    private const int Segments = 24;
    private const int Rings = 16;

    /// <summary>Fills <paramref name="mesh"/> with the shape's vertices, normals, texture coordinates and triangles.</summary>
    public static void Fill(Mesh mesh, PrimitiveShape shape)
    {
        var b = new Builder();
        switch (shape)
        {
            case PrimitiveShape.Cube: Cube(b); break;
            case PrimitiveShape.Sphere: Sphere(b); break;
            case PrimitiveShape.Capsule: Capsule(b); break;
            case PrimitiveShape.Cylinder: Cylinder(b); break;
            case PrimitiveShape.Plane: Grid(b, 10f, 10); break;
            case PrimitiveShape.Quad: QuadShape(b); break;
            default: throw new ArgumentOutOfRangeException(nameof(shape), shape, "Unknown primitive shape.");
        }
        b.FixWinding();
        mesh.Vertices = b.Positions.ToArray();
        mesh.Normals = b.Normals.ToArray();
        mesh.Uvs = b.Uvs.ToArray();
        mesh.Triangles = b.Triangles.ToArray();
        mesh.RecalculateBounds();
        mesh.MarkChanged();
    }

    private static void Cube(Builder b)
    {
        // One face per axis direction: normal, and the face's right and up in that face's view.
        (Vector3 n, Vector3 r, Vector3 u)[] faces =
        {
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        };
        foreach (var (n, r, u) in faces)
        {
            Vector3 c = n * 0.5f;
            int i0 = b.Add(c - r * 0.5f - u * 0.5f, n, new Vector2(0, 0));
            b.Add(c + r * 0.5f - u * 0.5f, n, new Vector2(1, 0));
            b.Add(c + r * 0.5f + u * 0.5f, n, new Vector2(1, 1));
            b.Add(c - r * 0.5f + u * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i0 + 1, i0 + 2, i0 + 3);
        }
    }

    private static void Sphere(Builder b) => LatheSphere(b, 0.5f, 0f);

    private static void Capsule(Builder b) => LatheSphere(b, 0.5f, 0.5f);

    // A sphere of radius r whose upper half is lifted by halfGap and lower half lowered by it
    // (halfGap 0: a sphere; otherwise a capsule with a straight middle of 2 · halfGap).
    private static void LatheSphere(Builder b, float r, float halfGap)
    {
        int ringsPerHalf = Rings / 2;
        int rows = halfGap > 0f ? Rings + 1 : Rings;
        int start = b.Positions.Count;
        float totalHeight = 2f * (r + halfGap);
        for (int row = 0; row <= rows; row++)
        {
            // Rows 0..ringsPerHalf: lower hemisphere; with a gap one more row repeats the equator lifted.
            int ring = halfGap > 0f && row > ringsPerHalf ? row - 1 : row;
            float phi = -MathF.PI / 2f + MathF.PI * ring / Rings;
            float y = MathF.Sin(phi) * r;
            float ringR = MathF.Cos(phi) * r;
            float offset = halfGap > 0f ? (row <= ringsPerHalf ? -halfGap : halfGap) : 0f;
            for (int s = 0; s <= Segments; s++)
            {
                float theta = 2f * MathF.PI * s / Segments;
                var n = new Vector3(MathF.Cos(phi) * MathF.Sin(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Cos(theta));
                var p = new Vector3(ringR * MathF.Sin(theta), y + offset, ringR * MathF.Cos(theta));
                b.Add(p, n, new Vector2((float)s / Segments, (p.Y + totalHeight / 2f) / totalHeight));
            }
        }
        for (int row = 0; row < rows; row++)
        {
            for (int s = 0; s < Segments; s++)
            {
                int a = start + row * (Segments + 1) + s;
                int c = a + Segments + 1;
                b.Quad(a, a + 1, c + 1, c);
            }
        }
    }

    private static void Cylinder(Builder b)
    {
        const float r = 0.5f, h = 1f;
        int start = b.Positions.Count;
        for (int row = 0; row <= 1; row++)
        {
            for (int s = 0; s <= Segments; s++)
            {
                float theta = 2f * MathF.PI * s / Segments;
                var n = new Vector3(MathF.Sin(theta), 0f, MathF.Cos(theta));
                b.Add(new Vector3(n.X * r, row == 0 ? -h : h, n.Z * r), n, new Vector2((float)s / Segments, row));
            }
        }
        for (int s = 0; s < Segments; s++)
        {
            int a = start + s;
            b.Quad(a, a + 1, a + Segments + 2, a + Segments + 1);
        }
        foreach (float sign in new[] { -1f, 1f })
        {
            var n = new Vector3(0f, sign, 0f);
            int centre = b.Add(new Vector3(0f, sign * h, 0f), n, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= Segments; s++)
            {
                float theta = 2f * MathF.PI * s / Segments;
                float x = MathF.Sin(theta), z = MathF.Cos(theta);
                b.Add(new Vector3(x * r, sign * h, z * r), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
            }
            for (int s = 0; s < Segments; s++) b.Triangle(centre, centre + 1 + s, centre + 2 + s);
        }
    }

    private static void Grid(Builder b, float size, int cells)
    {
        int start = b.Positions.Count;
        for (int j = 0; j <= cells; j++)
        {
            for (int i = 0; i <= cells; i++)
            {
                float u = (float)i / cells, v = (float)j / cells;
                b.Add(new Vector3((u - 0.5f) * size, 0f, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (int j = 0; j < cells; j++)
        {
            for (int i = 0; i < cells; i++)
            {
                int a = start + j * (cells + 1) + i;
                b.Quad(a, a + 1, a + cells + 2, a + cells + 1);
            }
        }
    }

    private static void QuadShape(Builder b)
    {
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0, 0));
        b.Add(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1, 0));
        b.Add(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1, 1));
        b.Add(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0, 1));
        b.Quad(i0, i0 + 1, i0 + 2, i0 + 3);
    }

    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Triangles = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p);
            Normals.Add(n);
            Uvs.Add(uv);
            return Positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            Triangles.Add(a);
            Triangles.Add(b);
            Triangles.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        // Orders every triangle clockwise seen from outside: with the standard cross-product
        // formula, (b − a) × (c − a) then points along the vertex normals. Degenerate triangles
        // at the poles keep their order.
        public void FixWinding()
        {
            for (int i = 0; i < Triangles.Count; i += 3)
            {
                int a = Triangles[i], bb = Triangles[i + 1], c = Triangles[i + 2];
                Vector3 cross = Vector3.Cross(Positions[bb] - Positions[a], Positions[c] - Positions[a]);
                Vector3 n = Normals[a] + Normals[bb] + Normals[c];
                if (Vector3.Dot(cross, n) < 0f)
                {
                    Triangles[i + 1] = c;
                    Triangles[i + 2] = bb;
                }
            }
        }
    }
}
