using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.UI;

/// <summary>A place off the UI the keyboard cursor can stand on and press (a board cell), in screen pixels.</summary>
public readonly record struct FocusSpot(int Id, Vector2 Screen, float Size);

/// <summary>Something in the scene that offers spots to the keyboard cursor while it is enabled.</summary>
public interface IFocusSpots
{
    void CollectSpots(List<FocusSpot> into);
}

/// <summary>
/// Play without a mouse. Tab (Shift+Tab back), the arrow keys or a gamepad's D-pad move a focus
/// ring over what can be pressed right now: the buttons the pointer would reach at their centre
/// (a dimmed screen or a popup on top leaves only what it lets through) and the spots the scene
/// offers (the board's cells). Return, Space or the pad's A press the ring's button as a tap of
/// the pointer would; on a spot the first press picks up what stands there and the ring then
/// carries it, the second drops it (Escape puts it back). B is Escape; a button with a shortcut
/// (Start) is tapped by that key. Everything reaches the game as pointer input, so the game's
/// own rules (what a tutorial lets through, what a drag may do) hold for keys as for the mouse.
/// While an on-screen stick is live, left and right (arrows or pad) steer it instead; Tab, up and
/// down still move the ring. Any mouse movement or press hides the ring.
/// </summary>
public sealed class FocusNavigator
{
    private struct Target
    {
        public GameObject? button;
        public int spot;
        public Vector2 center;
        public Rect rect;
        public KeyCode shortcut;

        public readonly bool IsSpot => button is null;
    }

    private const int DragFrames = 6;
    private const float RingMargin = 6f;

    private readonly List<IFocusSpots> providers = new();
    private readonly List<Target> targets = new();
    private readonly List<Graphic> graphics = new();
    private readonly List<RaycastResult> hits = new();
    private readonly List<FocusSpot> spots = new();
    private readonly Queue<(Vector2 At, bool Down)> script = new();
    private readonly Vector3[] corners = new Vector3[4];
    private InputSnapshot previous;
    private Target focus;
    private bool hasFocus;
    private bool holding;
    private Vector2 holdAt;
    private Vector2 holdFrom;

    /// <summary>Whether the ring shows (after a navigation key, until the mouse is used).</summary>
    public bool Visible { get; private set; }

    /// <summary>The ring's rectangle in screen pixels (origin bottom left), when visible.</summary>
    public Rect Ring { get; private set; }

    /// <summary>Whether the ring carries something picked up from a spot.</summary>
    public bool Holding => holding;

    public void AddSpots(IFocusSpots provider)
    {
        if (!providers.Contains(provider)) providers.Add(provider);
    }

    public void RemoveSpots(IFocusSpots provider) => providers.Remove(provider);

    /// <summary>Forgets the ring and any held pick (a new scene).</summary>
    public void Reset()
    {
        Visible = false;
        hasFocus = false;
        holding = false;
        script.Clear();
    }

    /// <summary>The device's snapshot in, the one the game sees out: with the keys' presses as pointer input.</summary>
    public InputSnapshot Steer(InputSnapshot raw)
    {
        var output = raw;
        if (raw.Key(KeyCode.PadB)) output.SetKey(KeyCode.Escape, true);
        bool mouseActed = (raw.pointerDown && !previous.pointerDown) || (raw.pointer - previous.pointer).sqrMagnitude > 4f;
        if (mouseActed && script.Count == 0)
        {
            Visible = false;
            if (holding)
            {
                // The mouse takes over: the held pick is let go where it is.
                holding = false;
            }
        }

        bool tab = Down(raw, KeyCode.Tab);
        bool steering = UIRegistry.SticksLive();
        Vector2 dir = Vector2.zero;
        // While a stick is live, left and right steer; up and down still move the ring.
        if (Down(raw, KeyCode.PadUp) || Down(raw, KeyCode.UpArrow)) dir = new Vector2(0f, 1f);
        else if (Down(raw, KeyCode.PadDown) || Down(raw, KeyCode.DownArrow)) dir = new Vector2(0f, -1f);
        else if (!steering && (Down(raw, KeyCode.PadLeft) || Down(raw, KeyCode.LeftArrow))) dir = new Vector2(-1f, 0f);
        else if (!steering && (Down(raw, KeyCode.PadRight) || Down(raw, KeyCode.RightArrow))) dir = new Vector2(1f, 0f);
        bool press = Down(raw, KeyCode.Return) || Down(raw, KeyCode.Space) || Down(raw, KeyCode.PadA);
        bool escape = holding && (Down(raw, KeyCode.Escape) || Down(raw, KeyCode.PadB));
        bool shortcut = Down(raw, KeyCode.PadStart);

        if (Visible || tab || dir != Vector2.zero || press || shortcut || holding) Collect();

        if (shortcut) TapShortcut(KeyCode.PadStart);
        if (escape)
        {
            DragTo(holdFrom);
            Release();
        }
        else if (tab || dir != Vector2.zero)
        {
            if (!Visible || !hasFocus) Appear();
            else if (tab) Step(raw.Key(KeyCode.LeftShift) ? -1 : 1);
            else Move(dir);
        }
        else if (press && Visible && hasFocus)
        {
            Activate();
        }
        else if (press && !Visible)
        {
            Appear();
        }

        if (Visible && hasFocus)
        {
            var r = focus.rect;
            Ring = new Rect(r.x - RingMargin, r.y - RingMargin, r.width + 2f * RingMargin, r.height + 2f * RingMargin);
        }
        else
        {
            Visible = false;
        }

        if (script.Count > 0)
        {
            var (at, down) = script.Dequeue();
            output.pointer = at;
            output.pointerDown = down;
        }
        else if (holding)
        {
            output.pointer = holdAt;
            output.pointerDown = true;
        }
        previous = raw;
        return output;
    }

    private bool Down(in InputSnapshot raw, KeyCode k) => raw.Key(k) && !previous.Key(k);

    private void Appear()
    {
        Visible = true;
        if (hasFocus) return;
        int best = -1;
        for (int i = 0; i < targets.Count; i++)
        {
            if (best < 0 || ReadingOrder(targets[i], targets[best]) < 0) best = i;
        }
        if (best < 0) return;
        focus = targets[best];
        hasFocus = true;
    }

    private static int ReadingOrder(in Target a, in Target b)
    {
        // Rows of 24 px from the top, then left to right.
        int ra = -(int)MathF.Floor(a.center.y / 24f), rb = -(int)MathF.Floor(b.center.y / 24f);
        return ra != rb ? ra.CompareTo(rb) : a.center.x.CompareTo(b.center.x);
    }

    private void Step(int by)
    {
        if (targets.Count == 0) return;
        targets.Sort((a, b) => ReadingOrder(a, b));
        int at = IndexOf(focus);
        int next = at < 0 ? 0 : ((at + by) % targets.Count + targets.Count) % targets.Count;
        Focus(targets[next]);
    }

    private void Move(Vector2 dir)
    {
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            Vector2 d = targets[i].center - focus.center;
            float along = d.x * dir.x + d.y * dir.y;
            if (along <= 1f) continue;
            float across = MathF.Abs(d.x * dir.y - d.y * dir.x);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best >= 0) Focus(targets[best]);
    }

    private void Focus(in Target t)
    {
        focus = t;
        hasFocus = true;
        if (holding && t.IsSpot) DragTo(t.center);
    }

    private void Activate()
    {
        if (focus.IsSpot)
        {
            if (!holding)
            {
                holding = true;
                holdFrom = holdAt = focus.center;
                script.Enqueue((holdAt, true));
            }
            else
            {
                Release();
            }
            return;
        }
        Tap(focus.center);
    }

    private void Tap(Vector2 at)
    {
        script.Enqueue((at, true));
        script.Enqueue((at, true));
        script.Enqueue((at, false));
    }

    private void DragTo(Vector2 to)
    {
        Vector2 from = holdAt;
        for (int i = 1; i <= DragFrames; i++) script.Enqueue((Vector2.Lerp(from, to, i / (float)DragFrames), true));
        holdAt = to;
    }

    private void Release()
    {
        script.Enqueue((holdAt, true));
        script.Enqueue((holdAt, false));
        holding = false;
    }

    private void TapShortcut(KeyCode key)
    {
        foreach (var t in targets)
        {
            if (t.shortcut != key) continue;
            Tap(t.center);
            return;
        }
    }

    private int IndexOf(in Target t)
    {
        for (int i = 0; i < targets.Count; i++)
        {
            if (Same(targets[i], t)) return i;
        }
        return -1;
    }

    private static bool Same(in Target a, in Target b) =>
        a.button is not null ? ReferenceEquals(a.button, b.button) : b.button is null && a.spot == b.spot;

    /// <summary>What can be pressed now; the focus follows its target or, when that is gone, the nearest one.</summary>
    private void Collect()
    {
        targets.Clear();
        UIDrawList.Collect(graphics);
        if (!holding)
        {
            for (int i = graphics.Count - 1; i >= 0; i--)
            {
                GameObject? handler = EventSystem.FindHandler<IPointerClickHandler>(graphics[i].gameObject);
                if (handler is null || Contains(handler)) continue;
                if (handler.GetComponent<Selectable>() is { } sel && !sel.IsInteractable()) continue;
                if (handler.transform is not RectTransform rt) continue;
                rt.GetWorldCorners(corners);
                var rect = new Rect(corners[0].x, corners[0].y, corners[2].x - corners[0].x, corners[2].y - corners[0].y);
                Vector2 center = rect.center;
                if (center.x < 0f || center.y < 0f || center.x > Screen.width || center.y > Screen.height) continue;
                if (rect.width < 4f || rect.height < 4f) continue;
                EventSystem.RaycastAll(center, hits);
                GameObject? top = hits.Count > 0 ? EventSystem.FindHandler<IPointerClickHandler>(hits[0].gameObject) : null;
                if (!ReferenceEquals(top, handler)) continue;
                targets.Add(new Target
                {
                    button = handler,
                    center = center,
                    rect = rect,
                    shortcut = handler.GetComponent<Button>()?.shortcut ?? KeyCode.None,
                });
            }
        }
        foreach (var p in providers)
        {
            spots.Clear();
            p.CollectSpots(spots);
            foreach (var s in spots)
            {
                if (s.Screen.x < 0f || s.Screen.y < 0f || s.Screen.x > Screen.width || s.Screen.y > Screen.height) continue;
                // A spot under the UI (a popup over the board) is out of reach, but for the one being carried.
                EventSystem.RaycastAll(s.Screen, hits);
                if (hits.Count > 0 && !holding) continue;
                targets.Add(new Target
                {
                    spot = s.Id,
                    center = s.Screen,
                    rect = new Rect(s.Screen.x - s.Size * 0.5f, s.Screen.y - s.Size * 0.5f, s.Size, s.Size),
                });
            }
        }
        hits.Clear();
        graphics.Clear();
        if (!hasFocus) return;
        int at = IndexOf(focus);
        if (at >= 0)
        {
            focus = targets[at];
            return;
        }
        // The focused target went (its popup closed): the nearest one takes the ring.
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            float d = (targets[i].center - focus.center).sqrMagnitude;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        if (best >= 0) focus = targets[best];
        else hasFocus = false;
    }

    private bool Contains(GameObject handler)
    {
        foreach (var t in targets)
        {
            if (ReferenceEquals(t.button, handler)) return true;
        }
        return false;
    }
}
