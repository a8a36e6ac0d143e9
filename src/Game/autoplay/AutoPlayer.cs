using System.Globalization;
using System.Runtime.CompilerServices;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.UI;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using Zorblax.Game.Scenes;

namespace Zorblax.Game.Autoplay;

/// <summary>
/// The built-in player. It plays as a person does: it looks at what is on the screen and acts
/// only through the pointer, pressing what the UI ray cast finds on top and dragging units the
/// 3D pick finds under the pointer. It follows the tutorial's hand and arrows, closes popups,
/// merges equal units, spends coins and gems on the strongest units it can (AutoPlayer.Spending),
/// moves strong units forward, starts the battle, links the units of a bonus level by sliding
/// across them and continues after the result. With a level limit it prints one line per finished level and quits. When nothing on
/// the screen changes for <see cref="stuckSeconds"/>, it stops with a message naming the screen
/// and a non-zero exit code: a screen a person cannot leave stops it too.
/// </summary>
public sealed partial class AutoPlayer : MonoBehaviour
{
    [ModuleInitializer]
    internal static void JoinHomeScene() => HomeScene.Built += () =>
    {
        if (!LaunchOptions.Autoplay) return;
        new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        new GameObject("RunnerPilot").AddComponent<RunnerPilot>();
    };

    /// <summary>The exit code of a run that got stuck.</summary>
    public const int StuckExitCode = 3;

    /// <summary>Where the per-level lines go; standard output unless a test listens.</summary>
    public static Action<string> Output = line => Console.Out.WriteLine(line);

    /// <summary>Where the stuck message goes; standard error unless a test listens.</summary>
    public static Action<string> Failure = line => Console.Error.WriteLine(line);

    /// <summary>Seconds between two moves, so a watcher can follow the play.</summary>
    public float thinkSeconds = 0.35f;

    /// <summary>Seconds without any change on the screen after which the run counts as stuck.</summary>
    public float stuckSeconds = StuckSeconds;

    /// <summary>The default of <see cref="stuckSeconds"/>.</summary>
    public const float StuckSeconds = 120f;

    /// <summary>Finished levels after which the run stops; 0 plays on.</summary>
    public int levels;

    /// <summary>How readily it watches videos for coins and units: never, the ones offered now and then, or every one it can.</summary>
    public VideoHabit videos = VideoHabit.Some;

    /// <summary>Whether each finished level prints its line (the chaos player plays without them).</summary>
    public bool report = true;

    /// <summary>Whether to take the bonus level when it is offered (one per lost level).</summary>
    public bool takeBonus = true;

    public int finished;

    /// <summary>Bonus levels played to their result.</summary>
    public int bonusPlayed;

    private LevelControl? hooked;
    private float wait;
    private float loadedAt;
    private int buysThisLevel;
    private int dragsThisLevel;
    private const int MaxDragsPerLevel = 80;
    private bool videoTried;
    private bool levelLoaded;
    private bool bonusRunning;
    private bool bonusSinceLastLevel;
    // The result waits for the next level to load, so the line shows what the result popup paid.
    private (int Level, bool Win, long Coins, bool Bonus, int Survivors, long Power)? pending;
    private bool quitting;

    // Gestures the board refused this level (no change followed), so they are not tried again.
    private readonly HashSet<(int from, int to)> refused = new();
    private readonly Dictionary<(int, int), int> mergeTries = new();
    private (int from, int to)? lastDrag;
    private int boardBefore;

    // The stuck detector: what the screen showed at the last look, and since when.
    private int lastSignature;
    private float unchangedSince;
    private string lastAction = "nothing";

    private readonly List<Graphic> graphics = new();
    private readonly List<RaycastResult> hits = new();

    /// <summary>The report line of a finished level.</summary>
    public static string FormatLine(int level, bool win, long coins, long balance, int gems, int units, int survivors, long power) =>
        string.Format(CultureInfo.InvariantCulture, "level={0} result={1} coins={2} balance={3} gems={4} units={5} survivors={6} power={7}",
            level, win ? "win" : "lose", coins, balance, gems, units, survivors, power);

    /// <summary>
    /// What a team is worth in a fight: the sum over its units of the square root of hit points
    /// times damage. The balance tool compares it with the same figure of the level's squad.
    /// </summary>
    public static long TeamPower(LevelControl lc)
    {
        double sum = 0;
        if (lc.currentTeam is null || lc.animal_level_data is null) return 0;
        foreach (var p in lc.currentTeam.positions)
        {
            var (hp, damage, _, _) = lc.animal_level_data.getData(p.type, p.evolution);
            sum += Math.Sqrt((double)hp * damage);
        }
        return (long)sum;
    }

    protected override void Awake()
    {
        levels = LaunchOptions.Levels;
        videos = LaunchOptions.Videos;
    }

    protected override void OnDestroy()
    {
        if (hooked is not null)
        {
            hooked.ResultShown -= OnResult;
            hooked.LevelLoaded -= OnLoaded;
        }
    }

    protected override void Update()
    {
        if (quitting) return;
        // A consent form or an ad covers the game: the service-screen player answers it first.
        if (ServiceScreenPlayer.Covered)
        {
            // The game under it cannot move on meanwhile: the covered time does not count as
            // stuck, but it does not start the count afresh either, or an ad that shows whenever
            // nobody touches the screen would hide a screen this player cannot leave.
            unchangedSince += Time.unscaledDeltaTime;
            return;
        }
        var lc = LevelControl.instance;
        if (lc is not null && !ReferenceEquals(hooked, lc))
        {
            hooked = lc;
            lc.ResultShown += OnResult;
            lc.LevelLoaded += OnLoaded;
            // Hooked late: a level is already on the board.
            if (lc.cur_level > 0) levelLoaded = true;
        }
        var finger = PointerDriver.Current;
        if (finger.Busy) return; // a gesture is under way
        // An ad or a consent screen covers the game: the service-screen player answers it.
        if (ServiceScreenPlayer.Covered)
        {
            unchangedSince += Time.unscaledDeltaTime;
            return;
        }
        wait -= Time.unscaledDeltaTime;
        if (wait > 0f) return;
        wait = thinkSeconds;

        if (Stuck()) return;
        // Nothing may touch the board before the first level has restored the saved team:
        // a purchase then would save a team of one over the player's real one.
        if (lc is null || !levelLoaded) return;
        NoteRefusedDrag();
        Act(lc);
    }

    private void OnLoaded()
    {
        levelLoaded = true;
        loadedAt = Time.unscaledTime;
        buysThisLevel = 0;
        dragsThisLevel = 0;
        ResetSpending();
        videoTried = false;
        refused.Clear();
        mergeTries.Clear();
        lastDrag = null;
        bonusRunning = LevelBonus.instance;
        if (!bonusRunning && pending is not { Bonus: true }) bonusSinceLastLevel = false;
        if (pending is not { } r) return;
        pending = null;
        if (r.Bonus)
        {
            bonusPlayed++;
            return;
        }
        var lc = LevelControl.instance!;
        int units = lc.currentTeam?.positions.Count ?? 0;
        if (report) Output(FormatLine(r.Level, r.Win, r.Coins, PrefData.long_coin, PrefData.gem, units, r.Survivors, r.Power));
        finished++;
        if (levels > 0 && finished >= levels)
        {
            quitting = true;
            Application.Quit();
        }
    }

    private void OnResult(bool win)
    {
        var lc = LevelControl.instance!;
        bool bonus = LevelBonus.instance;
        if (bonus) bonusSinceLastLevel = true;
        pending = (lc.cur_level, win, lc.coin, bonus, Runner.Run_Control.Instance?.lastHandOver ?? 0, TeamPower(lc));
    }

    /// <summary>Whether a video offered one level in three is watched now: never, on its third of the levels, or always.</summary>
    private bool WatchesNow(int third) => videos switch
    {
        VideoHabit.Never => false,
        VideoHabit.Always => true,
        _ => finished % 3 == third,
    };

    // ---------------- looking ----------------

    /// <summary>
    /// True once the screen has shown the same picture for too long: the run stops with a message
    /// naming the screen. A battle or a run changes the picture as its units move.
    /// </summary>
    private bool Stuck()
    {
        int signature = ScreenSignature();
        float now = Time.unscaledTime;
        if (signature != lastSignature)
        {
            lastSignature = signature;
            unchangedSince = now;
            return false;
        }
        if (now - unchangedSince < stuckSeconds) return false;
        quitting = true;
        Failure(string.Format(CultureInfo.InvariantCulture,
            "autoplay stuck: nothing on the screen changed for {0:0} s on {1} (last action: {2})",
            now - unchangedSince, ScreenName(), lastAction));
        // A battle that stands still: who is left, where, and what each is doing.
        if (LevelControl.instance is { } lc)
        {
            Debug.LogWarning("autoplay stuck with allies " + Units(lc.allies) + "; enemies " + Units(lc.enemies));
        }
        Application.Quit(StuckExitCode);
        return true;
    }

    private int ScreenSignature() => ScreenView.Signature(graphics);

    private static string Units<T>(List<T> list) where T : BattleUnit => string.Join(", ", list.Select(u => string.Format(CultureInfo.InvariantCulture,
        "{0}{1} hp {2} at ({3:0.0}, {4:0.0}) {5}{6}{7}", u.animalType == animal_type.animal ? 'a' : 'h', (int)u.evolution + 1, u.curhp,
        u.transform.position.x, u.transform.position.z, u.dead ? "dead " : "", u.start_attack ? "attacking-ordered " : "", u.attacking ? "in-melee" : "")));

    /// <summary>What a person would call the screen: the popup on top, or the level's phase.</summary>
    private static string ScreenName() => ScreenView.Name();

    /// <summary>The shown popup drawn on top, if any has a button a person could press.</summary>
    private static Popup? TopPopup() => ScreenView.TopPopup();

    /// <summary>The screen point of a UI element's centre.</summary>
    private static Vector2 Centre(GameObject ui)
    {
        var c = new Vector3[4];
        ((RectTransform)ui.transform).GetWorldCorners(c);
        return new Vector2((c[0].x + c[2].x) * 0.5f, (c[0].y + c[2].y) * 0.5f);
    }

    /// <summary>Whether a press at the button's centre reaches it: it is drawn on top there.</summary>
    private bool Pressable(Button b)
    {
        if (!b.gameObject.activeInHierarchy || !b.interactable) return false;
        EventSystem.RaycastAll(Centre(b.gameObject), hits);
        bool onTop = hits.Count > 0 && hits[0].gameObject.GetComponentInParent<Button>() is { } hit && ReferenceEquals(hit, b);
        hits.Clear();
        return onTop;
    }

    private Button? Find(Transform root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<Button>(false))
        {
            if (b.name == name && Pressable(b) && !WornOut(b)) return b;
        }
        return null;
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.x, p.y);
    }

    /// <summary>The unit the 3D pick finds under a screen point, as a mouse press would.</summary>
    private static Ally? PickAt(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam is null) return null;
        Ray ray = cam.ScreenPointToRay(new Vector3(screen.x, screen.y, 0f));
        return UnitPick.UnitUnder(ray);
    }

    private static readonly (float side, float up)[] GrabOffsets =
    {
        (0f, 0.6f), (0f, 0.3f), (0f, 1f), (0f, 1.5f), (-0.35f, 0.6f), (0.35f, 0.6f), (0f, 2f), (-0.35f, 1.2f), (0.35f, 1.2f), (0f, 2.6f),
    };

    /// <summary>Where on the screen a press picks this unit, or null when something else is on top.</summary>
    private Vector2? GrabPoint(Ally a)
    {
        // The middle of the body first, then higher and to the sides: a big unit in front may
        // hide all of a unit but its head or a shoulder.
        foreach (var (side, up) in GrabOffsets)
        {
            Vector2 p = ScreenOf(a.transform.position + new Vector3(side, up, 0f));
            if (!ReferenceEquals(PickAt(p), a)) continue;
            EventSystem.RaycastAll(p, hits);
            bool ui = hits.Count > 0;
            hits.Clear();
            if (!ui) return p;
        }
        return null;
    }

    // ---------------- acting ----------------

    // A button pressed again and again while the screen stays the same does nothing: leave it be.
    private string? lastPressed;
    private int lastPressedSignature;
    private int samePresses;

    private bool WornOut(Button b) => b.name == lastPressed && lastSignature == lastPressedSignature && samePresses >= 2;

    private void Tap(Button b)
    {
        if (b.name == lastPressed && lastSignature == lastPressedSignature) samePresses++;
        else samePresses = 0;
        lastPressed = b.name;
        lastPressedSignature = lastSignature;
        lastAction = "pressing " + b.name;
        Debug.Log("autoplay: " + lastAction);
        var p = Centre(b.gameObject);
        PointerDriver.Current.Play(s => s.MoveTo(p).Tap(p).Hold(2));
    }

    private void Act(LevelControl lc)
    {
        if (AnswerPopup()) return;
        if (FollowHand()) return;
        if (LinkBonusUnits()) return;
        if (FollowArrow(lc)) return;

        bool boardShown = lc.start_ui is not null && lc.start_ui.activeInHierarchy && lc.winstatus == winstatus.none;
        if (!boardShown) return; // fighting, or the camera shows a new unit
        if (LevelBonus.instance) return; // a bonus level: only its start waits, see below

        if (TakeBoardOffers(lc)) return;
        if (TryAddCoins()) return;
        if (TryMerge(lc)) return;
        var units = BoardUnits(lc);
        if (TryGemBuy(lc, units)) return;
        if (TryBuy(lc, units)) return;
        if (TryClearWeakest(lc, units)) return;
        if (TryMoveForward(lc)) return;
        PressStart(lc);
    }

    // Preferred answers, first match wins: go on after a result, take the bonus level, claim, close.
    private static readonly string[] Forward =
    {
        "btn_next", "btn_next_lose_lv3", "btn_go_free", "btn_go_by_video", "go_level_btn", "btn_ok", "btn_close",
    };

    private bool AnswerPopup()
    {
        var popup = TopPopup();
        if (popup is null) return false;
        if (AnswerReward(popup)) return true;
        if (AnswerSpendingPopup(popup)) return true;
        bool declineBonus = popup is BonusLevelPopup && (!takeBonus || bonusSinceLastLevel);
        // One win in three (every win for a player who takes every video), the player watches the
        // video for the bonus coins (once per popup).
        if (popup is UI.WinPopup && WatchesNow(2) && !videoTried && Find(popup.transform, "btn_bonus_coin") is { } bonus)
        {
            videoTried = true;
            Tap(bonus);
            return true;
        }
        foreach (var name in Forward)
        {
            if (declineBonus && name is "btn_go_free" or "btn_go_by_video") continue;
            if (videos == VideoHabit.Never && name == "btn_go_by_video") continue;
            var b = Find(popup.transform, name);
            if (b is null) continue;
            Tap(b);
            return true;
        }
        return true; // a popup is up: wait for its buttons (the next button shows after a while)
    }

    /// <summary>The tutorial's pointing hand: press the button it sits on.</summary>
    private bool FollowHand()
    {
        foreach (var hand in Object.FindObjectsOfType<PointingHand>())
        {
            if (!hand.gameObject.activeInHierarchy) continue;
            var button = hand.transform.parent?.GetComponent<Button>();
            if (button is null || !Pressable(button)) continue;
            Tap(button);
            return true;
        }
        return false;
    }

    /// <summary>The tutorial's arrow: drag the unit at its tail onto the cell at its head.</summary>
    private bool FollowArrow(LevelControl lc)
    {
        foreach (var arrow in Object.FindObjectsOfType<BoardArrow>())
        {
            if (!arrow.gameObject.activeInHierarchy || arrow.head is null || lc.grid is null) continue;
            int from = NearestCell(lc, arrow.transform.position);
            int to = NearestCell(lc, arrow.head.position);
            var unit = UnitOnCell(lc, from);
            if (unit is null || from == to) continue;
            if (DragUnit(lc, unit, to)) return true;
        }
        return false;
    }

    private static int NearestCell(LevelControl lc, Vector3 p)
    {
        int best = -1;
        float bestD = float.MaxValue;
        var cells = lc.grid!.grids;
        for (int i = 0; i < cells.Length; i++)
        {
            var c = cells[i].position;
            float d = (c.x - p.x) * (c.x - p.x) + (c.z - p.z) * (c.z - p.z);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The units standing on the board, as the screen shows them.</summary>
    private static List<Ally> BoardUnits(LevelControl lc)
    {
        // The level controller's own list: a pooled runner soldier may still carry the cell of
        // an old hand-over while it stands elsewhere.
        var list = new List<Ally>();
        foreach (var a in lc.allies)
        {
            if (a.grid is not null && a.gameObject.activeInHierarchy && !a.dead && lc.CellIndex(a.grid) >= 0) list.Add(a);
        }
        return list;
    }

    private static Ally? UnitOnCell(LevelControl lc, int cell)
    {
        foreach (var a in BoardUnits(lc))
        {
            if (lc.CellIndex(a.grid) == cell) return a;
        }
        return null;
    }

    /// <summary>Presses on the unit, drags it over the board onto a cell and lets go.</summary>
    private bool DragUnit(LevelControl lc, Ally unit, int toCell, Ally? onto = null)
    {
        // A person gives up rearranging after a while and starts the battle.
        if (dragsThisLevel >= MaxDragsPerLevel) return false;
        int from = lc.CellIndex(unit.grid);
        if (refused.Contains((from, toCell))) return false;
        var grab = GrabPoint(unit);
        if (grab is not { } start) return false;
        // Onto a unit: where its body shows, as a person drops it; the ground of its cell may lie
        // behind a unit of the row in front.
        Vector2 end = (onto is null ? null : GrabPoint(onto)) ?? ScreenOf(lc.grid!.grids[toCell].position);
        lastDrag = (from, toCell);
        dragsThisLevel++;
        boardBefore = BoardDigest(lc);
        lastAction = string.Format(CultureInfo.InvariantCulture, "dragging the {2} Lv{3} on cell {0} to cell {1}", from, toCell, unit.animalType, (int)unit.evolution + 1);
        Debug.Log("autoplay: " + lastAction);
        PointerDriver.Current.Play(s => s.Drag(start, end, 14).Hold(2));
        return true;
    }

    // A drag after which the board looks the same was refused: do not try it again this level.
    private void NoteRefusedDrag()
    {
        var lc = LevelControl.instance;
        if (lastDrag is not { } d || lc is null) return;
        if (BoardDigest(lc) == boardBefore) refused.Add(d);
        lastDrag = null;
    }

    private static int BoardDigest(LevelControl lc)
    {
        // In cell order: the unit list's own order changes as units come and go, the board may not.
        var cells = new List<(int cell, int evolution, int type)>();
        foreach (var a in BoardUnits(lc)) cells.Add((lc.CellIndex(a.grid), (int)a.evolution, (int)a.animalType));
        cells.Sort();
        var hash = new HashCode();
        foreach (var c in cells) hash.Add(c);
        return hash.ToHashCode();
    }

    /// <summary>Merges the first pair of equal units it sees, lowest level first.</summary>
    private bool TryMerge(LevelControl lc)
    {
        var units = BoardUnits(lc);
        units.Sort((x, y) => x.evolution.CompareTo(y.evolution));
        for (int i = 0; i < units.Count; i++)
        {
            var a = units[i];
            if (a.evolution > evolution.e9) continue;
            for (int j = i + 1; j < units.Count; j++)
            {
                var b = units[j];
                if (b.animalType != a.animalType || b.evolution != a.evolution) continue;
                // Two units drawn on one cell cannot be dropped onto each other; a pair that
                // did not merge after two tries will not on the third.
                int cell = lc.CellIndex(a.grid);
                if (cell == lc.CellIndex(b.grid)) continue;
                var pair = (Math.Min(cell, lc.CellIndex(b.grid)), Math.Max(cell, lc.CellIndex(b.grid)));
                int tries = mergeTries.GetValueOrDefault(pair);
                if (tries >= 2) continue;
                // Drop onto the one whose body shows; a unit hidden behind a big one is carried instead.
                if (!(GrabPoint(a) is not null && DragUnit(lc, b, cell, a)) && !(GrabPoint(b) is not null && DragUnit(lc, a, lc.CellIndex(b.grid), b)))
                    continue;
                mergeTries[pair] = tries + 1;
                return true;
            }
        }
        return false;
    }

    /// <summary>The price a buy button shows on its label ("2", "1.5K"), or a large number when it shows none.</summary>
    public static long ShownPrice(Button b)
    {
        foreach (var t in b.GetComponentsInChildren<Text>(false))
        {
            if (TryParseLabel(t.text, out long v)) return v;
        }
        return long.MaxValue / 2;
    }

    public static bool TryParseLabel(string s, out long value)
    {
        value = 0;
        if (string.IsNullOrEmpty(s)) return false;
        double scale = 1;
        char last = s[^1];
        if (last is 'K' or 'M' or 'B')
        {
            scale = last == 'K' ? 1e3 : last == 'M' ? 1e6 : 1e9;
            s = s[..^1];
        }
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return false;
        value = (long)(d * scale);
        return true;
    }

    /// <summary>Moves the strongest unit of the back rows onto a free front cell (the row nearest the enemy).</summary>
    private bool TryMoveForward(LevelControl lc)
    {
        var grid = lc.grid;
        if (grid is null || grid.grids.Length < 10) return false;
        var units = BoardUnits(lc);
        int frontStart = grid.grids.Length - 5;
        int target = -1;
        for (int i = frontStart; i < grid.grids.Length && target < 0; i++)
        {
            if (!units.Exists(a => lc.CellIndex(a.grid) == i)) target = i;
        }
        if (target < 0) return false;
        units.Sort((x, y) => y.evolution.CompareTo(x.evolution));
        foreach (var a in units)
        {
            if (lc.CellIndex(a.grid) >= frontStart) continue;
            if (DragUnit(lc, a, target)) return true;
        }
        return false;
    }

    private void PressStart(LevelControl lc)
    {
        if (Time.unscaledTime - loadedAt < 1.5f || lc.btn_start is null) return;
        var b = lc.btn_start.GetComponent<Button>();
        if (b is null || !Pressable(b)) return;
        // The board the battle starts with, for whoever reads the log after a run.
        var board = BoardUnits(lc);
        board.Sort((x, y) => lc.CellIndex(x.grid).CompareTo(lc.CellIndex(y.grid)));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "autoplay: board at the start: {0}; coins {1}, gems {2}, buys {3}, drags {4}",
            string.Join(' ', board.Select(u => string.Format(CultureInfo.InvariantCulture, "{0}:{1}{2}", lc.CellIndex(u.grid),
                u.animalType == animal_type.animal ? 'a' : 'h', (int)u.evolution + 1))), PrefData.long_coin, PrefData.gem, buysThisLevel, dragsThisLevel));
        Tap(b);
    }

    /// <summary>
    /// A bonus level: slide the pointer across every unit of the layout in the order the hand
    /// shows, then press start once they have merged.
    /// </summary>
    private bool LinkBonusUnits()
    {
        var bonus = LevelBonus.instance;
        if (bonus is null || !bonus) return false;
        var lc = LevelControl.instance!;
        if (lc.winstatus != winstatus.none || lc.start_ui is null || !lc.start_ui.activeInHierarchy) return false;
        if (bonus.merged)
        {
            // The merged animal appears a moment later; then the battle can start.
            if (lc.btn_start is not null && lc.btn_start.GetComponent<Button>() is { } start && Pressable(start) && AnyMergedUnit(bonus))
                Tap(start);
            return true;
        }
        var points = new List<Vector2>();
        foreach (var a in bonus.allies)
        {
            if (!a || !a.gameObject.activeInHierarchy) continue;
            var p = GrabPoint(a);
            if (p is { } q) points.Add(q);
        }
        if (points.Count == 0) return true;
        lastAction = "sliding across the bonus level's units";
        PointerDriver.Current.Play(s =>
        {
            s.MoveTo(points[0]).Press(points[0]).Hold(2);
            for (int i = 1; i < points.Count; i++)
            {
                for (int k = 1; k <= 8; k++) s.MoveTo(Vector2.Lerp(points[i - 1], points[i], k / 8f));
                s.Hold(2);
            }
            s.Release().Hold(2);
        });
        return true;
    }

    private static bool AnyMergedUnit(LevelBonus bonus) => bonus.ally_merged is not null && bonus.ally_merged.activeInHierarchy;
}
