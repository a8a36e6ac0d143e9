using Zorblax.Engine.Animation;
using Zorblax.Engine.Effects;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Battle;

/// <summary>Rules shared by both sides: target choice, facing, walking, clips and effects in rotation.</summary>
internal static class BattleRules
{
    /// <summary>Anything at this distance or farther is never chosen as a target.</summary>
    public const float FarAway = 100000f;

    /// <summary>Time a shooter spends aiming before the attack clip starts.</summary>
    public const float AimDelay = 0.14f;

    public const string AllyTag = "ally";
    public const string EnemyTag = "enemy";

    public const string HandPath =
        "Armature.001/hong/bung/nguc/quai xanh phai/bap tay phai/cang tay phai/ban tay phai/ban tay phai_end";

    /// <summary>The nearest living unit of <paramref name="list"/>: list order, dead skipped, strictly smaller distance wins.</summary>
    public static T? Nearest<T>(List<T>? list, Vector3 from) where T : BattleUnit
    {
        if (list is null) return null;
        // A crowd is searched through its cells, nearest cells first; the answer is the same.
        if (list.Count >= FoeBuckets.Fewest) return FoeBuckets.For(list).Nearest(list, from, FarAway);
        T? best = null;
        float bestDistance = FarAway;
        for (int i = 0; i < list.Count; i++)
        {
            T u = list[i];
            if (u is null || u.dead || !Object.IsAlive(u)) continue;
            float d = Vector3.Distance(from, u.transform.position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = u;
            }
        }
        return best;
    }

    public static Enemy? NearestEnemy(Vector3 from) => Nearest(LevelControl.instance?.enemies, from);

    public static Ally? NearestAlly(Vector3 from) => Nearest(LevelControl.instance?.allies, from);

    public static bool BonusLevelRuns => Object.IsAlive(LevelBonus.instance);

    /// <summary>Turns <paramref name="body"/> about the vertical axis toward <paramref name="point"/>.</summary>
    public static void Face(Transform? body, Vector3 unit, Vector3 point)
    {
        if (body is null) return;
        float a = MathF.Atan2(point.x - unit.x, point.z - unit.z) * 57.29578f;
        body.eulerAngles = new Vector3(0f, a, 0f);
    }

    /// <summary>Moves straight toward <paramref name="target"/> by at most <paramref name="maxStep"/>, stopping on it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        FoeBuckets.Walked(maxStep);
        Vector3 d = target - current;
        float len = d.magnitude;
        if (len <= maxStep || len == 0f) return target;
        return current + d / len * maxStep;
    }

    /// <summary>The object under a unit's body that the animator poses.</summary>
    public const string ModelPart = "model";

    /// <summary>The top of a unit's head, where its bar and labels sit.</summary>
    public const string HeadPart = "dau_end";

    /// <summary>The animator on the model of <paramref name="body"/> or below it.</summary>
    public static Animator? FindAnimator(Transform? body, Component owner)
    {
        if (body?.Find(ModelPart) is { } model)
        {
            Animator? a = model.GetComponentInChildren<Animator>(true);
            if (a is not null) return a;
        }
        // Rigs that keep the animator on the body itself, or elsewhere under the unit.
        return body?.GetComponentInChildren<Animator>(true) ?? owner.GetComponentInChildren<Animator>(true);
    }

    /// <summary>The part named "dau_end" below <paramref name="body"/>; else the body.</summary>
    public static Transform? FindHead(Transform? body) => body is null ? null : Below(body, HeadPart) ?? body;

    // Depth first, in sibling order.
    private static Transform? Below(Transform t, string name)
    {
        if (t.name == name) return t;
        foreach (var child in t)
        {
            if (Below(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>The right-hand bone below the animator's object, else the body.</summary>
    public static Transform? FindThrowPosition(Animator? anim, Transform? body)
    {
        Transform? hand = anim is null ? null : anim.transform.Find(HandPath);
        return hand ?? body;
    }

    /// <summary>Plays a clip from its start.</summary>
    public static void Play(Animator? anim, AnimationClip? clip)
    {
        if (anim is null || clip is null) return;
        int hash = Animator.StringToHash(clip.name);
        if (!anim.HasState(0, hash)) return;
        anim.Play(hash, 0, 0f);
    }

    /// <summary>Plays a clip unless it is already playing (a walk asked for every frame keeps walking).</summary>
    public static void Keep(Animator? anim, AnimationClip? clip)
    {
        if (anim is null || clip is null) return;
        int hash = Animator.StringToHash(clip.name);
        if (anim.GetCurrentAnimatorStateInfo(0).shortNameHash == hash) return;
        if (!anim.HasState(0, hash)) return;
        anim.Play(hash, 0, 0f);
    }

    public static AnimationClip? RandomClip(AnimationClip[] clips) =>
        clips.Length == 0 ? null : clips[EngineServices.Random.Range(0, clips.Length)];

    /// <summary>Takes the effect at the front of the queue, puts it back at the end and plays it.</summary>
    public static void PlayNext(Queue<ParticleSystem> queue)
    {
        if (queue.Count == 0) return;
        ParticleSystem p = queue.Dequeue();
        queue.Enqueue(p);
        if (p is not null) p.Play();
    }

    public static void Refill<T>(Queue<T> queue, T[] items)
    {
        queue.Clear();
        foreach (T item in items)
        {
            if (item is not null) queue.Enqueue(item);
        }
    }

    public static void ClearLine(LineRenderer? line)
    {
        if (line is not null) line.positionCount = 0;
    }

    /// <summary>The aim line of a bonus level: to the target, raised by 1.</summary>
    public static void DrawAim(LineRenderer? line, Vector3 target)
    {
        if (line is null || !BonusLevelRuns) return;
        line.positionCount = 2;
        line.SetPosition(1, target + Vector3.up);
    }
}
