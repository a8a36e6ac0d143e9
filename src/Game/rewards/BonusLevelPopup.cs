using System.Collections;
using Zorblax.Game.Flow;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Runner;
using Zorblax.Game.Services;

namespace Zorblax.Game.Rewards;

/// <summary>The bonus-level offer after a loss: the first one is free, later ones cost a video; closing reloads the level.</summary>
public sealed partial class BonusLevelPopup : Popup
{
    /// <summary>Kept by the level (the battle reads it), so it resets with <see cref="LevelBonus"/>.</summary>
    public static bool by_video
    {
        get => LevelBonus.by_video;
        set => LevelBonus.by_video = value;
    }

    public GameObject? btn_go_free;
    public GameObject? btn_go_by_video;
    public GameObject? btn_close;
    public bool hideByGoLevel;

    /// <summary>The level's cycle, which takes the bonus level or the replay; the builder sets it.</summary>
    public LevelFlow? flow;

    /// <summary>A decorative line, redrawn every frame from its own position to <see cref="line_target"/>.</summary>
    public RectTransform? line;
    public Transform? line_target;

    // A second close (the button and Escape in one frame) must not reload the level twice.
    private bool closing;

    public override bool ClosesOnEscape => btn_close is not null && btn_close.activeInHierarchy;

    public override void Show(object? data)
    {
        base.Show(data);
        hideByGoLevel = false;
        closing = false;
        if (btn_close) btn_close!.SetActive(false);
        bool free = (LevelControl.instance?.play_bonus_level_count ?? 0) == 0;
        if (btn_go_free) btn_go_free!.SetActive(free);
        if (btn_go_by_video) btn_go_by_video!.SetActive(!free);
        StartCoroutine(IEShowClose());
    }

    private IEnumerator IEShowClose()
    {
        yield return new WaitForSeconds(3f);
        if (btn_close) btn_close!.SetActive(true);
    }

    public void GoBonusLevelFree()
    {
        by_video = false;
        Go();
    }

    public void GoBonusLevelByVideo() =>
        AdsAdapter.WatchVideo(() =>
        {
            by_video = true;
            Go();
        }, AdsAdapter.where.rw_go_bonus_level);

    private void Go()
    {
        flow?.GoBonusLevel();
        hideByGoLevel = true;
        Hide();
    }

    protected override void Update()
    {
        if (line is null || line_target is null || line.parent is null) return;
        // Lengths in the line's parent space, so the canvas scale does not matter.
        Vector3 from = line.parent.InverseTransformPoint(line.position);
        Vector3 to = line.parent.InverseTransformPoint(line_target.position);
        float dx = to.x - from.x, dy = to.y - from.y;
        line.sizeDelta = new Vector2(MathF.Sqrt(dx * dx + dy * dy), line.sizeDelta.y);
        line.localEulerAngles = new Vector3(0f, 0f, MathF.Atan2(dy, dx) * 57.29578f);
    }

    public override void Hide()
    {
        if (closing) return;
        closing = true;
        base.Hide();
        if (hideByGoLevel) return;
        flow?.Replay();
    }
}
