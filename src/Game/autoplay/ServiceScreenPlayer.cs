using Zorblax.Engine.UI;
using Zorblax.Game.Services;
using Zorblax.Platform.Screens;

namespace Zorblax.Game.Autoplay;

/// <summary>
/// The built-in player's hand on the screens that come before and over the game: the consent
/// form, the game's consent popup, full-screen ads and the update prompt. It presses what a
/// person would press, with the pointer: consent, accept, close once an ad lets it, not now.
/// </summary>
public sealed class ServiceScreenPlayer : MonoBehaviour
{
    /// <summary>Where a screen that does not change is reported; the code that makes it join hands it in.</summary>
    public Action<string> failure = line => Console.Error.WriteLine(line);

    /// <summary>The finger it plays with, handed in by the code that makes it join a scene.</summary>
    public PointerDriver? pointer;

    private PointerDriver Pointer => pointer = (pointer ?? throw new InvalidOperationException(name + " joined without its pointer")).InFront(EngineHost.Current);

    internal static void JoinSplashScene(Action<string> failure)
    {
        if (!LaunchOptions.Autoplay) return;
        var screens = new GameObject("ServiceScreenPlayer").AddComponent<ServiceScreenPlayer>();
        screens.pointer = PointerDriver.In(EngineHost.Current);
        screens.failure = failure;
    }

    private static readonly string[] Choices = { "btn_consent", "btn_later", "btn_yes" };

    private float wait;

    /// <summary>Seconds a screen may stay the same before the run counts as stuck.</summary>
    public float stuckSeconds = AutoPlayer.StuckSeconds;

    // A screen that stays the same however it is pressed is a trap: the run stops and says so.
    private (int Screen, string Count) seen;
    private float seenSince;
    private bool quitting;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    /// <summary>Whether a screen that covers the game is up, so the game under it cannot be touched.</summary>
    public static bool Covered => ServiceScreen.open.Count > 0 || FindObjectOfType<PopupGDPR>() is not null;

    protected override void Update()
    {
        var finger = Pointer;
        if (finger.Busy) return;
        wait -= Time.unscaledDeltaTime;
        if (wait > 0f) return;
        wait = 0.3f;
        if (quitting) return;
        if (Stuck()) return;
        var target = Target();
        if (target is null) return;
        finger.Tap(target.targetGraphic!.screenRect.center);
    }

    private bool Stuck()
    {
        Component? top = ServiceScreen.open.Count > 0 ? ServiceScreen.open[^1] : FindObjectOfType<PopupGDPR>();
        var now = (top is null ? 0 : top.GetInstanceID(), CountText(top?.transform));
        if (now != seen || top is null)
        {
            seen = now;
            seenSince = Time.unscaledTime;
            return false;
        }
        float stuck = Time.unscaledTime - seenSince;
        if (stuck < stuckSeconds) return false;
        quitting = true;
        string name = top is ServiceScreen s ? s.kind : "privacy popup";
        failure(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "autoplay stuck: the {0} screen did not change for {1:0} s", name, stuck));
        Application.Quit(AutoPlayer.StuckExitCode);
        return true;
    }

    private static string CountText(Transform? screen) =>
        screen?.GetComponentsInChildren<Text>(false).FirstOrDefault(t => t.name == "count")?.text ?? "";

    private static Button? Target()
    {
        Transform? screen = ServiceScreen.open.Count > 0 ? ServiceScreen.open[^1].transform : FindObjectOfType<PopupGDPR>()?.transform;
        if (screen is null) return null;
        var buttons = screen.GetComponentsInChildren<Button>(false);
        foreach (var name in Choices)
        {
            foreach (var b in buttons)
            {
                if (b.name == name && b.IsInteractable() && b.gameObject.activeInHierarchy) return b;
            }
        }
        // An ad: close it when its count has run out, as a person waiting for the reward does.
        if (CountText(screen).Length > 0) return null;
        return buttons.FirstOrDefault(b => b.name == "btn_close" && b.gameObject.activeInHierarchy);
    }
}
