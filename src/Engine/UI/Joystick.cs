using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.UI;

public enum JoystickType
{
    /// <summary>Stays where it was placed.</summary>
    Fixed,
    /// <summary>Appears where pressed inside its area and stays there until released.</summary>
    Floating,
    /// <summary>Appears where pressed and follows the finger when it goes past the edge.</summary>
    Dynamic,
}

public enum AxisOptions
{
    Both,
    Horizontal,
    Vertical,
}

/// <summary>
/// An on-screen stick. Sits on the area that takes the touches (which needs a raycast-target
/// graphic, transparent is fine); <see cref="background"/> is the ring and <see cref="handle"/>
/// the knob inside it. The knob follows the pointer within the ring's radius.
/// </summary>
public class Joystick : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public JoystickType joystickType = JoystickType.Floating;
    public AxisOptions axisOptions = AxisOptions.Both;
    public RectTransform? background;
    public RectTransform? handle;

    /// <summary>How far the knob travels, as a share of the ring's radius.</summary>
    public float handleRange = 1f;

    /// <summary>Input below this share of the radius reads as zero.</summary>
    public float deadZone;

    /// <summary>For <see cref="JoystickType.Dynamic"/>: how far past the radius before the ring follows.</summary>
    public float moveThreshold = 1f;

    /// <summary>Hide the ring while untouched (floating and dynamic sticks).</summary>
    public bool hideWhenReleased = true;

    private Vector2 input;
    private Vector2 fixedPosition;

    public float Horizontal => input.x;
    public float Vertical => input.y;
    public Vector2 Direction => input;
    public bool IsPressed { get; private set; }

    protected internal override void Start()
    {
        if (background is not null) fixedPosition = background.anchoredPosition;
        if (joystickType != JoystickType.Fixed && hideWhenReleased && background is not null) background.gameObject.SetActive(false);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        IsPressed = true;
        if (background is not null && joystickType != JoystickType.Fixed)
        {
            background.anchoredPosition = PointInBackgroundParent(eventData.position);
            background.gameObject.SetActive(true);
        }
        OnDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsPressed || background is null) return;
        Vector3[] corners = Graphic.Scratch;
        background.GetWorldCorners(corners);
        Vector2 centre = (Vector2)(corners[0] + corners[2]) * 0.5f;
        float radius = MathF.Abs(corners[2].x - corners[0].x) * 0.5f;
        if (radius <= 0f) return;

        Vector2 raw = (eventData.position - centre) / radius;
        if (axisOptions == AxisOptions.Horizontal) raw.y = 0f;
        else if (axisOptions == AxisOptions.Vertical) raw.x = 0f;
        float mag = raw.magnitude;

        if (joystickType == JoystickType.Dynamic && mag > moveThreshold)
        {
            // Drag the ring along so the finger stays on its rim.
            Vector2 shift = raw.normalized * (mag - moveThreshold) * radius;
            background.anchoredPosition += ScreenToParentDelta(shift);
            raw = raw.normalized * moveThreshold;
            mag = moveThreshold;
        }

        if (mag > 1f) raw /= mag;
        input = mag < deadZone ? Vector2.zero : new Vector2(Mathf.Clamp(raw.x, -1f, 1f), Mathf.Clamp(raw.y, -1f, 1f));
        if (handle is not null) handle.anchoredPosition = raw * LocalRadius() * handleRange;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => ResetStick();

    protected internal override void OnEnable() => UIRegistry.Sticks.Add(this);

    protected internal override void OnDisable()
    {
        UIRegistry.Sticks.Remove(this);
        ResetStick();
    }

    private void ResetStick()
    {
        IsPressed = false;
        input = Vector2.zero;
        if (handle is not null && handle) handle.anchoredPosition = Vector2.zero;
        if (background is null || !background || joystickType == JoystickType.Fixed) return;
        background.anchoredPosition = fixedPosition;
        if (hideWhenReleased) background.gameObject.SetActive(false);
    }

    private float LocalRadius() => background is null ? 0f : background.rect.width * 0.5f;

    /// <summary>Where a screen point falls, as the ring's anchored position.</summary>
    private Vector2 PointInBackgroundParent(Vector2 screen)
    {
        if (background?.parent is not RectTransform parent) return screen;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, out Vector2 local);
        // Anchored position counts from the anchor point, not the parent's pivot.
        Rect pr = parent.rect;
        Vector2 anchor = new(pr.x + background.anchorMin.x * pr.width, pr.y + background.anchorMin.y * pr.height);
        return local - anchor;
    }

    private Vector2 ScreenToParentDelta(Vector2 screenDelta)
    {
        float s = background?.parent?.lossyScale.x ?? 1f;
        return s == 0f ? screenDelta : screenDelta / s;
    }
}
