/*
 * Assembles the loading panel and hands its fill image to the PopupLoadingAds component, whose
 * Show and End animate that image's fillAmount.
 */
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using static Zorblax.Game.Foundation.Palette;
using static Zorblax.Game.Foundation.Widgets;

namespace Zorblax.Game.Services;

public sealed partial class PopupLoadingAds
{
    /// <summary>Makes the loading panel, hidden, on a canvas that outlives the splash: the title art and a bar that fills.</summary>
    public static PopupLoadingAds Build()
    {
        var canvas = UiFactory.Canvas("LoadingAdsCanvas", sortingOrder: 200);
        Object.DontDestroyOnLoad(canvas.gameObject);
        var root = UiFactory.FillImage(canvas.transform, "PopupLoadingAds", Splash);
        // Switched off before the component is added: deactivating a panel that already has it
        // would run OnDisable, which can load the home scene.
        root.gameObject.SetActive(false);
        TitleArt(root.transform);
        var track = Capsule(root.transform, "bar", new Vector2(0.5f, 0.2f), new Vector2(760f, 56f), Pill, 28f);
        var fill = UiFactory.Image(track.transform, "process", Mid, new Vector2(744f, 40f), Gold);
        fill.sprite = Sprite.Rounded("bar", 20f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        // The bar opens with a sliver showing, 5% of 744 or about 37 units, and Show fills it from
        // there to 1.
        fill.fillAmount = 0.05f;
        fill.raycastTarget = false;
        UiFactory.Text(root.transform, "hint", "Getting things ready…", new Vector2(0.5f, 0.15f), new Vector2(900f, 80f), 44, Muted, bold: false);
        var panel = root.gameObject.AddComponent<PopupLoadingAds>();
        panel.process = fill;
        return panel;
    }
}
