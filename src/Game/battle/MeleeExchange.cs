using System.Collections;
using Zorblax.Engine.Animation;
using Zorblax.Engine.Effects;

namespace Zorblax.Game.Battle;

/// <summary>What a melee exchange reads and changes on either side of it.</summary>
internal interface IMeleeFighter
{
    bool Dead { get; }
    bool Attacking { set; }
    int Damage { get; }
    float AttackDuration { get; }
    AnimationClip[] Attacks { get; }
    Transform Root { get; }
    Transform? Body { get; }
    Animator? Anim { get; }
    ParticleSystem? Splash { get; }
    Action<Transform>? OnMeleeTarget { get; }
    void TakeHit(int damage);
}

/// <summary>
/// The melee exchange with one opponent, written out as the routine it is: wait out the attack
/// time, strike, wait for the clip, again, until one side falls. One per unit, reused for every
/// exchange, so a fight starts no new routine objects.
/// </summary>
internal sealed class MeleeExchange : IEnumerator
{
    private readonly IMeleeFighter self;
    private IMeleeFighter target = null!;
    private float atk, t;
    private Step next;

    // Until it begins, it has nothing to do.
    public MeleeExchange(IMeleeFighter self)
    {
        this.self = self;
        next = Step.Done;
    }

    private enum Step
    {
        Start,
        Wait,
        AfterStrike,
        Done,
    }

    public object? Current { get; private set; }

    public MeleeExchange Begin(IMeleeFighter opponent)
    {
        target = opponent;
        next = Step.Start;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        IMeleeFighter a = self;
        switch (next)
        {
            case Step.Start:
                atk = BattleRules.RandomClip(a.Attacks)?.length ?? 0f;
                t = a.AttackDuration - atk;
                break;
            case Step.AfterStrike:
                t = a.AttackDuration - atk;
                break;
            case Step.Done:
                return false;
        }
        if (t > 0f && !target.Dead)
        {
            t -= Time.deltaTime;
            Current = null;
            next = Step.Wait;
            return true;
        }
        if (target.Dead || a.Dead)
        {
            a.Attacking = false;
            next = Step.Done;
            return false;
        }
        BattleRules.Face(a.Body, a.Root.position, target.Root.position);
        BattleRules.Play(a.Anim, BattleRules.RandomClip(a.Attacks));
        if (a.Splash is not null) a.Splash.Play();
        // Long-armed models reach for the one they strike.
        a.OnMeleeTarget?.Invoke(target.Root);
        target.TakeHit(a.Damage);
        Current = BattleWaits.Seconds(atk);
        next = Step.AfterStrike;
        return true;
    }

    public void Reset() => throw new NotSupportedException();
}
