using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.UI;

namespace Zorblax.Platform.Screens;

/// <summary>
/// A full-screen page that an outside service draws over the game (an ad, a consent form, an
/// update prompt): a shade that swallows every touch, a card with a title, a body and buttons.
/// It lives across scene loads until it is closed, and draws above every game canvas.
/// </summary>
public sealed class ServiceScreen : MonoBehaviour
{
    public const int SortingOrder = 30000;

    private static readonly Sprite Rounded = Sprite.Rounded("service-rounded", 28f);
    private static readonly Sprite Box = Sprite.Box("service-box");

    /// <summary>What the screen is, for logs and for the built-in player ("rewarded", "consent", ...).</summary>
    public string kind = "";

    public RectTransform card = null!;
    public Text title = null!;
    public Text body = null!;

    /// <summary>The screens on view, newest last.</summary>
    public static readonly List<ServiceScreen> open = new();

    /// <summary>The frame in which a screen last closed; its key press must not reach the game too.</summary>
    public static int lastClosedFrame = -1;

    /// <summary>Whether a screen holds the keys this frame: one is up, or one closed on this frame's press.</summary>
    public static bool HoldsKeys => open.Count > 0 || lastClosedFrame == Time.frameCount;

    public static ServiceScreen Create(string kind, string titleText, string bodyText, Color accent, float cardHeight = 900f)
    {
        var go = new GameObject("ServiceScreen_" + kind, rectTransform: true) { layer = UiLayer };
        Object.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder + open.Count;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;
        if (Object.FindObjectOfType<EventSystem>(includeInactive: true) is null)
        {
            var es = new GameObject("EventSystem");
            Object.DontDestroyOnLoad(es);
            es.AddComponent<EventSystem>();
        }

        var screen = go.AddComponent<ServiceScreen>();
        screen.kind = kind;
        var shade = Fill(go.transform, "shade").gameObject.AddComponent<Image>();
        shade.sprite = Box;
        shade.color = new Color(0.02f, 0.03f, 0.06f, 0.94f);
        screen.card = Rect(go.transform, "card", new Vector2(0.5f, 0.5f), new Vector2(920f, cardHeight));
        var cardImage = screen.card.gameObject.AddComponent<Image>();
        cardImage.sprite = Rounded;
        cardImage.type = ImageType.Sliced;
        cardImage.color = new Color(0.97f, 0.97f, 0.99f, 1f);
        var band = Rect(screen.card, "band", new Vector2(0.5f, 1f), new Vector2(920f, 150f), new Vector2(0f, -75f)).gameObject.AddComponent<Image>();
        band.sprite = Rounded;
        band.type = ImageType.Sliced;
        band.color = accent;
        screen.title = Label(screen.card, "title", titleText, new Vector2(0.5f, 1f), new Vector2(860f, 140f), new Vector2(0f, -75f), 54, Color.white, true);
        screen.body = Label(screen.card, "body", bodyText, new Vector2(0.5f, 1f), new Vector2(820f, cardHeight - 420f), new Vector2(0f, -180f - (cardHeight - 420f) / 2f), 40,
            new Color(0.16f, 0.18f, 0.24f, 1f), false);
        screen.body.alignment = TextAnchor.MiddleCenter;
        open.Add(screen);
        return screen;
    }

    private static int UiLayer => Math.Max(0, LayerMask.NameToLayer("UI"));

    /// <summary>A button on the card's lower edge; <paramref name="slot"/> 0 is the lowest row.</summary>
    public Button AddButton(string name, string label, Color color, Action onClick, int slot = 0, float width = 760f)
    {
        var rt = Rect(card, name, new Vector2(0.5f, 0f), new Vector2(width, 130f), new Vector2(0f, 100f + slot * 160f));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = Rounded;
        img.type = ImageType.Sliced;
        img.color = color;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        Label(rt, "label", label, new Vector2(0.5f, 0.5f), new Vector2(width - 20f, 120f), Vector2.zero, 46, Color.white, true);
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A small round close button in the card's top right corner.</summary>
    public Button AddCloseButton(Action onClick)
    {
        var rt = Rect(card, "btn_close", new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(-75f, -75f));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = Sprite.Disc("service-disc");
        img.color = new Color(0f, 0f, 0f, 0.45f);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        Label(rt, "label", "X", new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), Vector2.zero, 52, Color.white, true);
        button.onClick.AddListener(onClick);
        return button;
    }

    public Text AddLabel(string name, string text, float y, int size, Color color, bool bold = true) =>
        Label(card, name, text, new Vector2(0.5f, 0f), new Vector2(860f, size * 1.6f), new Vector2(0f, y), size, color, bold);

    public void Close()
    {
        lastClosedFrame = Time.frameCount;
        open.Remove(this);
        if (gameObject) Object.Destroy(gameObject);
    }

    protected override void OnDestroy() => open.Remove(this);

    /// <summary>Forgets the screens of an earlier host.</summary>
    public static void ResetStatics()
    {
        open.Clear();
        lastClosedFrame = -1;
    }

#pragma warning disable CA2255 // the screens of one host must never be seen by the next
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => EngineHost.Booting += ResetStatics;
#pragma warning restore CA2255

    private static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2? offset = null)
    {
        var go = new GameObject(name, rectTransform: true, parent) { layer = UiLayer };
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = offset ?? Vector2.zero;
        return rt;
    }

    private static RectTransform Fill(Transform parent, string name)
    {
        var rt = Rect(parent, name, Vector2.zero, Vector2.zero);
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        return rt;
    }

    private static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset, int fontSize, Color color, bool bold)
    {
        var t = Rect(parent, name, anchor, size, offset).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        t.bold = bold;
        t.raycastTarget = false;
        return t;
    }
}
