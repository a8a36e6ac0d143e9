using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.UI;

public interface IEventSystemHandler
{
}

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Called on press for the object that would be dragged, before any drag starts.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}

public class BaseEventData
{
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}

public enum InputButton
{
    Left,
    Right,
    Middle,
}

/// <summary>The one pointer (finger or mouse) and what it is over, pressing and dragging.</summary>
public sealed class PointerEventData : BaseEventData
{
    public int pointerId;
    public InputButton button = InputButton.Left;

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;

    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;

    public GameObject? pointerEnter;
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    public GameObject? pointerDrag;
    public readonly List<GameObject> hovered = new();

    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;
    public int clickCount;
    public float clickTime;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;
}

/// <summary>One graphic under the pointer. Lists of these run topmost first.</summary>
public struct RaycastResult
{
    /// <summary>The hit object; null only in an empty result (see <see cref="isValid"/>).</summary>
    public GameObject gameObject;
    public Graphic graphic;
    public int sortingOrder;

    /// <summary>Draw position, bottom first; higher is on top.</summary>
    public int depth;

    /// <summary>Place in the result list, 0 for the topmost.</summary>
    public int index;
    public Vector2 screenPosition;

    public readonly bool isValid => gameObject is not null;

    public override readonly string ToString() => isValid ? $"{gameObject.name} (depth {depth}, order {sortingOrder})" : "(none)";
}
