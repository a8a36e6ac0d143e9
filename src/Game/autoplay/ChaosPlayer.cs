using System.Globalization;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.UI;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Autoplay;

/// <summary>
/// A restless player: at random moments (drawn from the run's seed) it presses what is on the
/// screen, any button that shows, board cells, drags between cells and onto the delete zone,
/// slides, Escape, the arrow keys and the runner's stick, during runs, battles, popups and ads
/// alike, through the same <see cref="PointerDriver"/> as the built-in player; between its bursts
/// the built-in player plays on, so a run reaches the later levels. It never calls
/// the game; it only reads it, to check after every frame that the game keeps its promises
/// (ChaosPlayer.Checks). The first promise broken stops the run with exit code
/// <see cref="BrokenExitCode"/> and one line naming it; a run that ends cleanly prints one summary line.
/// </summary>
public sealed partial class ChaosPlayer : MonoBehaviour
{
    /// <summary>Where the per-level lines go; the code that makes it join hands it in.</summary>
    public Action<string> output = line => Console.Out.WriteLine(line);

    /// <summary>Where a stuck or broken run is reported; the code that makes it join hands it in.</summary>
    public Action<string> failure = line => Console.Error.WriteLine(line);

    /// <summary>The finger it plays with, handed in by the code that makes it join a scene.</summary>
    public PointerDriver? pointer;

    private PointerDriver Pointer => pointer = (pointer ?? throw new InvalidOperationException(name + " joined without its pointer")).InFront(EngineHost.Current);

    internal static void JoinSplashScene(Action<string> output, Action<string> failure)
    {
        if (!LaunchOptions.Chaos) return;
        var pointer = PointerDriver.In(EngineHost.Current);
        var chaos = new GameObject("ChaosPlayer").AddComponent<ChaosPlayer>();
        chaos.pointer = pointer;
        chaos.output = output;
        chaos.failure = failure;
        var screens = new GameObject("ServiceScreenPlayer").AddComponent<ServiceScreenPlayer>();
        screens.pointer = pointer;
        screens.failure = failure;
        screens.stuckSeconds = float.PositiveInfinity;
        chaos.Join(screens);
    }

    internal static void JoinHomeScene(Action<string> output, Action<string> failure)
    {
        if (!LaunchOptions.Chaos) return;
        var pointer = PointerDriver.In(EngineHost.Current);
        var player = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        player.pointer = pointer;
        player.output = output;
        player.failure = failure;
        // The chaos player's own checks say when a screen traps the player.
        player.stuckSeconds = float.PositiveInfinity;
        player.report = false;
        // Started on the home scene (a test, a scene of its own): the player joins here.
        var chaos = Object.FindObjectOfType<ChaosPlayer>() ?? new GameObject("ChaosPlayer").AddComponent<ChaosPlayer>();
        chaos.pointer = pointer;
        chaos.output = output;
        chaos.failure = failure;
        chaos.Join(player);
        var pilot = new GameObject("RunnerPilot").AddComponent<RunnerPilot>();
        pilot.pointer = pointer;
        chaos.Join(pilot);
    }

    // Between bursts of restless pressing the player plays on as the built-in player does (its
    // runner pilot and its hand on ads), so that its runs reach the later levels and their battles.
    private readonly List<MonoBehaviour> calm = new();
    private bool restless = true;
    private float moodUntil;

    private void Join(MonoBehaviour player)
    {
        calm.RemoveAll(b => !b);
        calm.Add(player);
        player.enabled = !restless;
    }

    /// <summary>The exit code of a run that broke an invariant.</summary>
    public const int BrokenExitCode = 4;

    private IRandomSource dice = null!;
    private int seed;
    private float nextMove;
    private int actions;
    private KeyCode heldKey = KeyCode.None;
    private float releaseKeyAt;
    private readonly List<RaycastResult> hits = new();
    private readonly Vector3[] corners = new Vector3[4];

    private static readonly KeyCode[] SteerKeys = { KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.A, KeyCode.D };
    private static readonly KeyCode[] TapKeys = { KeyCode.Escape, KeyCode.Escape, KeyCode.Space, KeyCode.Return };

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        seed = LaunchOptions.Seed;
        // Its own stream: the game's draws stay those of the seed, whatever the player presses.
        dice = new SeededRandom(unchecked(seed * 31 + 17));
        InstallWatches();
    }

    protected override void OnDestroy() => RemoveWatches();

    protected override void Update()
    {
        if (finished) return;
        var finger = Pointer;
        if (heldKey != KeyCode.None && Time.unscaledTime >= releaseKeyAt)
        {
            finger.HoldKey(heldKey, false);
            heldKey = KeyCode.None;
        }
        if (Time.unscaledTime >= moodUntil) SwitchMood(finger);
        if (!restless || finger.Busy || Time.unscaledTime < nextMove) return;
        // Mostly quick presses, now and then a long pause, as a person looks around.
        nextMove = Time.unscaledTime + (dice.Value < 0.85f ? dice.Range(0.05f, 0.9f) : dice.Range(1f, 6f));
        Act(finger);
    }

    private void SwitchMood(PointerDriver finger)
    {
        restless = !restless;
        moodUntil = Time.unscaledTime + (restless ? dice.Range(5f, 40f) : dice.Range(10f, 60f));
        calm.RemoveAll(b => !b);
        foreach (var b in calm) b.enabled = !restless;
        foreach (var k in SteerKeys) finger.HoldKey(k, false);
        heldKey = KeyCode.None;
    }

    private void Act(PointerDriver finger)
    {
        actions++;
        int roll = dice.Range(0, 100);
        move = "tapping anywhere";
        ActOnce(finger, roll);
        // What was pressed where, for whoever repeats a seed and reads the log.
        Debug.Log("chaos: " + move + " on " + ScreenView.Name());
    }

    private string move = "";

    private void ActOnce(PointerDriver finger, int roll)
    {
        if (roll < 40 && PressButton(finger)) return;
        if (roll < 52 && TapCell(finger)) return;
        if (roll < 66 && DragUnit(finger, toBin: false)) return;
        if (roll < 71 && DragUnit(finger, toBin: true)) return;
        if (roll < 77)
        {
            Slide(finger);
            return;
        }
        if (roll < 82)
        {
            TapKey(finger);
            return;
        }
        if (roll < 88)
        {
            HoldSteerKey(finger);
            return;
        }
        if (roll < 95)
        {
            Stick(finger);
            return;
        }
        var p = RandomPoint();
        finger.Play(s => s.MoveTo(p).Tap(p).Hold(1));
    }

    private Vector2 RandomPoint() => new(dice.Range(0f, Screen.width), dice.Range(0f, Screen.height));

    /// <summary>Presses one of the buttons a press would reach, anywhere on it.</summary>
    private bool PressButton(PointerDriver finger)
    {
        var shown = PressableButtons();
        if (shown.Count == 0) return false;
        // The bigger a button, the likelier a restless thumb lands on it (by its size, not its area: a
        // banner across the screen would take every other press).
        float total = 0f;
        foreach (var (_, _, area) in shown) total += area;
        float pick = dice.Range(0f, total);
        var (button, at, _) = shown[^1];
        foreach (var (b, p, area) in shown)
        {
            pick -= area;
            if (pick > 0f) continue;
            (button, at) = (b, p);
            break;
        }
        move = "pressing " + button.name;
        int hold = dice.Value < 0.8f ? 1 : dice.Range(2, 40);
        finger.Play(s => s.MoveTo(at).Press(at).Hold(hold).Release().Hold(1));
        return true;
    }

    /// <summary>The buttons a press reaches now, each with a point where it is drawn on top.</summary>
    private List<(Button Button, Vector2 At, float Area)> PressableButtons()
    {
        var list = new List<(Button, Vector2, float)>();
        foreach (var b in Object.FindObjectsOfType<Button>())
        {
            if (!b.gameObject.activeInHierarchy || !b.IsInteractable() || b.transform is not RectTransform rt) continue;
            rt.GetWorldCorners(corners);
            float x0 = MathF.Min(corners[0].x, corners[2].x), x1 = MathF.Max(corners[0].x, corners[2].x);
            float y0 = MathF.Min(corners[0].y, corners[2].y), y1 = MathF.Max(corners[0].y, corners[2].y);
            var centre = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
            var inside = new Vector2(x0 + (x1 - x0) * dice.Range(0.2f, 0.8f), y0 + (y1 - y0) * dice.Range(0.2f, 0.8f));
            float area = MathF.Sqrt(MathF.Max((x1 - x0) * (y1 - y0), 1f));
            if (OnTop(b, inside)) list.Add((b, inside, area));
            else if (OnTop(b, centre)) list.Add((b, centre, area));
        }
        return list;
    }

    private bool OnTop(Button b, Vector2 p)
    {
        if (p.x < 0f || p.y < 0f || p.x > Screen.width || p.y > Screen.height) return false;
        EventSystem.RaycastAll(p, hits);
        bool top = hits.Count > 0 && ReferenceEquals(hits[0].gameObject.GetComponentInParent<Button>(), b);
        hits.Clear();
        return top;
    }

    private static Vector2? ScreenOf(Vector3 world)
    {
        var cam = Camera.main;
        if (cam is null) return null;
        var p = cam.WorldToScreenPoint(world);
        if (p.z <= 0f) return null;
        return new Vector2(p.x, p.y);
    }

    private Vector2? RandomCell()
    {
        var grid = LevelControl.instance?.grid;
        if (grid is null || grid.grids.Length == 0) return null;
        return ScreenOf(grid.grids[dice.Range(0, grid.grids.Length)].position);
    }

    private bool TapCell(PointerDriver finger)
    {
        if (RandomCell() is not { } p) return false;
        move = "tapping a cell";
        finger.Play(s => s.MoveTo(p).Tap(p).Hold(1));
        return true;
    }

    /// <summary>Drags a unit of the board (by its body, as a person grabs it) onto a cell, another unit or the delete zone.</summary>
    private bool DragUnit(PointerDriver finger, bool toBin)
    {
        var lc = LevelControl.instance;
        if (lc is null || lc.allies.Count == 0) return false;
        var unit = lc.allies[dice.Range(0, lc.allies.Count)];
        if (unit is null || !unit || !unit.gameObject.activeInHierarchy) return false;
        if (ScreenOf(unit.transform.position + new Vector3(0f, dice.Range(0.2f, 1.2f), 0f)) is not { } from) return false;
        Vector2? to;
        if (toBin) to = BinPoint();
        else if (dice.Value < 0.4f && lc.allies.Count > 1)
        {
            var other = lc.allies[dice.Range(0, lc.allies.Count)];
            to = other && other.gameObject.activeInHierarchy ? ScreenOf(other.transform.position + new Vector3(0f, 0.6f, 0f)) : null;
        }
        else to = RandomCell();
        if (to is not { } end) return false;
        move = toBin ? "dragging a unit to the delete zone" : "dragging a unit";
        int frames = dice.Range(4, 30);
        int pause = dice.Value < 0.3f ? dice.Range(5, 60) : 1;
        finger.Play(s => s.MoveTo(from).Press(from).Hold(2).Drag(from, end, frames).Hold(pause));
        return true;
    }

    // The delete zone shows while a unit is carried; where it stands is fixed by the layout.
    private Vector2? BinPoint()
    {
        foreach (var g in Object.FindObjectsOfType<Image>())
        {
            if (g.name != "btn_delete" || g.transform is not RectTransform rt) continue;
            rt.GetWorldCorners(corners);
            return new Vector2((corners[0].x + corners[2].x) * 0.5f, (corners[0].y + corners[2].y) * 0.5f);
        }
        return new Vector2(Screen.width * 0.12f, Screen.height * 0.19f);
    }

    /// <summary>Presses, wanders through a few points and lets go: a slide across units, a swipe, a scribble.</summary>
    private void Slide(PointerDriver finger)
    {
        move = "sliding";
        var points = new List<Vector2>();
        int n = dice.Range(2, 7);
        for (int i = 0; i < n; i++) points.Add(dice.Value < 0.5f && RandomCell() is { } c ? c : RandomPoint());
        finger.Play(s =>
        {
            s.MoveTo(points[0]).Press(points[0]).Hold(1);
            for (int i = 1; i < points.Count; i++)
            {
                int steps = dice.Range(2, 12);
                for (int k = 1; k <= steps; k++) s.MoveTo(Vector2.Lerp(points[i - 1], points[i], k / (float)steps));
            }
            s.Release().Hold(1);
        });
    }

    private void TapKey(PointerDriver finger)
    {
        var key = TapKeys[dice.Range(0, TapKeys.Length)];
        move = "tapping " + key;
        finger.Play(s => s.Key(key, true).Hold(1).Key(key, false).Hold(1));
    }

    private void HoldSteerKey(PointerDriver finger)
    {
        if (heldKey != KeyCode.None) finger.HoldKey(heldKey, false);
        heldKey = SteerKeys[dice.Range(0, SteerKeys.Length)];
        finger.HoldKey(heldKey, true);
        releaseKeyAt = Time.unscaledTime + dice.Range(0.1f, 2.5f);
        move = "holding " + heldKey;
    }

    /// <summary>The runner's stick: a press in the lower screen dragged left and right for a while.</summary>
    private void Stick(PointerDriver finger)
    {
        float y = dice.Range(0.08f, 0.45f) * Screen.height;
        var start = new Vector2(dice.Range(0.2f, 0.8f) * Screen.width, y);
        int turns = dice.Range(1, 5);
        move = "steering with the stick";
        finger.Play(s =>
        {
            s.MoveTo(start).Press(start).Hold(2);
            var at = start;
            for (int i = 0; i < turns; i++)
            {
                var to = new Vector2(Math.Clamp(at.x + dice.Range(-0.4f, 0.4f) * Screen.width, 0f, Screen.width), y);
                int steps = dice.Range(5, 40);
                for (int k = 1; k <= steps; k++) s.MoveTo(Vector2.Lerp(at, to, k / (float)steps));
                s.Hold(dice.Range(1, 30));
                at = to;
            }
            s.Release().Hold(1);
        });
    }

    /// <summary>The line of a clean run.</summary>
    public static string Summary(int frames, float gameSeconds, int actions, int battles, int level, int seed) => string.Format(CultureInfo.InvariantCulture,
        "chaos: ok: {0} frames ({1:0} s of game time), {2} actions, {3} battles, level_unlock {4} (seed {5})", frames, gameSeconds, actions, battles, level, seed);

    /// <summary>The line of the first invariant broken.</summary>
    public static string BrokenLine(string what, string screen, int frame, int seed) => string.Format(CultureInfo.InvariantCulture,
        "chaos: broken: {0} on {1} at frame {2} (seed {3})", what, screen, frame, seed);
}
