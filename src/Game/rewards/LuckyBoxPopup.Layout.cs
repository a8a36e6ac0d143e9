using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Rewards;

public sealed partial class LuckyBoxPopup
{
    /// <summary>Makes the lucky box popup, hidden: a title, its line of text and one button.</summary>
    public static LuckyBoxPopup Build(Transform parent)
    {
        var popup = SimplePopup<LuckyBoxPopup>(parent, "LuckyBoxPopup", "LUCKY BOX", "OPEN", Gold, out var info);
        popup.txt_info = info;
        return popup;
    }
}
