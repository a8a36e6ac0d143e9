using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.UI;

public enum MovementType
{
    /// <summary>The content can go anywhere.</summary>
    Unrestricted,
    /// <summary>The content never leaves a gap inside the viewport.</summary>
    Clamped,
}

/// <summary>
/// Scrolls <see cref="content"/> (a child of <see cref="viewport"/>) by dragging, with a glide
/// after release. A drag that starts on a button inside takes over: the button gets no click.
/// </summary>
public class ScrollRect : MonoBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Clamped;
    public bool inertia = true;

    /// <summary>Share of the glide speed kept after one second.</summary>
    public float decelerationRate = 0.135f;
    public UIEvent<Vector2> onValueChanged = new();

    public Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 lastContentPosition;

    private RectTransform? view => viewport ?? transform as RectTransform;

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || view is null) return;
        // From the press point, so the content stays under the finger once the drag threshold is passed.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.pressPosition, out pointerStart);
        contentStart = content.anchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content is null || view is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.position, out Vector2 local)) return;
        Vector2 target = contentStart + (local - pointerStart);
        Move(target - content.anchoredPosition);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => dragging = false;

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        float dt = Time.unscaledDeltaTime;
        Vector2 pos = content.anchoredPosition;
        if (dragging)
        {
            if (dt > 0f) velocity = Vector2.Lerp(velocity, (pos - lastContentPosition) / dt, dt * 10f);
        }
        else if (inertia && velocity.sqrMagnitude > 1f && dt > 0f)
        {
            velocity *= MathF.Pow(decelerationRate, dt);
            Vector2 before = content.anchoredPosition;
            Move(velocity * dt);
            Vector2 moved = content.anchoredPosition - before;
            // Stop gliding along an axis that hit its end.
            if (MathF.Abs(moved.x) < MathF.Abs(velocity.x * dt) * 0.5f) velocity.x = 0f;
            if (MathF.Abs(moved.y) < MathF.Abs(velocity.y * dt) * 0.5f) velocity.y = 0f;
        }
        else
        {
            velocity = Vector2.zero;
        }
        lastContentPosition = content.anchoredPosition;
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.zero;
    }

    /// <summary>0 at the bottom, 1 at the top.</summary>
    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.x;
            verticalNormalizedPosition = value.y;
        }
    }

    public void StopMovement() => velocity = Vector2.zero;

    private void Move(Vector2 delta)
    {
        if (content is null) return;
        if (!horizontal) delta.x = 0f;
        if (!vertical) delta.y = 0f;
        if (movementType == MovementType.Clamped) delta += Overshoot(delta);
        if (delta.sqrMagnitude == 0f) return;
        content.anchoredPosition += delta;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>How far back the content must go after moving by <paramref name="delta"/> to leave no gap.</summary>
    private Vector2 Overshoot(Vector2 delta)
    {
        if (!Bounds(out Rect v, out Rect c)) return Vector2.zero;
        Vector2 fix = Vector2.zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float vMin = axis == 0 ? v.xMin : v.yMin, vMax = axis == 0 ? v.xMax : v.yMax;
            float cMin = (axis == 0 ? c.xMin : c.yMin) + (axis == 0 ? delta.x : delta.y);
            float cMax = (axis == 0 ? c.xMax : c.yMax) + (axis == 0 ? delta.x : delta.y);
            float f = 0f;
            if (cMax - cMin <= vMax - vMin)
            {
                // Shorter than the view: it keeps its place at the top (or left).
                f = axis == 1 ? vMax - cMax : vMin - cMin;
            }
            else if (cMin > vMin) f = vMin - cMin;
            else if (cMax < vMax) f = vMax - cMax;
            if (axis == 0) fix.x = f;
            else fix.y = f;
        }
        return fix;
    }

    private float Normalized(int axis)
    {
        if (!Bounds(out Rect v, out Rect c)) return 0f;
        float span = axis == 0 ? c.width - v.width : c.height - v.height;
        if (span <= 0f) return axis == 0 ? 0f : 1f;
        float off = axis == 0 ? v.xMin - c.xMin : v.yMin - c.yMin;
        return Mathf.Clamp01(off / span);
    }

    private void SetNormalized(int axis, float t)
    {
        if (content is null || !Bounds(out Rect v, out Rect c)) return;
        float span = axis == 0 ? c.width - v.width : c.height - v.height;
        if (span <= 0f) return;
        float want = v.xMin - Mathf.Clamp01(t) * span;
        if (axis == 1) want = v.yMin - Mathf.Clamp01(t) * span;
        float now = axis == 0 ? c.xMin : c.yMin;
        Vector2 delta = axis == 0 ? new Vector2(want - now, 0f) : new Vector2(0f, want - now);
        content.anchoredPosition += delta;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>The view's and the content's rectangles in the view's local space.</summary>
    private bool Bounds(out Rect viewRect, out Rect contentRect)
    {
        viewRect = default;
        contentRect = default;
        RectTransform? vr = view;
        if (content is null || vr is null) return false;
        viewRect = vr.rect;
        var corners = Graphic.Scratch;
        content.GetWorldCorners(corners);
        Vector3 a = vr.InverseTransformPoint(corners[0]), b = vr.InverseTransformPoint(corners[2]);
        contentRect = new Rect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Abs(b.x - a.x), MathF.Abs(b.y - a.y));
        return true;
    }
}
