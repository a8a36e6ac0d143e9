/*
 * Switches a gap in the track by toggling a death trigger and replaying animator states from their
 * first frame. Die drops the squad at once and removes its soldiers _time seconds later, which
 * brings on the defeat. ResetBridge cancels that wait and arms the gap again.
 */
using Zorblax.Engine.Animation;
using Zorblax.Engine.Tweening;

namespace Zorblax.Game.Runner;

/// <summary>A breakable bridge: open, the squad falls into the gap; a switch closes it.</summary>
public sealed class Run_Bridge : MonoBehaviour
{
    public GameObject? triggerDie;
    public float _time = 3f;
    public Animator? _anim;
    public Transform? posRevive;
    public bool dieByBridge;

    private Tween? loseDelay;

    protected override void Awake() => _anim = GetComponentInChildren<Animator>(true);

    public void MergeBridge()
    {
        RunSounds.Play(RunSound.objSwitch, 1f);
        _anim?.Play("bridge", 0, 0f);
        triggerDie?.SetActive(false);
    }

    public void ResetBridge()
    {
        dieByBridge = false;
        // A removal still pending would empty the squad placed after the reset.
        loseDelay?.Kill();
        loseDelay = null;
        triggerDie?.SetActive(true);
        _anim?.Play("New State", 0, 0f);
    }

    public void Die()
    {
        var squad = Run_Control.Instance;
        if (squad is null || dieByBridge) return;
        dieByBridge = true;
        squad.Fall();
        loseDelay = DOVirtual.DelayedCall(_time, () =>
        {
            loseDelay = null;
            if (Run_Control.Instance is { } s) s.RemoveAlly(s.GetCount());
        });
    }
}
