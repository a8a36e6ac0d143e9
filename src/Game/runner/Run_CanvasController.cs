/*
 * Runs the runner's screens and passes their buttons on to the squad, the camera and the level
 * controller. PlayGameRun starts a run, LoseRun opens the lose panel, and from there Revive
 * continues the same run after a video while PlayAgain restarts the level. The static Instance
 * lets the squad and the gates reach the HUD. Health bars on the merge board are switched by a
 * coroutine, since the board's units may not exist yet when it is asked.
 */
using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Zorblax.Engine.Tweening;
using Zorblax.Game.Battle;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Services;

namespace Zorblax.Game.Runner;

/// <summary>
/// The runner HUD: the play button, the joystick panel and the lose panel with its revive and
/// play-again actions; it logs the runner's events and hides the board's health bars during a run.
/// </summary>
public sealed partial class Run_CanvasController : MonoBehaviour
{

    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() => Instance = null);

    public static Run_CanvasController? Instance;

    public GameObject? btnCanvasJoy;
    public GameObject? btnPlay;
    public GameObject? lose;
    public GameObject? noThank;

    private Tween? noThankDelay;
    private Coroutine? hpRoutine;

    protected override void Awake() => Instance = this;

    private readonly Vector3[] titleCorners = new Vector3[4];

    /// <summary>The lowest screen height (pixels from the bottom) of the HUD's top band: the bottom of the level's title.</summary>
    public float HudBottom()
    {
        // With no title showing there is no band to avoid, so gate labels stay visible at any
        // height.
        if (txtLevel is null || !txtLevel.gameObject.activeInHierarchy) return float.PositiveInfinity;
        ((RectTransform)txtLevel.transform).GetWorldCorners(titleCorners);
        // Corners 0 and 3 are the rectangle's two bottom ones; the lower counts if the title is
        // tilted.
        return MathF.Min(titleCorners[0].y, titleCorners[3].y);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        noThankDelay?.Kill();
    }

    protected override void OnEnable()
    {
        btnPlay?.SetActive(true);
        lose?.SetActive(false);
        btnCanvasJoy?.SetActive(true);
        if (txtLevel is not null) txtLevel.text = "LEVEL " + LevelNumber();
        ActiveCanvasHpMerge(false);
    }

    /// <summary>
    /// level_unlock counts from zero: 0 is shown as level 1.
    /// </summary>
    private static string LevelNumber() => (PrefData.level_unlock + 1).ToString(CultureInfo.InvariantCulture);

    private static void Log(string name)
    {
        string n = LevelNumber();
        AdsAdapter.LogAFAndFB(name, n, n);
    }

    /// <summary>The name of a runner event with the level number appended.</summary>
    public static string EventName(string prefix, int levelIndex) => prefix + (levelIndex + 1).ToString(CultureInfo.InvariantCulture);

    public void PlayGameRun()
    {
        // The visible button marks a run not yet started, so a second press does nothing.
        if (btnPlay is null || !btnPlay.activeSelf) return;
        btnPlay.SetActive(false);
        var squad = Run_Control.Instance;
        // The squad sets off only when the camera's glide ends, while the chase below is started
        // at once.
        if (Run_CamController.Instance is { } cam) cam.FollowPlayer(() => squad?.Move());
        else squad?.Move();
        squad?.CheckCanvas();
        Run_LevelController.Instance?.EnemyChase();
    }

    public void WinRun()
    {
        // With level_unlock at 4 the event is run_level_win_5, and Log sends 5 as its parameters
        // too.
        Log(EventName("run_level_win_", PrefData.level_unlock));
        ActiveCanvasHpMerge(true);
    }

    public void LoseRun()
    {
        Log(EventName("run_level_lose_", PrefData.level_unlock));
        btnCanvasJoy?.SetActive(false);
        noThank?.SetActive(false);
        lose?.SetActive(true);
        // Stops an earlier wait, so the no-thanks button comes a full three seconds after this
        // defeat.
        noThankDelay?.Kill();
        noThankDelay = DOVirtual.DelayedCall(3f, () =>
        {
            if (lose is not null && lose.activeSelf) noThank?.SetActive(true);
        });
    }

    public void Revive()
    {
        btnCanvasJoy?.SetActive(true);
        AdsAdapter.WatchVideo(OnReviveSuccess, AdsAdapter.where.run_revive);
    }

    private void OnReviveSuccess()
    {
        var lc = Run_LevelController.Instance;
        var squad = Run_Control.Instance;
        if (squad is null) return;
        // Running backward, the chasers are cleared before the squad returns and sent again once
        // it moves.
        if (!squad.forward) lc?.ClearEnemy();
        var map = lc?.GetCurMap();
        if (map is not null && map.CheckDieByBridge() && map.bridge!.posRevive is not null)
        {
            // Placed again at the revive point, with gravity off and the height locked after the fall.
            map.bridge.ResetBridge();
            // SetData adds one soldier itself, so both branches bring back a squad of one. It also
            // clears immortal, so Immortal has to come after it.
            squad.SetData(map.bridge.posRevive.position);
        }
        else
        {
            squad.AddAlly(1);
        }
        squad.Move();
        squad.Immortal();
        if (!squad.forward) lc?.EnemyChase();
        noThankDelay?.Kill();
        lose?.SetActive(false);
        Log("run_player_revive");
    }

    public void PlayAgain()
    {
        Log("run_play_again");
        btnCanvasJoy?.SetActive(true);
        AdsAdapter.ShowInterstitial(PrefData.level_unlock, AdsAdapter.where.run_play_again);
        noThankDelay?.Kill();
        lose?.SetActive(false);
        btnPlay?.SetActive(true);
        Run_LevelController.Instance?.RestartLv(true);
    }

    public void ActiveCanvasHpMerge(bool yes)
    {
        // A coroutine needs an active object, so the request is dropped while the HUD is hidden.
        if (!gameObject.activeInHierarchy) return;
        // Only the latest request may finish; an older one still waiting for the board would set
        // the bars the other way.
        if (hpRoutine is not null) StopCoroutine(hpRoutine);
        hpRoutine = StartCoroutine(IEActiveCanvasHpMerge(yes));
    }

    private IEnumerator IEActiveCanvasHpMerge(bool yes)
    {
        while (LevelControl.instance is not { } lc || lc.allies.Count == 0) yield return null;
        // Reached once the board has at least one ally, so units added later are not touched by
        // this pass.
        var level = LevelControl.instance!;
        foreach (var a in level.allies) a.hp_fill?.gameObject.SetActive(yes);
        foreach (var e in level.enemies) e.hp_fill?.gameObject.SetActive(yes);
        var reward = level.grid?.reward;
        if (reward is not null && reward.activeSelf) LayoutParts.Part(reward.transform, GridSelection.PresentLid, nameof(Run_CanvasController)).gameObject.SetActive(yes);
        hpRoutine = null;
    }
}
