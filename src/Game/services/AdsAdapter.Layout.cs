/*
 * Assembles the rewarded video's panel from code on a canvas of its own, handing back the canvas
 * object for control of the whole panel and the one label whose text changes.
 */
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Services;

public sealed partial class AdsAdapter
{
    /// <summary>The rewarded video's full-screen panel; returns its countdown label.</summary>
    private static Text BuildVideoOverlay(out GameObject overlay)
    {
        var canvas = UiFactory.Canvas("RewardedVideo", sortingOrder: 1000);
        overlay = canvas.gameObject;
        UiFactory.FillImage(canvas.transform, "shade", Palette.VideoShade);
        var card = UiFactory.Image(canvas.transform, "card", Widgets.Mid, new Vector2(760f, 420f), Palette.VideoCard);
        // Offsets run from the card's middle: the title spans 75 to 165, the count -90 to 70, the
        // hint -175 to -105, all inside the card's ±210.
        UiFactory.Text(card.transform, "title", "Rewarded video", Widgets.Mid, new Vector2(700f, 90f), 60, Color.white, offset: new Vector2(0f, 120f));
        // Starts blank, so nothing shows here until the caller writes the text.
        var count = UiFactory.Text(card.transform, "count", "", Widgets.Mid, new Vector2(700f, 160f), 110, Palette.Countdown, offset: new Vector2(0f, -10f));
        UiFactory.Text(card.transform, "hint", "Your reward comes when it ends", Widgets.Mid, new Vector2(700f, 70f), 38, Palette.Muted, offset: new Vector2(0f, -140f), bold: false);
        return count;
    }
}
