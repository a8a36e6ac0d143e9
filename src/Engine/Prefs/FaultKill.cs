using System.Diagnostics;
using System.Text.Json;

namespace Zorblax.Engine.Prefs;

/// <summary>
/// A fault point for the kill tests: with ZORBLAX_TEST_KILL_IN=ACTION (or ACTION:after) in the
/// environment, the process kills itself inside the first transaction named ACTION, just before
/// its commit (or just after it), having written what the store held when the action began to
/// kill-snapshot.json beside the store. With ZORBLAX_TEST_KILL_IN=POINT@N it kills itself the Nth
/// time the named point is passed (the analytics pipeline's send, answer and rename). Without the
/// variable nothing here runs.
/// </summary>
public static class FaultKill
{
    public const string Variable = "ZORBLAX_TEST_KILL_IN";
    public const string SnapshotFile = "kill-snapshot.json";

    private static readonly string? action;
    private static readonly string? point;
    private static int pointLeft;

    static FaultKill()
    {
        string? value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(value)) return;
        int at = value.IndexOf('@', StringComparison.Ordinal);
        if (at > 0)
        {
            point = value[..at];
            pointLeft = int.TryParse(value[(at + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 1;
            return;
        }
        int colon = value.IndexOf(':', StringComparison.Ordinal);
        action = colon < 0 ? value : value[..colon];
        AfterCommit = colon >= 0 && value[(colon + 1)..] == "after";
    }

    public static bool AfterCommit { get; }

    public static bool Matches(string name) => action is not null && action == name;

    /// <summary>Kills the process at the Nth pass of the named point, when the variable names it.</summary>
    public static void Point(string name)
    {
        if (point is null || point != name) return;
        if (Interlocked.Decrement(ref pointLeft) != 0) return;
        Process.GetCurrentProcess().Kill();
    }

    public static void Die(string storePath, Dictionary<string, object?> snapshot)
    {
        string folder = Path.GetDirectoryName(storePath) ?? ".";
        File.WriteAllText(Path.Combine(folder, SnapshotFile), JsonSerializer.Serialize(snapshot));
        // SIGKILL on Unix, TerminateProcess on Windows: nothing after this line runs.
        Process.GetCurrentProcess().Kill();
    }
}
