using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zorblax.Engine.Rendering;
using PrimitiveType = Zorblax.Engine.Rendering.PrimitiveType;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// The engine's built-in shapes, built once in code, each in a few levels of detail: the
/// renderer picks the coarsest that keeps the outline smooth at the size the shape covers on
/// screen. Vertices are in the engine's own (left-handed) local space with every triangle
/// wound so that (b - a) x (c - a) points out of the surface; the renderer mirrors Z when it
/// draws, which turns that into MonoGame's clockwise front faces. Sizes follow the engine's:
/// cube 1, sphere diameter 1, cylinder and capsule diameter 1 and height 2, plane 10 x 10 in
/// XZ, quad 1 x 1 in XY facing -Z, cone diameter 1 and height 1.
/// </summary>
public static class PrimitiveMeshes
{
    // Rings (pole to pole) and segments (around) per level: an outline of n sides strays from
    // the circle by r (1 - cos(180 / n)): about two pixels for 4 sides up to 14 pixels across
    // and 6 up to 30 (the crowds' small parts: eyes, joints, tips, which are most of a full
    // board's triangles), under a pixel and a half for 8 up to 40 and 12 up to 90 (bases and
    // bodies, where facets would show); past that 16. The finest keeps the extents at exactly 1.
    // A capsule's halves need an even count of rings: it takes the next even one.
    private static readonly (int rings, int segments)[] Round = { (2, 4), (3, 6), (4, 8), (6, 12), (8, 16) };

    /// <summary>Levels of detail, coarsest first.</summary>
    public static int Levels => Round.Length;

    /// <summary>The widest a round shape may cover on screen, in pixels, at each level but the last.</summary>
    public static readonly float[] MaxPixels = { 14f, 30f, 40f, 90f };

    /// <summary>The CPU-side mesh of a shape at its finest level (for tests).</summary>
    public static MeshBuilder Build(PrimitiveType type) => Build(type, Levels - 1);

    /// <summary>The CPU-side mesh of a shape at a level of detail, 0 the coarsest.</summary>
    public static MeshBuilder Build(PrimitiveType type, int level)
    {
        var (rings, segments) = Round[Math.Clamp(level, 0, Levels - 1)];
        var b = new MeshBuilder();
        switch (type)
        {
            case PrimitiveType.Cube:
                BuildBox(b);
                break;
            case PrimitiveType.Sphere:
                BuildSphere(b, 0.5f, rings, segments);
                break;
            case PrimitiveType.Cylinder:
                BuildCylinder(b, 0.5f, 1f, segments);
                break;
            case PrimitiveType.Capsule:
                BuildCapsule(b, 0.5f, 0.5f, rings + (rings & 1), segments);
                break;
            case PrimitiveType.Plane:
                BuildPlane(b, 10f, 10);
                break;
            case PrimitiveType.Quad:
                b.Quad(new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f),
                    new Vector3(-0.5f, 0.5f, 0f), -Vector3.UnitZ);
                break;
            case PrimitiveType.Cone:
                BuildCone(b, 0.5f, 1f, segments);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type));
        }
        return b;
    }

    private static void BuildBox(MeshBuilder b)
    {
        const float h = 0.5f;
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Two axes spanning the face.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * h;
            b.Quad(c - u * h - v * h, c + u * h - v * h, c + u * h + v * h, c - u * h + v * h, n);
        }
    }

    private static void BuildSphere(MeshBuilder b, float r, int rings, int segments)
    {
        int start = b.Vertices.Count;
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float theta = MathHelper.TwoPi * j / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * r, n, new Vector2(j / (float)segments, i / (float)rings));
            }
        }
        int stride = segments + 1;
        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = start + i * stride + j;
                int c = a + stride;
                b.Triangle(a, a + 1, c + 1);
                b.Triangle(a, c + 1, c);
            }
        }
    }

    private static void BuildCylinder(MeshBuilder b, float r, float halfHeight, int segments)
    {
        int start = b.Vertices.Count;
        for (int j = 0; j <= segments; j++)
        {
            float theta = MathHelper.TwoPi * j / segments;
            var n = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            b.Vertex(n * r + new Vector3(0f, -halfHeight, 0f), n, new Vector2(j / (float)segments, 1f));
            b.Vertex(n * r + new Vector3(0f, halfHeight, 0f), n, new Vector2(j / (float)segments, 0f));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = start + j * 2;
            b.Triangle(a, a + 1, a + 3);
            b.Triangle(a, a + 3, a + 2);
        }
        Cap(b, r, halfHeight, 1f, segments);
        Cap(b, r, -halfHeight, -1f, segments);
    }

    private static void Cap(MeshBuilder b, float r, float y, float up, int segments)
    {
        var n = new Vector3(0f, up, 0f);
        int centre = b.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        int first = b.Vertices.Count;
        for (int j = 0; j <= segments; j++)
        {
            float theta = MathHelper.TwoPi * j / segments;
            b.Vertex(new Vector3(MathF.Cos(theta) * r, y, MathF.Sin(theta) * r), n,
                new Vector2(0.5f + MathF.Cos(theta) * 0.5f, 0.5f + MathF.Sin(theta) * 0.5f));
        }
        for (int j = 0; j < segments; j++) b.Triangle(centre, first + j, first + j + 1);
    }

    private static void BuildCapsule(MeshBuilder b, float r, float halfCylinder, int rings, int segments)
    {
        // A sphere split at its equator, the halves pushed apart, the gap bridged by the side.
        int start = b.Vertices.Count;
        for (int i = 0; i <= rings + 1; i++)
        {
            int ring = i <= rings / 2 ? i : i - 1;
            float phi = MathF.PI * ring / rings;
            float offset = i <= rings / 2 ? halfCylinder : -halfCylinder;
            for (int j = 0; j <= segments; j++)
            {
                float theta = MathHelper.TwoPi * j / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * r + new Vector3(0f, offset, 0f), n, new Vector2(j / (float)segments, i / (float)(rings + 1)));
            }
        }
        int stride = segments + 1;
        for (int i = 0; i < rings + 1; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = start + i * stride + j;
                int c = a + stride;
                b.Triangle(a, a + 1, c + 1);
                b.Triangle(a, c + 1, c);
            }
        }
    }

    private static void BuildPlane(MeshBuilder b, float size, int cells)
    {
        // Subdivided so that per-vertex fog and lighting stay smooth across it.
        int start = b.Vertices.Count;
        for (int i = 0; i <= cells; i++)
        {
            for (int j = 0; j <= cells; j++)
            {
                float x = -size / 2 + size * j / cells;
                float z = -size / 2 + size * i / cells;
                b.Vertex(new Vector3(x, 0f, z), Vector3.UnitY, new Vector2(j / (float)cells, i / (float)cells));
            }
        }
        int stride = cells + 1;
        for (int i = 0; i < cells; i++)
        {
            for (int j = 0; j < cells; j++)
            {
                int a = start + i * stride + j;
                int c = a + stride;
                b.Triangle(a, a + 1, c + 1);
                b.Triangle(a, c + 1, c);
            }
        }
    }

    private static void BuildCone(MeshBuilder b, float r, float height, int segments)
    {
        float half = height / 2f;
        float slope = r / height;
        int start = b.Vertices.Count;
        for (int j = 0; j <= segments; j++)
        {
            float theta = MathHelper.TwoPi * j / segments;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(theta), slope, MathF.Sin(theta)));
            b.Vertex(new Vector3(MathF.Cos(theta) * r, -half, MathF.Sin(theta) * r), n, new Vector2(j / (float)segments, 1f));
            b.Vertex(new Vector3(0f, half, 0f), n, new Vector2(j / (float)segments, 0f));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = start + j * 2;
            b.Triangle(a, a + 1, a + 2);
        }
        Cap(b, r, -half, -1f, segments);
    }
}

/// <summary>Collects vertices and triangles; every triangle is re-wound to face along its vertices' normals.</summary>
public sealed class MeshBuilder
{
    public List<VertexPositionNormalTexture> Vertices { get; } = new();
    public List<ushort> Indices { get; } = new();

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Vertices.Add(new VertexPositionNormalTexture(position, normal, uv));
        return Vertices.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        var pa = Vertices[a];
        var pb = Vertices[b];
        var pc = Vertices[c];
        Vector3 face = Vector3.Cross(pb.Position - pa.Position, pc.Position - pa.Position);
        if (face.LengthSquared() < 1e-12f) return; // degenerate (the poles of a sphere)
        Vector3 normal = pa.Normal + pb.Normal + pc.Normal;
        if (Vector3.Dot(face, normal) < 0f) (b, c) = (c, b);
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int ia = Vertex(a, normal, new Vector2(0f, 1f));
        int ib = Vertex(b, normal, new Vector2(1f, 1f));
        int ic = Vertex(c, normal, new Vector2(1f, 0f));
        int id = Vertex(d, normal, new Vector2(0f, 0f));
        Triangle(ia, ib, ic);
        Triangle(ia, ic, id);
    }
}
