using System.Runtime.CompilerServices;
using Zorblax.Engine.Animation;
using Zorblax.Engine.Tweening;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Battle;

/// <summary>Stretchable forearms of a unit model: they reach for a target and are pulled back when the unit dies.</summary>
public class LongHand : MonoBehaviour
{
    public Transform? left_hand, right_hand;
    public Transform? left_long, right_long;
    public float left_duration = 0.2f, right_duration = 0.2f;
    public Vector3 left_hand_pos, right_hand_pos, left_long_pos, right_long_pos;

    // Hands in the scene. Each reach runs up to six tweens and a call, its pull-back six more,
    // and the two may overlap: the pools hold that much for every hand from its set-up on.
    private static int hands;

    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() => hands = 0);

    protected override void OnDestroy() => hands--;

    private Animator? poser;

    protected override void Awake()
    {
        poser = GetComponentInParent<Animator>();
        hands++;
        PooledTweens.Reserve<(LongHand, float, float)>(12 * hands, 2 * hands);
        Ally? ally = GetComponentInParent<Ally>();
        if (ally is not null)
        {
            ally.on_mele_attack_target = DoLongHand;
            ally.ondead = OnDead;
        }
        else if (GetComponentInParent<Enemy>() is { } enemy)
        {
            enemy.on_mele_attack_target = DoLongHand;
            enemy.ondead = OnDead;
        }
        if (left_hand is not null) left_hand_pos = left_hand.localPosition;
        if (right_hand is not null) right_hand_pos = right_hand.localPosition;
        if (left_long is not null) left_long_pos = left_long.localPosition;
        if (right_long is not null) right_long_pos = right_long.localPosition;
    }

    public void DoLongHand(Transform target)
    {
        // The reach is measured from the arm as the clip has it now.
        poser?.Pose();
        float leftDelay = 0.1f, rightDelay = 0f;
        if (EngineServices.Random.Range(0, 2) == 0) (leftDelay, rightDelay) = (rightDelay, leftDelay);
        float l = Vector3.Distance(transform.position, target.position) + 2f;
        Stretch(left_long, left_hand, left_long_pos, left_hand_pos, l, leftDelay, left_duration);
        Stretch(right_long, right_hand, right_long_pos, right_hand_pos, l, rightDelay, right_duration);
        PooledTweens.DelayedCall(left_duration + 0.1f, pullBackLater, (this, leftDelay, rightDelay), true);
    }

    // Melee hits reach many times a second: the reach's tweens and call are the engine's pooled ones.
    private static readonly Action<(LongHand Hand, float LeftDelay, float RightDelay)> pullBackLater = static s =>
    {
        LongHand h = s.Hand;
        PullBack(h.left_long, h.left_hand, h.left_long_pos, h.left_hand_pos, s.LeftDelay * 0.5f, h.left_duration);
        PullBack(h.right_long, h.right_hand, h.right_long_pos, h.right_hand_pos, s.RightDelay * 0.5f, h.right_duration);
    };

    public void OnDead()
    {
        PullBack(left_long, left_hand, left_long_pos, left_hand_pos, 0f, left_duration);
        PullBack(right_long, right_hand, right_long_pos, right_hand_pos, 0f, right_duration);
    }

    private static void Stretch(Transform? arm, Transform? hand, Vector3 armPos, Vector3 handPos, float l, float delay, float duration)
    {
        if (arm is not null)
        {
            PooledTweens.DOScaleZ(arm, l, duration, delay);
            PooledTweens.DOLocalMoveZ(arm, armPos.z - l * 0.5f, duration, delay);
        }
        if (hand is not null) PooledTweens.DOLocalMoveZ(hand, handPos.z - l + 0.5f, duration, delay);
    }

    private static void PullBack(Transform? arm, Transform? hand, Vector3 armPos, Vector3 handPos, float delay, float duration)
    {
        if (arm is not null)
        {
            PooledTweens.DOScaleZ(arm, 1f, duration, delay);
            PooledTweens.DOLocalMoveZ(arm, armPos.z, duration, delay);
        }
        if (hand is not null) PooledTweens.DOLocalMoveZ(hand, handPos.z, duration, delay);
    }
}
