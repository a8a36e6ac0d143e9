using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Rewards;

public sealed partial class DailyReward
{
    /// <summary>Makes the daily reward popup, hidden: a title, its line of text and one button.</summary>
    public static DailyReward Build(Transform parent)
    {
        var popup = SimplePopup<DailyReward>(parent, "DailyReward", "DAILY REWARD", "CLAIM", Green, out var info);
        popup.txt_info = info;
        return popup;
    }
}
