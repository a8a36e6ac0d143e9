using Zorblax.Engine.Testing;
using Zorblax.Game.Foundation;
using Zorblax.Game.UI;

namespace Zorblax.Game.Tests.Foundation;

public class LayoutPartsTests
{
    [Fact]
    public void A_popup_whose_layout_lost_a_part_fails_naming_the_popup_and_the_part()
    {
        _ = new Harness();
        var popup = SettingPopup.Build(UiFactory.Canvas("Popups", 20).transform);
        var on = popup.sound!.Find("on")!;
        popup.Sound();
        Assert.NotEqual(on.gameObject.activeSelf, popup.sound.Find("off")!.gameObject.activeSelf);

        // A layout that renames a part: the switch must not flip whatever stands in its place.
        on.name = "knob";
        var e = Assert.Throws<InvalidOperationException>(popup.Sound);
        Assert.Equal("SettingPopup: the layout has no part \"on\" under \"sound\"", e.Message);
    }
}
