/*
 * Runs a pointer state machine on a single PointerEventData that persists between frames. Update
 * feeds mouse input to Process, which raycasts once and then, as the button state requires, runs
 * enter/exit, Press, Drag and Release in that order. Press records who was pressed and who could
 * be dragged; Drag and Release act on those records rather than on what lies under the pointer
 * now. FindHandler picks the receiver by walking up the hierarchy, and Send delivers the call and
 * contains handler exceptions. Selection is kept apart from the pointer state and also changes
 * through SetSelectedGameObject.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.UI;

/// <summary>
/// Turns the pointer into UI events. Each frame it finds the topmost graphic under the pointer
/// and sends enter, exit, down, up, click and drag events to the nearest handler at or above it.
/// The pointer behaves like a finger: it is over things only while pressed (and on the release
/// frame), unless <see cref="mouseHover"/> is on.
/// </summary>
public sealed class EventSystem : MonoBehaviour
{
    /// <summary>
    /// One instance is reused for every event, so a handler that needs values later must copy them
    /// instead of keeping the reference.
    /// </summary>
    private readonly PointerEventData pointer = new();
    /// <summary>
    /// Scratch list shared by Process and IsPointerOverGameObject. Process copies the top hit out
    /// before it calls handlers, so a handler may ask IsPointerOverGameObject and overwrite the
    /// list.
    /// </summary>
    private readonly List<RaycastResult> hits = new();
    private readonly BaseEventData selectData = new();
    private GameObject? selected;
    private GameObject? lastPress;
    /// <summary>
    /// True while select and deselect handlers run; SetSelectedGameObject ignores calls made during
    /// that time.
    /// </summary>
    private bool selecting;

    /// <summary>Pixels the pointer must travel after a press before a drag starts.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>Send enter and exit while the pointer moves unpressed, as a desktop mouse does.</summary>
    public bool mouseHover;

    /// <summary>The event system that handles input; null when the scene has none.</summary>
    public static EventSystem? current
    {
        get
        {
            var list = UIRegistry.EventSystems;
            // The most recently enabled system wins; when it is disabled, the one enabled before
            // it takes over.
            return list.Count > 0 ? list[^1] : null;
        }
    }

    /// <summary>
    /// The second test turns a destroyed object into null, although the field still holds the
    /// reference.
    /// </summary>
    public GameObject? currentSelectedGameObject => selected is not null && selected ? selected : null;

    /// <summary>The pointer as last processed.</summary>
    public PointerEventData pointerEventData => pointer;

    protected internal override void OnEnable()
    {
        // Removing first keeps the system listed once and moves it to the end, which makes it
        // current.
        UIRegistry.EventSystems.Remove(this);
        UIRegistry.EventSystems.Add(this);
        // Starts from the present position so the first processed frame doesn't report a jump from
        // a stale one as delta.
        pointer.position = Input.mousePosition;
    }

    protected internal override void OnDisable()
    {
        UIRegistry.EventSystems.Remove(this);
        // Ends a press or drag in progress, since Update will not be there to see the button come
        // up.
        ReleaseAll();
    }

    protected internal override void Update()
    {
        if (current != this) return;
        Process(Input.mousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0));
    }

    /// <summary>Every graphic under the pointer's position, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults) =>
        RaycastAll(eventData.position, raycastResults);

    public static void RaycastAll(Vector2 screenPosition, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        var graphics = UIDrawList.Shared;
        UIDrawList.Collect(graphics);
        // The draw list runs bottom first, so walking it backwards yields the topmost hit first,
        // and index 0 is the one Process uses.
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            Graphic g = graphics[i];
            if (!g.raycastTarget || !g.Raycast(screenPosition)) continue;
            // Groups are evaluated only after the cheaper hit tests pass. A graphic whose groups
            // don't block is skipped, letting the pointer reach what lies beneath.
            CanvasGroup.Evaluate(g.gameObject, out _, out _, out bool blocks);
            if (!blocks) continue;
            raycastResults.Add(new RaycastResult
            {
                gameObject = g.gameObject,
                graphic = g,
                depth = g.depth,
                sortingOrder = g.canvas?.rootCanvas.sortingOrder ?? 0,
                index = raycastResults.Count,
                screenPosition = screenPosition,
            });
        }
    }

    /// <summary>Whether UI is under the pointer right now (asks fresh, whatever ran first this frame).</summary>
    public bool IsPointerOverGameObject()
    {
        RaycastAll(Input.mousePosition, hits);
        bool any = hits.Count > 0;
        hits.Clear();
        return any;
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        if (selecting) return;
        if (go is not null && !go) go = null;
        if (ReferenceEquals(go, selected)) return;
        selecting = true;
        try
        {
            GameObject? old = selected;
            // Stored before the handlers run, so an OnDeselect handler that reads
            // currentSelectedGameObject already sees the new selection.
            selected = go;
            selectData.Reset();
            if (old is not null && old) Send<IDeselectHandler>(old, h => h.OnDeselect(selectData));
            if (go is not null) Send<ISelectHandler>(go, h => h.OnSelect(selectData));
        }
        finally
        {
            selecting = false;
        }
    }

    private void Process(Vector2 position, bool pressed, bool held, bool released)
    {
        // Must come before position is overwritten: moving from (100, 50) to (104, 53) gives a
        // delta of (4, 3).
        pointer.delta = position - pointer.position;
        pointer.position = position;
        pointer.Reset();
        RaycastAll(position, hits);
        RaycastResult top = hits.Count > 0 ? hits[0] : default;
        pointer.pointerCurrentRaycast = top;
        GameObject? over = top.isValid ? top.gameObject : null;

        // A press and release within one frame runs both Press and Release, so a quick tap still
        // clicks; Drag is skipped on the press frame.
        if (pressed)
        {
            HandleEnterExit(over);
            Press(over, top);
        }
        else if (held)
        {
            HandleEnterExit(over);
        }

        if (held && !pressed) Drag();

        if (released)
        {
            Release(over);
            // Exits come after Release, so handlers get up, click and end-drag before exit.
            if (!mouseHover) HandleEnterExit(null);
        }

        if (mouseHover && !held && !released) HandleEnterExit(over);
    }

    private void Press(GameObject? over, RaycastResult top)
    {
        pointer.eligibleForClick = true;
        // Travel to the press point is not part of the gesture, so it is dropped.
        pointer.delta = Vector2.zero;
        pointer.dragging = false;
        pointer.useDragThreshold = true;
        pointer.pressPosition = pointer.position;
        pointer.pointerPressRaycast = top;

        // Pressing elsewhere ends the current selection (and an input field's editing).
        if (!ReferenceEquals(FindHandler<ISelectHandler>(over), selected)) SetSelectedGameObject(null);

        // The nearest down handler becomes the pressed object, with the nearest click handler as
        // fallback. Release compares this object with the click handler it finds, so a click needs
        // both to be the same object.
        GameObject? press = SendUp<IPointerDownHandler>(over, h => h.OnPointerDown(pointer))
                            ?? FindHandler<IPointerClickHandler>(over);
        float now = Time.unscaledTime;
        // Counts presses on one object less than 0.3 s after the previous press, in unscaled time:
        // presses at 0, 0.2 and 0.4 s count 1, 2, 3, and one at 0.8 s starts again at 1.
        if (press is not null && ReferenceEquals(press, lastPress) && now - pointer.clickTime < 0.3f) pointer.clickCount++;
        else pointer.clickCount = 1;
        pointer.clickTime = now;
        lastPress = press;
        pointer.pointerPress = press;
        pointer.rawPointerPress = over;

        // This can be an ancestor of the pressed object, such as a scrolling area around a button.
        // Its initialize handler may clear useDragThreshold, which Press set back to true.
        pointer.pointerDrag = FindHandler<IDragHandler>(over);
        if (pointer.pointerDrag is not null) Send<IInitializePotentialDragHandler>(pointer.pointerDrag, h => h.OnInitializePotentialDrag(pointer));
    }

    private void Drag()
    {
        GameObject? target = pointer.pointerDrag;
        if (target is null || !pointer.IsPointerMoving()) return;
        if (!pointer.dragging)
        {
            float threshold = pointer.useDragThreshold ? pixelDragThreshold : 0f;
            // Distance is measured from the press point, so slow movement adds up. With a
            // threshold of 10, an offset of (6, 7) gives 85 < 100 and waits, while (6, 8) gives
            // 100 and starts the drag.
            if ((pointer.position - pointer.pressPosition).sqrMagnitude < threshold * threshold) return;
            Send<IBeginDragHandler>(target, h => h.OnBeginDrag(pointer));
            pointer.dragging = true;
        }
        // A drag takes the gesture from whatever was pressed: no click follows.
        if (pointer.pointerPress is not null && !ReferenceEquals(pointer.pointerPress, target))
        {
            // Happens once per press, because pointerPress is then null. If one object is both
            // pressed and dragged, this block is skipped; it gets its up event in Release, where a
            // click can still follow.
            Send<IPointerUpHandler>(pointer.pointerPress, h => h.OnPointerUp(pointer));
            pointer.eligibleForClick = false;
            pointer.pointerPress = null;
            pointer.rawPointerPress = null;
        }
        Send<IDragHandler>(target, h => h.OnDrag(pointer));
    }

    private void Release(GameObject? over)
    {
        GameObject? press = pointer.pointerPress;
        if (press is not null)
        {
            Send<IPointerUpHandler>(press, h => h.OnPointerUp(pointer));
            // A click needs the press and the release on the same handler.
            if (pointer.eligibleForClick && ReferenceEquals(FindHandler<IPointerClickHandler>(over), press))
            {
                Send<IPointerClickHandler>(press, h => h.OnPointerClick(pointer));
            }
        }
        // End-drag is sent only if begin-drag was. The state is cleared afterwards, so handlers
        // still see dragging and pointerDrag as they were.
        if (pointer.pointerDrag is not null && pointer.dragging) Send<IEndDragHandler>(pointer.pointerDrag, h => h.OnEndDrag(pointer));
        pointer.eligibleForClick = false;
        pointer.pointerPress = null;
        pointer.rawPointerPress = null;
        pointer.pointerDrag = null;
        pointer.dragging = false;
    }

    private void ReleaseAll()
    {
        // Sends up and end-drag but no click, because the gesture was cut short rather than
        // completed.
        if (pointer.pointerPress is not null) Send<IPointerUpHandler>(pointer.pointerPress, h => h.OnPointerUp(pointer));
        if (pointer.pointerDrag is not null && pointer.dragging) Send<IEndDragHandler>(pointer.pointerDrag, h => h.OnEndDrag(pointer));
        pointer.pointerPress = null;
        pointer.rawPointerPress = null;
        pointer.pointerDrag = null;
        pointer.dragging = false;
        pointer.eligibleForClick = false;
        HandleEnterExit(null);
    }

    /// <summary>Exits the objects the pointer left and enters the new ones, up to their common parent.</summary>
    private void HandleEnterExit(GameObject? target)
    {
        // Also covers an entered object that has since been destroyed: its parent chain can't be
        // walked, so exits go to the recorded hovered list. The list is copied and cleared first,
        // so handlers see it empty. With a new target, the code below then enters its whole chain.
        if (target is null || pointer.pointerEnter is null || !pointer.pointerEnter)
        {
            var was = pointer.hovered.ToArray();
            pointer.hovered.Clear();
            foreach (GameObject go in was) Send<IPointerExitHandler>(go, h => h.OnPointerExit(pointer));
            pointer.pointerEnter = null;
            if (target is null) return;
        }
        if (ReferenceEquals(pointer.pointerEnter, target)) return;

        // Moving from A to B under the same Panel exits A and enters B, while Panel gets neither
        // event.
        Transform? common = CommonRoot(pointer.pointerEnter, target);
        if (pointer.pointerEnter is not null)
        {
            for (Transform? t = pointer.pointerEnter.transform; t is not null && !ReferenceEquals(t, common); t = t.parentValue)
            {
                pointer.hovered.Remove(t.gameObject);
                Send<IPointerExitHandler>(t.gameObject, h => h.OnPointerExit(pointer));
            }
        }
        pointer.pointerEnter = target;
        for (Transform? t = target.transform; t is not null && !ReferenceEquals(t, common); t = t.parentValue)
        {
            pointer.hovered.Add(t.gameObject);
            Send<IPointerEnterHandler>(t.gameObject, h => h.OnPointerEnter(pointer));
        }
    }

    private static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        // Walks up from a, so the first match is the nearest shared ancestor. Null means separate
        // trees, and the caller then goes all the way to each root.
        for (Transform? x = a.transform; x is not null; x = x.parentValue)
        {
            if (b.transform.IsChildOf(x)) return x;
        }
        return null;
    }

    /// <summary>
    /// Disabled behaviours don't count; components that aren't behaviours have no enabled state to
    /// check.
    /// </summary>
    private static bool Handles<T>(Component c) where T : class =>
        c is T && !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>The nearest object at or above <paramref name="go"/> with a live handler of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (Transform? t = go?.transform; t is not null; t = t.parentValue)
        {
            // Skips an inactive object but keeps climbing, since a parent may still be active.
            if (!t.gameObject.activeInHierarchy) continue;
            foreach (Component c in t.gameObject.components)
            {
                if (Handles<T>(c)) return t.gameObject;
            }
        }
        return null;
    }

    private static GameObject? SendUp<T>(GameObject? go, Action<T> call) where T : class
    {
        GameObject? target = FindHandler<T>(go);
        if (target is not null) Send(target, call);
        return target;
    }

    /// <summary>Calls every live handler of type T on the object; a throwing handler is reported and the rest still run.</summary>
    private static void Send<T>(GameObject go, Action<T> call) where T : class
    {
        if (!go || !go.activeInHierarchy) return;
        Component[]? snapshot = null;
        foreach (Component c in go.components)
        {
            if (c is T)
            {
                // Handlers may add or remove components, which would break iteration over the live
                // list. Copying only once a match is found avoids an allocation for objects
                // without a handler.
                snapshot = go.components.ToArray();
                break;
            }
        }
        if (snapshot is null) return;
        foreach (Component c in snapshot)
        {
            // Checked again before each call, because an earlier handler may have destroyed or
            // disabled this one.
            if (!Handles<T>(c)) continue;
            try
            {
                call((T)(object)c);
            }
            catch (Exception e)
            {
                EngineHost.Current.ReportCallbackError(e, c);
            }
        }
    }
}
