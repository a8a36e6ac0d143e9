using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zorblax.Engine.Desktop;

namespace Zorblax.Desktop.Tests;

/// <summary>How the flat batch groups its quads into draw calls: never past a quad drawn later that overlaps.</summary>
public class QuadRunsTests
{
    private static readonly string[] Keys = { "panel", "glyphs", "icon", "flat" };

    // Submits quads, each tagged with its submission index in the texture coordinate, and returns
    // the submission indices in the order they would be drawn.
    private static (List<int> order, int runs) Plan(QuadRuns<string> runs, IReadOnlyList<(string key, Rectangle? clip, QuadBox box)> quads,
        IReadOnlyDictionary<int, QuadBox?>? groups = null)
    {
        runs.Clear();
        for (int i = 0; i < quads.Count; i++)
        {
            if (groups is not null && groups.TryGetValue(i, out var group))
            {
                if (group is QuadBox g) runs.BeginGroup(g);
                else runs.EndGroup();
            }
            var (key, clip, box) = quads[i];
            var run = runs.For(key, clip, 1, 0, box);
            run.Vertices[run.Count++] = new VertexPositionColorTexture(new Vector3(box.Left, box.Top, 0f), Color.White, new Vector2(i, 0f));
        }
        var order = new List<int>();
        for (int r = 0; r < runs.Count; r++)
        {
            for (int v = 0; v < runs[r].Count; v++) order.Add((int)runs[r].Vertices[v].TextureCoordinate.X);
        }
        return (order, runs.Count);
    }

    [Fact]
    public void Overlapping_quads_keep_their_order_and_the_rest_share_runs()
    {
        var random = new Random(11);
        var runs = new QuadRuns<string> { Reorder = true };
        for (int trial = 0; trial < 200; trial++)
        {
            var quads = new List<(string, Rectangle?, QuadBox)>();
            // Labels: groups of quads said to lie in a box, most of them inside it, some not.
            var groups = new Dictionary<int, QuadBox?>();
            QuadBox? open = null;
            int n = random.Next(2, 60);
            for (int i = 0; i < n; i++)
            {
                if (random.Next(6) == 0)
                {
                    open = open is null ? new QuadBox(random.Next(0, 400), random.Next(0, 800), random.Next(400, 540), random.Next(800, 960)) : null;
                    groups[i] = open;
                }
                float x = random.Next(0, 500), y = random.Next(0, 900), w = random.Next(1, 120), h = random.Next(1, 80);
                if (open is QuadBox g && random.Next(4) > 0)
                {
                    x = random.Next((int)g.Left, (int)g.Right - 1);
                    y = random.Next((int)g.Top, (int)g.Bottom - 1);
                    w = MathF.Min(w, g.Right - x);
                    h = MathF.Min(h, g.Bottom - y);
                }
                Rectangle? clip = random.Next(4) == 0 ? new Rectangle(0, 0, 300, 300) : null;
                quads.Add((Keys[random.Next(Keys.Length)], clip, new QuadBox(x, y, x + w, y + h)));
            }

            var (order, _) = Plan(runs, quads, groups);

            Assert.Equal(n, order.Count);
            var position = new int[n];
            for (int p = 0; p < n; p++) position[order[p]] = p;
            for (int a = 0; a < n; a++)
            {
                for (int b = a + 1; b < n; b++)
                {
                    if (quads[a].Item3.Overlaps(quads[b].Item3)) Assert.True(position[a] < position[b], $"trial {trial}: quad {a} drawn after {b}, which covers it");
                }
            }
        }

        // Rows of a list, each a panel with a label on it, side by side: one run per texture.
        var rows = new List<(string, Rectangle?, QuadBox)>();
        for (int i = 0; i < 12; i++)
        {
            float top = 100f + i * 50f;
            rows.Add(("panel", null, new QuadBox(20f, top, 500f, top + 44f)));
            rows.Add(("glyphs", null, new QuadBox(40f, top + 10f, 200f, top + 30f)));
        }
        Assert.Equal(2, Plan(runs, rows).runs);

        // Touching counts as covering: a quad that only shares an edge stays after it.
        var touching = new List<(string, Rectangle?, QuadBox)>
        {
            ("panel", null, new QuadBox(0f, 0f, 10f, 10f)),
            ("icon", null, new QuadBox(10f, 0f, 20f, 10f)),
            ("panel", null, new QuadBox(20f, 0f, 30f, 10f)),
        };
        Assert.Equal(new[] { 0, 1, 2 }, Plan(runs, touching).order);

        // In world space the order given stands.
        runs.Reorder = false;
        Assert.Equal(24, Plan(runs, rows).runs);
    }

    [Fact]
    public void A_rectangle_cut_around_covers_keeps_every_pixel_outside_them_once()
    {
        var random = new Random(5);
        Span<QuadBox> pieces = stackalloc QuadBox[64];
        for (int trial = 0; trial < 300; trial++)
        {
            var r = new QuadBox(random.Next(0, 100), random.Next(0, 100), random.Next(120, 240), random.Next(120, 240));
            var covers = new QuadBox[random.Next(1, 4)];
            for (int c = 0; c < covers.Length; c++)
            {
                float x = random.Next(-20, 220), y = random.Next(-20, 220);
                covers[c] = new QuadBox(x, y, x + random.Next(1, 160), y + random.Next(1, 160));
            }
            int n = QuadBox.CutAway(r, covers, 0f, pieces);
            // Sample points off the pixel grid, so none lies on an edge.
            for (float y = r.Top + 0.37f; y < r.Bottom; y += 3f)
            {
                for (float x = r.Left + 0.41f; x < r.Right; x += 3f)
                {
                    bool hidden = covers.Any(o => x > o.Left && x < o.Right && y > o.Top && y < o.Bottom);
                    int inPieces = 0;
                    for (int i = 0; i < n; i++)
                    {
                        if (x > pieces[i].Left && x < pieces[i].Right && y > pieces[i].Top && y < pieces[i].Bottom) inPieces++;
                    }
                    Assert.True(inPieces == (hidden ? 0 : 1), $"trial {trial}: ({x}, {y}) in {inPieces} pieces, hidden {hidden}");
                }
            }
        }

        var panel = new QuadBox(0f, 0f, 100f, 100f);
        // A thin overlap is not worth the cut; a box wholly hidden leaves nothing; too many pieces leave the box whole.
        Assert.Equal(1, QuadBox.CutAway(panel, new[] { new QuadBox(90f, 0f, 120f, 120f) }, 24f, pieces));
        Assert.Equal(0, QuadBox.CutAway(panel, new[] { new QuadBox(-1f, -1f, 101f, 101f) }, 24f, pieces));
        var grid = Enumerable.Range(0, 16).Select(i => new QuadBox(i % 4 * 25f + 5f, i / 4 * 25f + 5f, i % 4 * 25f + 20f, i / 4 * 25f + 20f)).ToArray();
        Assert.Equal(1, QuadBox.CutAway(panel, grid, 0f, pieces[..8]));
        Assert.Equal(panel.Left, pieces[0].Left);
        Assert.Equal(panel.Right, pieces[0].Right);
    }
}
