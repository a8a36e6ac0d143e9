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

        // The boot object lives for the whole run, so it also carries the ads facade (which starts
        // analytics), the app-open ads, the remote setting, the reminders and the update check.
        var boot = new GameObject("Init");
        boot.AddComponent<InitScene>();
        boot.AddComponent<AdsAdapter>().canvas_GDPR = PopupGDPR.Build;
        boot.AddComponent<AppOpenAdManager>();
        boot.AddComponent<FireBaseRemote>();
        boot.AddComponent<NotificationAndroid>();
        boot.AddComponent<ForceUpdateGame>();
        new GameObject("NotificationController").AddComponent<NotificationControllerAndroid>();

        // The consent step: its loading panel covers the splash until consent is settled.
        var cmp = new GameObject("CMPManager");
        cmp.AddComponent<CMPManager>().panelLoad = PopupLoadingAds.Build();

        var canvas = UiFactory.Canvas("LoadingCanvas", sortingOrder: 100);
        var content = UiFactory.FillImage(canvas.transform, "content", Palette.Splash);
        Widgets.TitleArt(content.transform);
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
