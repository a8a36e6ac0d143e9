using System.Runtime.CompilerServices;
using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Foundation;

/// <summary>The notice toast: a one-line message that rises and disappears. A newer notice replaces an older one.</summary>
public sealed partial class NotiPopup : MonoBehaviour
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() =>
    {
        instance = null;
        lastNoti = null;
    });

    public static NotiPopup? instance { get; private set; }

    /// <summary>The last notice shown, for tests and the built-in player.</summary>
    public static string? lastNoti;

    public Text? txtNoti;
    public RectTransform? main;
    public Color successColor = Palette.Success;
    public Color failColor = Palette.Failure;
    public Tween? tweenDelay;

    protected override void Awake() => instance = this;

    /// <summary>How far a notice rises, in canvas units.</summary>
    public const float Rise = 100f;

    /// <summary>The room a notice keeps to what it must not cover, in screen pixels.</summary>
    public const float Margin = 6f;

    public static void ShowNoti(string noti, bool success) => ShowNoti(noti, success, null);

    /// <summary>
    /// A notice that appears and rises inside the screen band from <paramref name="bottom"/> to
    /// <paramref name="top"/> (screen pixels from the bottom), so it stays clear of what lies
    /// above and below: it rises less when the band is short.
    /// </summary>
    public static void ShowNotiBetween(string noti, bool success, float bottom, float top) => ShowNoti(noti, success, (bottom, top));

    private static void ShowNoti(string noti, bool success, (float bottom, float top)? band)
    {
        // "outfit" is the word of the Android store only; the desktop builds say "character".
        noti = noti.Replace("outfit", "character", StringComparison.Ordinal);
        lastNoti = noti;
        Debug.Log("notice: " + noti);
        if (instance) instance!.Show(noti, success, band);
    }

    public static void ShowAdsNotAvailable() => ShowNoti("Load failed! Please try again", false);

    private void Show(string noti, bool success, (float bottom, float top)? band)
    {
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        if (main is not null && main)
        {
            main.DOKill();
            var (start, rise) = band is { } b ? Fit(main, b.bottom, b.top) : (0f, Rise);
            main.anchoredPosition = new Vector2(0f, start);
            main.DOAnchorPosY(start + rise, 1.2f);
        }
        if (txtNoti)
        {
            txtNoti!.text = noti;
            txtNoti.color = success ? successColor : failColor;
        }
        tweenDelay?.Kill();
        tweenDelay = DOVirtual.DelayedCall(1.5f, () => gameObject.SetActive(false), ignoreTimeScale: true);
    }

    /// <summary>
    /// Where the notice starts and how far it rises, in its own units, for its whole travel to
    /// lie in the band, centred there; a band shorter than the notice gets it at its middle.
    /// </summary>
    private (float start, float rise) Fit(RectTransform notice, float bottom, float top)
    {
        float scale = MathF.Abs(transform.lossyScale.y);
        if (scale <= 0f) return (0f, Rise);
        float height = notice.rect.height * scale;
        float room = top - bottom - height - 2f * Margin;
        float rise = Mathf.Clamp(room, 0f, Rise * scale);
        float centre = room >= 0f ? bottom + Margin + height * 0.5f + (room - rise) * 0.5f : (bottom + top) * 0.5f;
        // The notice's anchored position counts from the centre of the toast's own rect.
        float from = transform.position.y;
        return ((centre - from) / scale, rise / scale);
    }

    protected override void OnDestroy() => tweenDelay?.Kill();
}
