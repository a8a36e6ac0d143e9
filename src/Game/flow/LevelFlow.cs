using System.Collections;
using Zorblax.Engine.Tweening;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Runner;

namespace Zorblax.Game.Flow;

/// <summary>Where a level stands in its cycle.</summary>
public enum LevelPhase
{
    /// <summary>The runner track is up, from the level's load to the hand-over.</summary>
    Runner,
    /// <summary>The merge board, before the battle: the only phase in which the hub's automatic popups open.</summary>
    Board,
    /// <summary>The units fight.</summary>
    Battle,
    /// <summary>The battle is decided; the lucky box and the result popup show.</summary>
    Result,
    /// <summary>The result is committed and the next level, or the same one again, is on its way.</summary>
    Next,
    /// <summary>The bonus-level offer after a loss is on screen.</summary>
    BonusOffer,
}

/// <summary>
/// The one owner of the level's cycle: runner, board, battle, result, then the next level, the
/// bonus-level offer or a replay. The scene builder hands it to those who ask it for the phase or
/// hand it a step (the hub, the result popup, the bonus offer); the result popup and the path
/// without one both commit a win and move on through it.
/// </summary>
public sealed class LevelFlow : MonoBehaviour
{
    private LevelPhase stage = LevelPhase.Runner;

    /// <summary>Shows the result popup for a win (true) or a loss; false when there is none. The scene builder sets it.</summary>
    public Func<bool, bool>? show_result;

    /// <summary>Shows the bonus-level offer after a loss; false when there is none. The scene builder sets it.</summary>
    public Func<bool>? show_bonus_offer;

    /// <summary>Level loads so far; a routine waiting for the board gives up once the level it waited in is gone.</summary>
    public int loads { get; private set; }

    /// <summary>Seconds the step to the next level waits after the result popup's press, for its coin flight.</summary>
    public float next_after = 0.6f;

    private Tween? nextDelay;

    protected override void Awake()
    {
        LevelEvents.Loaded.Listen(this, OnLevelLoaded);
        LevelEvents.BattleStarted.Listen(this, OnBattleStarted);
        RunnerEvents.HandedOver.Listen(this, OnHandedOver);
    }

    protected override void OnDestroy() => nextDelay?.Kill();

    /// <summary>The phase of the level now.</summary>
    public LevelPhase phase
    {
        get
        {
            var lc = LevelControl.instance;
            if (stage == LevelPhase.Battle && lc is not null && lc.winstatus != winstatus.none) return LevelPhase.Result;
            return stage;
        }
    }

    /// <summary>The board is up with no run, battle or result going: automatic popups and unit rewards may come.</summary>
    public bool OnBoard => phase == LevelPhase.Board;

    private static bool RunnerHasTracks() => Run_LevelController.Instance is { maps.Count: > 0 };

    private void OnLevelLoaded()
    {
        loads++;
        nextDelay?.Kill();
        nextDelay = null;
        // A bonus level has no run; a scene without tracks goes straight to the board.
        stage = LevelBonus.instance || !RunnerHasTracks() ? LevelPhase.Board : LevelPhase.Runner;
    }

    private void OnHandedOver()
    {
        if (stage is LevelPhase.Runner or LevelPhase.Board) stage = LevelPhase.Board;
        // The survivors may have filled the board: no buy button may offer a cell that is not there.
        var lc = LevelControl.instance;
        if (lc is not null && lc.GetGridAvailable().Count == 0) lc.buyBar?.deactiveIfAllPositionFilled();
        FlowEvents.ShowBoard();
    }

    private void OnBattleStarted() => stage = LevelPhase.Battle;

    /// <summary>The decided battle's result: the popup when the scene has one, else the cycle moves on by itself.</summary>
    public bool ShowResult(bool win)
    {
        stage = LevelPhase.Battle;
        // The attempt is over: whatever comes next (the next level, a replay) brings a run again.
        Run_LevelController.EndAttempt();
        if (show_result?.Invoke(win) ?? false) return true;
        // Without a popup the result is committed a frame later, once the level has told its result.
        StartCoroutine(IEMoveOn(win));
        return false;
    }

    private IEnumerator IEMoveOn(bool win)
    {
        yield return null;
        if (win) CommitWin();
        Next(win, 0f);
    }

    /// <summary>
    /// A won level's gems, the next level and the runner's survivors, as one commit: a kill between
    /// them would let the level be replayed and paid again. A bonus level opens no level. Returns
    /// the gems paid.
    /// </summary>
    public int CommitWin()
    {
        var lc = LevelControl.instance;
        int gems = LevelGem(lc);
        using (PrefData.Transaction("win"))
        {
            PrefData.gem = Utils.SaturatingAdd(PrefData.gem, gems);
            if (!LevelBonus.instance) PrefData.level_unlock += 1;
            int count = LevelControl.levelCount;
            if (count > 0 && PrefData.level_unlock >= count) PrefData.level_unlock = count - 1;
            Run_LevelController.Instance?.SavePref();
        }
        stage = LevelPhase.Next;
        return gems;
    }

    /// <summary>The gems the loaded level pays for a win.</summary>
    public static int LevelGem(LevelControl? lc)
    {
        var levels = lc?.level_data.levels;
        int i = (lc?.cur_level ?? 0) - 1;
        return levels is not null && i >= 0 && i < levels.Count ? levels[i].gem : 0;
    }

    /// <summary>
    /// The step after a result, <paramref name="delay"/> seconds of real time later: after a win, or
    /// a loss below level 4, the next level (the same one after a loss) with its run; after a later
    /// loss the bonus-level offer, or a replay where the scene has none.
    /// </summary>
    public void Next(bool win, float delay)
    {
        stage = LevelPhase.Next;
        nextDelay?.Kill();
        nextDelay = null;
        if (delay <= 0f) NextStep(win);
        else nextDelay = DOVirtual.DelayedCall(delay, () => NextStep(win), ignoreTimeScale: true);
    }

    private void NextStep(bool win)
    {
        nextDelay = null;
        if (LevelBonus.instance) LevelBonus.instance!.gameObject.SetActive(false);
        if (PrefData.level_unlock + 1 < 4 || win)
        {
            Replay();
            return;
        }
        stage = LevelPhase.BonusOffer;
        if (!(show_bonus_offer?.Invoke() ?? false)) Replay();
    }

    /// <summary>Loads the stored level again with its run: the next level after a win, the same one after a loss.</summary>
    public void Replay()
    {
        Run_LevelController.Instance?.SavePref();
        LevelControl.instance?.LoadLevel(PrefData.level_unlock);
        Run_LevelController.Instance?.ReloadRun();
    }

    /// <summary>The bonus level the offer after a loss leads to; it has no run.</summary>
    public void GoBonusLevel() => LevelControl.instance?.GoBonusLevel();
}
