/*
 * Turns the command line into one of three jobs: rewriting the enemy squads, drawing a saved CSV
 * again, or playing the game afresh. The squads are loaded before the choice, as each job needs
 * the level file, and its level count is also the last level to win. Playing builds the game once,
 * then runs the kind and seed pairs as parallel child processes whose output lines become results.
 * Those results, or the rows read back from a CSV, end in the same report. The exit code is 2 for
 * bad arguments, 1 for a reported error and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;

namespace Zorblax.Tools.Balance;

/// <summary>
/// Plays the game with its built-in player, headless, once per seed and kind of player (how readily
/// it watches videos), and writes what happened (balance.csv, one row per finished level), a
/// summary per kind (summary.txt) and a picture (balance.png and balance.svg). A seed's run ends
/// at its first win of the last level. With <c>--write-squads CURVE</c> it instead rewrites the
/// enemy squads of content/levels.json from a strength curve; with <c>--replot CSV</c> it sums up
/// and draws an earlier run again.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var seeds = Enumerable.Range(1, 10).ToList();
        // Caps the finished levels of one run, wins and losses alike, so a level lost twice and
        // then won uses up three.
        int levels = Summary.MaxTries;
        var kinds = new List<string>(Kinds);
        // Game processes at once: the runs are CPU-heavy and the machine may be shared.
        int jobs = Math.Clamp(Environment.ProcessorCount / 2, 1, 6);
        string? replot = null;
        string outDir = Path.Combine("out", "balance");
        string? curveFile = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Null for the last argument, so an option without its value fails its guard and ends
            // in the usage message.
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--seeds" when next is not null:
                    seeds = ParseSeeds(next);
                    i++;
                    break;
                case "--levels" when next is not null && int.TryParse(next, CultureInfo.InvariantCulture, out int n) && n > 0:
                    levels = n;
                    i++;
                    break;
                case "--out" when next is not null:
                    outDir = next;
                    i++;
                    break;
                // One unknown kind rejects the whole list. Repeats are dropped, so "some,some"
                // does not play the same pairs twice.
                case "--videos" when next is not null && next.Split(',').All(k => Kinds.Contains(k)):
                    kinds = next.Split(',').Distinct().ToList();
                    i++;
                    break;
                case "--jobs" when next is not null && int.TryParse(next, CultureInfo.InvariantCulture, out int j) && j > 0:
                    jobs = j;
                    i++;
                    break;
                case "--replot" when next is not null:
                    replot = next;
                    i++;
                    break;
                case "--write-squads" when next is not null:
                    curveFile = next;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("usage: Balance [--seeds 1-10|1,3,7] [--videos never,some,always] [--levels N] [--jobs N] [--out DIR] | --replot CSV [--out DIR] | --write-squads CURVE");
                    return 2;
            }
        }

        string? root = RepoRoot();
        if (root is null)
        {
            Console.Error.WriteLine("error: run from inside the repository (no Zorblax.slnx found above here)");
            return 1;
        }
        string content = Path.Combine(root, "content");
        string levelsFile = Path.Combine(content, "levels.json");
        var squads = Squads.Load(content);
        // Tested before the replot, so it wins when both options are given; neither of them needs
        // the game built.
        if (curveFile is not null) return WriteSquads(squads, curveFile, levelsFile);
        // Index 0 holds level 1, so the count doubles as the number of the last level.
        var enemyPower = squads.LevelPowers(levelsFile);
        int lastLevel = enemyPower.Count;
        if (replot is not null)
        {
            // The header has the right number of fields but no numeric seed, so it parses to null
            // and OfType drops it. The CSV has no column for restarts, hence the empty dictionary.
            var rows = File.ReadAllLines(replot).Select(LevelResult.FromCsv).OfType<LevelResult>().ToList();
            return Report(rows, lastLevel, new Dictionary<(string, int), int>(), outDir);
        }
        // Must match the configuration and target framework that the build below produces.
        string app = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "Zorblax.dll");
        // Built once before the parallel part, so the runs share one finished binary and do not
        // build over each other. The build's output is discarded.
        if (Run("dotnet", $"build \"{Path.Combine(root, "src", "App")}\" -c Release -v q -nologo", null, _ => false, _ => { }) != 0)
        {
            Console.Error.WriteLine("error: the game does not build");
            return 1;
        }

        var results = new List<LevelResult>();
        var restarts = new Dictionary<(string, int), int>();
        // Guards the two shared collections and keeps the console lines of one run together.
        var gate = new object();
        var runs = kinds.SelectMany(k => seeds.Select(seed => (kind: k, seed))).ToList();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, run =>
        {
            var (kind, seed) = run;
            // Each run has its own data folder, so parallel saves do not mix; it outlives restarts
            // and goes when the run ends.
            string data = Directory.CreateTempSubdirectory("zorblax-balance-").FullName;
            try
            {
                // No analytics sending: the runs stay on this machine and quiet.
                File.WriteAllText(Path.Combine(data, "settings.json"), "{\"analytics\": {\"dwhEndpoint\": \"\", \"abGatewayEndpoint\": \"\"}}");
                // Counts finished levels across restarts, so try numbers continue: stuck after 40
                // levels, the next start's first result is try 41.
                int attempt = 0;
                var mine = new List<LevelResult>();
                var stuck = new List<string>();
                bool done = false;
                int code;
                // A run the built-in player reports stuck (exit code 3) is started again on the same
                // save, as a person restarts a game that hangs; the summary counts the restarts.
                for (int start = 0; ; start++)
                {
                    // A restart gets only the tries that are left and a shifted seed: seed 7 goes
                    // on as 1007, then 2007. The rows still carry 7, because the parser is given
                    // the run's own seed.
                    code = Run("dotnet", $"\"{app}\" --headless --autoplay --videos {kind} --levels {levels - attempt} --seed {seed + 1000 * start} --data-dir \"{data}\"", root, line =>
                    {
                        var r = LevelResult.Parse(seed, attempt + 1, line.Trim());
                        if (r is null) return false;
                        attempt++;
                        // Level 7 reads index 6. A level outside the content gets power 0, which
                        // the ratio plot leaves out.
                        mine.Add(r with { Videos = kind, EnemyPower = r.Level >= 1 && r.Level <= enemyPower.Count ? enemyPower[r.Level - 1] : 0 });
                        // The climb is done: after the last level the game only replays it.
                        done = r.Won && r.Level >= lastLevel;
                        // True makes Run kill the game, which would otherwise play on until its
                        // level limit.
                        return done;
                    }, line => { if (line.Contains("autoplay stuck", StringComparison.Ordinal)) stuck.Add(line.Trim()); });
                    // With three restarts allowed, a run has at most four starts. Stopping at the
                    // cap also keeps the level count passed to the next start above zero.
                    if (done || code != StuckExitCode || attempt >= levels || start >= MaxRestarts) break;
                }
                lock (gate)
                {
                    results.AddRange(mine);
                    // Counts just the lines that begin with this prefix; other lines that mention
                    // it are printed below but not counted.
                    restarts[(kind, seed)] = stuck.Count(l => l.StartsWith("autoplay stuck:", StringComparison.Ordinal));
                    Console.WriteLine($"videos {kind} seed {seed}: {mine.Count} levels played, exit code {code}");
                    foreach (var l in stuck) Console.WriteLine($"videos {kind} seed {seed}: {l}");
                }
            }
            finally
            {
                // Clean-up is best effort: a file still locked must not fail a run whose results
                // are already in.
                try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        });

        return Report(results, lastLevel, restarts, outDir);
    }

    /// <summary>
    /// The order matters: it is also the order of the kinds in the report.
    /// </summary>
    private static readonly string[] Kinds = { "never", "some", "always" };

    /// <summary>Writes balance.csv, summary.txt (one section per kind of player) and the picture, and prints the summary.</summary>
    private static int Report(List<LevelResult> results, int lastLevel, Dictionary<(string kind, int seed), int> restarts, string outDir)
    {
        int KindOrder(string k) => Array.IndexOf(Kinds, k);
        // Parallel runs finish in any order; sorting by kind, seed and try makes the files
        // comparable between runs. The caller's list is sorted in place.
        results.Sort((a, b) => a.Videos != b.Videos ? KindOrder(a.Videos).CompareTo(KindOrder(b.Videos))
            : a.Seed != b.Seed ? a.Seed.CompareTo(b.Seed) : a.Try.CompareTo(b.Try));
        Directory.CreateDirectory(outDir);
        File.WriteAllLines(Path.Combine(outDir, "balance.csv"), results.Select(r => r.ToCsv()).Prepend(LevelResult.CsvHeader));
        // The rows are sorted by now, so the kinds come out in report order. A kind without a
        // finished level gets no summary. Restarts are narrowed to the kind and keyed by seed
        // alone.
        var summaries = results.Select(r => r.Videos).Distinct().Select(k => new Summary(results.Where(r => r.Videos == k).ToList(), lastLevel,
            restarts.Where(kv => kv.Key.kind == k).ToDictionary(kv => kv.Key.seed, kv => kv.Value), k)).ToList();
        var lines = summaries.SelectMany(s => s.Lines().Append("")).ToList();
        File.WriteAllLines(Path.Combine(outDir, "summary.txt"), lines);
        Plot.Write(summaries, Path.Combine(outDir, "balance"));
        foreach (var l in lines) Console.WriteLine(l);
        Console.WriteLine($"wrote {Path.Combine(outDir, "balance.csv")}, summary.txt, balance.png and balance.svg");
        return 0;
    }

    /// <summary>
    /// Reads single seeds and inclusive ranges: "1-3,7" gives 1, 2, 3, 7. Parts that are not
    /// numbers are skipped, a backward range such as "5-3" adds nothing, and an empty result falls
    /// back to 1 to 10.
    /// </summary>
    private static List<int> ParseSeeds(string s)
    {
        var seeds = new List<int>();
        foreach (var part in s.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var range = part.Split('-');
            if (range.Length == 2 && int.TryParse(range[0], CultureInfo.InvariantCulture, out int a) && int.TryParse(range[1], CultureInfo.InvariantCulture, out int b))
            {
                for (int i = a; i <= b; i++) seeds.Add(i);
            }
            else if (int.TryParse(part, CultureInfo.InvariantCulture, out int one))
            {
                seeds.Add(one);
            }
        }
        return seeds.Count > 0 ? seeds : Enumerable.Range(1, 10).ToList();
    }

    /// <summary>
    /// Searches upwards from the current directory, not from the program's own folder; null when it
    /// reaches the top.
    /// </summary>
    private static string? RepoRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zorblax.slnx"))) return dir.FullName;
        }
        return null;
    }

    private static int WriteSquads(Squads squads, string curveFile, string levelsFile)
    {
        Curve curve;
        try
        {
            // The curve is read in full before anything is written, so an unreadable one leaves
            // the level file as it was.
            curve = Squads.ReadCurve(curveFile, squads.LevelPowers(levelsFile).Count);
        }
        catch (Exception e) when (e is IOException or FormatException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
        squads.Write(levelsFile, curve);
        // Read again from the written file, so the table sets the power the squads really reach
        // beside the target.
        var powers = squads.LevelPowers(levelsFile);
        Console.WriteLine("level target power -> squad power");
        // With Keep at 5, levels 1 to 5 print "kept". Given is looked up by level number, Points
        // by index, one lower.
        for (int i = 0; i < powers.Count; i++)
            Console.WriteLine(i < curve.Keep ? string.Create(CultureInfo.InvariantCulture, $"{i + 1,5} {"kept",12} -> {powers[i],10}")
                : curve.Given.ContainsKey(i + 1) ? string.Create(CultureInfo.InvariantCulture, $"{i + 1,5} {"given",12} -> {powers[i],10}")
                : string.Create(CultureInfo.InvariantCulture, $"{i + 1,5} {curve.Points[i].power,12:0} -> {powers[i],10}"));
        Console.WriteLine($"wrote {levelsFile}");
        return 0;
    }

    /// <summary>Runs a process and hands each output line over; a handler that returns true ends the process.</summary>
    private const int StuckExitCode = 3, MaxRestarts = 3;

    /// <summary>
    /// Blocks until the process ends. Output lines are handled on the calling thread, error lines
    /// on another one, possibly at the same time.
    /// </summary>
    private static int Run(string file, string arguments, string? workingDirectory, Func<string, bool> onLine, Action<string> onError)
    {
        var info = new ProcessStartInfo(file, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null) info.WorkingDirectory = workingDirectory;
        using var p = Process.Start(info) ?? throw new InvalidOperationException("cannot start " + file);
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) onError(e.Data);
        };
        // Errors are read in the background; otherwise a full error pipe could block the child
        // while the loop below waits for its output.
        p.BeginErrorReadLine();
        string? line;
        bool ended = false;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            // After the handler has ended the process, lines still in the pipe are drained but not
            // handed over, so no further level is counted.
            if (ended || !onLine(line)) continue;
            ended = true;
            // Kills child processes too; the exception means the process had already exited.
            try { p.Kill(true); } catch (InvalidOperationException) { }
        }
        // Without a timeout this also waits for the remaining error lines, so the caller's list of
        // stuck reports is complete on return.
        p.WaitForExit();
        // A killed process has an exit code that says nothing about the run, so a wanted end is
        // reported as 0.
        return ended ? 0 : p.ExitCode;
    }
}
