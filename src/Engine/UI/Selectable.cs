/*
 * Turns pointer and selection callbacks into three flags on Selectable, and the flags into a tint
 * on the target graphic. Each callback changes its flag first and then calls ApplyState, which
 * reads the flags afresh and picks one colour. Button and Toggle add the click on top: they test
 * IsInteractable again at that moment, then raise their event. A derived control that overrides a
 * callback must call the base, or the flags and the tint go stale.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.UI;

public enum SelectionTransition
{
    None,
    ColorTint,
}

/// <summary>Tints for a selectable's states, multiplied with its target graphic's colour.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.784f, 0.784f, 0.784f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.784f, 0.784f, 0.784f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>
/// Base of the controls the pointer works: tracks hover and press, tints its target graphic
/// by state. Derived controls override the pointer calls and call the base first.
/// </summary>
public class Selectable : MonoBehaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool interactableValue = true;
    private Graphic? targetGraphicValue;
    /// <summary>
    /// Tells "never assigned" from "assigned null": once the setter has run, even with null, the
    /// lookup on the same object stops.
    /// </summary>
    private bool targetGraphicSet;
    public SelectionTransition transition = SelectionTransition.ColorTint;
    /// <summary>
    /// A plain field, as is the transition: a change shows only when ApplyState next runs.
    /// </summary>
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            // Gives up the selection when switched off. The new value is already stored, so any
            // re-tint from here on sees the disabled state.
            if (!value && hasSelection) EventSystem.current?.SetSelectedGameObject(null);
            ApplyState();
        }
    }

    /// <summary>The graphic that shows the state tint; by default the graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            // The result is not marked as set, so each read looks again and finds a graphic added
            // later.
            if (!targetGraphicSet) targetGraphicValue = GetComponent<Graphic>();
            return targetGraphicValue;
        }
        set
        {
            targetGraphicValue = value;
            targetGraphicSet = true;
            ApplyState();
        }
    }

    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!interactableValue) return false;
        CanvasGroup.Evaluate(gameObject, out _, out bool groups, out _);
        return groups;
    }

    /// <summary>
    /// Needs the pointer down and still inside: sliding off while holding ends the press, and
    /// sliding back resumes it.
    /// </summary>
    public bool IsPressed() => isActiveAndEnabled && IsInteractable() && isPointerDown && isPointerInside;

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        // The down flag stays as it is, since only a left release or disabling clears it.
        isPointerInside = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        // Selection needs an interactable control, but the down flag below is recorded either way.
        // ApplyState and IsPressed check interactability themselves, so a disabled control held
        // down shows the disabled tint.
        if (IsInteractable()) EventSystem.current?.SetSelectedGameObject(gameObject);
        isPointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        isPointerDown = false;
        ApplyState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        ApplyState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        ApplyState();
    }

    protected internal override void OnEnable() => ApplyState();

    /// <summary>
    /// Clears the flags so that a control disabled in mid-press does not come back pressed, hovered
    /// or selected.
    /// </summary>
    protected internal override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
        hasSelection = false;
        ApplyState();
    }

    /// <summary>Re-tints the target graphic for the current state.</summary>
    protected void ApplyState()
    {
        Graphic? g = targetGraphic;
        if (g is null || !g) return;
        if (transition != SelectionTransition.ColorTint)
        {
            // White is the neutral tint; it also wipes a colour left from when tinting was on.
            g.stateTint = Color.white;
            return;
        }
        Color tint;
        // The first match wins: disabled, pressed, selected, highlighted, normal. A selected
        // control under the pointer therefore shows selectedColor, and one held down but with the
        // pointer outside shows selectedColor or normalColor, not pressedColor.
        if (!IsInteractable()) tint = colors.disabledColor;
        else if (isPointerDown && isPointerInside) tint = colors.pressedColor;
        else if (hasSelection) tint = colors.selectedColor;
        else if (isPointerInside) tint = colors.highlightedColor;
        else tint = colors.normalColor;
        g.stateTint = tint * colors.colorMultiplier;
    }
}

/// <summary>Raises <see cref="onClick"/> when tapped (pressed and released on it) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    /// <summary>A key that taps this button whenever it can be pressed (a gamepad's Start for START).</summary>
    public KeyCode shortcut = KeyCode.None;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        Press();
    }

    private void Press()
    {
        // Checked at click time, because the control may have been switched off since the pointer
        // went down.
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch; the <see cref="graphic"/> (a check mark) shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOnValue;
    public Graphic? graphic;
    public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        // Goes through the property, so a tap notifies the listeners, unlike SetIsOnWithoutNotify.
        isOn = !isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Set touches the graphic only on a change, so a toggle that starts off needs this call to
        // hide its check mark.
        ShowGraphic();
    }

    private void Set(bool value, bool notify)
    {
        // Assigning the current value raises no event, which also stops a listener that writes the
        // same value back from looping.
        if (isOnValue == value) return;
        isOnValue = value;
        // The value and the check mark are updated before the listeners run, so they see the new
        // state.
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is not null && graphic) graphic.enabled = isOnValue;
    }
}
