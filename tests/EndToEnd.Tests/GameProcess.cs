using System.Diagnostics;

namespace Zorblax.EndToEnd.Tests;

/// <summary>The real game in a child process on a data folder of the test's own.</summary>
internal static class GameProcess
{
    /// <summary>Makes the game kill itself at an action (<c>buy</c>, <c>win:after</c>) or a pipeline point (<c>dwh-send@2</c>).</summary>
    public const string KillVariable = "ZORBLAX_TEST_KILL_IN";

    private static ProcessStartInfo Info(string dataDir, string? kill, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zorblax.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.Environment.Remove(KillVariable);
        if (kill is not null)
            start.Environment[KillVariable] = kill;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        return start;
    }

    /// <summary>A game that runs until the test kills it; its output is drained so it never blocks on a pipe.</summary>
    public static Process Start(string dataDir, string? kill, IEnumerable<string> args)
    {
        var process = Process.Start(Info(dataDir, kill, args))!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>A game run to its end (or its kill point): exit code, standard output and error.</summary>
    public static (int Code, string Out, string Err) Run(string dataDir, string? kill, IEnumerable<string> args)
    {
        using var process = Process.Start(Info(dataDir, kill, args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(true);
            throw new TimeoutException("the game did not stop: " + string.Join(' ', args));
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}

/// <summary>A new folder under the system's temporary folder, removed with what it holds when the test ends.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}
