/*
 * Drives the camera either by tweens or by smoothed following, with _isFollow deciding whether
 * LateUpdate may write the position. SetCamera snaps to the start pose, FollowPlayer glides to the
 * running pose and turns following on at arrival, and MoveMerge turns it off for the flight to the
 * board, where SettleOnMerge fixes the final pose. Running poses are offsets from the player plus
 * world angles, in separate forward and backward sets, while the board's pose is absolute.
 */
using System.Runtime.CompilerServices;
using Zorblax.Engine.Tweening;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Runner;

/// <summary>
/// The runner camera: a start pose, a short glide into the running pose, smoothed following with
/// a sideways clamp, turns for slope flights, and the flight up to the merge board's view.
/// </summary>
public sealed class Run_CamController : MonoBehaviour
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() => Instance = null);

    public static Run_CamController? Instance;

    public Vector3 posGameMerge = new(0f, 17.32f, -13.88f);
    public Vector3 angleGameMerge = new(57.09f, 0f, 0f);
    public Transform? player;
    public Vector3 offsetStart, angleX;
    public Vector3 offsetRun, angleXRun;
    public Vector3 offsetBackward, angleXBackward;
    public Vector3 offsetBackwardStart, angleXBackwardStart;
    public float speed = 0.0002f;
    public Vector2 limitPosX = new(-3f, 3f);
    public Vector3 angleUp, angleDown;
    public bool _isFollow;
    public Vector3 _velo;
    public Vector3 _curOffset;

    protected override void Awake()
    {
        Instance = this;
        // This is SmoothDamp's smoothing time in seconds, so smaller follows tighter; setting it
        // here overrides any value given before Awake.
        speed = 0.0002f;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnDisable() => transform.DOKill();

    /// <summary>
    /// True also when there is no squad, so the forward poses are the default.
    /// </summary>
    private static bool Forward => Run_Control.Instance is not { forward: false };

    private Vector3 PlayerPos => player is null ? Vector3.zero : player.position;

    public void SetCamera()
    {
        _isFollow = false;
        transform.DOKill();
        bool f = Forward;
        transform.position = PlayerPos + (f ? offsetStart : offsetBackwardStart);
        transform.eulerAngles = f ? angleX : angleXBackwardStart;
    }

    public void FollowPlayer(Action? action)
    {
        bool f = Forward;
        _curOffset = f ? offsetRun : offsetBackward;
        transform.DOKill();
        transform.DORotate(f ? angleXRun : angleXBackward, 0.4f).SetEase(Ease.Linear);
        // The target is fixed when the glide starts, so the player should stand still until it
        // ends. The action runs only on completion: a DOKill on the way drops both it and the
        // start of following.
        transform.DOMove(PlayerPos + _curOffset, 0.4f).SetEase(Ease.Linear).OnComplete(() =>
        {
            _isFollow = true;
            _velo = Vector3.zero;
            action?.Invoke();
        });
    }

    protected override void LateUpdate()
    {
        if (!_isFollow) return;
        Vector3 p = Vector3.SmoothDamp(transform.position, PlayerPos + _curOffset, ref _velo, speed, float.PositiveInfinity, Time.deltaTime);
        // Clamped after smoothing, so the camera stops at the side limits while the squad may go
        // on further.
        p.x = Mathf.Clamp(p.x, limitPosX.x, limitPosX.y);
        transform.position = p;
    }

    public void ChangeCamera(CameraType type)
    {
        Vector3? to = type switch
        {
            CameraType.Forward => angleXRun,
            CameraType.Down => angleDown,
            CameraType.Up => angleUp,
            _ => null,
        };
        // Only the angle turns, so following goes on meanwhile; other camera types leave the view
        // as it is.
        if (to is { } a) transform.DORotate(a, 1f);
    }

    public void MoveMerge(Action action)
    {
        // Following must be off first, or LateUpdate would pull the camera back from the tweened
        // path each frame.
        _isFollow = false;
        transform.DOKill();
        var rotate = transform.DORotate(angleGameMerge, 40f).SetSpeedBased();
        bool endBack = Run_LevelController.Instance is { endBackWard: true };
        if (!endBack)
        {
            // After a forward run the hand-over starts together with the flight; after a backward
            // one it waits until the camera has turned round.
            action();
            transform.DOMove(posGameMerge, 10f).SetSpeedBased();
            return;
        }
        transform.DOMove(PlayerPos + offsetRun, 0.2f);
        rotate.OnComplete(() =>
        {
            action();
            transform.DOMove(posGameMerge, 10f).SetSpeedBased();
        });
    }

    /// <summary>The board's view, at rest: the flight is over and nothing moves the camera any more.</summary>
    public void SettleOnMerge()
    {
        _isFollow = false;
        transform.DOKill();
        transform.position = posGameMerge;
        transform.eulerAngles = angleGameMerge;
    }

    public void GetOffset()
    {
        // Takes the pose the camera has now as the start pose; with no player the offset is simply
        // the world position.
        offsetStart = transform.position - PlayerPos;
        angleX = transform.eulerAngles;
    }

    public void GetRunCameraOffset()
    {
        offsetRun = transform.position - PlayerPos;
        angleXRun = transform.eulerAngles;
    }

    public void GetOffsetBackward()
    {
        offsetBackward = transform.position - PlayerPos;
        angleXBackward = transform.eulerAngles;
    }

    public void GetCameraBackStart() => offsetBackwardStart = transform.position - PlayerPos;

    public void GetCameraUP() => angleUp = transform.eulerAngles;

    public void GetCameraDown() => angleDown = transform.eulerAngles;
}
