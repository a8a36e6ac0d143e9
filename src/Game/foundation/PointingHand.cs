namespace Zorblax.Game.Foundation;

/// <summary>A pointing hand that taps toward what it points at, in real time so a paused game still shows it.</summary>
public sealed class PointingHand : MonoBehaviour
{
    public Vector2 rest;
    public Vector2 tap = new(-18f, 22f);
    public float speed = 5f;

    private RectTransform? rect;
    private float phase;

    protected override void Awake()
    {
        rect = transform as RectTransform;
        if (rect is not null) rest = rect.anchoredPosition;
    }

    protected override void OnEnable() => phase = 0f;

    protected override void Update()
    {
        if (rect is null) return;
        phase += Time.unscaledDeltaTime * speed;
        float k = 0.5f + 0.5f * MathF.Sin(phase);
        rect.anchoredPosition = new Vector2(rest.x + tap.x * k, rest.y + tap.y * k);
    }
}
