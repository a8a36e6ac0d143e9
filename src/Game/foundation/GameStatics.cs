using System.Runtime.CompilerServices;
using Zorblax.Engine.Core;

namespace Zorblax.Game.Foundation;

/// <summary>
/// Resets the game's static state whenever a host boots, so a test or a restarted run never sees
/// the last one's managers or counters. Each class with static state registers its own reset
/// (a module initializer that calls <see cref="Register"/>), so this class names none of them.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> resets = new();

    [ModuleInitializer]
    internal static void Install() => EngineHost.Booting += ResetAll;

    /// <summary>Adds a reset that runs on every boot, in the order of registration.</summary>
    public static void Register(Action reset) => resets.Add(reset);

    /// <summary>The resets registered so far, in order: a test checks that each class registers its own.</summary>
    internal static IReadOnlyList<Action> Registered => resets;

    public static void ResetAll()
    {
        // By index: a reset may use a generic base for the first time, which registers its own reset here.
        for (int i = 0; i < resets.Count; i++) resets[i]();
        // The analytics SDK lives in its own assembly and has no hook of its own.
        Zorblax.Analytics.Core.VantorMain.ResetAll();
    }
}
