using System.Globalization;

namespace Zorblax.Tools.Balance;

/// <summary>
/// What the runs of one kind of player say about the climb, per seed and over all seeds, measured
/// against the goals: the game's last level reached within <see cref="MaxTries"/> tries, the
/// tutorial and the first levels won at the first try, the first loss between levels 8 and 12, no
/// level lost too often in a row, and tries per level rising gently with the level.
/// </summary>
public sealed class Summary
{
    public const int FirstLossFrom = 8, FirstLossTo = 12, MaxStreak = 5, MaxStreakNever = 6, MaxTries = 120;

    /// <summary>Bands of levels with the tries per level the player who watches some videos should need (give or take <see cref="BandSlack"/>).</summary>
    public static readonly (int from, int to, double target)[] Bands = { (1, 20, 1.1), (21, 40, 1.3), (41, 60, 1.5) };

    public const double BandSlack = 0.15;

    public Summary(IReadOnlyList<LevelResult> results, int lastLevel, IReadOnlyDictionary<int, int>? restarts = null, string videos = "some")
    {
        Results = results;
        LastLevel = lastLevel;
        Videos = videos;
        Restarts = restarts ?? new Dictionary<int, int>();
        foreach (var r in results)
        {
            if (!r.Won) LossesPerLevel[r.Level] = LossesPerLevel.GetValueOrDefault(r.Level) + 1;
        }
        var triesAt = new Dictionary<int, List<int>>();
        foreach (var seed in results.Select(r => r.Seed).Distinct().Order())
        {
            var runs = results.Where(r => r.Seed == seed).OrderBy(r => r.Try).ToList();
            int reached = runs.Where(r => r.Won).Select(r => r.Level).DefaultIfEmpty(0).Max();
            int firstLoss = runs.Where(r => !r.Won).Select(r => r.Level).DefaultIfEmpty(0).First();
            int streak = 0, longest = 0, streakLevel = 0;
            foreach (var r in runs)
            {
                streak = r.Won ? 0 : streak + 1;
                if (streak > longest)
                {
                    longest = streak;
                    streakLevel = r.Level;
                }
            }
            // The tries it took to win the highest level won, and per level won.
            int triesToReach = reached == 0 ? runs.Count : runs.FindIndex(r => r.Won && r.Level == reached) + 1;
            double triesPerLevel = reached == 0 ? runs.Count : triesToReach / (double)reached;
            // Per level, the tries until its first win (a level replayed after its win does not count).
            var mine = new Dictionary<int, int>();
            var wonAt = new HashSet<int>();
            foreach (var r in runs)
            {
                if (wonAt.Contains(r.Level)) continue;
                mine[r.Level] = mine.GetValueOrDefault(r.Level) + 1;
                if (r.Won) wonAt.Add(r.Level);
            }
            foreach (var (level, n) in mine)
            {
                if (!triesAt.TryGetValue(level, out var list)) triesAt[level] = list = new List<int>();
                list.Add(n);
            }
            Seeds.Add(new SeedSummary(seed, runs.Count, reached, firstLoss, longest, streakLevel, triesPerLevel, triesToReach,
                runs.Count > 0 ? runs[^1].Balance : 0, runs.Count > 0 ? runs[^1].Gems : 0));
        }
        foreach (var (level, list) in triesAt) TriesPerLevel[level] = list.Average();
    }

    public IReadOnlyList<LevelResult> Results { get; }

    public int LastLevel { get; }

    /// <summary>The kind of player: never, some or always.</summary>
    public string Videos { get; }

    /// <summary>Per seed, how often the game was started again after the built-in player got stuck.</summary>
    public IReadOnlyDictionary<int, int> Restarts { get; }

    public SortedDictionary<int, int> LossesPerLevel { get; } = new();

    /// <summary>Per level, the tries until its first win, averaged over the seeds that played it.</summary>
    public SortedDictionary<int, double> TriesPerLevel { get; } = new();

    public List<SeedSummary> Seeds { get; } = new();

    public int MaxStreakAllowed => Videos == "never" ? MaxStreakNever : MaxStreak;

    /// <summary>The tries per level over a band of levels, averaged over the seeds (NaN when none played it).</summary>
    public double BandTries(int from, int to)
    {
        var v = TriesPerLevel.Where(kv => kv.Key >= from && kv.Key <= to).Select(kv => kv.Value).ToList();
        return v.Count == 0 ? double.NaN : v.Average();
    }

    public IEnumerable<string> Lines()
    {
        yield return $"videos={Videos}";
        foreach (var s in Seeds)
        {
            yield return string.Create(CultureInfo.InvariantCulture,
                $"seed={s.Seed} tries={s.Tries} reached={s.Reached}/{LastLevel} first_loss={(s.FirstLoss == 0 ? "-" : s.FirstLoss.ToString(CultureInfo.InvariantCulture))} ") +
                string.Create(CultureInfo.InvariantCulture,
                $"longest_losing_streak={s.LongestStreak}{(s.LongestStreak > 0 ? "@" + s.StreakLevel : "")} tries_per_level={s.TriesPerLevel:0.00} ") +
                string.Create(CultureInfo.InvariantCulture, $"balance={s.Balance} gems={s.Gems} restarts={Restarts.GetValueOrDefault(s.Seed)}");
        }
        yield return "losses per level: " + (LossesPerLevel.Count == 0 ? "none" : string.Join(' ', LossesPerLevel.Select(kv => $"{kv.Key}:{kv.Value}")));
        yield return "tries per level: " + string.Join(' ', Bands.Select(b => string.Create(CultureInfo.InvariantCulture, $"{b.from}-{b.to}:{BandTries(b.from, b.to):0.00}")));
        foreach (var line in Goals()) yield return line;
    }

    /// <summary>One line per goal: met or not, and the seeds (or the figures) that miss it.</summary>
    public IEnumerable<string> Goals()
    {
        string Check(string goal, Func<SeedSummary, bool> met)
        {
            var missed = Seeds.Where(s => !met(s)).Select(s => s.Seed.ToString(CultureInfo.InvariantCulture)).ToList();
            return $"goal {goal}: " + (Seeds.Count > 0 && missed.Count == 0 ? "met" : "missed by seed " + string.Join(',', missed));
        }
        string prefix = $"[{Videos}] ";
        yield return prefix + Check($"last level ({LastLevel}) reached within {MaxTries} tries", s => s.Reached >= LastLevel && s.TriesToReach <= MaxTries);
        yield return prefix + Check($"tutorial and levels 1-{FirstLossFrom - 1} won first try", s => s.FirstLoss == 0 || s.FirstLoss >= FirstLossFrom);
        yield return prefix + Check($"first loss at levels {FirstLossFrom}-{FirstLossTo}", s => s.FirstLoss >= FirstLossFrom && s.FirstLoss <= FirstLossTo);
        yield return prefix + Check($"no level lost more than {MaxStreakAllowed} times in a row", s => s.LongestStreak <= MaxStreakAllowed);
        var bands = Bands.Select(b => (b, tries: BandTries(b.from, b.to))).ToList();
        string figures = string.Join(", ", bands.Select(x => string.Create(CultureInfo.InvariantCulture, $"{x.b.from}-{x.b.to}: {x.tries:0.00}")));
        bool rising = bands.Zip(bands.Skip(1), (a, b) => b.tries >= a.tries).All(x => x) && bands.All(x => !double.IsNaN(x.tries));
        yield return prefix + $"goal tries per level rise with the level ({figures}): " + (rising ? "met" : "missed");
        if (Videos == "some")
        {
            var off = bands.Where(x => double.IsNaN(x.tries) || Math.Abs(x.tries - x.b.target) > BandSlack).ToList();
            string want = string.Join(", ", Bands.Select(b => string.Create(CultureInfo.InvariantCulture, $"{b.from}-{b.to}: {b.target:0.0}")));
            yield return prefix + string.Create(CultureInfo.InvariantCulture, $"goal tries per level about {want} (within {BandSlack:0.00}): ") +
                (off.Count == 0 ? "met" : "missed at " + string.Join(", ", off.Select(x => string.Create(CultureInfo.InvariantCulture, $"{x.b.from}-{x.b.to} by {x.tries - x.b.target:+0.00;-0.00}"))));
        }
    }
}

public sealed record SeedSummary(int Seed, int Tries, int Reached, int FirstLoss, int LongestStreak, int StreakLevel, double TriesPerLevel,
    int TriesToReach, long Balance, long Gems);
