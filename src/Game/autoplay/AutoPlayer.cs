using System.Globalization;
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
/// merges equal units (AutoPlayer.Board), spends coins and gems on the strongest units it can (AutoPlayer.Spending),
/// moves strong units forward, starts the battle, links the units of a bonus level by sliding
/// across them and continues after the result. With a level limit it prints one line per finished level and quits. When nothing on
/// the screen changes for <see cref="stuckSeconds"/>, it stops with a message naming the screen
/// and a non-zero exit code: a screen a person cannot leave stops it too.
/// </summary>
public sealed partial class AutoPlayer : MonoBehaviour
{
    /// <summary>The finger it plays with, handed in by the code that makes it join a scene.</summary>
    public PointerDriver? pointer;

    private PointerDriver Pointer => pointer = (pointer ?? throw new InvalidOperationException(name + " joined without its pointer")).InFront(EngineHost.Current);

    internal static void JoinHomeScene(Action<string> output, Action<string> failure)
    {
        if (!LaunchOptions.Autoplay) return;
        var pointer = PointerDriver.In(EngineHost.Current);
        var player = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        player.pointer = pointer;
        player.output = output;
        player.failure = failure;
        new GameObject("RunnerPilot").AddComponent<RunnerPilot>().pointer = pointer;
    }

    /// <summary>The exit code of a run that got stuck.</summary>
    public const int StuckExitCode = 3;

    /// <summary>Where the per-level lines go; the code that makes it join hands it in.</summary>
    public Action<string> output = line => Console.Out.WriteLine(line);

    /// <summary>Where a stuck or broken run is reported; the code that makes it join hands it in.</summary>
    public Action<string> failure = line => Console.Error.WriteLine(line);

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

    private LevelControl? seen;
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
        LevelEvents.Loaded.Listen(this, OnLoaded);
        LevelEvents.ResultShown.Listen(this, OnResult);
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
        if (lc is not null && !ReferenceEquals(seen, lc))
        {
            seen = lc;
            // Joined late: a level is already on the board.
            if (lc.cur_level > 0) levelLoaded = true;
        }
        var finger = Pointer;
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
        if (report) output(FormatLine(r.Level, r.Win, r.Coins, PrefData.long_coin, PrefData.gem, units, r.Survivors, r.Power));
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
        failure(string.Format(CultureInfo.InvariantCulture,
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
        Pointer.Play(s => s.MoveTo(p).Tap(p).Hold(2));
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
}
