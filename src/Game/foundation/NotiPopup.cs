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

    public static NotiPopup? instance;

    /// <summary>The last notice shown, for tests and the built-in player.</summary>
    public static string? lastNoti;

    public Text? txtNoti;
    public RectTransform? main;
    public Color successColor = Palette.Success;
    public Color failColor = Palette.Failure;
    public Tween? tweenDelay;

    protected override void Awake() => instance = this;

    public static void ShowNoti(string noti, bool success)
    {
        // "outfit" is the word of the Android store only; the desktop builds say "character".
        noti = noti.Replace("outfit", "character", StringComparison.Ordinal);
        lastNoti = noti;
        Debug.Log("notice: " + noti);
        if (instance) instance!.Show(noti, success);
    }

    public static void ShowAdsNotAvailable() => ShowNoti("Load failed! Please try again", false);

    private void Show(string noti, bool success)
    {
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        if (main is not null && main)
        {
            main.DOKill();
            main.anchoredPosition = Vector2.zero;
            main.DOAnchorPosY(100f, 1.2f);
        }
        if (txtNoti)
        {
            txtNoti!.text = noti;
            txtNoti.color = success ? successColor : failColor;
        }
        tweenDelay?.Kill();
        tweenDelay = DOVirtual.DelayedCall(1.5f, () => gameObject.SetActive(false), ignoreTimeScale: true);
    }

    protected override void OnDestroy() => tweenDelay?.Kill();
}
