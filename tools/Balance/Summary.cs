namespace Zorblax.Tools.Balance;

/// <summary>What the runs say about the climb: per seed and over all seeds.</summary>
public sealed class Summary
{
    public Summary(IReadOnlyList<LevelResult> results)
    {
        Results = results;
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
            double triesPerLevel = reached == 0 ? runs.Count : runs.Count(r => r.Level <= reached) / (double)reached;
            Seeds.Add(new SeedSummary(seed, runs.Count, reached, firstLoss, longest, streakLevel, triesPerLevel,
                runs.Count > 0 ? runs[^1].Balance : 0, runs.Count > 0 ? runs[^1].Gems : 0));
        }
    }

    public IReadOnlyList<LevelResult> Results { get; }

    public SortedDictionary<int, int> LossesPerLevel { get; } = new();

    public List<SeedSummary> Seeds { get; } = new();

    public IEnumerable<string> Lines()
    {
        foreach (var s in Seeds)
        {
            yield return $"seed={s.Seed} tries={s.Tries} reached={s.Reached} first_loss={(s.FirstLoss == 0 ? "-" : s.FirstLoss.ToString())} " +
                $"longest_losing_streak={s.LongestStreak}{(s.LongestStreak > 0 ? "@" + s.StreakLevel : "")} tries_per_level={s.TriesPerLevel:0.00} " +
                $"balance={s.Balance} gems={s.Gems}";
        }
        yield return "losses per level: " + (LossesPerLevel.Count == 0 ? "none" : string.Join(' ', LossesPerLevel.Select(kv => $"{kv.Key}:{kv.Value}")));
    }
}

public sealed record SeedSummary(int Seed, int Tries, int Reached, int FirstLoss, int LongestStreak, int StreakLevel, double TriesPerLevel,
    long Balance, long Gems);
