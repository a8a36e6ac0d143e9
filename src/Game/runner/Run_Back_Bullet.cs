using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Runner;

/// <summary>A soldier's bullet, fired straight back along the track at the chasers.</summary>
public sealed class Run_Back_Bullet : MonoBehaviour
{
    public float _speed = 20f;
    public Rigidbody? _rigid;
    public float _time = 2.5f;
    public Collider? _myCollider;
    public ParticleSystem? particleImpact;
    /// <summary>The visible bullet, hidden from the hit until the bullet goes back to its pool.</summary>
    public GameObject? visual;

    // The self-return and the return after a hit are timers rather than routines: a squad of
    // forty fires eighty bullets a second, and a routine per bullet would be garbage per frame.
    public float _deActive = -1f;
    private float returnAfterHit = -1f;

    protected override void Awake()
    {
        _rigid = GetComponent<Rigidbody>();
        _myCollider = GetComponent<Collider>();
    }

    protected override void OnEnable()
    {
        _deActive = Time.time + _time;
        returnAfterHit = -1f;
    }

    public void Init(Vector3 posShoot)
    {
        transform.position = posShoot;
        gameObject.SetActive(true);
        if (visual) visual!.SetActive(true);
        if (_myCollider is not null) _myCollider.enabled = true;
        if (_rigid is not null) _rigid.velocity = new Vector3(0f, 0f, -_speed);
        // The flight is timed from the shot: a bullet made ahead and shot later has its full range.
        _deActive = Time.time + _time;
        returnAfterHit = -1f;
    }

    protected override void Update()
    {
        float now = Time.time;
        if ((_deActive >= 0f && now >= _deActive) || (returnAfterHit >= 0f && now >= returnAfterHit))
        {
            _deActive = -1f;
            returnAfterHit = -1f;
            if (ObjectPool.instance is { } pool) pool.Return(gameObject, true);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Run_Enemy.EnemyTag) || returnAfterHit >= 0f) return;
        var enemy = other.GetComponent<Run_Enemy>();
        if (enemy is null) return;
        if (_rigid is not null) _rigid.velocity = Vector3.zero;
        if (particleImpact is not null) particleImpact.Play();
        _deActive = -1f;
        enemy.Damage(0.2f);
        if (_myCollider is not null) _myCollider.enabled = false;
        if (visual) visual!.SetActive(false);
        returnAfterHit = Time.time + 1f;
    }
}
