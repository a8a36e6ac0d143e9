using System.Runtime.CompilerServices;
using Zorblax.Engine.Animation;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Tweening;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Battle;

/// <summary>
/// A player unit: it stands on the board until the battle starts, then fights. Animals walk to
/// the nearest enemy and strike while they touch it, humans shoot homing arrows, laser units fire
/// their beam.
/// </summary>
public class Ally : BattleUnit<Enemy, ArrowAlly>
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() => current = null);

    public AnimationClip? fly_up, fly_down;
    public ParticleSystem? par_appear;
    public ParticleSystem? par_special_appear;
    public ParticleSystem? par_buff;
    public Outline? outline;
    public static Ally? current;
    public ParticleSystem? aura_Partical;
    public Transform? grid;
    public Enemy? enemy_attack_to;
    public Enemy? enemy_move_to;
    public LaserBeam? beam;
    public bool isLaser;

    // The board collider (touches) and the fighting collider (contact with enemies), in that order.
    private Collider? boardCollider;
    private Collider? fightCollider;

    public Ally() : base(BattleRules.EnemyTag, allyTeam: true, restYaw: 0f, clearsAimWhenAlone: true)
    {
    }

    protected override ParticleSystem? Aura => aura_Partical;
    protected override List<Enemy>? Foes => LevelControl.instance?.enemies;
    protected override ref Enemy? MeleeTarget => ref enemy_attack_to;
    protected override ref Enemy? WalkTarget => ref enemy_move_to;
    protected override bool FiresLaser => isLaser;

    protected override void Awake()
    {
        base.Awake();
        List<Collider> cols = GetComponents<Collider>();
        boardCollider = cols.Count > 0 ? cols[0] : null;
        fightCollider = cols.Count > 1 ? cols[1] : null;
        // Units move by their transforms, without bodies: only a trigger reports the contact.
        if (fightCollider is not null) fightCollider.isTrigger = true;
    }

    protected override void FirstFrame()
    {
        outline = body is null ? null : body.GetComponent<Outline>();
        if (!start_attack) SetColliders(fighting: false);
    }

    public void SetData((int hp, int damage, float attack_dur, float move_speed) data, bool is_merge, bool fromBtnBuy)
    {
        if (fromBtnBuy && par_appear is not null) par_appear.Play();
        if (par_buff is not null) par_buff.Play();
        ApplyData(data);
        LevelControl.instance?.AddAlly(this);
    }

    protected override void ResetBar(WorldBar bar) => bar.transform.eulerAngles = Vector3.zero;

    // A pooled unit comes back from its last battle: on the board again, it takes touches.
    protected override void ResetColliders() => SetColliders(fighting: false);

    protected override void EnterFight() => SetColliders(fighting: true);

    private void SetColliders(bool fighting)
    {
        if (boardCollider is not null) boardCollider.enabled = !fighting;
        if (fightCollider is not null) fightCollider.enabled = fighting;
    }

    // The fallen touch nothing: arrows and walkers pass them by anyway, and a battle's field of
    // fallen units would otherwise fill every physics step with contacts.
    protected override void ClearColliders()
    {
        if (boardCollider is not null) boardCollider.enabled = false;
        if (fightCollider is not null) fightCollider.enabled = false;
    }

    public Enemy? getNearestEnemy() => Nearest();

    protected override void FireLaser(Enemy target)
    {
        if (beam is not null)
        {
            beam.SetLaser(true, damage);
            beam.gameObject.SetActive(true);
        }
        BattleRules.DrawAim(line, target.transform.position);
    }

    protected override int Wound(int hit)
    {
        Vibration.Vibrate(100);
        return BattleRules.BonusLevelRuns ? 0 : hit;
    }

    public override void Dead()
    {
        Fall();
        LevelControl.instance?.RemoveAlly(this, true);
        Settle();
        ondead?.Invoke();
    }

    public void StartSpecialAppear()
    {
        transform.localScale = Vector3.one * 0.8f;
        transform.DOScale(1f, 1f).SetEase(Ease.OutBack).SetDelay(2f);
        if (par_special_appear is not null) par_special_appear.Play();
        HpBar?.SetActive(false);
    }

    public void EndSpecialAppear() => HpBar?.SetActive(true);

    public void PlayAnimFlyDown()
    {
        if (gameObject.activeInHierarchy) BattleRules.Play(anim, fly_down);
        if (outline is not null) outline.enabled = false;
    }

    /// <summary>The pointer pressed the unit (the board's ray cast calls this).</summary>
    public void OnMouseDown()
    {
        if (!BattleRules.BonusLevelRuns) Pick();
    }

    /// <summary>The pointer slid onto the unit; in a bonus level units are linked by sliding.</summary>
    public void OnMouseEnter()
    {
        if (BattleRules.BonusLevelRuns) Pick();
    }

    private void Pick()
    {
        if (Utils.IsPointerOverUIElement() || start_attack) return;
        if (current is not null && grid is not null) current.transform.position = grid.position;
        current = this;
        BattleRules.Play(anim, fly_up);
        if (outline is not null) outline.enabled = true;
    }
}
