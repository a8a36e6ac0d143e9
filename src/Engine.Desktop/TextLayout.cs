/*
 * Breaks a label's text into measured lines at a pixel size and keeps them between frames.
 * UIRenderer holds one instance per Text and calls Update before it reads the lines or
 * VerticalOffset; unchanged inputs return at once. Otherwise Update stores the inputs, and Layout,
 * run directly or by the best-fit search, refills the shared Lines, Font and LineStep, from which
 * the block's measures are then taken.
 */
using FontStashSharp;
using Zorblax.Engine.UI;

namespace Zorblax.Engine.Desktop;

/// <summary>The lines of one text, recomputed only when what they depend on changes.</summary>
internal sealed class TextLayout
{
    private string? text;
    private float width = -1f;
    private float height = -1f;
    /// <summary>
    /// Pixels per canvas unit; font sizes are multiplied by it.
    /// </summary>
    private float unit = -1f;
    private int fontSize;
    private FontStyle style;
    private bool wrap;
    private bool bestFit;
    private bool rich;
    private float spacing;
    private int minSize;
    private int maxSize;

    public List<(string Line, float Width)> Lines { get; } = new();

    /// <summary>Counts the layouts made, so a bake knows when its lines changed.</summary>
    public int Version { get; private set; }

    /// <summary>The label's bake, once it has a rim.</summary>
    public LabelBakes.Bake? Bake { get; set; }
    /// <summary>
    /// Null when the size comes out under one pixel; UIRenderer then draws nothing.
    /// </summary>
    public DynamicSpriteFont? Font { get; private set; }
    public float LineStep { get; private set; }
    private float blockHeight;

    public float BlockHeight => blockHeight;

    /// <summary>The widest line's width.</summary>
    public float Widest { get; private set; }

    public void Update(FontLibrary fonts, Text t, string s, float w, float h, float u)
    {
        // Text is compared by reference, which costs no character scan; an equal string in another
        // object is laid out again.
        if (ReferenceEquals(s, text) && w == width && h == height && u == unit && t.fontSize == fontSize && t.fontStyle == style
            && (t.horizontalOverflow == HorizontalWrapMode.Wrap) == wrap && t.resizeTextForBestFit == bestFit
            && t.supportRichText == rich && t.lineSpacing == spacing && t.resizeTextMinSize == minSize && t.resizeTextMaxSize == maxSize)
        {
            return;
        }
        Version++;
        // Stored before any layout, since Layout reads wrap and spacing from the fields.
        text = s;
        width = w;
        height = h;
        unit = u;
        fontSize = t.fontSize;
        style = t.fontStyle;
        wrap = t.horizontalOverflow == HorizontalWrapMode.Wrap;
        bestFit = t.resizeTextForBestFit;
        rich = t.supportRichText;
        spacing = t.lineSpacing;
        minSize = t.resizeTextMinSize;
        maxSize = t.resizeTextMaxSize;

        string plain = rich ? RichText.Strip(s) : s;
        bool bold = t.bold;
        if (bestFit)
        {
            // Swapped limits collapse to the smaller: min 30, max 20 searches only 20.
            int lo = Math.Max(1, Math.Min(minSize, maxSize)), hi = Math.Max(lo, maxSize);
            int best = lo;
            // Binary search for the largest whole size that fits: for 10 to 40 it tries 25, then
            // 33 if that fits or 17 if not. When none fits, the smallest stays.
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(fonts, plain, mid * u, bold, w, h)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            // The last size tried may not be the best, and each try overwrote Lines, so the winner
            // is laid out again.
            Layout(fonts, plain, best * u, bold, w);
        }
        else
        {
            Layout(fonts, plain, fontSize * u, bold, w);
        }

        // Lines past the bottom are cut, but the first line always shows.
        if (t.verticalOverflow == VerticalWrapMode.Truncate)
        {
            // With h 50 and a step of 20, 50.5 / 20 keeps two lines.
            int keep = Math.Max(1, (int)((h + 0.5f) / MathF.Max(1f, LineStep)));
            if (Lines.Count > keep) Lines.RemoveRange(keep, Lines.Count - keep);
        }
        // Spacing counts only between lines: three at step 24 and height 20 make 68.
        blockHeight = Lines.Count == 0 ? 0f : (Lines.Count - 1) * LineStep + (Font?.LineHeight ?? 0);
        Widest = 0f;
        foreach (var (_, lw) in Lines) Widest = MathF.Max(Widest, lw);
    }

    /// <summary>
    /// Leaves its trial layout in Lines, Font and LineStep.
    /// </summary>
    private bool Fits(FontLibrary fonts, string s, float px, bool bold, float w, float h)
    {
        Layout(fonts, s, px, bold, w);
        if (Lines.Count == 0 || Font is null) return true;
        float blockH = (Lines.Count - 1) * LineStep + Font.LineHeight;
        if (blockH > h + 0.5f) return false;
        foreach (var (_, lw) in Lines)
        {
            if (lw > w + 0.5f) return false;
        }
        return true;
    }

    private void Layout(FontLibrary fonts, string s, float px, bool bold, float w)
    {
        Lines.Clear();
        if (px < 1f)
        {
            Font = null;
            return;
        }
        var font = fonts.Get(px, bold);
        Font = font;
        LineStep = font.LineHeight * (spacing <= 0f ? 1f : spacing);
        foreach (var paragraph in s.Split('\n'))
        {
            if (!wrap)
            {
                Lines.Add((paragraph, font.MeasureString(paragraph).X));
                continue;
            }
            Wrap(font, paragraph, w);
        }
    }

    /// <summary>
    /// Greedy: a line breaks before the word that would overflow it. A word wider than w is not
    /// split but gets its own line.
    /// </summary>
    private void Wrap(DynamicSpriteFont font, string paragraph, float w)
    {
        if (paragraph.Length == 0)
        {
            // Keeps blank lines, so they still take height.
            Lines.Add(("", 0f));
            return;
        }
        var words = paragraph.Split(' ');
        string current = "";
        foreach (var word in words)
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && font.MeasureString(candidate).X > w + 0.5f)
            {
                Lines.Add((current, font.MeasureString(current).X));
                current = word;
            }
            else
            {
                current = candidate;
            }
        }
        Lines.Add((current, font.MeasureString(current).X));
    }

    /// <summary>
    /// Anchors run in rows of three: 4 / 3 = 1 centres. Negative when a centred or bottom block is
    /// taller than h.
    /// </summary>
    public float VerticalOffset(TextAnchor a, float h) => ((int)a / 3) switch
    {
        0 => 0f,
        1 => (h - blockHeight) / 2f,
        _ => h - blockHeight,
    };
}
