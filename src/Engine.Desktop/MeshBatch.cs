using Microsoft.Xna.Framework.Graphics;
using Zorblax.Engine.Rendering;
using EColor = Zorblax.Engine.Mathematics.Color;
using Matrix4x4 = System.Numerics.Matrix4x4;
using NVector3 = System.Numerics.Vector3;
using PrimitiveType = Zorblax.Engine.Rendering.PrimitiveType;
using XColor = Microsoft.Xna.Framework.Color;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Gathers the frame's primitives into one vertex stream and draws it in one call per pass.
/// Each vertex is moved into the world and lit here, the way the GPU's per-vertex lighting
/// would light it (ambient plus one directional light, emission on top; unlit parts take
/// their colour plus emission), so a hundred units cost a few draw calls instead of one per part.
/// </summary>
public sealed class MeshBatch : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly ShapeData[] shapes;
    private VertexPositionColor[] vertices = new VertexPositionColor[1 << 14];
    private int[] indices = new int[1 << 15];
    private int vertexCount;
    private int indexCount;
    private DynamicVertexBuffer? vertexBuffer;
    private DynamicIndexBuffer? indexBuffer;

    private NVector3 ambient;
    private NVector3 toLight;
    private NVector3 lightColor;
    private bool lit;

    public MeshBatch(GraphicsDevice device)
    {
        this.device = device;
        worker = new SliceWorker(this);
        effect = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = false, TextureEnabled = false };
        shapes = preparing is null ? BuildShapes() : preparing.GetAwaiter().GetResult();
    }

    private static Task<ShapeData[]>? preparing;

    /// <summary>
    /// Starts working out every shape's vertex tables on a worker thread, while the window and its
    /// graphics device are still being made: the batch made then finds them ready.
    /// </summary>
    public static void PrepareShapes() => preparing ??= Task.Run(BuildShapes);

    // The tables are only read once made, so every batch shares one set.
    private static ShapeData[] BuildShapes()
    {
        var types = Enum.GetValues<PrimitiveType>();
        var built = new ShapeData[types.Length * PrimitiveMeshes.Levels];
        foreach (var t in types)
        {
            for (int level = 0; level < PrimitiveMeshes.Levels; level++)
            {
                built[(int)t * PrimitiveMeshes.Levels + level] = ShapeData.From(PrimitiveMeshes.Build(t, level));
            }
        }
        return built;
    }

    /// <summary>The shader that draws the batch: the camera's matrices and fog are set on it.</summary>
    public BasicEffect Effect => effect;

    /// <summary>Draw calls and triangles since the last <see cref="ResetCounts"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the shapes added.</summary>
    public int Triangles { get; private set; }

    /// <summary>Triangles sent to the GPU, after those turned away from the viewer were left out.</summary>
    public int FacingTriangles { get; private set; }

    public void ResetCounts()
    {
        DrawCalls = 0;
        Triangles = 0;
        FacingTriangles = 0;
    }

    /// <summary>Sets the lights for what is added next: the ambient colour and one directional light (none when its colour is black).</summary>
    public void SetLights(EColor ambientLight, Mathematics.Vector3 lightDirection, EColor light, float intensity, bool hasLight)
    {
        ambient = new NVector3(ambientLight.r, ambientLight.g, ambientLight.b);
        lit = hasLight;
        var d = new NVector3(lightDirection.x, lightDirection.y, lightDirection.z);
        toLight = d.LengthSquared() > 0f ? -NVector3.Normalize(d) : NVector3.UnitY;
        lightColor = new NVector3(light.r, light.g, light.b) * intensity;
    }

    /// <summary>When set, every primitive added is also listed here (for the benchmark's bare draw of the same meshes).</summary>
    public List<Drawn>? Record { get; set; }

    /// <summary>One primitive as the batch took it.</summary>
    public readonly record struct Drawn(PrimitiveType Type, int Level, Matrix4x4 World, EColor Color, EColor Emission, bool Unlit, bool Blended);

    /// <summary>The lights in MonoGame's space, as a BasicEffect takes them.</summary>
    public readonly record struct LightSet(XVector3 Ambient, XVector3 Direction, XVector3 Color, bool HasLight);

    /// <summary>The lights set by the last <see cref="SetLights"/>.</summary>
    public LightSet Lights => new(new XVector3(ambient.X, ambient.Y, ambient.Z), new XVector3(-toLight.X, -toLight.Y, toLight.Z),
        new XVector3(lightColor.X, lightColor.Y, lightColor.Z), lit);

    /// <summary>Triangles a shape has at a level of detail.</summary>
    public int TrianglesOf(PrimitiveType type, int level) => shapes[(int)type * PrimitiveMeshes.Levels + level].Indices.Length / 3;

    /// <summary>
    /// Adds one primitive, <paramref name="world"/> being the engine's world matrix (row
    /// vectors). Blended parts pass <paramref name="premultiply"/> so their colour carries its alpha.
    /// </summary>
    public void Add(PrimitiveType type, int level, in Matrix4x4 world, Material material, bool premultiply)
    {
        int shapeIndex = (int)type * PrimitiveMeshes.Levels + level;
        ShapeData shape = shapes[shapeIndex];
        Record?.Add(new Drawn(type, level, world, material.color, material.emission, material.unlit, premultiply));
        Reserve(shape.Positions.Length, shape.Indices.Length);
        if (jobCount == jobs.Length) Array.Resize(ref jobs, jobs.Length * 2);
        EColor c = material.color;
        EColor e = material.emission;
        jobs[jobCount++] = new Job
        {
            Shape = shapeIndex,
            World = world,
            BaseColor = new NVector3(c.r, c.g, c.b),
            Glow = new NVector3(e.r, e.g, e.b),
            Alpha = premultiply ? Math.Clamp(c.a, 0f, 1f) : 1f,
            Shade = !material.unlit,
            FirstVertex = vertexCount,
            FirstIndex = indexCount,
        };
        vertexCount += shape.Positions.Length;
        indexCount += shape.Indices.Length;
    }

    private struct Job
    {
        public int IndexCount;
        public int Shape;
        public Matrix4x4 World;
        public NVector3 BaseColor;
        public NVector3 Glow;
        public float Alpha;
        public bool Shade;
        public int FirstVertex;
        public int FirstIndex;
    }

    private Job[] jobs = new Job[1024];
    private int jobCount;

    // The jobs are cut into slices that the main thread and a few pool threads take in turn,
    // and the slices into chunks drawn in order: while the main thread hands one chunk to the
    // driver (which moves and bins its triangles on this thread), the workers go on with the
    // next. A ticket packs the flush's number, its slice count and the next slice, so a worker
    // that wakes late, after its flush, finds no slice left to take.
    private const int JobsPerSlice = 48;
    private const int Chunks = 4;
    private const int FirstChunkSlices = 2;
    private static readonly int Workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8) - 1;
    private readonly SliceWorker worker;
    private long ticket;
    private int generation;
    private int sliceCount;
    private int[] sliceDone = new int[64];

    private const int IndexBits = 20;
    private const int CountBits = 20;

    private static long Ticket(int generation, int count) => ((long)generation << (IndexBits + CountBits)) | ((long)count << IndexBits);

    // Takes the next slice of the running flush and runs it; false when none is left.
    private bool RunNextSlice()
    {
        long t = Interlocked.Increment(ref ticket) - 1;
        int slice = (int)(t & ((1 << IndexBits) - 1));
        int count = (int)((t >> IndexBits) & ((1 << CountBits) - 1));
        if (slice >= count) return false;
        int end = Math.Min(jobCount, (slice + 1) * JobsPerSlice);
        for (int j = slice * JobsPerSlice; j < end; j++) Run(ref jobs[j]);
        Volatile.Write(ref sliceDone[slice], (int)(t >> (IndexBits + CountBits)));
        return true;
    }

    // The main thread takes slices up to the end of a chunk itself, then waits for those the workers hold.
    private void Complete(int firstSlice, int endSlice)
    {
        while ((int)(Volatile.Read(ref ticket) & ((1 << IndexBits) - 1)) < endSlice && RunNextSlice())
        {
        }
        var spin = default(SpinWait);
        for (int s = firstSlice; s < endSlice; s++)
        {
            while (Volatile.Read(ref sliceDone[s]) != generation) spin.SpinOnce(-1);
        }
    }

    private sealed class SliceWorker(MeshBatch batch) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            while (batch.RunNextSlice())
            {
            }
        }
    }

    private void Run(ref Job job)
    {
        ShapeData shape = shapes[job.Shape];
        Matrix4x4 world = job.World;
        bool shade = job.Shade;
        Matrix4x4 normalMatrix = default;
        if (shade)
        {
            if (Matrix4x4.Invert(world, out var inverse)) normalMatrix = Matrix4x4.Transpose(inverse);
            else normalMatrix = world;
        }
        // The Z mirror into MonoGame's space; the winding flips with a mirrored world matrix.
        bool flip = world.GetDeterminant() < 0f;
        float alpha = job.Alpha;
        NVector3 baseColor = job.BaseColor, glow = job.Glow;
        XColor flat = shade ? default : Pack(baseColor + glow, alpha);
        var positions = shape.Positions;
        var normals = shape.Normals;
        int first = job.FirstVertex;
        var vs = vertices;
        for (int i = 0; i < positions.Length; i++)
        {
            NVector3 p = NVector3.Transform(positions[i], world);
            XColor colour = flat;
            if (shade)
            {
                NVector3 n = NVector3.TransformNormal(normals[i], normalMatrix);
                float len = n.Length();
                float diffuse = 0f;
                if (lit && len > 0f) diffuse = MathF.Max(0f, NVector3.Dot(n, toLight) / len);
                colour = Pack(baseColor * (ambient + lightColor * diffuse) + glow, alpha);
            }
            vs[first + i] = new VertexPositionColor(new XVector3(p.X, p.Y, -p.Z), colour);
        }
        var source = shape.Indices;
        var ids = indices;
        int at = job.FirstIndex;
        if (culling)
        {
            job.IndexCount = WriteFacing(source, first, at, flip);
            return;
        }
        if (flip)
        {
            for (int i = 0; i < source.Length; i += 3)
            {
                ids[at + i] = first + source[i];
                ids[at + i + 1] = first + source[i + 2];
                ids[at + i + 2] = first + source[i + 1];
            }
        }
        else
        {
            for (int i = 0; i < source.Length; i++) ids[at + i] = first + source[i];
        }
        job.IndexCount = source.Length;
    }

    // Writes the triangles that face the viewer (or nearly edge on) and returns how many indices
    // that is. The GPU would cull the others after moving and setting up every one of them; under
    // the software rasterizer that work is on the drawing thread. Only clearly turned-away
    // triangles go: one within a hair of edge on stays for the GPU to decide, as before.
    private int WriteFacing(int[] source, int first, int at, bool flip)
    {
        var vs = vertices;
        var ids = indices;
        int written = 0;
        for (int i = 0; i < source.Length; i += 3)
        {
            int a = first + source[i], b = first + source[flip ? i + 2 : i + 1], c = first + source[flip ? i + 1 : i + 2];
            if (TurnedAway(ToNumerics(vs[a].Position), ToNumerics(vs[b].Position), ToNumerics(vs[c].Position), viewer)) continue;
            ids[at + written] = a;
            ids[at + written + 1] = b;
            ids[at + written + 2] = c;
            written += 3;
        }
        return written;
    }

    private static NVector3 ToNumerics(XVector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Whether a triangle (MonoGame's space, as wound for drawing) clearly shows its back to the
    /// viewer: MonoGame's front faces are clockwise on screen, so their normal here points away
    /// from the viewer. One within a twentieth of a degree of edge on counts as facing.
    /// </summary>
    public static bool TurnedAway(NVector3 a, NVector3 b, NVector3 c, in Viewer viewer)
    {
        NVector3 n = NVector3.Cross(b - a, c - a);
        NVector3 e = viewer.Orthographic ? -ToNumerics(viewer.Forward) : ToNumerics(viewer.Eye) - a;
        float facing = NVector3.Dot(n, e);
        return facing > 0f && facing * facing > 1e-6f * n.LengthSquared() * e.LengthSquared();
    }

    private static XColor Pack(NVector3 rgb, float alpha)
    {
        rgb = NVector3.Clamp(rgb, NVector3.Zero, NVector3.One) * (alpha * 255f) + new NVector3(0.5f);
        return new XColor((byte)rgb.X, (byte)rgb.Y, (byte)rgb.Z, (byte)(alpha * 255f + 0.5f));
    }

    /// <summary>Where the camera looks from, for leaving out triangles that face away from it before they reach the GPU.</summary>
    public readonly record struct Viewer(XVector3 Eye, XVector3 Forward, bool Orthographic);

    private Viewer viewer;
    private bool culling;

    /// <summary>
    /// Draws what was added with the given blend and depth states, then empties the batch. With a
    /// <paramref name="from"/>, triangles turned away from it are left out on the CPU.
    /// </summary>
    public void Flush(BlendState blend, DepthStencilState depth, Viewer? from = null)
    {
        culling = from is not null;
        viewer = from ?? default;
        if (indexCount == 0)
        {
            vertexCount = 0;
            jobCount = 0;
            return;
        }
        Triangles += indexCount / 3;
        if (++generation == 1 << 23)
        {
            // Past the ticket's room: start again from 1, with no slice marked done by an old flush.
            generation = 1;
            Array.Clear(sliceDone);
        }
        sliceCount = (jobCount + JobsPerSlice - 1) / JobsPerSlice;
        if (sliceDone.Length < sliceCount) sliceDone = new int[Math.Max(sliceCount, sliceDone.Length * 2)];
        Volatile.Write(ref ticket, Ticket(generation, sliceCount));
        // A batch of a few slices is quicker done here than woken workers would do it.
        if (sliceCount > FirstChunkSlices)
        {
            for (int w = 0; w < Math.Min(Workers, sliceCount - 1); w++) ThreadPool.UnsafeQueueUserWorkItem(worker, preferLocal: false);
        }
        int totalVertices = vertexCount, totalIndices = indexCount;
        if (vertexBuffer is null || vertexBuffer.VertexCount < totalVertices)
        {
            vertexBuffer?.Dispose();
            vertexBuffer = new DynamicVertexBuffer(device, VertexPositionColor.VertexDeclaration, vertices.Length, BufferUsage.WriteOnly);
        }
        if (indexBuffer is null || indexBuffer.IndexCount < totalIndices)
        {
            indexBuffer?.Dispose();
            indexBuffer = new DynamicIndexBuffer(device, IndexElementSize.ThirtyTwoBits, indices.Length, BufferUsage.WriteOnly);
        }
        device.BlendState = blend;
        device.DepthStencilState = depth;
        device.RasterizerState = RasterizerState.CullCounterClockwise;
        effect.World = Microsoft.Xna.Framework.Matrix.Identity;
        effect.CurrentTechnique.Passes[0].Apply();
        // The first chunk is small, so the driver starts early; the workers outrun it from then on.
        int slicesPerChunk = Math.Max(1, (sliceCount - FirstChunkSlices + Chunks - 2) / (Chunks - 1));
        bool first = true;
        for (int firstSlice = 0, endSlice; firstSlice < sliceCount; firstSlice = endSlice)
        {
            endSlice = Math.Min(sliceCount, firstSlice + (firstSlice == 0 ? FirstChunkSlices : slicesPerChunk));
            Complete(firstSlice, endSlice);
            int firstJob = firstSlice * JobsPerSlice, endJob = Math.Min(jobCount, endSlice * JobsPerSlice);
            int startIndex = jobs[firstJob].FirstIndex;
            int count = culling ? Compact(firstJob, endJob) : (endJob < jobCount ? jobs[endJob].FirstIndex : totalIndices) - startIndex;
            if (count == 0) continue;
            int v0 = jobs[firstJob].FirstVertex, v1 = endJob < jobCount ? jobs[endJob].FirstVertex : totalVertices;
            var options = first ? SetDataOptions.Discard : SetDataOptions.NoOverwrite;
            first = false;
            vertexBuffer.SetData(v0 * VertexPositionColor.VertexDeclaration.VertexStride, vertices, v0, v1 - v0,
                VertexPositionColor.VertexDeclaration.VertexStride, options);
            indexBuffer.SetData(startIndex * sizeof(int), indices, startIndex, count, options);
            device.SetVertexBuffer(vertexBuffer);
            device.Indices = indexBuffer;
            device.DrawIndexedPrimitives(Microsoft.Xna.Framework.Graphics.PrimitiveType.TriangleList, 0, startIndex, count / 3);
            DrawCalls++;
            GpuFlush.Now();
            FacingTriangles += count / 3;
        }
        jobCount = 0;
        vertexCount = 0;
        indexCount = 0;
    }

    // Closes the gaps the left-out triangles leave between the index ranges of a chunk's jobs,
    // from the chunk's first index on, and returns how many indices the chunk keeps.
    private int Compact(int firstJob, int endJob)
    {
        int start = jobs[firstJob].FirstIndex, to = start;
        for (int j = firstJob; j < endJob; j++)
        {
            ref Job job = ref jobs[j];
            if (job.FirstIndex != to) Array.Copy(indices, job.FirstIndex, indices, to, job.IndexCount);
            to += job.IndexCount;
        }
        return to - start;
    }

    private void Reserve(int moreVertices, int moreIndices)
    {
        if (vertexCount + moreVertices > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + moreVertices));
        if (indexCount + moreIndices > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + moreIndices));
    }

    public void Dispose()
    {
        effect.Dispose();
        vertexBuffer?.Dispose();
        indexBuffer?.Dispose();
    }

    private sealed class ShapeData
    {
        public required NVector3[] Positions { get; init; }
        public required NVector3[] Normals { get; init; }
        public required int[] Indices { get; init; }

        // The batch has no texture coordinates, so the copies a shape keeps along its seam and at
        // its poles for them are welded into one vertex: fewer vertices to move, light and shade.
        public static ShapeData From(MeshBuilder b)
        {
            var positions = new List<NVector3>();
            var normals = new List<NVector3>();
            var remap = new int[b.Vertices.Count];
            var seen = new Dictionary<(int, int, int, int, int, int), int>();
            for (int i = 0; i < b.Vertices.Count; i++)
            {
                var v = b.Vertices[i];
                var key = (Round(v.Position.X), Round(v.Position.Y), Round(v.Position.Z), Round(v.Normal.X), Round(v.Normal.Y), Round(v.Normal.Z));
                if (!seen.TryGetValue(key, out int at))
                {
                    at = positions.Count;
                    seen[key] = at;
                    positions.Add(new NVector3(v.Position.X, v.Position.Y, v.Position.Z));
                    normals.Add(new NVector3(v.Normal.X, v.Normal.Y, v.Normal.Z));
                }
                remap[i] = at;
            }
            var indices = new List<int>(b.Indices.Count);
            for (int i = 0; i < b.Indices.Count; i += 3)
            {
                int x = remap[b.Indices[i]], y = remap[b.Indices[i + 1]], z = remap[b.Indices[i + 2]];
                if (x == y || y == z || x == z) continue;
                indices.Add(x);
                indices.Add(y);
                indices.Add(z);
            }
            return new ShapeData { Positions = positions.ToArray(), Normals = normals.ToArray(), Indices = indices.ToArray() };
        }

        private static int Round(float f) => (int)MathF.Round(f * 10000f);
    }
}
