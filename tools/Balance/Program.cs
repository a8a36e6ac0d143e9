using System.Diagnostics;
using System.Globalization;

namespace Zorblax.Tools.Balance;

/// <summary>
/// Plays the game with its built-in player, headless, once per seed, and writes what happened
/// (balance.csv, one row per finished level), a summary (summary.txt) and a picture (balance.svg).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var seeds = Enumerable.Range(1, 5).ToList();
        int levels = 40;
        string outDir = Path.Combine("out", "balance");
        for (int i = 0; i < args.Length; i++)
        {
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
                default:
                    Console.Error.WriteLine("usage: Balance [--seeds 1-5|1,3,7] [--levels N] [--out DIR]");
                    return 2;
            }
        }

        string? root = RepoRoot();
        if (root is null)
        {
            Console.Error.WriteLine("error: run from inside the repository (no Zorblax.slnx found above here)");
            return 1;
        }
        string app = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "Zorblax.dll");
        if (Run("dotnet", $"build \"{Path.Combine(root, "src", "App")}\" -c Release -v q -nologo", null, _ => { }) != 0)
        {
            Console.Error.WriteLine("error: the game does not build");
            return 1;
        }

        var results = new List<LevelResult>();
        var gate = new object();
        Parallel.ForEach(seeds, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, seed =>
        {
            string data = Directory.CreateTempSubdirectory("zorblax-balance-").FullName;
            try
            {
                // No analytics sending: the runs stay on this machine and quiet.
                File.WriteAllText(Path.Combine(data, "settings.json"), "{\"analytics\": {\"dwhEndpoint\": \"\", \"abGatewayEndpoint\": \"\"}}");
                int attempt = 0;
                var mine = new List<LevelResult>();
                int code = Run("dotnet", $"\"{app}\" --headless --autoplay --levels {levels} --seed {seed} --data-dir \"{data}\"", root, line =>
                {
                    var r = LevelResult.Parse(seed, attempt + 1, line.Trim());
                    if (r is null) return;
                    attempt++;
                    mine.Add(r);
                });
                lock (gate)
                {
                    results.AddRange(mine);
                    Console.WriteLine($"seed {seed}: {mine.Count} levels played, exit code {code}");
                }
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        });

        results.Sort((a, b) => a.Seed != b.Seed ? a.Seed.CompareTo(b.Seed) : a.Try.CompareTo(b.Try));
        Directory.CreateDirectory(outDir);
        File.WriteAllLines(Path.Combine(outDir, "balance.csv"), results.Select(r => r.ToCsv()).Prepend(LevelResult.CsvHeader));
        var summary = new Summary(results);
        var lines = summary.Lines().ToList();
        File.WriteAllLines(Path.Combine(outDir, "summary.txt"), lines);
        File.WriteAllText(Path.Combine(outDir, "balance.svg"), Plot.Svg(summary));
        foreach (var l in lines) Console.WriteLine(l);
        Console.WriteLine($"wrote {Path.Combine(outDir, "balance.csv")}, summary.txt and balance.svg");
        return 0;
    }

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
        return seeds.Count > 0 ? seeds : Enumerable.Range(1, 5).ToList();
    }

    private static string? RepoRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zorblax.slnx"))) return dir.FullName;
        }
        return null;
    }

    private static int Run(string file, string arguments, string? workingDirectory, Action<string> onLine)
    {
        var info = new ProcessStartInfo(file, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null) info.WorkingDirectory = workingDirectory;
        using var p = Process.Start(info) ?? throw new InvalidOperationException("cannot start " + file);
        p.ErrorDataReceived += (_, e) => { };
        p.BeginErrorReadLine();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null) onLine(line);
        p.WaitForExit();
        return p.ExitCode;
    }
}
