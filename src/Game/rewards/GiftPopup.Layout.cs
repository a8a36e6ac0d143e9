using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Rewards;

public sealed partial class GiftPopup
{
    /// <summary>Makes the gift popup, hidden: a title, one line of text and one button.</summary>
    public static GiftPopup Build(Transform parent)
    {
        var popup = SimplePopup<GiftPopup>(parent, "GiftPopup", "GIFT", "OK", Green, out var info);
        info.text = "A gift for you!";
        return popup;
    }
}
