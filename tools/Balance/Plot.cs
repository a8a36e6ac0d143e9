/*
 * Turns a balance summary into one SVG text. Svg groups the results by seed, finds the shared axis
 * limits and stacks the panels by moving y0 down one slot at a time. Lines and Bars draw the data
 * of a panel and call Frame and Ticks for its box, labels and grid. All of them append to the same
 * StringBuilder, and later elements cover earlier ones, so the order of the calls matters. Numbers
 * are written with the invariant culture, since a decimal comma would break the coordinates.
 */
using System.Globalization;
using System.Text;

namespace Zorblax.Tools.Balance;

/// <summary>
/// The balance picture as SVG, drawn here: five panels over the tries of every seed (the level
/// played with losses marked, losses per level, the coin balance on a log scale, the gems, and
/// the team's power against the power of the squad it fought, on a log scale).
/// </summary>
public static class Plot
{
    /// <summary>
    /// The drawing area is 960 - 70 - 150 = 740 wide, and the wide right margin holds the legend. A
    /// panel with its margins takes 250 + 40 + 40 = 330, so five make a picture 1650 high.
    /// </summary>
    private const int Width = 960, PanelHeight = 250, Left = 70, Right = 150, Top = 40, Bottom = 40;
    private static readonly string[] SeedColours = { "#1f77b4", "#ff7f0e", "#2ca02c", "#9467bd", "#8c564b", "#e377c2", "#17becf", "#7f7f7f" };

    public static string Svg(Summary summary)
    {
        var sb = new StringBuilder();
        int height = 5 * (PanelHeight + Top + Bottom);
        sb.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{height}\" font-family=\"sans-serif\" font-size=\"12\">\n");
        sb.Append("<rect width=\"100%\" height=\"100%\" fill=\"white\"/>\n");
        // Sorted by try because a polyline joins its points in list order. The order of the seeds
        // also fixes their colours, in the panels and in the legend alike.
        var bySeed = summary.Results.GroupBy(r => r.Seed).OrderBy(g => g.Key).Select(g => g.OrderBy(r => r.Try).ToList()).ToList();
        // An empty summary would make Max throw, so a default of 1 stands in. The lower limit of 1
        // also keeps the later divisions by this number away from zero.
        int maxTry = Math.Max(1, summary.Results.Select(r => r.Try).DefaultIfEmpty(1).Max());
        int maxLevel = Math.Max(1, summary.Results.Select(r => r.Level).DefaultIfEmpty(1).Max());

        int y0 = 0;
        Lines(sb, y0, "Level played against tries (red dot: a loss)", "try", "level", bySeed, maxTry, 0, maxLevel, r => r.Level, marks: true);
        y0 += PanelHeight + Top + Bottom;
        Bars(sb, y0, summary, maxLevel);
        y0 += PanelHeight + Top + Bottom;
        // The limit is at least 10, so the log axis spans at least one power of ten. It is rounded
        // up to a whole power: a top balance of 1,240 has a logarithm of about 3.09, so the axis
        // ends at 4, which is 10,000. Balances below 1 are drawn at the bottom, as they have no
        // usable logarithm.
        double maxBalance = Math.Max(10, summary.Results.Select(r => (double)r.Balance).DefaultIfEmpty(10).Max());
        Lines(sb, y0, "Coin balance after each try (log scale)", "try", "coins", bySeed, maxTry, 0, Math.Ceiling(Math.Log10(maxBalance)),
            r => Math.Log10(Math.Max(1, r.Balance)), marks: false, logLabels: true);
        y0 += PanelHeight + Top + Bottom;
        double maxGems = Math.Max(10, summary.Results.Select(r => (double)r.Gems).DefaultIfEmpty(10).Max());
        Lines(sb, y0, "Gems after each try", "try", "gems", bySeed, maxTry, 0, maxGems, r => r.Gems, marks: false);
        y0 += PanelHeight + Top + Bottom;
        // The limit covers both the team and the squad, so that the solid and dotted lines share
        // one scale and can be compared.
        double maxPower = Math.Max(10, summary.Results.Select(r => (double)Math.Max(r.Power, r.EnemyPower)).DefaultIfEmpty(10).Max());
        Lines(sb, y0, "Team power (solid) against the squad's power (dotted), log scale", "try", "power", bySeed, maxTry, 0,
            Math.Ceiling(Math.Log10(maxPower)), r => Math.Log10(Math.Max(1, r.Power)), marks: false, logLabels: true);
        // Must follow the solid lines with the same y0 and the same limits, because without a
        // title it draws no frame or ticks of its own.
        Lines(sb, y0, null, "try", "power", bySeed, maxTry, 0, Math.Ceiling(Math.Log10(maxPower)),
            r => Math.Log10(Math.Max(1, r.EnemyPower)), marks: false, logLabels: true, dotted: true);

        // Legend.
        for (int i = 0; i < bySeed.Count; i++)
        {
            // A group holds at least one result, so the first entry is there to give the seed
            // number.
            int seed = bySeed[i][0].Seed;
            sb.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Width - Right + 20}\" y1=\"{Top + 20 * i}\" x2=\"{Width - Right + 45}\" y2=\"{Top + 20 * i}\" stroke=\"{Colour(i)}\" stroke-width=\"3\"/>");
            sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{Width - Right + 50}\" y=\"{Top + 20 * i + 4}\">seed {seed}</text>\n");
        }
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>
    /// The colours repeat after the last one, so a ninth seed looks like the first.
    /// </summary>
    private static string Colour(int i) => SeedColours[i % SeedColours.Length];

    /// <summary>
    /// Here y0 is the top of the panel's slot. The box starts one top margin lower, which leaves
    /// room for the title above it.
    /// </summary>
    private static void Frame(StringBuilder sb, int y0, string title, string xLabel, string yLabel)
    {
        int x = Left, y = y0 + Top, w = Width - Left - Right, h = PanelHeight;
        sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{x}\" y=\"{y - 12}\" font-size=\"15\" font-weight=\"bold\">{title}</text>\n");
        sb.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x}\" y=\"{y}\" width=\"{w}\" height=\"{h}\" fill=\"none\" stroke=\"#333\"/>\n");
        sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + w / 2}\" y=\"{y + h + 32}\" text-anchor=\"middle\">{xLabel}</text>\n");
        sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{x - 50}\" y=\"{y + h / 2}\" text-anchor=\"middle\" transform=\"rotate(-90 {x - 50} {y + h / 2})\">{yLabel}</text>\n");
    }

    /// <summary>
    /// Puts six ticks on each axis, dividing it into five equal parts whether or not they fall on
    /// whole numbers.
    /// </summary>
    private static void Ticks(StringBuilder sb, int y0, double xMax, double yMin, double yMax, bool logLabels)
    {
        int x = Left, y = y0 + Top, w = Width - Left - Right, h = PanelHeight;
        for (int i = 0; i <= 5; i++)
        {
            double vx = xMax * i / 5.0, vy = yMin + (yMax - yMin) * i / 5.0;
            // SVG counts y downwards, so the height is subtracted to put the smallest value at the
            // bottom. On a log axis the value is a power of ten: with a limit of 4, the top tick
            // is turned back into 10,000 and labelled 10K.
            double px = x + w * i / 5.0, py = y + h - h * i / 5.0;
            sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{px:0.0}\" y=\"{y + h + 15}\" text-anchor=\"middle\">{vx:0}</text>");
            // Small ranges (a few losses) keep their fractions, or the ticks would repeat a number.
            string label = logLabels ? Short(Math.Pow(10, vy)) : vy.ToString(yMax - yMin < 10 ? "0.#" : "0", CultureInfo.InvariantCulture);
            sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{x - 6}\" y=\"{py + 4:0.0}\" text-anchor=\"end\">{label}</text>");
            sb.Append(CultureInfo.InvariantCulture, $"<line x1=\"{x}\" y1=\"{py:0.0}\" x2=\"{x + w}\" y2=\"{py:0.0}\" stroke=\"#ddd\"/>\n");
        }
    }

    /// <summary>
    /// Tested from the largest unit down, so the first match is the right one: 1,500 becomes 1.5K
    /// and 2,000,000 becomes 2M.
    /// </summary>
    private static string Short(double v) => v switch
    {
        >= 1e9 => (v / 1e9).ToString("0.#", CultureInfo.InvariantCulture) + "B",
        >= 1e6 => (v / 1e6).ToString("0.#", CultureInfo.InvariantCulture) + "M",
        >= 1e3 => (v / 1e3).ToString("0.#", CultureInfo.InvariantCulture) + "K",
        _ => v.ToString("0", CultureInfo.InvariantCulture),
    };

    private static void Lines(StringBuilder sb, int y0, string? title, string xLabel, string yLabel, List<List<LevelResult>> bySeed,
        int maxTry, double yMin, double yMax, Func<LevelResult, double> value, bool marks, bool logLabels = false, bool dotted = false)
    {
        // Without a title the lines join the panel drawn before.
        if (title is not null)
        {
            Frame(sb, y0, title, xLabel, yLabel);
            Ticks(sb, y0, maxTry, yMin, yMax, logLabels);
        }
        int x = Left, y = y0 + Top, w = Width - Left - Right, h = PanelHeight;
        // Keeps the division below from failing when both limits are equal.
        double span = Math.Max(1e-9, yMax - yMin);
        for (int s = 0; s < bySeed.Count; s++)
        {
            // Points are gathered apart from the output because the loss dots are written to it in
            // the same loop. The line comes after its dots and is drawn over them.
            var points = new StringBuilder();
            foreach (var r in bySeed[s])
            {
                // Scales the try and the value to the box. Try 50 of 100 lands at 70 + 370 = 440,
                // and a value halfway up the axis lands 125 below the top of the box.
                double px = x + w * r.Try / (double)maxTry, py = y + h - h * (value(r) - yMin) / span;
                points.Append(CultureInfo.InvariantCulture, $"{px:0.0},{py:0.0} ");
                if (marks && !r.Won) sb.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{px:0.0}\" cy=\"{py:0.0}\" r=\"3\" fill=\"#d62728\"/>");
            }
            string style = dotted ? " stroke-dasharray=\"2 3\" stroke-width=\"1.5\"" : " stroke-width=\"2\"";
            sb.Append(CultureInfo.InvariantCulture, $"<polyline points=\"{points}\" fill=\"none\" stroke=\"{Colour(s)}\"{style}/>\n");
        }
    }

    private static void Bars(StringBuilder sb, int y0, Summary summary, int maxLevel)
    {
        Frame(sb, y0, "Losses per level (all seeds)", "level", "losses");
        // With no losses at all, the limit of 1 keeps the axis and the bar heights from dividing
        // by zero.
        int maxLosses = Math.Max(1, summary.LossesPerLevel.Values.DefaultIfEmpty(1).Max());
        Ticks(sb, y0, maxLevel, 0, maxLosses, false);
        int x = Left, y = y0 + Top, w = Width - Left - Right, h = PanelHeight;
        // One slot more than the highest level, since the axis starts at level 0.
        double bw = w / (double)(maxLevel + 1);
        foreach (var (level, losses) in summary.LossesPerLevel)
        {
            // With a maximum of 5 losses, a level with 2 gets a bar of 250 * 2 / 5 = 100.
            double bh = h * losses / (double)maxLosses;
            // Shifts the slot left by half its width to centre it on the level's place on the
            // axis. With 9 levels a slot is 74 wide, so level 3 starts at about 279.7. The bar
            // fills 80% of the slot, which leaves a gap before the next, and the count is centred
            // at 40%, the middle of the bar.
            double px = x + w * level / (double)maxLevel - bw / 2;
            sb.Append(CultureInfo.InvariantCulture, $"<rect x=\"{px:0.0}\" y=\"{y + h - bh:0.0}\" width=\"{bw * 0.8:0.0}\" height=\"{bh:0.0}\" fill=\"#d62728\"/>");
            sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{px + bw * 0.4:0.0}\" y=\"{y + h - bh - 4:0.0}\" text-anchor=\"middle\">{losses}</text>\n");
        }
    }
}
