using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Tweening;

namespace Zorblax.Game.Battle;

/// <summary>
/// A unit's homing arrow, aimed at the other side's units <typeparamref name="TFoe"/>. It belongs
/// to its unit and is reused in rotation: shown, flown, stopped at the hit, shrunk and hidden again.
/// </summary>
public abstract class HomingArrow<TFoe> : MonoBehaviour, IArrow<TFoe> where TFoe : BattleUnit
{
    public int damage;
    public bool allyteam;
    public bool trigger_target;
    public float speed;
    public TFoe? target;
    public Rigidbody? rig;
    public Vector3 scale;
    public ParticleSystem? endParticale;

    private ArrowEnd end;
    private readonly float hideAfter;

    /// <param name="hideAfter">seconds from the hit until the arrow hides</param>
    protected HomingArrow(float hideAfter) => this.hideAfter = hideAfter;

    /// <summary>The living foe nearest to <paramref name="from"/>, or none.</summary>
    protected abstract TFoe? NearestFoe(Vector3 from);

    protected override void Awake()
    {
        rig = GetComponent<Rigidbody>();
        // Arrows home in a straight line; gravity would pull them under their aim.
        if (rig is not null) rig.useGravity = false;
        scale = transform.localScale;
    }

    public virtual void SetMove(bool allyteam, Vector3 startpos, TFoe? target, int damage, float speed)
    {
        this.allyteam = allyteam;
        trigger_target = false;
        this.speed = speed;
        this.damage = damage;
        transform.position = startpos;
        gameObject.SetActive(true);
        // A reused arrow may still be shrinking from its last hit.
        transform.DOKill();
        transform.localScale = scale;
        this.target = target;
        StopAllCoroutines();
        end.Stop();
        if (rig is not null) rig.constraints = ArrowEnd.InFlight;
        shotAt = Time.time;
    }

    /// <summary>
    /// Longer than any flight across the field takes (about 9 s end to end): an arrow out this
    /// long lands nowhere, and its shooter may use it again.
    /// </summary>
    public const float LongestFlight = 12f;

    private float shotAt;

    public bool InFlight => gameObject.activeSelf && !trigger_target && Time.time - shotAt < LongestFlight;

    /// <summary>
    /// The time one step of <see cref="speed"/> stands for: the flight is as fast at every frame
    /// rate as at 60 frames a second (about 3.3 a second at 200), not slower the faster frames come.
    /// </summary>
    public const float SpeedStep = 1f / 60f;

    public void Return()
    {
        target = null;
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        end.Step(this);
        // A target taken off the field without falling (back to its pool) is never reached.
        if (target is null || target.dead || !Object.IsAlive(target) || !target.gameObject.activeInHierarchy)
        {
            target = NearestFoe(transform.position);
            if (target is null) return;
        }
        Fly(AimPoint(target.hp_fill, target.transform), target.transform.position);
    }

    /// <summary>The health bar of the target, 3 lower.</summary>
    private static Vector3 AimPoint(Component? bar, Transform unit) =>
        (bar is not null ? bar.transform.position : unit.position) - Vector3.up * 3f;

    // The velocity is set anew every frame.
    private void Fly(Vector3 aim, Vector3 targetPosition)
    {
        Transform t = transform;
        // Where the arrow is, worked out once: nothing moves it between these lines.
        Vector3 at = t.position;
        Vector3 d = aim - at;
        float len = d.magnitude;
        Vector3 dir = len < 0.00001f ? Vector3.zero : d / len;
        if (rig is not null) rig.velocity = dir * speed * SpeedStep;
        // As LookAt would turn it (its own test, 1e-12, holds whenever this one does).
        Vector3 ahead = targetPosition - at;
        if (ahead.sqrMagnitude > 1e-10f) t.rotation = Quaternion.LookRotation(ahead);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (trigger_target) return;
        BattleUnit? hit = Hit(other, allyteam, damage, transform.position);
        if (hit is null) return;
        trigger_target = true;
        OnHit(hit);
        // The end after a hit: stopped, shrinking, hidden after hideAfter seconds.
        end.Start(rig, hideAfter);
    }

    /// <summary>What the arrow does besides hurting the unit it hit.</summary>
    protected virtual void OnHit(BattleUnit unit)
    {
    }

    /// <summary>
    /// Delivers an arrow's hit when <paramref name="other"/> is a living unit of the side the arrow
    /// is aimed at ("enemy" for the player's arrows, "ally" for the enemy's); returns the unit hit.
    /// </summary>
    private static BattleUnit? Hit(Collider other, bool allyteam, int damage, Vector3 pos)
    {
        if (allyteam)
        {
            if (!other.CompareTag(BattleRules.EnemyTag)) return null;
            Enemy? enemy = BattleUnit.UnitOf<Enemy>(other);
            if (enemy is null || enemy.dead) return null;
            enemy.TakeDamageByArrow(damage, pos);
            return enemy;
        }
        if (!other.CompareTag(BattleRules.AllyTag)) return null;
        Ally? ally = BattleUnit.UnitOf<Ally>(other);
        if (ally is null || ally.dead) return null;
        ally.TakeDamageByArrow(damage, pos);
        return ally;
    }
}
