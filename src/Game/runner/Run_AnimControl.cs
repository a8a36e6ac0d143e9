using System.Collections;
using Zorblax.Engine.Animation;

namespace Zorblax.Game.Runner;

/// <summary>Plays a runner character's clips by state; each clip falls back to a next state when it ends.</summary>
public sealed class Run_AnimControl : MonoBehaviour
{
    /// <summary>The body under the controller that holds the animator.</summary>
    public const string ModelPart = "run_model";

    /// <summary>Below the animator's object, where a soldier holds its gun.</summary>
    public const string HandPath = "Armature.001/hong/bung/nguc/quai xanh phai/bap tay phai/cang tay phai/ban tay phai";

    public AnimationClip? idle, run, runBack, jump, attack, win, die;

    public Animator? _animator;
    public Run_StatePlayer _curState;

    private Coroutine? clipRoutine;
    // The wait for the playing clip's end and its handle: one of each per character, made as it is
    // first shown and reused for every clip, so a squad changing clips together makes no garbage.
    private ClipEnd? clipEnd;
    private Coroutine? clipHandle;

    protected override void Awake()
    {
        // A copy finds its own body's animator; a bare controller keeps the one it was given.
        if (transform.Find(ModelPart) is { } model) _animator = model.GetComponentInChildren<Animator>(true);
        clipEnd = new ClipEnd(this);
        // A routine that ends at once leaves an ended handle to reuse.
        if (gameObject.activeInHierarchy) clipHandle = StartCoroutine(clipEnd);
    }

    public void PlayAnim(Run_StatePlayer runState, Action? playComplete, Run_StatePlayer nextState)
    {
        // Asking for the current state again neither restarts the clip nor registers the callback;
        // Run_Ally sets _curState to None first when it needs a fresh start.
        if (runState == _curState) return;
        if (clipRoutine is not null) StopCoroutine(clipRoutine);
        clipRoutine = null;
        _curState = runState;
        AnimationClip? clip = runState switch
        {
            Run_StatePlayer.Idle => idle,
            Run_StatePlayer.Run => run,
            Run_StatePlayer.RunBack => runBack,
            Run_StatePlayer.Jump => jump,
            Run_StatePlayer.Attack => attack,
            Run_StatePlayer.Win => win,
            Run_StatePlayer.Die => die,
            _ => null,
        };
        // With no clip assigned the state still changes, but playComplete is never called.
        if (clip is not null) SetAnim(clip, playComplete, nextState);
    }

    public void SetAnim(AnimationClip clip, Action? action, Run_StatePlayer nextState)
    {
        if (!gameObject.activeInHierarchy) return;
        _animator?.Play(clip.name, 0, 0f);
        clipEnd ??= new ClipEnd(this);
        if (clipEnd.Ending)
        {
            // A clip started from the end of the last one waits on in the same routine.
            if (clipHandle is { IsDone: false })
            {
                clipEnd.Begin(clip.length, action, nextState);
                clipRoutine = clipHandle;
                return;
            }
            clipEnd = new ClipEnd(this);
        }
        else if (clipHandle is { IsDone: false })
        {
            // The last clip's wait goes on beside this one.
            clipEnd = new ClipEnd(this);
            clipHandle = null;
        }
        clipHandle = StartCoroutine(clipEnd.Begin(clip.length, action, nextState), clipHandle);
        clipRoutine = clipHandle;
    }

    /// <summary>
    /// Waits out a clip, then runs its end: the callback, then the next state. Written out as the
    /// routine it is, so that one object serves every clip of its character.
    /// </summary>
    private sealed class ClipEnd : IEnumerator
    {
        private readonly Run_AnimControl owner;
        private Action? action;
        private Run_StatePlayer next;
        private WaitForSeconds? wait;
        private bool waiting, started, again;

        public ClipEnd(Run_AnimControl owner) => this.owner = owner;

        /// <summary>Set while the end runs (its callback may start the next clip).</summary>
        public bool Ending { get; private set; }

        public object? Current => wait;

        public ClipEnd Begin(float length, Action? then, Run_StatePlayer nextState)
        {
            action = then;
            next = nextState;
            wait = Battle.BattleWaits.Seconds(length);
            started = true;
            waiting = false;
            again = Ending;
            return this;
        }

        public bool MoveNext()
        {
            if (!started) return false;
            if (!waiting)
            {
                waiting = true;
                return true;
            }
            started = false;
            owner.clipRoutine = null;
            Action? then = action;
            action = null;
            Ending = true;
            try
            {
                then?.Invoke();
                owner.PlayAnim(next, null, Run_StatePlayer.None);
            }
            finally
            {
                Ending = false;
            }
            if (!again) return false;
            again = false;
            waiting = true;
            return true;
        }

        public void Reset()
        {
        }
    }

    public IEnumerator DelayAnim(float time, Action? action)
    {
        if (action is null) yield break;
        yield return new WaitForSeconds(time);
        action();
    }

    /// <summary>The muzzle bone below the animator's object.</summary>
    public Transform? GetHand() => _animator?.transform.Find(HandPath);
}
