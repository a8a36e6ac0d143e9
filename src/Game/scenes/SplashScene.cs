using Zorblax.Engine.Rendering;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using Zorblax.Game.Services;

namespace Zorblax.Game.Scenes;

/// <summary>The splash scene: the boot object and the loading screen with its percentage.</summary>
public static class SplashScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Palette.Splash;

        // The boot object lives for the whole run, so it also carries the ads facade (which starts analytics).
        var boot = new GameObject("Init");
        boot.AddComponent<InitScene>();
        boot.AddComponent<AdsAdapter>();

        var canvas = UiFactory.Canvas("LoadingCanvas", sortingOrder: 100);
        var content = UiFactory.FillImage(canvas.transform, "content", Palette.Splash);
        UiFactory.Image(content.transform, "glow", new Vector2(0.5f, 0.62f), new Vector2(760f, 760f),
            Palette.SplashGlow, sprite: UiFactory.CircleSprite);
        UiFactory.Text(content.transform, "title", "ZORBLAX", new Vector2(0.5f, 0.64f), new Vector2(1000f, 220f), 150,
            Palette.Star);
        UiFactory.Text(content.transform, "subtitle", "merge  ·  run  ·  battle", new Vector2(0.5f, 0.55f),
            new Vector2(1000f, 90f), 56, Palette.Subtitle, bold: false);
        var label = UiFactory.Text(content.transform, "txtLoading", "Loading 0%", new Vector2(0.5f, 0.2f),
            new Vector2(900f, 100f), 60, Color.white);
        content.gameObject.SetActive(false);

        var loader = canvas.gameObject.AddComponent<SceneData>();
        loader.content = content.gameObject;
        loader.txtLoading = label;
        // The loading screen shows from the first frame: the boot waits three seconds behind it.
        content.gameObject.SetActive(true);
    }
}
