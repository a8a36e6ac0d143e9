using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Tweening;

namespace Zorblax.Game.Battle;

/// <summary>
/// A player unit's homing arrow. It belongs to its unit and is reused in rotation: shown, flown,
/// stopped at the hit, shrunk and hidden again.
/// </summary>
public class ArrowAlly : MonoBehaviour, IArrow<Enemy>
{
    public int damage;
    public bool allyteam;
    public bool trigger_target;
    public float speed;
    public Enemy? target;
    public Rigidbody? rig;
    public Vector3 scale;
    public ParticleSystem? endParticale;

    private ArrowEnd end;

    internal const RigidbodyConstraints InFlight = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
    internal const RigidbodyConstraints Stopped = InFlight | RigidbodyConstraints.FreezePosition;

    protected override void Awake()
    {
        rig = GetComponent<Rigidbody>();
        // Arrows home in a straight line; gravity would pull them under their aim.
        if (rig is not null) rig.useGravity = false;
        scale = transform.localScale;
    }

    public virtual void SetMove(bool allyteam, Vector3 startpos, Enemy? target, int damage, float speed)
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
        if (rig is not null) rig.constraints = InFlight;
    }

    public void Return()
    {
        target = null;
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        end.Step(this);
        if (target is null || target.dead || !Object.IsAlive(target))
        {
            target = BattleRules.NearestEnemy(transform.position);
            if (target is null) return;
        }
        Vector3 to = target.transform.position;
        Fly(this, rig, AimPoint(target.hp_fill, target.transform), to, speed);
    }

    /// <summary>The health bar of the target, 3 lower.</summary>
    internal static Vector3 AimPoint(Component? bar, Transform unit) =>
        (bar is not null ? bar.transform.position : unit.position) - Vector3.up * 3f;

    // The velocity is set anew every frame from the frame time.
    internal static void Fly(Component arrow, Rigidbody? rig, Vector3 aim, Vector3 targetPosition, float speed)
    {
        Transform t = arrow.transform;
        Vector3 d = aim - t.position;
        float len = d.magnitude;
        Vector3 dir = len < 0.00001f ? Vector3.zero : d / len;
        if (rig is not null) rig.velocity = dir * speed * Time.deltaTime;
        if ((targetPosition - t.position).sqrMagnitude > 1e-10f) t.LookAt(targetPosition);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (trigger_target || Hit(other, allyteam, damage, transform.position) is null) return;
        trigger_target = true;
        IEDead();
    }

    /// <summary>
    /// Delivers an arrow's hit when <paramref name="other"/> is a living unit of the side the arrow
    /// is aimed at ("enemy" for the player's arrows, "ally" for the enemy's); returns the unit hit.
    /// </summary>
    internal static MonoBehaviour? Hit(Collider other, bool allyteam, int damage, Vector3 pos)
    {
        if (allyteam)
        {
            if (!other.CompareTag(BattleRules.EnemyTag)) return null;
            Enemy? enemy = Ally.UnitOf<Enemy>(other);
            if (enemy is null || enemy.dead) return null;
            enemy.TakeDamageByArrow(damage, pos);
            return enemy;
        }
        if (!other.CompareTag(BattleRules.AllyTag)) return null;
        Ally? ally = Ally.UnitOf<Ally>(other);
        if (ally is null || ally.dead) return null;
        ally.TakeDamageByArrow(damage, pos);
        return ally;
    }

    // The end after a hit: stopped, shrinking, hidden after 0.5 seconds.
    private void IEDead() => end.Start(rig, 0.5f);
}
