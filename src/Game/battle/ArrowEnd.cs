using Zorblax.Engine.Physics;
using Zorblax.Engine.Tweening;

namespace Zorblax.Game.Battle;

/// <summary>
/// An arrow's end after a hit: it stops, shrinks to nothing over 0.9 s with the default ease and
/// hides after <see cref="hideAfter"/> seconds. The arrow steps it itself: a battle ends arrows
/// many times a second.
/// </summary>
internal struct ArrowEnd
{
    public const float ShrinkTime = 0.9f;

    public const RigidbodyConstraints InFlight = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
    public const RigidbodyConstraints Stopped = InFlight | RigidbodyConstraints.FreezePosition;

    private float elapsed, hideAfter;
    private Vector3 from;
    private int startFrame;
    private bool running, started;

    public bool Running => running;

    public void Start(Rigidbody? rig, float hideAfter)
    {
        if (rig is not null) rig.constraints = Stopped;
        this.hideAfter = hideAfter;
        elapsed = 0f;
        running = true;
        started = false;
        startFrame = Time.frameCount;
    }

    public void Stop() => running = false;

    public void Step(Component arrow)
    {
        if (!running || Time.frameCount == startFrame) return;
        Transform t = arrow.transform;
        if (!started)
        {
            from = t.localScale;
            started = true;
        }
        elapsed += Time.deltaTime;
        float k = Mathf.Clamp01(elapsed / ShrinkTime);
        t.localScale = from * (1f - DOVirtual.EasedValue(0f, 1f, k, Ease.OutQuad));
        if (elapsed >= hideAfter - 1e-5f)
        {
            running = false;
            arrow.gameObject.SetActive(false);
        }
    }
}
