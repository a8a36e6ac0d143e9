using Zorblax.Engine.Rendering;
using Zorblax.Engine.Tweening;

namespace Zorblax.Game.Battle;

/// <summary>
/// The rise of one floating coin label: it grows from two thirds of its size to all of it over
/// 0.5 s (linear) while it rises 1 over 1 s, then shrinks away over 0.5 s and hides. Stepped by
/// the label itself: labels show many times a second in a battle.
/// </summary>
public sealed class CoinLabel : MonoBehaviour
{
    public const float GrowTime = 0.5f, RiseTime = 1f, ShrinkTime = 0.5f, Rise = 1f;
    public const float StartShare = 0.01f / 0.015f;

    public TextMesh? text;
    public TextMesh? shadow;
    public Vector3 fullScale = Vector3.one;

    private float elapsed;
    private int shownFrame;
    private bool bound;

    protected override void Awake() => Bind();

    // Labels are hidden until first shown, so the first show may come before the label wakes.
    private void Bind()
    {
        if (bound) return;
        bound = true;
        text ??= GetComponent<TextMesh>();
        if (shadow is null && transform.childCount > 0) shadow = transform.GetChild(0).GetComponent<TextMesh>();
        if (transform.localScale != Vector3.zero) fullScale = transform.localScale;
    }

    /// <summary>Starts the label over from the beginning with <paramref name="value"/>.</summary>
    public void Show(string value)
    {
        Bind();
        if (text is not null) text.text = value;
        if (shadow is not null) shadow.text = value;
        transform.DOKill();
        gameObject.SetActive(true);
        transform.localScale = fullScale * StartShare;
        transform.localPosition = Vector3.zero;
        elapsed = 0f;
        shownFrame = Time.frameCount;
    }

    protected override void Update()
    {
        // Like a tween, the label first moves on the frame after it was shown.
        if (Time.frameCount == shownFrame) return;
        elapsed += Time.deltaTime;
        if (elapsed <= RiseTime)
        {
            float g = Mathf.Clamp01(elapsed / GrowTime);
            transform.localScale = fullScale * (StartShare + (1f - StartShare) * g);
            float r = DOVirtual.EasedValue(0f, 1f, elapsed / RiseTime, Ease.OutQuad);
            transform.localPosition = new Vector3(0f, Rise * r, 0f);
            return;
        }
        transform.localPosition = new Vector3(0f, Rise, 0f);
        float s = Mathf.Clamp01((elapsed - RiseTime) / ShrinkTime);
        transform.localScale = fullScale * (1f - DOVirtual.EasedValue(0f, 1f, s, Ease.OutQuad));
        if (s >= 1f) gameObject.SetActive(false);
    }
}
