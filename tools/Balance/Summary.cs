using System.Globalization;

namespace Zorblax.Tools.Balance;

/// <summary>
/// What the runs say about the climb, per seed and over all seeds, measured against the goals:
/// the first loss between levels 8 and 12, no level lost more than 5 times in a row, and the
/// last level reached within 3 tries per level.
/// </summary>
public sealed class Summary
{
    public const int FirstLossFrom = 8, FirstLossTo = 12, MaxStreak = 5;
    public const double MaxTriesPerLevel = 3.0;

    public Summary(IReadOnlyList<LevelResult> results, int lastLevel, IReadOnlyDictionary<int, int>? restarts = null)
    {
        Results = results;
        LastLevel = lastLevel;
        Restarts = restarts ?? new Dictionary<int, int>();
        foreach (var r in results)
        {
            if (!r.Won) LossesPerLevel[r.Level] = LossesPerLevel.GetValueOrDefault(r.Level) + 1;
        }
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
            // The tries it took to win the highest level won, per level.
            int triesToReach = reached == 0 ? runs.Count : runs.FindIndex(r => r.Won && r.Level == reached) + 1;
            double triesPerLevel = reached == 0 ? runs.Count : triesToReach / (double)reached;
            Seeds.Add(new SeedSummary(seed, runs.Count, reached, firstLoss, longest, streakLevel, triesPerLevel,
                runs.Count > 0 ? runs[^1].Balance : 0, runs.Count > 0 ? runs[^1].Gems : 0));
        }
    }

    public IReadOnlyList<LevelResult> Results { get; }

    public int LastLevel { get; }

    /// <summary>Per seed, how often the game was started again after the built-in player got stuck.</summary>
    public IReadOnlyDictionary<int, int> Restarts { get; }

    public SortedDictionary<int, int> LossesPerLevel { get; } = new();

    public List<SeedSummary> Seeds { get; } = new();

    public IEnumerable<string> Lines()
    {
        foreach (var s in Seeds)
        {
            yield return string.Create(CultureInfo.InvariantCulture,
                $"seed={s.Seed} tries={s.Tries} reached={s.Reached}/{LastLevel} first_loss={(s.FirstLoss == 0 ? "-" : s.FirstLoss.ToString(CultureInfo.InvariantCulture))} ") +
                string.Create(CultureInfo.InvariantCulture,
                $"longest_losing_streak={s.LongestStreak}{(s.LongestStreak > 0 ? "@" + s.StreakLevel : "")} tries_per_level={s.TriesPerLevel:0.00} ") +
                string.Create(CultureInfo.InvariantCulture, $"balance={s.Balance} gems={s.Gems} restarts={Restarts.GetValueOrDefault(s.Seed)}");
        }
        yield return "losses per level: " + (LossesPerLevel.Count == 0 ? "none" : string.Join(' ', LossesPerLevel.Select(kv => $"{kv.Key}:{kv.Value}")));
        foreach (var line in Goals()) yield return line;
    }

    /// <summary>One line per goal: met or not, and the seeds that miss it.</summary>
    public IEnumerable<string> Goals()
    {
        string Check(string goal, Func<SeedSummary, bool> met)
        {
            var missed = Seeds.Where(s => !met(s)).Select(s => s.Seed.ToString(CultureInfo.InvariantCulture)).ToList();
            return $"goal {goal}: " + (missed.Count == 0 ? "met" : "missed by seed " + string.Join(',', missed));
        }
        yield return Check($"first loss at levels {FirstLossFrom}-{FirstLossTo}", s => s.FirstLoss >= FirstLossFrom && s.FirstLoss <= FirstLossTo);
        yield return Check($"no level lost more than {MaxStreak} times in a row", s => s.LongestStreak <= MaxStreak);
        yield return Check($"last level ({LastLevel}) reached", s => s.Reached >= LastLevel);
        yield return Check(string.Create(CultureInfo.InvariantCulture, $"at most {MaxTriesPerLevel:0} tries per level"), s => s.Reached >= LastLevel && s.TriesPerLevel <= MaxTriesPerLevel);
    }
}

public sealed record SeedSummary(int Seed, int Tries, int Reached, int FirstLoss, int LongestStreak, int StreakLevel, double TriesPerLevel,
    long Balance, long Gems);
