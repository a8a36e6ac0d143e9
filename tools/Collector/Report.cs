/*
 * Boils the stored records down to a few figures and presents them as text or charts. From runs a
 * fixed set of aggregate queries against one sink and fills a new Report; Text and Draw then read
 * only its counts and lists, so they can be called in either order without the store. The ratios
 * are computed from the counts at each read. Row order set by the queries matters later, since
 * Draw takes the head of Placements as the busiest.
 */
using System.Globalization;
using System.Text;

namespace Zorblax.Collector;

/// <summary>
/// What a studio reads first: the level funnel, D1 and D7 retention, ads per session and per
/// placement, and where coins come from and go. The same queries run on either store (SQLite, or
/// the ClickHouse cluster through its distributed tables).
/// </summary>
public sealed class Report
{
    public sealed record LevelRow(long Level, long Players, long Wins, long Plays)
    {
        /// <summary>
        /// The cast makes this a floating-point division: 1 win in 4 plays gives 0.25, where whole
        /// numbers would give 0. The rate is per play, not per player.
        /// </summary>
        public double WinRate => Plays == 0 ? 0 : (double)Wins / Plays;
    }

    public sealed record PlacementRow(string Placement, string Type, long Ads);

    public sealed record CoinRow(string Flow, string Item, long Amount);

    public List<LevelRow> Funnel { get; } = new();
    public long Installs { get; set; }
    public long DayOne { get; set; }
    public long DaySeven { get; set; }
    public long Sessions { get; set; }
    public long Ads { get; set; }
    public List<PlacementRow> Placements { get; } = new();
    public List<CoinRow> Coins { get; } = new();

    /// <summary>
    /// With no installs there is nothing to divide by, so the share is 0 rather than NaN; 50 of 200
    /// installs gives 0.25.
    /// </summary>
    public double D1 => Installs == 0 ? 0 : (double)DayOne / Installs;
    public double D7 => Installs == 0 ? 0 : (double)DaySeven / Installs;
    public double AdsPerSession => Sessions == 0 ? 0 : (double)Ads / Sessions;

    public static Report From(IRecordSink sink)
    {
        // Table names go through the sink because a store may name its tables differently;
        // SqliteSink answers the name unchanged.
        string T(string table) => sink.Table(table);
        var report = new Report();
        // An install that fails level 3 once and then passes it adds 1 to players, 1 to wins and 2
        // to plays.
        foreach (var r in sink.Query(
                     $"SELECT level, COUNT(DISTINCT install_id) AS players, SUM(CASE WHEN status = 'Pass' THEN 1 ELSE 0 END) AS wins, COUNT(*) AS plays " +
                     $"FROM {T("level_log")} GROUP BY level ORDER BY level"))
            report.Funnel.Add(new LevelRow(Long(r[0]), Long(r[1]), Long(r[2]), Long(r[3])));
        // Every install sends day 0 on its first start, then one record on each later day it plays.
        foreach (var r in sink.Query($"SELECT day, COUNT(DISTINCT install_id) AS installs FROM {T("retention_log")} WHERE day IN (0, 1, 7) GROUP BY day ORDER BY day"))
        {
            // A day without records yields no row, so its count keeps the 0 it started with.
            switch (Long(r[0]))
            {
                case 0: report.Installs = Long(r[1]); break;
                case 1: report.DayOne = Long(r[1]); break;
                case 7: report.DaySeven = Long(r[1]); break;
            }
        }
        // COUNT without GROUP BY gives exactly one row even for an empty table, which Single
        // relies on.
        report.Sessions = Long(sink.Query($"SELECT COUNT(*) FROM {T("session_log")}").Single()[0]);
        report.Ads = Long(sink.Query($"SELECT COUNT(*) FROM {T("ads_log")}").Single()[0]);
        foreach (var r in sink.Query($"SELECT ad_where, ad_type, COUNT(*) AS n FROM {T("ads_log")} GROUP BY ad_where, ad_type ORDER BY n DESC, ad_where, ad_type"))
            report.Placements.Add(new PlacementRow(Text(r[0]), Text(r[1]), Long(r[2])));
        // Sorting by flow first keeps each flow's items together in the text, from the largest
        // total down.
        foreach (var r in sink.Query($"SELECT flow_type, item_id, SUM(amount) AS total FROM {T("resource_log")} WHERE currency = 'coin' GROUP BY flow_type, item_id ORDER BY flow_type, total DESC, item_id"))
            report.Coins.Add(new CoinRow(Text(r[0]), Text(r[1]), Long(r[2])));
        return report;
    }

    /// <summary>
    /// Stores may hand back an aggregate as different types. Null becomes 0, a double loses its
    /// fraction (2.9 gives 2), and text that is not a whole number makes Parse throw.
    /// </summary>
    private static long Long(object? v) => v switch
    {
        null => 0,
        long n => n,
        int n => n,
        double d => (long)d,
        string s => long.Parse(s, CultureInfo.InvariantCulture),
        _ => Convert.ToInt64(v, CultureInfo.InvariantCulture),
    };

    private static string Text(object? v) => v?.ToString() ?? "";

    /// <summary>The report as text: one block per question, numbers that compare across stores.</summary>
    public string Text()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("level funnel (level: players reaching it, wins / plays, win rate)");
        foreach (var r in Funnel)
            sb.AppendLine(string.Format(inv, "  {0,4}: {1,5} players  {2,5} / {3,-5} {4,6:P1}", r.Level, r.Players, r.Wins, r.Plays, r.WinRate));
        sb.AppendLine(string.Format(inv, "retention: {0} installs, D1 {1} ({2:P1}), D7 {3} ({4:P1})", Installs, DayOne, D1, DaySeven, D7));
        sb.AppendLine(string.Format(inv, "ads: {0} in {1} sessions, {2:0.00} per session", Ads, Sessions, AdsPerSession));
        foreach (var p in Placements)
            sb.AppendLine(string.Format(inv, "  {0,-32} {1,-12} {2,6}", p.Placement, p.Type, p.Ads));
        sb.AppendLine("coins (flow, item, amount)");
        foreach (var c in Coins)
            sb.AppendLine(string.Format(inv, "  {0,-6} {1,-24} {2,14:N0}", c.Flow, c.Item, c.Amount));
        return sb.ToString();
    }

    /// <summary>Draws the four charts, one PNG each, into a folder; answers the files.</summary>
    public List<string> Draw(string folder, string title)
    {
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        string Save(ScottPlot.Plot plot, string name)
        {
            var file = Path.Combine(folder, name);
            plot.SavePng(file, 1000, 650);
            files.Add(file);
            return file;
        }

        var funnel = new ScottPlot.Plot();
        funnel.Title($"{title}: players reaching each level (bars), win rate (line)");
        var levels = Funnel.Select(r => (double)r.Level).ToArray();
        var bars = funnel.Add.Bars(levels, Funnel.Select(r => (double)r.Players).ToArray());
        bars.Color = ScottPlot.Color.FromHex("#4e79a7");
        var rate = funnel.Add.Scatter(levels, Funnel.Select(r => r.WinRate * 100).ToArray());
        // Win rate is a percentage while players are a count, so the line gets the right axis and
        // each axis its own limits.
        rate.Axes.YAxis = funnel.Axes.Right;
        rate.Color = ScottPlot.Color.FromHex("#e15759");
        rate.LineWidth = 2;
        funnel.Axes.Bottom.Label.Text = "level";
        funnel.Axes.Left.Label.Text = "players";
        funnel.Axes.Right.Label.Text = "win rate %";
        funnel.Axes.SetLimitsY(0, 105, funnel.Axes.Right);
        // DefaultIfEmpty keeps Max from throwing on an empty funnel, and the floor of 1 keeps the
        // axis from having no height. The factor leaves headroom: 200 players give a top of 220.
        funnel.Axes.SetLimitsY(0, Math.Max(1, Funnel.Select(r => r.Players).DefaultIfEmpty(1).Max()) * 1.1, funnel.Axes.Left);
        Save(funnel, "funnel.png");

        var retention = new ScottPlot.Plot();
        retention.Title($"{title}: retention of {Installs} installs");
        // Day 0 is the base the other two are measured against, so it is 100, or 0 when there are
        // no installs.
        var ret = retention.Add.Bars(new[] { 0.0, 1, 2 }, new[] { Installs == 0 ? 0 : 100.0, D1 * 100, D7 * 100 });
        ret.Color = ScottPlot.Color.FromHex("#59a14f");
        retention.Axes.Bottom.SetTicks(new[] { 0.0, 1, 2 }, new[] { "D0", "D1", "D7" });
        retention.Axes.Left.Label.Text = "% of installs";
        retention.Axes.SetLimitsY(0, 105);
        Save(retention, "retention.png");

        var ads = new ScottPlot.Plot();
        ads.Title(string.Format(CultureInfo.InvariantCulture, "{0}: ads per placement ({1:0.00} per session)", title, AdsPerSession));
        // The query sorts by count, so Take keeps the 14 busiest. Horizontal bars stack upward
        // from position 0, and reversing puts the busiest at the top.
        var top = Placements.Take(14).Reverse().ToList();
        var positions = Enumerable.Range(0, top.Count).Select(i => (double)i).ToArray();
        var adBars = ads.Add.Bars(positions, top.Select(p => (double)p.Ads).ToArray());
        adBars.Horizontal = true;
        adBars.Color = ScottPlot.Color.FromHex("#f28e2b");
        ads.Axes.Left.SetTicks(positions, top.Select(p => p.Placement + " (" + p.Type + ")").ToArray());
        ads.Axes.Bottom.Label.Text = "ads shown";
        Save(ads, "ads.png");

        var coins = new ScottPlot.Plot();
        coins.Title($"{title}: coin sources (green, right) and sinks (red, left)");
        // Sinks sort by their negated amount: sinks of 500 and 20 and a source of 300 come out as
        // -500, -20, 300 from the bottom up. Lengths, colours and labels below are matched to
        // these rows by index.
        var rows = Coins.OrderBy(c => c.Flow == "Sink" ? -c.Amount : c.Amount).ToList();
        var cpos = Enumerable.Range(0, rows.Count).Select(i => (double)i).ToArray();
        var coinBars = coins.Add.Bars(cpos, rows.Select(c => c.Flow == "Sink" ? -(double)c.Amount : c.Amount).ToArray());
        coinBars.Horizontal = true;
        for (var i = 0; i < coinBars.Bars.Count; i++)
            coinBars.Bars[i].FillColor = rows[i].Flow == "Sink" ? ScottPlot.Color.FromHex("#e15759") : ScottPlot.Color.FromHex("#59a14f");
        coins.Axes.Left.SetTicks(cpos, rows.Select(c => c.Item).ToArray());
        coins.Axes.Bottom.Label.Text = "coins";
        Save(coins, "coins.png");
        return files;
    }
}
