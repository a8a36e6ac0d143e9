using Zorblax.Engine.Rendering;
using Zorblax.Engine.Tweening;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Battle;

/// <summary>
/// The rise of one floating coin label: it grows from two thirds of its size to all of it over
/// 0.5 s (linear) while it rises 1 over 1 s, then shrinks away over 0.5 s and hides. Stepped by
/// the label itself: labels show many times a second in a battle. A label never climbs into the
/// hub's top row: the labels of the back rows of a full squad stop, or start, just under it.
/// </summary>
public sealed class CoinLabel : MonoBehaviour
{
    public const float GrowTime = 0.5f, RiseTime = 1f, ShrinkTime = 0.5f, Rise = 1f;
    public const float StartShare = 0.01f / 0.015f;

    /// <summary>The room left between a label's top and the top row, as a share of the screen height.</summary>
    public const float TopRowGap = 0.01f;

    public TextMesh? text;
    public TextMesh? shadow;

    /// <summary>The label's dark copy behind it, when the label has one.</summary>
    public const string ShadowPart = "shadow";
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
        shadow ??= transform.Find(ShadowPart)?.GetComponent<TextMesh>();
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
            transform.localPosition = new Vector3(0f, MathF.Min(Rise * r, Headroom()), 0f);
            return;
        }
        transform.localPosition = new Vector3(0f, MathF.Min(Rise, Headroom()), 0f);
        float s = Mathf.Clamp01((elapsed - RiseTime) / ShrinkTime);
        transform.localScale = fullScale * (1f - DOVirtual.EasedValue(0f, 1f, s, Ease.OutQuad));
        if (s >= 1f) gameObject.SetActive(false);
    }

    // Found once: looking the camera up walks the list of cameras.
    private Camera? view;

    /// <summary>
    /// How far above its spot the label may stand with the top of its text still under the top
    /// row, in the spot's units (negative when the spot itself is too high); unbounded when no
    /// camera looks at it.
    /// </summary>
    private float Headroom()
    {
        if (!view || !view!.isActiveAndEnabled) view = Camera.main;
        Transform? spot = transform.parent;
        if (view is null || spot is null || text is null) return float.PositiveInfinity;
        Transform eye = view.transform;
        Quaternion toView = Quaternion.Inverse(eye.rotation);
        Vector3 from = toView * (spot.position - eye.position);
        Vector3 up = toView * spot.TransformVector(Vector3.up);
        // Texts are drawn upright on the screen, centred on their point, one character size tall.
        float half = text.characterSize * MathF.Abs(transform.lossyScale.y) * 0.5f;
        float edge = (Widgets.TopRowBottom - TopRowGap) * 2f - 1f;
        if (view.orthographic)
        {
            return up.y > 1e-4f ? (edge * view.orthographicSize - from.y - half) / up.y : float.PositiveInfinity;
        }
        // The text's top, (y + half) / (z tan(fov/2)), meets the edge for this rise.
        float k = edge * MathF.Tan(view.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float per = up.y - k * up.z;
        if (from.z <= view.nearClipPlane || per <= 1e-4f) return float.PositiveInfinity;
        return (k * from.z - from.y - half) / per;
    }
}
