using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Rewards;

public sealed partial class Only1TimePopup
{
    /// <summary>Makes the one-time offer popup, hidden: a title, one line of text and one button.</summary>
    public static Only1TimePopup Build(Transform parent)
    {
        var popup = SimplePopup<Only1TimePopup>(parent, "Only1TimePopup", "OFFER OF THE DAY", "LATER", Purple, out var info);
        info.text = "A special bundle is coming soon";
        return popup;
    }
}
