using System.Runtime.CompilerServices;
using Zorblax.Game.Services;

namespace Zorblax.Game.Merge;

public sealed partial class LevelControl
{
    // The ads facade's idle timer counts only while a level controller is on the board.
    [ModuleInitializer]
    internal static void AnswerIdleLevel() => AdsAdapter.battleLevel = () => instance is { } lc && lc ? lc.cur_level : null;
}
