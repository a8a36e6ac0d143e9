using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zorblax.Engine.Rendering;
using PrimitiveType = Zorblax.Engine.Rendering.PrimitiveType;

namespace Zorblax.Engine.Desktop;

/// <summary>One built-in shape in GPU buffers.</summary>
public sealed class GpuMesh : IDisposable
{
    public GpuMesh(VertexBuffer vertices, IndexBuffer indices, int triangles)
    {
        Vertices = vertices;
        Indices = indices;
        Triangles = triangles;
    }

    public VertexBuffer Vertices { get; }
    public IndexBuffer Indices { get; }
    public int Triangles { get; }

    public void Dispose()
    {
        Vertices.Dispose();
        Indices.Dispose();
    }
}

/// <summary>
/// The engine's built-in shapes, built once in code. Vertices are in the engine's own
/// (left-handed) local space with every triangle wound so that (b - a) x (c - a) points out of
/// the surface; the renderer mirrors Z when it draws, which turns that into MonoGame's
/// clockwise front faces. Sizes follow the engine's: cube 1, sphere diameter 1, cylinder and
/// capsule diameter 1 and height 2, plane 10 x 10 in XZ, quad 1 x 1 in XY facing -Z, cone
/// diameter 1 and height 1.
/// </summary>
public sealed class PrimitiveMeshes : IDisposable
{
    private const int Segments = 24;
    private readonly GpuMesh[] meshes;

    public PrimitiveMeshes(GraphicsDevice device)
    {
        var types = Enum.GetValues<PrimitiveType>();
        meshes = new GpuMesh[types.Length];
        foreach (var t in types) meshes[(int)t] = Upload(device, Build(t));
    }

    public GpuMesh this[PrimitiveType type] => meshes[(int)type];

    public void Dispose()
    {
        foreach (var m in meshes) m.Dispose();
    }

    /// <summary>The CPU-side mesh of a shape (exposed for tests and the benchmark).</summary>
    public static MeshBuilder Build(PrimitiveType type)
    {
        var b = new MeshBuilder();
        switch (type)
        {
            case PrimitiveType.Cube:
                BuildBox(b);
                break;
            case PrimitiveType.Sphere:
                BuildSphere(b, 0.5f, 16);
                break;
            case PrimitiveType.Cylinder:
                BuildCylinder(b, 0.5f, 1f);
                break;
            case PrimitiveType.Capsule:
                BuildCapsule(b, 0.5f, 0.5f);
                break;
            case PrimitiveType.Plane:
                BuildPlane(b, 10f, 10);
                break;
            case PrimitiveType.Quad:
                b.Quad(new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f),
                    new Vector3(-0.5f, 0.5f, 0f), -Vector3.UnitZ);
                break;
            case PrimitiveType.Cone:
                BuildCone(b, 0.5f, 1f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type));
        }
        return b;
    }

    private static GpuMesh Upload(GraphicsDevice device, MeshBuilder b)
    {
        var vb = new VertexBuffer(device, VertexPositionNormalTexture.VertexDeclaration, b.Vertices.Count, BufferUsage.WriteOnly);
        vb.SetData(b.Vertices.ToArray());
        var ib = new IndexBuffer(device, IndexElementSize.SixteenBits, b.Indices.Count, BufferUsage.WriteOnly);
        ib.SetData(b.Indices.ToArray());
        return new GpuMesh(vb, ib, b.Indices.Count / 3);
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

    private static void BuildSphere(MeshBuilder b, float r, int rings)
    {
        int start = b.Vertices.Count;
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            for (int j = 0; j <= Segments; j++)
            {
                float theta = MathHelper.TwoPi * j / Segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * r, n, new Vector2(j / (float)Segments, i / (float)rings));
            }
        }
        int stride = Segments + 1;
        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < Segments; j++)
            {
                int a = start + i * stride + j;
                int c = a + stride;
                b.Triangle(a, a + 1, c + 1);
                b.Triangle(a, c + 1, c);
            }
        }
    }

    private static void BuildCylinder(MeshBuilder b, float r, float halfHeight)
    {
        int start = b.Vertices.Count;
        for (int j = 0; j <= Segments; j++)
        {
            float theta = MathHelper.TwoPi * j / Segments;
            var n = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            b.Vertex(n * r + new Vector3(0f, -halfHeight, 0f), n, new Vector2(j / (float)Segments, 1f));
            b.Vertex(n * r + new Vector3(0f, halfHeight, 0f), n, new Vector2(j / (float)Segments, 0f));
        }
        for (int j = 0; j < Segments; j++)
        {
            int a = start + j * 2;
            b.Triangle(a, a + 1, a + 3);
            b.Triangle(a, a + 3, a + 2);
        }
        Cap(b, r, halfHeight, 1f);
        Cap(b, r, -halfHeight, -1f);
    }

    private static void Cap(MeshBuilder b, float r, float y, float up)
    {
        var n = new Vector3(0f, up, 0f);
        int centre = b.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        int first = b.Vertices.Count;
        for (int j = 0; j <= Segments; j++)
        {
            float theta = MathHelper.TwoPi * j / Segments;
            b.Vertex(new Vector3(MathF.Cos(theta) * r, y, MathF.Sin(theta) * r), n,
                new Vector2(0.5f + MathF.Cos(theta) * 0.5f, 0.5f + MathF.Sin(theta) * 0.5f));
        }
        for (int j = 0; j < Segments; j++) b.Triangle(centre, first + j, first + j + 1);
    }

    private static void BuildCapsule(MeshBuilder b, float r, float halfCylinder)
    {
        // A sphere split at its equator, the halves pushed apart, the gap bridged by the side.
        const int rings = 16;
        int start = b.Vertices.Count;
        for (int i = 0; i <= rings + 1; i++)
        {
            int ring = i <= rings / 2 ? i : i - 1;
            float phi = MathF.PI * ring / rings;
            float offset = i <= rings / 2 ? halfCylinder : -halfCylinder;
            for (int j = 0; j <= Segments; j++)
            {
                float theta = MathHelper.TwoPi * j / Segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * r + new Vector3(0f, offset, 0f), n, new Vector2(j / (float)Segments, i / (float)(rings + 1)));
            }
        }
        int stride = Segments + 1;
        for (int i = 0; i < rings + 1; i++)
        {
            for (int j = 0; j < Segments; j++)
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

    private static void BuildCone(MeshBuilder b, float r, float height)
    {
        float half = height / 2f;
        float slope = r / height;
        int start = b.Vertices.Count;
        for (int j = 0; j <= Segments; j++)
        {
            float theta = MathHelper.TwoPi * j / Segments;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(theta), slope, MathF.Sin(theta)));
            b.Vertex(new Vector3(MathF.Cos(theta) * r, -half, MathF.Sin(theta) * r), n, new Vector2(j / (float)Segments, 1f));
            b.Vertex(new Vector3(0f, half, 0f), n, new Vector2(j / (float)Segments, 0f));
        }
        for (int j = 0; j < Segments; j++)
        {
            int a = start + j * 2;
            b.Triangle(a, a + 1, a + 2);
        }
        Cap(b, r, -half, -1f);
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
