/*
 * Runs one consent question from opening to teardown. Awake grows the panel and starts the wait
 * for the decline button; either button goes through Answer, which tells the mediation layer,
 * stores the choice and hands over to NotifyThanks. That marks the question as answered and plays
 * one of two closing sequences, and both end in Finish, which calls onComplete and destroys the
 * root object.
 */
using System.Collections;
using Zorblax.Engine.Tweening;
using Zorblax.Engine.UI;
using Zorblax.Platform;

namespace Zorblax.Game.Services;

/// <summary>
/// The game's own consent popup for the ad network, shown once: the answer goes to the network
/// and is stored, a short thank-you follows, then <see cref="onComplete"/> starts the network.
/// The decline button appears after <see cref="decline_delay"/> seconds of game time.
/// </summary>
public sealed partial class PopupGDPR : MonoBehaviour
{
    public Transform main = null!;
    public GameObject btn_no = null!;
    public RectTransform notify = null!;
    public bool show_notify_thanks = true;
    public Action? onComplete;
    public float decline_delay = 15f;

    /// <summary>
    /// True once an answer has been given, whichever it was; a missing key reads as 0, so false.
    /// </summary>
    public static bool rate_gdpr
    {
        get => EngineServices.Prefs.GetInt(Foundation.PrefData.Keys.rate_gdpr, 0) == 1;
        set => EngineServices.Prefs.SetInt(Foundation.PrefData.Keys.rate_gdpr, value ? 1 : 0);
    }

    /// <summary>
    /// The answer itself. False means either declined or not asked yet, and only rate_gdpr tells
    /// the two apart.
    /// </summary>
    public static bool rate_gdpr_value
    {
        get => EngineServices.Prefs.GetInt(Foundation.PrefData.Keys.rate_gdpr_value, 0) == 1;
        set => EngineServices.Prefs.SetInt(Foundation.PrefData.Keys.rate_gdpr_value, value ? 1 : 0);
    }

    private bool answered;

    protected override void Awake()
    {
        main.localScale = Vector3.zero;
        main.DOScale(1f, 0.2f);
        btn_no.SetActive(false);
        StartCoroutine(IEShow());
    }

    private IEnumerator IEShow()
    {
        yield return new WaitForSeconds(decline_delay);
        btn_no.SetActive(true);
    }

    public void OnYes() => Answer(true);

    public void OnNo() => Answer(false);

    private void Answer(bool consent)
    {
        // One answer: a second press while the popup closes changes nothing.
        if (answered) return;
        answered = true;
        Debug.Log(consent ? "on yes" : "on no");
        PlatformServices.Current.Mediation.SetConsent(consent);
        rate_gdpr_value = consent;
        NotifyThanks();
    }

    private void NotifyThanks()
    {
        rate_gdpr = true;
        Debug.Log("on thanks: " + (show_notify_thanks ? "True" : "False"));
        GameObject root = transform.root.gameObject;
        if (show_notify_thanks)
        {
            notify.gameObject.SetActive(true);
            notify.localScale = Vector3.one;
            var label = notify.GetComponentInChildren<Text>(true);
            if (label is not null) label.text = "Thank you";
            notify.anchoredPosition = new Vector2(0f, -100f);
            notify.DOAnchorPos(Vector2.zero, 0.5f);
            Debug.Log("setup thanks");
            // Switching the popup off stops its coroutines, so the rest of the sequence runs on
            // DOVirtual calls and on locals captured in their callbacks.
            gameObject.SetActive(false);
            Debug.Log("on delay thanks");
            RectTransform n = notify;
            Action? done = onComplete;
            // One second after the answer the notice shrinks for 0.2 s, so Finish comes at about
            // 1.2 s in real time, against 0.2 s without the notice.
            DOVirtual.DelayedCall(1f, () =>
            {
                Debug.Log("on thanks show");
                n.DOScale(0f, 0.2f);
                DOVirtual.DelayedCall(0.2f, () => Finish("on complete thanks", done, root), ignoreTimeScale: true);
            }, ignoreTimeScale: true);
        }
        else
        {
            main.DOScale(0f, 0.2f);
            Debug.Log("on delay no thanks");
            Action? done = onComplete;
            DOVirtual.DelayedCall(0.2f, () => Finish("on complete no thanks", done, root), ignoreTimeScale: true);
        }
    }

    /// <summary>
    /// The callback runs before the root is destroyed. It may be null, and the root is checked
    /// because it may already be gone by then.
    /// </summary>
    private static void Finish(string line, Action? done, GameObject root)
    {
        Debug.Log(line);
        done?.Invoke();
        if (root) Destroy(root);
    }
}
