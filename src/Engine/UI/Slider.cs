/*
 * Keeps a number between two limits and shows it by moving the anchors of a fill and a handle. A
 * press or drag becomes a share of the bar's length, normalizedValue turns that into a value, and
 * Set cleans, stores, shows and reports it. Limits, direction and wholeNumbers are plain fields,
 * so changing them redraws nothing until the stored value changes or the slider is enabled again.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value between two limits, set by pressing or dragging along the bar.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public UIEvent<float> onValueChanged = new();
    private float valueField;

    public float value
    {
        // Cleaned on reading as well, because the limits may change after storing: a stored 5
        // reads as 3 once maxValue drops to 3, with no event raised.
        get => Clean(valueField);
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float normalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        // Here value is the share passed in and this.value is the property: with limits 10 and 20,
        // 0.25 sets 12.5.
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    private bool vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable()) SetFromPointer(eventData.position);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowValue();
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Measures along the parent of the handle, or else of the fill, since their anchors are
        // shares of that rectangle.
        RectTransform? area = (handleRect?.parent ?? fillRect?.parent) as RectTransform ?? transform as RectTransform;
        if (area is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screen, out Vector2 local)) return;
        Rect r = area.rect;
        float t = vertical ? Mathf.InverseLerp(r.yMin, r.yMax, local.y) : Mathf.InverseLerp(r.xMin, r.xMax, local.x);
        normalizedValue = reversed ? 1f - t : t;
    }

    private float Clean(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        // NaN has to be replaced because it never equals the stored value, so Set would store and
        // notify every time.
        v = float.IsNaN(v) ? lo : Mathf.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        float clean = Clean(v);
        if (clean == valueField) return;
        valueField = clean;
        ShowValue();
        if (notify) onValueChanged.Invoke(clean);
    }

    private void ShowValue()
    {
        float t = normalizedValue;
        int axis = vertical ? 1 : 0;
        if (fillRect is not null && fillRect)
        {
            // The fill grows from the starting end: at t = 0.25 its anchors run from 0 to 0.25, or
            // from 0.75 to 1 when reversed.
            Vector2 min = Vector2.zero, max = Vector2.one;
            if (reversed) SetAxis(ref min, axis, 1f - t);
            else SetAxis(ref max, axis, t);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null && handleRect)
        {
            Vector2 min = Vector2.zero, max = Vector2.one;
            float at = reversed ? 1f - t : t;
            // Both anchors meet at one point along the bar, while across it they stay at 0 and 1.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float f)
    {
        if (axis == 0) v.x = f;
        else v.y = f;
    }
}
