using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zorblax.Engine.Desktop;

/// <summary>A box on the screen, in viewport pixels.</summary>
public readonly struct QuadBox
{
    public readonly float Left;
    public readonly float Top;
    public readonly float Right;
    public readonly float Bottom;

    public QuadBox(float left, float top, float right, float bottom)
    {
        Left = left;
        Top = top;
        Right = right;
        Bottom = bottom;
    }

    public float Area => (Right - Left) * (Bottom - Top);

    // Touching boxes count as overlapping: a pixel on the shared edge may belong to either.
    public bool Overlaps(in QuadBox o) => o.Left <= Right && o.Right >= Left && o.Top <= Bottom && o.Bottom >= Top;

    public bool Contains(in QuadBox o) => o.Left >= Left && o.Right <= Right && o.Top >= Top && o.Bottom <= Bottom;

    public QuadBox Union(in QuadBox o) => new(MathF.Min(Left, o.Left), MathF.Min(Top, o.Top), MathF.Max(Right, o.Right), MathF.Max(Bottom, o.Bottom));

    /// <summary>
    /// Writes to <paramref name="pieces"/> the parts of <paramref name="r"/> outside every box of
    /// <paramref name="covers"/> that overlaps it by at least <paramref name="minSide"/> each way
    /// (thinner overlaps are kept), as boxes that share edges and never overlap; returns their count. When they
    /// would not fit, <paramref name="r"/> alone is written.
    /// </summary>
    public static int CutAway(in QuadBox r, ReadOnlySpan<QuadBox> covers, float minSide, Span<QuadBox> pieces)
    {
        int n = 0;
        if (!CutAway(r, covers, minSide, pieces, ref n))
        {
            pieces[0] = r;
            return 1;
        }
        return n;
    }

    private static bool CutAway(in QuadBox r, ReadOnlySpan<QuadBox> covers, float minSide, Span<QuadBox> pieces, ref int n)
    {
        for (int c = 0; c < covers.Length; c++)
        {
            ref readonly QuadBox o = ref covers[c];
            float l = MathF.Max(r.Left, o.Left), t = MathF.Max(r.Top, o.Top), rt = MathF.Min(r.Right, o.Right), b = MathF.Min(r.Bottom, o.Bottom);
            if (rt <= l || b <= t) continue;
            if (l == r.Left && t == r.Top && rt == r.Right && b == r.Bottom) return true;
            if (rt - l < minSide || b - t < minSide) continue;
            // The bands above and below the cover, then the sides beside it, each cut by the covers after it.
            var rest = covers[(c + 1)..];
            return (t <= r.Top || CutAway(new QuadBox(r.Left, r.Top, r.Right, t), rest, minSide, pieces, ref n))
                && (b >= r.Bottom || CutAway(new QuadBox(r.Left, b, r.Right, r.Bottom), rest, minSide, pieces, ref n))
                && (l <= r.Left || CutAway(new QuadBox(r.Left, t, l, b), rest, minSide, pieces, ref n))
                && (rt >= r.Right || CutAway(new QuadBox(rt, t, r.Right, b), rest, minSide, pieces, ref n));
        }
        if (n == pieces.Length) return false;
        pieces[n++] = r;
        return true;
    }

    public static QuadBox Of(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        new(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
}

/// <summary>
/// The flat batch's draw calls: runs of triangles of one texture and clip, drawn in order. With
/// <see cref="Reorder"/> on, a triangle joins the earliest run of its texture and clip that
/// nothing in a later run overlaps: drawn earlier, it covers the same pixels with the same result,
/// so a popup's many panels, icons and labels take a few draw calls instead of one per change of
/// texture. Without it (world space, where depth decides) runs follow the order given.
/// </summary>
public sealed class QuadRuns<TKey> where TKey : class
{
    // How far back a triangle looks for a run to join, in boxes looked at: enough for a popup's
    // layers, cheap per triangle (most join the run before them at once).
    private const int Lookback = 256;

    private readonly List<Run> runs = new();

    /// <summary>Runs so far, in drawing order.</summary>
    public int Count { get; private set; }

    public Run this[int index] => runs[index];

    /// <summary>Whether triangles may join runs before the last.</summary>
    public bool Reorder { get; set; }

    public void Clear()
    {
        Count = 0;
        EndGroup();
    }

    private bool grouped;
    private QuadBox groupBox;
    private Run? groupRun;

    /// <summary>
    /// Says that what follows, up to <see cref="EndGroup"/>, lies within <paramref name="box"/>
    /// (a label's glyphs): a run found clear of the whole box takes the group's triangles of its
    /// texture and clip without looking back again for each. One outside the box is placed alone.
    /// </summary>
    public void BeginGroup(in QuadBox box)
    {
        grouped = true;
        groupBox = box;
        groupRun = null;
    }

    public void EndGroup()
    {
        grouped = false;
        groupRun = null;
    }

    /// <summary>
    /// The run a shape of <paramref name="vertices"/> vertices and <paramref name="indices"/>
    /// indices covering <paramref name="box"/> is to be written to (room reserved).
    /// </summary>
    public Run For(TKey key, Rectangle? clip, int vertices, int indices, in QuadBox box)
    {
        bool inGroup = grouped && groupBox.Contains(box);
        Run? join = null;
        if (inGroup && groupRun is not null && ReferenceEquals(groupRun.Key, key) && groupRun.Clip == clip && groupRun.HasRoom(vertices))
        {
            // Nothing after it overlaps the group's box, which holds this triangle.
            join = groupRun;
        }
        else
        {
            join = Find(key, clip, vertices, inGroup ? groupBox : box);
            groupRun = inGroup ? join : null;
        }
        join.Reserve(vertices, indices);
        join.Cover(box);
        return join;
    }

    private Run Find(TKey key, Rectangle? clip, int vertices, in QuadBox box)
    {
        Run? join = null;
        if (Count > 0)
        {
            Run last = runs[Count - 1];
            if (ReferenceEquals(last.Key, key) && last.Clip == clip) join = last.HasRoom(vertices) ? last : null;
            else if (Reorder)
            {
                // The earliest such run: what is joined later then stays clear of the runs after it.
                int budget = Lookback;
                for (int i = Count - 1; i >= 0; i--)
                {
                    Run r = runs[i];
                    if (ReferenceEquals(r.Key, key) && r.Clip == clip && r.HasRoom(vertices)) join = r;
                    if (r.Overlaps(box, ref budget)) break;
                }
            }
        }
        if (join is null)
        {
            if (Count == runs.Count) runs.Add(new Run());
            join = runs[Count++];
            join.Start(key, clip);
        }
        return join;
    }

    /// <summary>Triangles of one texture and clip, drawn in one call, with the boxes they cover.</summary>
    public sealed class Run
    {
        /// <summary>Most vertices a run holds: its indices are 16-bit.</summary>
        public const int MaxVertices = ushort.MaxValue + 1;

        /// <summary>The run's vertices; the first <see cref="Count"/> are in use.</summary>
        public VertexPositionColorTexture[] Vertices = new VertexPositionColorTexture[64];
        public int Count;

        /// <summary>The run's triangles as indices into <see cref="Vertices"/>; the first <see cref="IndexCount"/> are in use.</summary>
        public short[] Indices = new short[96];
        public int IndexCount;

        public TKey Key { get; private set; } = null!;

        public Rectangle? Clip { get; private set; }
        private QuadBox[] boxes = new QuadBox[8];
        private int boxCount;
        private QuadBox all;

        internal void Start(TKey key, Rectangle? clip)
        {
            Key = key;
            Clip = clip;
            Count = 0;
            IndexCount = 0;
            boxCount = 0;
        }


        internal bool HasRoom(int vertices) => Count + vertices <= MaxVertices;

        internal void Reserve(int vertices, int indices)
        {
            if (Count + vertices > Vertices.Length) Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, Count + vertices));
            if (IndexCount + indices > Indices.Length) Array.Resize(ref Indices, Math.Max(Indices.Length * 2, IndexCount + indices));
        }

        // A box that hardly grows the last one when joined to it (the next glyph of a line, the
        // next cell of a panel's edge) widens it; any other starts a box of its own, so a frame's
        // boxes stay few without covering the empty middle of a panel's rim.
        internal void Cover(in QuadBox b)
        {
            all = boxCount == 0 ? b : all.Union(b);
            if (boxCount > 0)
            {
                ref QuadBox last = ref boxes[boxCount - 1];
                QuadBox u = last.Union(b);
                if (u.Area <= (last.Area + b.Area) * 1.25f)
                {
                    last = u;
                    return;
                }
            }
            if (boxCount == boxes.Length) Array.Resize(ref boxes, boxes.Length * 2);
            boxes[boxCount++] = b;
        }

        /// <summary>Whether any box overlaps <paramref name="b"/>; <paramref name="budget"/> counts the boxes looked at.</summary>
        internal bool Overlaps(in QuadBox b, ref int budget)
        {
            // Most runs lie wholly elsewhere: one look at the box around them all settles it.
            if (--budget < 0) return true;
            if (boxCount == 0 || !all.Overlaps(b)) return false;
            for (int i = 0; i < boxCount; i++)
            {
                if (--budget < 0 || boxes[i].Overlaps(b)) return true;
            }
            return false;
        }
    }
}
