using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Rewards;

public sealed partial class OfflineEarningPopup
{
    /// <summary>Makes the offline earning popup, hidden: a title, its line of text and one button.</summary>
    public static OfflineEarningPopup Build(Transform parent)
    {
        var popup = SimplePopup<OfflineEarningPopup>(parent, "OfflineEarningPopup", "WELCOME BACK", "OK", Green, out var info);
        popup.txt_info = info;
        return popup;
    }
}
