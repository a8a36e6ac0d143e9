/*
 * Kills squad members that touch it, and can be knocked away by a blast and later put back. Awake
 * records the local pose and the isCollision flag, Force hands the body to physics and hides the
 * object four seconds later, and ResetObstacle restores the recorded values. OnTriggerEnter reads
 * isCollision to decide whether a touch still kills.
 */
using Zorblax.Engine.Physics;
using Zorblax.Engine.Tweening;

namespace Zorblax.Game.Runner;

/// <summary>An obstacle on the track: every soldier that touches it dies, unless the squad is immortal.</summary>
public class Run_Obstacle : MonoBehaviour
{
    public Rigidbody? _rigidbody;
    /// <summary>
    /// True means a touch does no harm; Force sets it, and ResetObstacle restores the value seen in
    /// Awake.
    /// </summary>
    public bool isCollision;

    private Vector3 restPosition;
    private Quaternion restRotation;
    private bool restCollision;

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        restPosition = transform.localPosition;
        restRotation = transform.localRotation;
        restCollision = isCollision;
        Function();
    }

    public void ResetObstacle()
    {
        // Cancels a hide still pending from Force; left alive, it could switch off the restored
        // obstacle when its starting isCollision is true.
        DOTween.Kill(this);
        transform.localPosition = restPosition;
        transform.localRotation = restRotation;
        isCollision = restCollision;
        if (_rigidbody is not null)
        {
            _rigidbody.isKinematic = true;
            _rigidbody.velocity = Vector3.zero;
            _rigidbody.angularVelocity = Vector3.zero;
        }
        gameObject.SetActive(true);
    }

    /// <summary>A hook for obstacles that do more when created.</summary>
    public virtual void Function()
    {
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Run_Ally.AllyTag)) return;
        var squad = Run_Control.Instance;
        var ally = other.GetComponent<Run_Ally>();
        // A soldier already out of the squad is ignored, so two touches cannot remove it twice.
        if (squad is null || ally is null || squad.immortal || isCollision || !squad.allies.Contains(ally)) return;
        RunSounds.Play(RunSound.runAllyDie, 1f);
        Run_LevelController.Instance?.PlayParticle(other.ClosestPoint(transform.position));
        squad.RemoveAlly(ally, true);
    }

    public void Force(Vector3 pos)
    {
        if (_rigidbody is null) return;
        RunSounds.Play(RunSound.obsBreak, 1f);
        _rigidbody.isKinematic = false;
        _rigidbody.AddExplosionForce(500f, pos, 2f);
        // A knocked-over obstacle harms nobody while it flies.
        isCollision = true;
        DOVirtual.DelayedCall(4f, () =>
        {
            if (this && isCollision) gameObject.SetActive(false);
        }).SetTarget(this);
    }
}
