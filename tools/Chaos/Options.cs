/*
 * Turns the command line into an immutable set of run settings, or into an error text for the
 * caller to print. Parse starts from the property defaults and replaces one setting per recognised
 * flag through a with expression, so a repeated flag keeps its last value. Seed lists go through
 * ParseSeeds, whose null makes the flag count as badly valued.
 */
using System.Globalization;

namespace Zorblax.Tools.Chaos;

/// <summary>What the command line asks for: the seeds, the game time of each run, the parallel runs.</summary>
public sealed record Options
{
    public List<int> Seeds { get; init; } = Enumerable.Range(1, 20).ToList();
    /// <summary>
    /// Parse accepts values above 0 and up to 1440, so Frames stays between 1 and 5,184,000; the
    /// default 20 gives 72,000.
    /// </summary>
    public double Minutes { get; init; } = 20;
    public int Jobs { get; init; } = DefaultJobs();
    public TimeSpan Timeout { get; init; } = TimeSpan.FromMinutes(10);
    public bool Build { get; init; } = true;

    /// <summary>Frames of 1/60 s in a run of <see cref="Minutes"/>.</summary>
    public int Frames => (int)Math.Ceiling(Minutes * 60 * 60);

    /// <summary>Half the cores, leaving the rest to whoever else uses the machine.</summary>
    public static int DefaultJobs() => Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>
    /// Returns null exactly when error is set. A flag whose value is missing or out of range fails
    /// its when clause and falls through to default, which ends the parse at the first bad
    /// argument.
    /// </summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? next = i + 1 < args.Count ? args[i + 1] : null;
            switch (flag)
            {
                case "--seeds" when next is not null && ParseSeeds(next) is { } seeds:
                    o = o with { Seeds = seeds };
                    // Skips the value just consumed, which would otherwise be read as the next
                    // flag.
                    i++;
                    break;
                case "--minutes" when next is not null && double.TryParse(next, NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && m > 0 && m <= 24 * 60:
                    o = o with { Minutes = m };
                    i++;
                    break;
                case "--jobs" when next is not null && int.TryParse(next, CultureInfo.InvariantCulture, out int j) && j >= 1:
                    o = o with { Jobs = j };
                    i++;
                    break;
                case "--timeout" when next is not null && int.TryParse(next, CultureInfo.InvariantCulture, out int t) && t >= 1:
                    o = o with { Timeout = TimeSpan.FromSeconds(t) };
                    i++;
                    break;
                case "--no-build":
                    o = o with { Build = false };
                    break;
                default:
                    error = next is null || !flag.StartsWith("--", StringComparison.Ordinal) || flag == "--no-build"
                        ? $"unknown option '{flag}'"
                        : $"bad value for {flag}: '{next}'";
                    return null;
            }
        }
        return o;
    }

    /// <summary>"1-200", "3", "1,3,7" or a mix; null when a part is not a seed or a range.</summary>
    public static List<int>? ParseSeeds(string s)
    {
        var seeds = new List<int>();
        foreach (var part in s.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The search starts at the second character so that a leading minus stays a sign: "-5"
            // is one seed, and "-5-3" runs from -5 to 3.
            int dash = part.IndexOf('-', 1);
            if (dash > 0 && int.TryParse(part[..dash], CultureInfo.InvariantCulture, out int a) && int.TryParse(part[(dash + 1)..], CultureInfo.InvariantCulture, out int b) && a <= b && b - a < 1_000_000)
            {
                for (int i = a; i <= b; i++) seeds.Add(i);
            }
            else if (int.TryParse(part, CultureInfo.InvariantCulture, out int one))
            {
                seeds.Add(one);
            }
            else
            {
                return null;
            }
        }
        // Input with only commas yields no seeds and is refused like a malformed part; duplicates
        // stay, so "3,3" runs seed 3 twice.
        return seeds.Count > 0 ? seeds : null;
    }
}
