using ScottPlot;
using SkiaSharp;

namespace Zorblax.Tools.Balance;

/// <summary>
/// The balance picture, drawn with ScottPlot as PNG and SVG: one column of panels per kind of
/// player. Top to bottom: the level played against the try, one line per seed, with each loss
/// marked and the goal lines (the game's last level, the most tries); the tries until a level is
/// won, averaged over the seeds, against the wanted tries per band of levels; the team's power
/// divided by the squad's, per try, won and lost apart, with the ratio that best splits them; the
/// team's power against the squad's (log scale); the coin balance (log scale).
/// </summary>
public static class Plot
{
    private const int PanelWidth = 620, PanelHeight = 330;

    private static readonly Color[] SeedColours =
    {
        Color.FromHex("#1f77b4"), Color.FromHex("#ff7f0e"), Color.FromHex("#2ca02c"), Color.FromHex("#9467bd"), Color.FromHex("#8c564b"),
        Color.FromHex("#e377c2"), Color.FromHex("#17becf"), Color.FromHex("#7f7f7f"), Color.FromHex("#bcbd22"), Color.FromHex("#393b79"),
    };

    private static readonly Color Won = Color.FromHex("#2ca02c"), Lost = Color.FromHex("#d62728"), Goal = Color.FromHex("#555555");

    /// <summary>Writes <paramref name="path"/>.png and .svg.</summary>
    public static void Write(IReadOnlyList<Summary> summaries, string path)
    {
        var columns = summaries.Select(Panels).ToList();
        int rows = columns.Count == 0 ? 0 : columns.Max(c => c.Count);
        int width = Math.Max(1, columns.Count) * PanelWidth, height = Math.Max(1, rows) * PanelHeight;
        using (var surface = SKSurface.Create(new SKImageInfo(width, height)))
        {
            Draw(surface.Canvas, columns);
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            using var png = File.Create(path + ".png");
            data.SaveTo(png);
        }
        using (var svg = new MemoryStream())
        {
            using (var canvas = SKSvgCanvas.Create(new SKRect(0, 0, width, height), svg))
            {
                Draw(canvas, columns);
            }
            File.WriteAllText(path + ".svg", Portable(System.Text.Encoding.UTF8.GetString(svg.ToArray())));
        }
    }

    /// <summary>
    /// The SVG as every viewer draws it alike: Skia writes a plot's transparent clear as a
    /// rectangle without a fill (black to a viewer) and keeps the indentation inside each text,
    /// which viewers that place glyph by glyph count as characters.
    /// </summary>
    public static string Portable(string svg)
    {
        svg = System.Text.RegularExpressions.Regex.Replace(svg, @"(<g clip-path=""url\(#[^)]+\)"">\s*)<rect width=""[0-9.]+"" height=""[0-9.]+""/>", "$1");
        return System.Text.RegularExpressions.Regex.Replace(svg, @"(<text[^>]*>)\s*([^<]*?)\s*(</text>)", "$1$2$3");
    }

    private static void Draw(SKCanvas canvas, List<List<ScottPlot.Plot>> columns)
    {
        canvas.Clear(SKColors.White);
        for (int c = 0; c < columns.Count; c++)
        {
            for (int r = 0; r < columns[c].Count; r++)
            {
                // A plot fills its whole canvas first: each one draws inside its own clipped cell.
                canvas.Save();
                canvas.Translate(c * PanelWidth, r * PanelHeight);
                canvas.ClipRect(new SKRect(0, 0, PanelWidth, PanelHeight));
                columns[c][r].Render(canvas, PanelWidth, PanelHeight);
                canvas.Restore();
            }
        }
    }

    private static List<ScottPlot.Plot> Panels(Summary s)
    {
        string who = $"videos {s.Videos}";
        var bySeed = s.Results.GroupBy(r => r.Seed).OrderBy(g => g.Key).Select(g => g.OrderBy(r => r.Try).ToList()).ToList();
        return new List<ScottPlot.Plot> { Progress(s, who, bySeed), Tries(s, who), Ratio(s, who), Power(s, who), Coins(who, bySeed) };
    }

    private static ScottPlot.Plot Panel(string title, string x, string y)
    {
        var p = new ScottPlot.Plot();
        p.Title(title, 14);
        p.XLabel(x, 12);
        p.YLabel(y, 12);
        return p;
    }

    private static ScottPlot.Plot Progress(Summary s, string who, List<List<LevelResult>> bySeed)
    {
        var p = Panel($"{who}: level played per try (red: a loss)", "try", "level");
        for (int i = 0; i < bySeed.Count; i++)
        {
            var runs = bySeed[i];
            var line = p.Add.ScatterLine(runs.Select(r => (double)r.Try).ToArray(), runs.Select(r => (double)r.Level).ToArray(), SeedColours[i % SeedColours.Length]);
            line.LineWidth = 1.5f;
            line.LegendText = $"seed {runs[0].Seed}";
            var losses = runs.Where(r => !r.Won).ToList();
            if (losses.Count == 0) continue;
            var dots = p.Add.ScatterPoints(losses.Select(r => (double)r.Try).ToArray(), losses.Select(r => (double)r.Level).ToArray(), Lost);
            dots.MarkerSize = 4;
        }
        var last = p.Add.HorizontalLine(s.LastLevel, 1.5f, Goal, LinePattern.Dashed);
        last.LabelText = $"last level {s.LastLevel}";
        var most = p.Add.VerticalLine(Summary.MaxTries, 1.5f, Goal, LinePattern.Dashed);
        most.LabelText = $"{Summary.MaxTries} tries";
        p.Axes.SetLimits(0, Summary.MaxTries + 10, 0, s.LastLevel + 5);
        p.ShowLegend(Alignment.LowerRight);
        p.Legend.FontSize = 9;
        return p;
    }

    private static ScottPlot.Plot Tries(Summary s, string who)
    {
        var p = Panel($"{who}: tries until won, mean over seeds", "level", "tries");
        var levels = s.TriesPerLevel.Keys.Select(k => (double)k).ToArray();
        var bars = p.Add.Bars(levels, s.TriesPerLevel.Values.ToArray());
        bars.Color = Color.FromHex("#4c72b0");
        foreach (var (from, to, target) in Summary.Bands)
        {
            var band = p.Add.ScatterLine(new[] { from - 0.5, to + 0.5 }, new[] { target, target }, Goal);
            band.LineWidth = 2;
            band.LinePattern = LinePattern.Dashed;
            if (from == 1) band.LegendText = "wanted (videos some)";
            double mean = s.BandTries(from, to);
            if (double.IsNaN(mean)) continue;
            var got = p.Add.ScatterLine(new[] { from - 0.5, to + 0.5 }, new[] { mean, mean }, Lost);
            got.LineWidth = 2;
            if (from == 1) got.LegendText = "mean over the band";
        }
        p.ShowLegend(Alignment.UpperLeft);
        p.Axes.SetLimits(0, s.LastLevel + 1, 0, Math.Max(3, s.TriesPerLevel.Values.DefaultIfEmpty(1).Max() + 0.5));
        return p;
    }

    /// <summary>The ratio of team to squad power at which wins and losses split best (fewest tries on the wrong side).</summary>
    public static double Threshold(IReadOnlyList<LevelResult> results)
    {
        var tries = results.Where(r => r.Power > 0 && r.EnemyPower > 0).Select(r => (ratio: (double)r.Power / r.EnemyPower, r.Won)).OrderBy(t => t.ratio).ToList();
        if (tries.Count == 0) return 1;
        // Everything at or below a cut counts as lost; count the wins below and the losses above.
        int wrong = tries.Count(t => !t.Won), best = wrong;
        double cut = tries[0].ratio * 0.99;
        for (int i = 0; i < tries.Count; i++)
        {
            wrong += tries[i].Won ? 1 : -1;
            if (wrong < best)
            {
                best = wrong;
                cut = i + 1 < tries.Count ? (tries[i].ratio + tries[i + 1].ratio) / 2 : tries[i].ratio;
            }
        }
        return cut;
    }

    private static ScottPlot.Plot Ratio(Summary s, string who)
    {
        var p = Panel($"{who}: team power / squad power per try (0.6-1.6)", "level", "team / squad");
        var rated = s.Results.Where(r => r.Power > 0 && r.EnemyPower > 0).ToList();
        foreach (var (won, colour, label) in new[] { (true, Won, "won"), (false, Lost, "lost") })
        {
            var pick = rated.Where(r => r.Won == won).ToList();
            if (pick.Count == 0) continue;
            var dots = p.Add.ScatterPoints(pick.Select(r => r.Level + (r.Seed % 10 - 4.5) * 0.05).ToArray(), pick.Select(r => (double)r.Power / r.EnemyPower).ToArray(), colour);
            dots.MarkerSize = 4;
            dots.LegendText = label;
        }
        double cut = Threshold(s.Results);
        var line = p.Add.HorizontalLine(cut, 1.5f, Goal, LinePattern.Dashed);
        line.LabelText = $"won/lost split {cut:0.00}";
        // The few percent that decide a level: the easy first levels lie far above and are cut off.
        p.Axes.SetLimits(0, s.LastLevel + 1, 0.6, 1.6);
        p.ShowLegend(Alignment.UpperRight);
        return p;
    }

    private static ScottPlot.Plot Power(Summary s, string who)
    {
        var p = Panel($"{who}: team power (mean per level) and squad power", "level", "power (log)");
        var byLevel = s.Results.Where(r => r.Power > 0).GroupBy(r => r.Level).OrderBy(g => g.Key).ToList();
        var team = p.Add.ScatterLine(byLevel.Select(g => (double)g.Key).ToArray(), byLevel.Select(g => Math.Log10(g.Average(r => (double)r.Power))).ToArray(), Won);
        team.LegendText = "team";
        team.LineWidth = 2;
        var squads = s.Results.Where(r => r.EnemyPower > 0).GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g => (g.Key, g.First().EnemyPower)).ToList();
        var squad = p.Add.ScatterLine(squads.Select(q => (double)q.Key).ToArray(), squads.Select(q => Math.Log10(q.EnemyPower)).ToArray(), Lost);
        squad.LegendText = "squad";
        squad.LineWidth = 2;
        squad.LinePattern = LinePattern.Dashed;
        LogAxis(p);
        p.Axes.SetLimitsX(0, s.LastLevel + 1);
        p.ShowLegend(Alignment.LowerRight);
        return p;
    }

    private static ScottPlot.Plot Coins(string who, List<List<LevelResult>> bySeed)
    {
        var p = Panel($"{who}: coin balance after each try", "try", "coins (log)");
        for (int i = 0; i < bySeed.Count; i++)
        {
            var runs = bySeed[i];
            var line = p.Add.ScatterLine(runs.Select(r => (double)r.Try).ToArray(), runs.Select(r => Math.Log10(Math.Max(1, r.Balance))).ToArray(), SeedColours[i % SeedColours.Length]);
            line.LineWidth = 1.2f;
        }
        LogAxis(p);
        p.Axes.SetLimitsX(0, Summary.MaxTries + 10);
        return p;
    }

    // Values are drawn as their logarithm; ticks at whole powers of ten, labelled as numbers.
    private static void LogAxis(ScottPlot.Plot p)
    {
        p.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => Short(Math.Pow(10, Math.Round(y))),
        };
    }

    private static string Short(double v) => v switch
    {
        >= 1e12 => $"{v / 1e12:0}T",
        >= 1e9 => $"{v / 1e9:0}B",
        >= 1e6 => $"{v / 1e6:0}M",
        >= 1e3 => $"{v / 1e3:0}K",
        _ => $"{v:0}",
    };
}
