using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Tweening;

namespace Zorblax.Game.Battle;

/// <summary>An enemy's homing arrow, aimed at player units; the player's arrow with the sides swapped.</summary>
public class ArrowEnemy : MonoBehaviour, IArrow<Ally>
{
    public int damage;
    public bool allyteam;
    public bool trigger_target;
    public float speed;
    public Ally? target;
    public Rigidbody? rig;
    public Vector3 scale;
    public ParticleSystem? endParticale;

    private ArrowEnd end;

    protected override void Awake()
    {
        rig = GetComponent<Rigidbody>();
        if (rig is not null) rig.useGravity = false;
        scale = transform.localScale;
    }

    public void SetMove(bool allyteam, Vector3 startpos, Ally? target, int damage, float speed)
    {
        this.allyteam = allyteam;
        trigger_target = false;
        this.speed = speed;
        this.damage = damage;
        transform.position = startpos;
        gameObject.SetActive(true);
        transform.DOKill();
        transform.localScale = scale;
        this.target = target;
        StopAllCoroutines();
        end.Stop();
        if (rig is not null) rig.constraints = ArrowAlly.InFlight;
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
            target = BattleRules.NearestAlly(transform.position);
            if (target is null) return;
        }
        ArrowAlly.Fly(this, rig, ArrowAlly.AimPoint(target.hp_fill, target.transform), target.transform.position, speed);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (trigger_target) return;
        MonoBehaviour? hit = ArrowAlly.Hit(other, allyteam, damage, transform.position);
        if (hit is null) return;
        trigger_target = true;
        if (hit is Ally && endParticale is not null) endParticale.Play();
        IEDead();
    }

    // The end after a hit: stopped, shrinking, hidden after 1 second.
    private void IEDead() => end.Start(rig, 1f);
}
