using Zorblax.Game.Services;

namespace Zorblax.Game.Merge;

public sealed partial class LevelControl
{
    // The ads facade's idle timer counts only while a level controller is on the board.
    private void AnswerIdleLevel()
    {
        var ads = AdsAdapter.instance;
        if (ads) ads!.battle_level = () => this ? cur_level : null;
    }
}
