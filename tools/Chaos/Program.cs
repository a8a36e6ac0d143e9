/*
 * Drives one batch of runs from argument parsing to exit code. Main finds the repository root,
 * builds the game once unless told not to, then calls RunSeed for the seeds in parallel. RunSeed
 * starts the game through Exec, sorts the outcome from its exit code and output lines, and keeps
 * the data folder only when the run was not clean. Results meet in one list guarded by a lock,
 * from which Main counts the totals.
 */
using System.Diagnostics;
using System.Globalization;

namespace Zorblax.Tools.Chaos;

/// <summary>
/// Runs the game's chaos player over many seeds at once, each a headless child process on a fresh
/// data folder, and prints the seeds that broke an invariant with the command that repeats them,
/// then a total line. Exit code 0 when every run ended cleanly, 4 when one broke an invariant,
/// 1 when one failed otherwise (crashed, or ran past the time limit).
/// </summary>
public static class Program
{
    public const string Usage = "usage: Chaos [--seeds 1-200|1,3,7] [--minutes M] [--jobs N] [--timeout SECONDS] [--no-build]";

    /// <summary>
    /// Used in both directions: the code a child must return for a broken invariant, and the code
    /// Main returns when a run was broken.
    /// </summary>
    private const int BrokenExitCode = 4;
    private const string AppDll = "src/App/bin/Release/net10.0/Zorblax.dll";

    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(Usage);
            // Bad arguments have their own exit code, apart from the failures of a run or of the
            // build.
            return 2;
        }
        string? root = RepoRoot();
        if (root is null)
        {
            Console.Error.WriteLine("error: run from inside the repository (no Zorblax.slnx found above here)");
            return 1;
        }
        // The build finishes before the first seed starts because all the children run the same
        // DLL. Exec reports -1 on a timeout, so a build that hangs counts as failed too.
        if (options.Build && Exec("dotnet", $"build \"{Path.Combine(root, "src", "App")}\" -c Release -v q -nologo", TimeSpan.FromMinutes(10)).Code != 0)
        {
            Console.Error.WriteLine("error: the game does not build");
            return 1;
        }
        string app = Path.Combine(root, AppDll);
        int frames = options.Frames;
        var wall = Stopwatch.StartNew();
        var results = new List<RunResult>();
        var gate = new object();
        Parallel.ForEach(options.Seeds, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, seed =>
        {
            var r = RunSeed(app, seed, frames, options.Timeout);
            // The lock guards the list and also keeps the lines of one report together; reports
            // appear as runs finish, not in seed order.
            lock (gate)
            {
                results.Add(r);
                if (r.Kind != Outcome.Clean) Print(r);
            }
        });
        int broken = results.Count(r => r.Kind == Outcome.Broken);
        int failed = results.Count(r => r.Kind == Outcome.Failed);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "chaos: {0} seeds of {1:0.##} min of game time: {2} broken, {3} failed, {4} clean ({5} jobs, {6:0} s)",
            results.Count, options.Minutes, broken, failed, results.Count - broken - failed, options.Jobs, wall.Elapsed.TotalSeconds));
        // A broken invariant outranks other failures: one broken run and three failed ones give 4,
        // not 1.
        return broken > 0 ? BrokenExitCode : failed > 0 ? 1 : 0;
    }

    /// <summary>The command that repeats a seed's run, from the repository's root, on a fresh folder.</summary>
    public static string Command(int seed, int frames) => string.Format(CultureInfo.InvariantCulture,
        "dotnet {0} --headless --chaos --seed {1} --frames {2} --data-dir \"$(mktemp -d)\"", AppDll, seed, frames);

    private static void Print(RunResult r)
    {
        Console.WriteLine($"seed {r.Seed}: {r.Line}");
        Console.WriteLine($"  command: {Command(r.Seed, r.Frames)}");
        if (r.DataDir is not null) Console.WriteLine($"  log: {Path.Combine(r.DataDir, "logs", "zorblax.log")}");
    }

    private static RunResult RunSeed(string app, int seed, int frames, TimeSpan timeout)
    {
        string data = Directory.CreateTempSubdirectory("zorblax-chaos-").FullName;
        // Stays false until a result exists, so an exception on the way also removes the folder.
        bool keep = false;
        try
        {
            // No analytics sending: the runs stay on this machine and quiet.
            File.WriteAllText(Path.Combine(data, "settings.json"), "{\"analytics\": {\"dwhEndpoint\": \"\", \"abGatewayEndpoint\": \"\"}}");
            var (code, lines, timedOut) = Exec("dotnet",
                string.Format(CultureInfo.InvariantCulture, "\"{0}\" --headless --chaos --seed {1} --frames {2} --data-dir \"{3}\"", app, seed, frames, data), timeout);
            string? brokenLine = lines.FirstOrDefault(l => l.StartsWith("chaos: broken:", StringComparison.Ordinal));
            // The timeout is tested first because a killed run has no meaningful exit code. After
            // that the code and the matching output line must agree: exit code 0 without a "chaos:
            // ok:" line is Failed, as is code 4 without a "chaos: broken:" line.
            var result = timedOut
                ? new RunResult(seed, frames, Outcome.Failed, $"did not finish within {timeout.TotalSeconds:0} s of wall time", data)
                : code == BrokenExitCode && brokenLine is not null
                    ? new RunResult(seed, frames, Outcome.Broken, brokenLine, data)
                    : code == 0 && lines.Any(l => l.StartsWith("chaos: ok:", StringComparison.Ordinal))
                        ? new RunResult(seed, frames, Outcome.Clean, "", null)
                        : new RunResult(seed, frames, Outcome.Failed, $"exit code {code}: {lines.LastOrDefault(l => l.Length > 0) ?? "no output"}", data);
            keep = result.Kind != Outcome.Clean;
            return result;
        }
        finally
        {
            if (!keep)
            {
                // Deletion is best effort: a file still held open leaves the folder behind but
                // does not change the result.
                try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>
    /// Runs a process to its end or to the timeout and returns its standard output and error merged
    /// in order of arrival. The code is -1 when the timeout struck.
    /// </summary>
    private static (int Code, List<string> Lines, bool TimedOut) Exec(string file, string arguments, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(file, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var lines = new List<string>();
        using var p = Process.Start(info) ?? throw new InvalidOperationException("cannot start " + file);
        // Both streams are read through events, so neither pipe can fill up and block the child.
        // The two can call this handler at the same time, hence the lock; null data marks the end
        // of a stream.
        DataReceivedEventHandler keep = (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
        };
        p.OutputDataReceived += keep;
        p.ErrorDataReceived += keep;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool timedOut = !p.WaitForExit(timeout);
        if (timedOut)
        {
            // Kills the child's descendants as well; the exception covers a process that exits
            // just before the call.
            try { p.Kill(true); } catch (InvalidOperationException) { }
        }
        // The wait with a timeout can return before the output events are all delivered. This one
        // waits for the end of both streams; without it the closing "chaos: ok:" line could be
        // missed and a clean run counted as failed.
        p.WaitForExit();
        lock (lines) return (timedOut ? -1 : p.ExitCode, new List<string>(lines), timedOut);
    }

    private static string? RepoRoot()
    {
        // Climbs from the current directory to the file system root, so the tool can be started
        // from any folder below the solution file.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zorblax.slnx"))) return dir.FullName;
        }
        return null;
    }
}

public enum Outcome
{
    Clean,
    Broken,
    Failed,
}

/// <summary>
/// For a clean run Line is empty and DataDir is null, since its folder is deleted; otherwise
/// DataDir names the folder left for inspection.
/// </summary>
public sealed record RunResult(int Seed, int Frames, Outcome Kind, string Line, string? DataDir);
