using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Zorblax.Tools.LayerMap;

/// <summary>
/// The layer map as docs/layers.dot and docs/layers.svg: the folders by layer and an arc for each
/// folder that uses another. The files hold only what the compiled game decides (which folder uses
/// which, and the layers), so a test can compare them with it; how many types an arc carries is in the
/// tool's listing, which is read off the game each time.
/// </summary>
public static partial class LayerDrawing
{
    /// <summary>The distinct types of the lower folder that the higher one uses.</summary>
    public static int Used(List<LayerGraph.Use> uses) => uses.Select(u => u.ToType).Distinct().Count();

    public static string Dot(IEnumerable<(string From, string To)> arcs, string[][]? layers = null)
    {
        layers ??= LayerGraph.Layers;
        var s = new StringBuilder("digraph layers {\n  rankdir=TB;\n  node [shape=box, style=rounded, fontname=\"DejaVu Sans\"];\n");
        for (int l = layers.Length - 1; l >= 0; l--)
            s.Append("  { rank=same; ").Append(string.Join(" ", layers[l].Select(f => f.ToLowerInvariant()))).Append(" }\n");
        foreach (var (from, to) in Ordered(arcs))
            s.Append(CultureInfo.InvariantCulture, $"  {from.ToLowerInvariant()} -> {to.ToLowerInvariant()};\n");
        return s.Append("}\n").ToString();
    }

    /// <summary>
    /// How a drawn map differs from the game: one line per arc or layer that is on one side only,
    /// empty when they agree. Folder names compare without case (the drawing writes them in lower case).
    /// </summary>
    public static List<string> Differences(string dot, IEnumerable<(string From, string To)> arcs, string[][]? layers = null)
    {
        layers ??= LayerGraph.Layers;
        var drawnArcs = ArcLine().Matches(dot).Select(m => $"{m.Groups[1].Value} -> {m.Groups[2].Value}").ToHashSet();
        var gameArcs = arcs.Select(a => $"{a.From.ToLowerInvariant()} -> {a.To.ToLowerInvariant()}").ToHashSet();
        var faults = new List<string>();
        foreach (var arc in gameArcs.Except(drawnArcs).Order(StringComparer.Ordinal))
            faults.Add($"arc {arc} is in the game but not in the drawing");
        foreach (var arc in drawnArcs.Except(gameArcs).Order(StringComparer.Ordinal))
            faults.Add($"arc {arc} is in the drawing but not in the game");

        var drawnRanks = RankLine().Matches(dot).Select(m => string.Join(" ", m.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries))).ToList();
        var gameRanks = layers.Reverse().Select(l => string.Join(" ", l.Select(f => f.ToLowerInvariant()))).ToList();
        if (!drawnRanks.SequenceEqual(gameRanks))
            faults.Add($"layers from the top: the drawing has [{string.Join("] [", drawnRanks)}], the game [{string.Join("] [", gameRanks)}]");
        return faults;
    }

    // By name, the same on every machine whatever its culture.
    private static IEnumerable<(string From, string To)> Ordered(IEnumerable<(string From, string To)> arcs) =>
        arcs.OrderBy(a => a.From, StringComparer.Ordinal).ThenBy(a => a.To, StringComparer.Ordinal);

    [GeneratedRegex(@"^\s*([a-z]+)\s*->\s*([a-z]+)\b", RegexOptions.Multiline)]
    private static partial Regex ArcLine();

    [GeneratedRegex(@"\{\s*rank=same;\s*([a-z ]*?)\s*\}")]
    private static partial Regex RankLine();

    private const int Top = 60, Row = 54, BoxLeft = 150, BoxWidth = 170, BoxHeight = 34;

    private const string Up = "#e00000";

    private static readonly string[] Colours =
    [
        "#6c7a89", "#b5651d", "#2e86c1", "#16a085", "#8e44ad", "#d4ac0d", "#c0392b", "#27ae60", "#2c3e50", "#e67e22",
    ];

    private static string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>The folders from the top of the drawing down, with their layer numbers (1 = bottom).</summary>
    private static List<(string Folder, int Layer)> Column()
    {
        var column = new List<(string, int)>();
        for (int l = LayerGraph.Layers.Length - 1; l >= 0; l--)
            foreach (var f in LayerGraph.Layers[l].Reverse())
                column.Add((f, l + 1));
        return column;
    }

    /// <summary>The folders as one column from the top layer down, the uses as arcs to the right.</summary>
    public static string Svg(IEnumerable<(string From, string To)> arcs)
    {
        var column = Column();
        int Index(string f) => column.FindIndex(c => c.Folder == f);
        double Mid(int i) => Top + i * Row + BoxHeight / 2.0;
        int right = BoxLeft + BoxWidth;
        int width = right + 60 + 26 * column.Count;
        int height = Top + column.Count * Row + 30;

        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\" font-family=\"DejaVu Sans, sans-serif\">\n");
        // One arrowhead per colour: not every viewer fills a marker with its line's colour.
        s.Append("  <defs>");
        foreach (var c in Colours.Append(Up))
            s.Append(CultureInfo.InvariantCulture, $"<marker id=\"head{c[1..]}\" viewBox=\"0 0 10 10\" refX=\"9\" refY=\"5\" markerWidth=\"7\" markerHeight=\"7\" orient=\"auto\"><path d=\"M0,0 L10,5 L0,10 z\" fill=\"{c}\"/></marker>");
        s.Append("</defs>\n");
        s.Append(CultureInfo.InvariantCulture, $"  <rect width=\"{width}\" height=\"{height}\" fill=\"#ffffff\"/>\n");
        s.Append("  <text x=\"16\" y=\"28\" font-size=\"15\" font-weight=\"bold\">src/Game: folders by layer, uses point down</text>\n");
        s.Append("  <text x=\"16\" y=\"46\" font-size=\"11\" fill=\"#555\">drawn from the compiled game by tools/LayerMap; a dashed arc stays inside its layer</text>\n");

        // One band per layer behind its folders.
        for (int l = LayerGraph.Layers.Length; l >= 1; l--)
        {
            var rows = column.Select((c, i) => (c, i)).Where(x => x.c.Layer == l).Select(x => x.i).ToList();
            double y0 = Top + rows.Min() * Row - 8, y1 = Top + rows.Max() * Row + BoxHeight + 8;
            s.Append(CultureInfo.InvariantCulture, $"  <rect x=\"10\" y=\"{F(y0)}\" width=\"{right + 10}\" height=\"{F(y1 - y0)}\" rx=\"6\" fill=\"{(l % 2 == 0 ? "#f2f4f7" : "#e8ecf2")}\"/>\n");
            s.Append(CultureInfo.InvariantCulture, $"  <text x=\"22\" y=\"{F((y0 + y1) / 2 + 4)}\" font-size=\"12\" fill=\"#555\">layer {l}</text>\n");
        }

        // Arcs first, so the boxes sit on top of their ends.
        foreach (var (from, to) in Ordered(arcs))
        {
            int a = Index(from), b = Index(to);
            if (a < 0 || b < 0) continue;
            bool up = LayerGraph.LayerOf(to) > LayerGraph.LayerOf(from);
            bool peer = LayerGraph.LayerOf(to) == LayerGraph.LayerOf(from);
            string colour = up ? Up : Colours[a % Colours.Length];
            double reach = 30 + 26 * Math.Abs(a - b);
            double y0 = Mid(a) + (b > a ? 5 : -5), y1 = Mid(b) + (b > a ? -5 : 5);
            string dash = peer ? " stroke-dasharray=\"5 3\"" : "";
            s.Append(CultureInfo.InvariantCulture,
                $"  <path d=\"M{right},{F(y0)} C{F(right + reach)},{F(y0)} {F(right + reach)},{F(y1)} {right + 2},{F(y1)}\" fill=\"none\" stroke=\"{colour}\" stroke-width=\"{(up ? 2.5 : 1.4)}\"{dash} marker-end=\"url(#head{colour[1..]})\" opacity=\"0.85\"><title>{from.ToLowerInvariant()} uses {to.ToLowerInvariant()}</title></path>\n");
        }

        for (int i = 0; i < column.Count; i++)
        {
            var (folder, _) = column[i];
            double y = Top + i * Row;
            s.Append(CultureInfo.InvariantCulture, $"  <rect x=\"{BoxLeft}\" y=\"{F(y)}\" width=\"{BoxWidth}\" height=\"{BoxHeight}\" rx=\"5\" fill=\"#ffffff\" stroke=\"{Colours[i % Colours.Length]}\" stroke-width=\"2\"/>\n");
            s.Append(CultureInfo.InvariantCulture, $"  <text x=\"{BoxLeft + BoxWidth / 2}\" y=\"{F(y + BoxHeight / 2.0 + 5)}\" font-size=\"14\" text-anchor=\"middle\">{folder.ToLowerInvariant()}</text>\n");
        }
        s.Append("</svg>\n");
        return s.ToString();
    }
}
