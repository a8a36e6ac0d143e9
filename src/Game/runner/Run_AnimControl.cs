/*
 * Turns a character's state into an animator clip and times that clip with a coroutine. PlayAnim
 * records the state and picks the clip, SetAnim starts it, and IEClip waits out its length, runs
 * the callback and asks PlayAnim for the next state. At most one such clip routine is tracked, so
 * a new state cancels the previous clip's callback.
 */
using System.Collections;
using Zorblax.Engine.Animation;

namespace Zorblax.Game.Runner;

/// <summary>Plays a runner character's clips by state; each clip falls back to a next state when it ends.</summary>
public sealed class Run_AnimControl : MonoBehaviour
{
    /// <summary>Below the animator's object, where a soldier holds its gun.</summary>
    public const string HandPath = "Armature.001/hong/bung/nguc/quai xanh phai/bap tay phai/cang tay phai/ban tay phai";

    public AnimationClip? idle, run, runBack, jump, attack, win, die;

    public Animator? _animator;
    public Run_StatePlayer _curState;

    private Coroutine? clipRoutine;

    protected override void Awake()
    {
        if (transform.childCount > 0) _animator = transform.GetChild(0).GetComponentInChildren<Animator>(true);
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
        // A hidden character starts no clip and never gets its callback, which is why Run_Ally.Die
        // checks for this before relying on one.
        if (!gameObject.activeInHierarchy) return;
        _animator?.Play(clip.name, 0, 0f);
        clipRoutine = StartCoroutine(IEClip(clip.length, action, nextState));
    }

    private IEnumerator IEClip(float length, Action? action, Run_StatePlayer nextState)
    {
        yield return Battle.BattleWaits.Seconds(length);
        // Cleared before the callback, so that a PlayAnim made from inside it does not stop the
        // very routine that is running it.
        clipRoutine = null;
        action?.Invoke();
        // A next state of None has no clip: the chain ends there, and the state just played can be
        // requested again.
        PlayAnim(nextState, null, Run_StatePlayer.None);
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
