namespace Zorblax.Game.UI;

/// <summary>
/// The bonus meter's needle. It sweeps to and fro over the boxes in real time; entering a box
/// tagged "reward" takes that box's multiplier, as the touch of a trigger would.
/// </summary>
public sealed class ArrowBonus : MonoBehaviour
{
    public int bonus;
    public Action? onChangeBonus;

    /// <summary>The boxes under the sweep, left to right.</summary>
    public List<BoxRW> boxes = new();

    /// <summary>Half the width of the sweep, in the parent's units, around its middle.</summary>
    public float halfWidth = 380f;

    /// <summary>Seconds for one pass from one end to the other.</summary>
    public float passSeconds = 1.1f;

    private BoxRW? touching;
    private float phase;

    protected override void OnEnable()
    {
        phase = 0f;
        touching = null;
    }

    protected override void Update()
    {
        // Real time: the meter keeps sweeping whatever the game's time scale.
        phase += Time.unscaledDeltaTime / Math.Max(0.05f, passSeconds);
        float t = phase % 2f;
        float along = t <= 1f ? t : 2f - t;
        float x = -halfWidth + 2f * halfWidth * Smooth(along);
        if (transform is RectTransform rt) rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.y);
        BoxRW? under = BoxAt(x);
        if (under is not null && !ReferenceEquals(under, touching)) OnTouch(under);
        touching = under;
    }

    /// <summary>The box whose span holds <paramref name="x"/>; the boxes share the sweep evenly.</summary>
    public BoxRW? BoxAt(float x)
    {
        if (boxes.Count == 0) return null;
        float u = (x + halfWidth) / (2f * halfWidth);
        int i = Math.Clamp((int)(u * boxes.Count), 0, boxes.Count - 1);
        return boxes[i];
    }

    /// <summary>The needle has come over <paramref name="box"/>.</summary>
    public void OnTouch(BoxRW box)
    {
        if (!box.CompareTag("reward")) return;
        bonus = box.RW;
        onChangeBonus?.Invoke();
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
