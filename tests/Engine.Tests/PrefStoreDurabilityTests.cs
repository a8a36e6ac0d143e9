using System.Diagnostics;
using System.Globalization;
using Zorblax.Engine.Prefs;
using Writer = Zorblax.Tools.PrefsWriter.Program;

namespace Zorblax.Engine.Tests;

/// <summary>
/// A child process writes coins, the saved team and the level in a loop and is killed at random
/// moments; after every kill the store must open undamaged and hold only values that were written,
/// no older than the last round the child reported done.
/// </summary>
[Collection(ServiceState.Name)]
public sealed class PrefStoreDurabilityTests : IDisposable
{
    private readonly TempStoreFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Killing_the_writer_at_any_moment_never_damages_the_store_or_loses_a_committed_round()
    {
        var random = new Random(20250314);
        var writerDll = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var clock = Stopwatch.StartNew();
        var previousRound = 0;
        var kills = 0;

        while (kills < 40 && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            var reported = 0;
            using var child = new Process
            {
                StartInfo = new ProcessStartInfo(host)
                {
                    ArgumentList = { "exec", writerDll, temp.Folder },
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                },
            };
            child.OutputDataReceived += (_, e) =>
            {
                if (int.TryParse(e.Data, CultureInfo.InvariantCulture, out var done))
                    Volatile.Write(ref reported, done);
                else if (e.Data == "recovered")
                    Volatile.Write(ref reported, -1);
            };
            child.Start();
            child.BeginOutputReadLine();

            // Anywhere from start-up to a few hundred rounds in.
            var wait = Stopwatch.StartNew();
            var delay = random.Next(20, 400);
            while (wait.ElapsedMilliseconds < delay && !child.HasExited) Thread.SpinWait(1000);
            Assert.False(child.HasExited, "the writer stopped on its own");
            var lastReported = Volatile.Read(ref reported);
            child.Kill();
            child.WaitForExit();
            kills++;

            Assert.NotEqual(-1, lastReported);
            using var store = SqlitePrefStore.Open(temp.Folder);
            Assert.False(store.RecoveredFromDamage);

            var level = store.GetInt("level_unlock");
            var coinText = store.GetString("long_coin");
            var team = store.GetString("current_team");
            if (level == 0 && coinText == "") continue;

            // Each round writes coins, then the team, then the level: after a kill the three
            // are from the same round or the coins and team one round ahead.
            var coins = long.Parse(coinText, CultureInfo.InvariantCulture);
            Assert.Equal(0, coins % 1_000_003L);
            var coinRound = (int)(coins / 1_000_003L);
            Assert.InRange(coinRound, level, level + 1);
            // Round 0 is the empty store: no team was written before the first round's.
            string TeamOf(int round) => round == 0 ? "" : Writer.Team(round);
            Assert.True(team == TeamOf(level) || team == TeamOf(level + 1), $"team of no written round: {team}");
            if (team == TeamOf(level + 1)) Assert.Equal(level + 1, coinRound);

            Assert.True(level >= lastReported, $"round {lastReported} was reported done but the store holds {level}");
            Assert.True(level >= previousRound, $"the store went back from round {previousRound} to {level}");
            previousRound = level;
        }

        Assert.True(kills >= 10, $"only {kills} kills in the time allowed");
        Assert.True(previousRound > 0, "the writer never completed a round");
    }
}
