/*
 * Carries the squad over a jump: the trigger starts Fly, which halts the squad's own run, tweens
 * its transform along a curve to posTo, and leaves the landing callback to restore shadows,
 * trigger, camera and movement.
 */
using Zorblax.Engine.Physics;
using Zorblax.Engine.Tweening;

namespace Zorblax.Game.Runner;

/// <summary>A slope that launches the squad through the air to a landing point, up or down.</summary>
public sealed class Run_FlySlope : MonoBehaviour
{
    public Transform? posTo;
    public bool flyUp;
    public Collider? _collider;

    protected override void Start() => _collider = GetComponent<Collider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Run_Control.PlayerTag)) Fly();
    }

    /// <summary>
    /// Turns the trigger back on without waiting for a landing; the lookup covers a call made
    /// before Start.
    /// </summary>
    public void ResetSlope()
    {
        _collider ??= GetComponent<Collider>();
        if (_collider is not null) _collider.enabled = true;
    }

    /// <summary>The two points of the flight from <paramref name="s"/> to the landing point <paramref name="p"/>.</summary>
    public static Vector3[] FlightPath(Vector3 s, Vector3 p, bool flyUp) => new[]
    {
        new Vector3(s.x, flyUp ? p.y + 5f : s.y + 3f, (s.z + p.z) * 0.5f),
        new Vector3(s.x, p.y, p.z),
    };

    public void Fly()
    {
        var squad = Run_Control.Instance;
        if (squad is null || posTo is null) return;
        _collider ??= GetComponent<Collider>();
        // Off until landing, so the squad cannot set off a second flight from this slope.
        if (_collider is not null) _collider.enabled = false;
        squad.Stop();
        squad.PlayAnimAllies(Run_StatePlayer.Jump, false);
        Run_CamController.Instance?.ChangeCamera(flyUp ? CameraType.Up : CameraType.Down);
        for (int i = 0; i < squad.allies.Count; i++) squad.allies[i].Shadow(false);
        // From (1, 0, 10) to a landing point (0, 4, 30), flying up gives (1, 9, 20) then (1, 4,
        // 30): the squad keeps its x.
        Vector3[] path = FlightPath(squad.transform.position, posTo.position, flyUp);
        // Speed-based, so 20 is units per second and a longer flight takes more time.
        squad.transform.DOPath(path, 20f, PathType.CatmullRom, PathMode.Full3D, 10).SetSpeedBased().SetEase(Ease.Linear).OnComplete(() =>
        {
            for (int i = 0; i < squad.allies.Count; i++) squad.allies[i].Shadow(true);
            if (_collider is not null) _collider.enabled = true;
            Run_CamController.Instance?.ChangeCamera(CameraType.Forward);
            squad.Move();
        });
    }
}
