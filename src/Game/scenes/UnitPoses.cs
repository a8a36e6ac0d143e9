using Zorblax.Engine.Animation;

namespace Zorblax.Game.Scenes;

/// <summary>
/// The units' animation clips as procedural poses over a <see cref="UnitRig"/>: every pose is
/// computed from the rest values, so clips can switch at any moment without drift.
/// </summary>
public static class UnitPoses
{
    public const string Idle = "idle";
    public const string Walk = "walk";
    public const string Attack = "attack";
    public const string Attack2 = "attack_2";
    public const string Die = "die";
    public const string Victory = "victory";
    public const string FlyUp = "fly_up";
    public const string FlyDown = "fly_down";

    /// <summary>Seconds per clip at speed 1. Attacks stay under the 4/3 s attack cycle.</summary>
    public static readonly IReadOnlyDictionary<string, float> ClipLengths = new Dictionary<string, float>
    {
        [Idle] = 1.6f,
        [Walk] = 0.6f,
        [Attack] = 1.0f,
        [Attack2] = 0.9f,
        [Die] = 1.2f,
        [Victory] = 1.0f,
        [FlyUp] = 0.3f,
        [FlyDown] = 0.45f,
    };

    /// <summary>
    /// The fraction of an attack clip at which the blow lands or the shot leaves. Melee damage is
    /// dealt as the clip starts, so the animal lunge is quick; arrows and beams leave a third of
    /// the way in, which the draw and the cast meet.
    /// </summary>
    public static float StrikeTime(int family) => family == UnitModelInfo.Human ? 1f / 3f : 0.2f;

    private static readonly string[] animalAttacks = { Attack, Attack2 };
    private static readonly string[] humanAttacks = { Attack };

    /// <summary>The attack clips a family picks from at random.</summary>
    public static IReadOnlyList<string> AttackClips(int family) => family == UnitModelInfo.Human ? humanAttacks : animalAttacks;

    public static bool IsLooping(string clip) => clip is Idle or Walk or Victory;

    /// <summary>The clips a family's animator carries, idle first (its default).</summary>
    public static IReadOnlyList<string> ClipsOf(int family) => family == UnitModelInfo.Human
        ? new[] { Idle, Walk, Attack, Die, Victory, FlyUp, FlyDown }
        : new[] { Idle, Walk, Attack, Attack2, Die, Victory, FlyUp, FlyDown };

    /// <summary>
    /// An animator controller with one state per clip of the family, named like the clip, idle
    /// the default. Each clip poses the <see cref="UnitRig"/> above the animator's object.
    /// </summary>
    public static RuntimeAnimatorController CreateController(int family)
    {
        var c = new RuntimeAnimatorController { name = family == UnitModelInfo.Human ? "human" : "animal" };
        foreach (string name in ClipsOf(family))
        {
            string clip = name;
            Clip id = IdOf(clip);
            c.AddClip(new AnimationClip(clip, ClipLengths[clip], IsLooping(clip), (t, n) =>
            {
                var rig = t.GetComponentInParent<UnitRig>();
                if (rig is not null) Apply(rig, id, n);
            })
            {
                // The animator keeps its rig: every animator poses every frame.
                sampleAnimator = (a, n) =>
                {
                    if (a.poseTarget is not UnitRig rig)
                    {
                        rig = a.GetComponentInParent<UnitRig>()!;
                        a.poseTarget = rig;
                    }
                    if (rig is not null) Apply(rig, id, n);
                },
            });
        }
        return c;
    }

    /// <summary>Poses <paramref name="rig"/> at <paramref name="normalizedTime"/> of <paramref name="clip"/> (looping clips wrap).</summary>
    public static void Apply(UnitRig rig, string clip, float normalizedTime) => Apply(rig, IdOf(clip), normalizedTime);

    // The clips by number: every animator poses every frame, and a name would be compared each time.
    private enum Clip
    {
        Other,
        Idle,
        Walk,
        Attack,
        Attack2,
        Die,
        Victory,
        FlyUp,
        FlyDown,
    }

    private static Clip IdOf(string clip) => clip switch
    {
        Idle => Clip.Idle,
        Walk => Clip.Walk,
        Attack => Clip.Attack,
        Attack2 => Clip.Attack2,
        Die => Clip.Die,
        Victory => Clip.Victory,
        FlyUp => Clip.FlyUp,
        FlyDown => Clip.FlyDown,
        _ => Clip.Other,
    };

    private static void Apply(UnitRig rig, Clip clip, float normalizedTime)
    {
        bool looping = clip is Clip.Idle or Clip.Walk or Clip.Victory;
        float t = looping ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        var p = Pose.Rest();
        if (rig.isHuman) Human(ref p, rig, clip, t);
        else Animal(ref p, rig, clip, t);
        p.Write(rig);
    }

    // Offsets added to the rest pose, in degrees and model units.
    private struct Pose
    {
        public Vector3 model;
        public Vector3 modelEuler;
        public Vector3 squash;
        public float hipsY;
        public Vector3 chest;
        public Vector3 head;
        public Vector3 tail;
        public Vector3 leg0, leg1, leg2, leg3;
        public Vector3 arm0, arm1;
        public Vector3 fore0, fore1;

        public static Pose Rest() => new() { squash = Vector3.one };

        public readonly void Write(UnitRig rig)
        {
            float s = rig.modelScale;
            BoneTurn[] turns = rig.turns ??= new BoneTurn[12];
            rig.model.localPosition = rig.modelRestPosition + model * s;
            Turn(rig.model, ref turns[0], Quaternion.identity, modelEuler, withRest: false);
            rig.model.localScale = Vector3.Scale(rig.modelRestScale, squash);
            rig.hips.localPosition = rig.hipsRestPosition + new Vector3(0f, hipsY, 0f);
            Turn(rig.chest, ref turns[1], rig.chestRest, chest, withRest: true);
            Turn(rig.head, ref turns[2], rig.headRest, head, withRest: true);
            if (rig.tail is not null) Turn(rig.tail, ref turns[3], rig.tailRest, tail, withRest: true);
            Set(rig.legs, rig.legRest, 0, leg0, turns, 4);
            Set(rig.legs, rig.legRest, 1, leg1, turns, 4);
            Set(rig.legs, rig.legRest, 2, leg2, turns, 4);
            Set(rig.legs, rig.legRest, 3, leg3, turns, 4);
            Set(rig.arms, rig.armRest, 0, arm0, turns, 8);
            Set(rig.arms, rig.armRest, 1, arm1, turns, 8);
            Set(rig.forearms, rig.forearmRest, 0, fore0, turns, 10);
            Set(rig.forearms, rig.forearmRest, 1, fore1, turns, 10);
        }

        private static void Set(Transform[] parts, Quaternion[] rest, int i, Vector3 euler, BoneTurn[] turns, int first)
        {
            if (i < parts.Length) Turn(parts[i], ref turns[first + i], rest[i], euler, withRest: true);
        }

        // A part turned by the same angles from the same rest as when it was last written, and not
        // turned since, already holds the rotation the sums would give: most of a pose holds still.
        private static void Turn(Transform part, ref BoneTurn last, Quaternion rest, Vector3 euler, bool withRest)
        {
            if (last.valid && Same(last.euler, euler) && Same(last.rest, rest) && Same(part.localRotation, last.written)) return;
            part.localRotation = withRest ? rest * Quaternion.Euler(euler) : Quaternion.Euler(euler);
            last = new BoneTurn { valid = true, euler = euler, rest = rest, written = part.localRotation };
        }

        private static bool Same(Vector3 a, Vector3 b) =>
            Bits(a.x) == Bits(b.x) && Bits(a.y) == Bits(b.y) && Bits(a.z) == Bits(b.z);

        private static bool Same(Quaternion a, Quaternion b) =>
            Bits(a.x) == Bits(b.x) && Bits(a.y) == Bits(b.y) && Bits(a.z) == Bits(b.z) && Bits(a.w) == Bits(b.w);

        private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
    }

    /// <summary>What a posed part was last turned by, kept on its rig.</summary>
    internal struct BoneTurn
    {
        public bool valid;
        public Vector3 euler;
        public Quaternion rest;
        public Quaternion written;
    }

    private const float Tau = MathF.PI * 2f;

    private static float Smooth(float a, float b, float t)
    {
        float x = Math.Clamp((t - a) / (b - a), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>0 → 1 over [a, b], back to 0 over [b, c].</summary>
    private static float Pulse(float a, float b, float c, float t) => t < b ? Smooth(a, b, t) : 1f - Smooth(b, c, t);

    private static float OutBack(float x)
    {
        const float k = 1.70158f;
        x = Math.Clamp(x, 0f, 1f) - 1f;
        return 1f + (k + 1f) * x * x * x + k * x * x;
    }

    // ---------------------------------------------------------------- animals

    private static void Animal(ref Pose p, UnitRig rig, Clip clip, float t)
    {
        switch (clip)
        {
            case Clip.Idle:
                {
                    float b = MathF.Sin(t * Tau);
                    p.hipsY = 0.015f * b;
                    p.head = new Vector3(3f * b, 6f * MathF.Sin(t * Tau * 0.5f), 0f);
                    p.tail = new Vector3(0f, 0f, 14f * MathF.Sin(t * Tau));
                    break;
                }
            case Clip.Walk:
                {
                    float sw = MathF.Sin(t * Tau);
                    float swing = 28f * sw;
                    p.leg0 = new Vector3(swing, 0f, 0f);
                    p.leg3 = new Vector3(swing, 0f, 0f);
                    p.leg1 = new Vector3(-swing, 0f, 0f);
                    p.leg2 = new Vector3(-swing, 0f, 0f);
                    p.hipsY = 0.05f * MathF.Abs(MathF.Cos(t * Tau));
                    p.chest = new Vector3(0f, 0f, 3f * sw);
                    p.head = new Vector3(-5f * MathF.Cos(t * Tau * 2f), 0f, 0f);
                    p.tail = new Vector3(8f * sw, 0f, 22f * MathF.Sin(t * Tau * 2f));
                    break;
                }
            case Clip.Attack:
                {
                    // Bite: a short crouch, a lunge that peaks at the strike, then a slow recovery.
                    float crouch = Pulse(0f, 0.1f, 0.2f, t);
                    float lunge = Pulse(0.08f, 0.2f, 0.65f, t);
                    p.model = new Vector3(0f, -0.05f * crouch + 0.08f * lunge, -0.1f * crouch + 0.4f * lunge);
                    p.modelEuler = new Vector3(-8f * crouch + 10f * lunge, 0f, 0f);
                    p.head = new Vector3(-20f * crouch + 28f * lunge, 0f, 0f);
                    p.leg0 = new Vector3(-35f * lunge, 0f, 0f);
                    p.leg1 = new Vector3(-35f * lunge, 0f, 0f);
                    p.leg2 = new Vector3(25f * lunge, 0f, 0f);
                    p.leg3 = new Vector3(25f * lunge, 0f, 0f);
                    p.tail = new Vector3(-25f * lunge, 0f, 0f);
                    break;
                }
            case Clip.Attack2:
                {
                    // Swipe: rear up on the hind legs and bring a front paw down across the target.
                    float rear = Pulse(0f, 0.12f, 0.5f, t);
                    float swipe = Pulse(0.1f, 0.2f, 0.55f, t);
                    p.modelEuler = new Vector3(-22f * rear + 8f * swipe, 0f, 0f);
                    p.model = new Vector3(0f, 0.1f * rear, 0.2f * swipe);
                    p.leg1 = new Vector3(-95f * rear + 80f * swipe, 0f, -15f * swipe);
                    p.leg0 = new Vector3(-40f * rear, 0f, 0f);
                    p.head = new Vector3(18f * swipe - 10f * rear, -15f * swipe, 0f);
                    p.chest = new Vector3(0f, -12f * swipe, 0f);
                    p.tail = new Vector3(20f * rear, 0f, 0f);
                    break;
                }
            case Clip.Die:
                {
                    // Roll onto the side and curl the legs.
                    float fall = Smooth(0f, 0.45f, t);
                    float curl = Smooth(0.35f, 0.9f, t);
                    p.modelEuler = new Vector3(0f, 0f, 90f * fall);
                    p.model = new Vector3(0f, 0.3f * fall, 0f);
                    p.leg0 = new Vector3(-30f * curl, 0f, 0f);
                    p.leg1 = new Vector3(-30f * curl, 0f, 0f);
                    p.leg2 = new Vector3(30f * curl, 0f, 0f);
                    p.leg3 = new Vector3(30f * curl, 0f, 0f);
                    p.head = new Vector3(25f * curl, 0f, 0f);
                    p.tail = new Vector3(40f * curl, 0f, 0f);
                    break;
                }
            case Clip.Victory:
                {
                    // Hop on the spot, head up, tail wagging.
                    float hop = MathF.Sin(t * MathF.PI);
                    p.model = new Vector3(0f, 0.35f * hop * hop, 0f);
                    p.modelEuler = new Vector3(-12f * hop, 0f, 0f);
                    p.head = new Vector3(-25f * hop, 0f, 0f);
                    p.leg0 = new Vector3(-30f * hop, 0f, 0f);
                    p.leg1 = new Vector3(-30f * hop, 0f, 0f);
                    p.leg2 = new Vector3(20f * hop, 0f, 0f);
                    p.leg3 = new Vector3(20f * hop, 0f, 0f);
                    p.tail = new Vector3(0f, 0f, 35f * MathF.Sin(t * Tau * 2f));
                    break;
                }
            case Clip.FlyUp:
                {
                    float up = OutBack(t);
                    p.model = new Vector3(0f, 0.6f * up, 0f);
                    p.leg0 = new Vector3(15f * up, 0f, -12f * up);
                    p.leg1 = new Vector3(15f * up, 0f, 12f * up);
                    p.leg2 = new Vector3(-15f * up, 0f, -12f * up);
                    p.leg3 = new Vector3(-15f * up, 0f, 12f * up);
                    p.tail = new Vector3(25f * up, 0f, 0f);
                    break;
                }
            case Clip.FlyDown:
                Land(ref p, t);
                break;
        }
    }

    /// <summary>Drop from the picked-up height, then a squash on landing.</summary>
    private static void Land(ref Pose p, float t)
    {
        float drop = Smooth(0f, 0.5f, t);
        p.model = new Vector3(0f, 0.6f * (1f - drop * drop), 0f);
        float squash = Pulse(0.45f, 0.6f, 1f, t);
        p.squash = new Vector3(1f + 0.12f * squash, 1f - 0.18f * squash, 1f + 0.12f * squash);
    }

    // ---------------------------------------------------------------- humans

    // Ready stance: the bow (or staff) arm points ahead, the drawing arm hangs by the side.
    private const float BowArm = -78f;
    private const float DrawArm = -15f;

    private static void Human(ref Pose p, UnitRig rig, Clip clip, float t)
    {
        p.arm1 = new Vector3(BowArm, 0f, 6f);
        p.arm0 = new Vector3(DrawArm, 0f, 0f);
        p.fore0 = new Vector3(-20f, 0f, 0f);
        p.fore1 = new Vector3(-6f, 0f, 0f);
        switch (clip)
        {
            case Clip.Idle:
                {
                    float b = MathF.Sin(t * Tau);
                    p.hipsY = 0.01f * b;
                    p.chest = new Vector3(2f * b, 0f, 0f);
                    p.head = new Vector3(0f, 8f * MathF.Sin(t * Tau * 0.5f), 0f);
                    p.arm1.x += 3f * b;
                    p.arm0.x += 4f * b;
                    break;
                }
            case Clip.Walk:
                {
                    float sw = MathF.Sin(t * Tau);
                    p.leg0 = new Vector3(30f * sw, 0f, 0f);
                    p.leg1 = new Vector3(-30f * sw, 0f, 0f);
                    p.arm0 = new Vector3(-25f * sw, 0f, 0f);
                    p.hipsY = 0.04f * MathF.Abs(MathF.Cos(t * Tau));
                    p.chest = new Vector3(4f, 6f * sw, 0f);
                    break;
                }
            case Clip.Attack:
                if (rig.isLaser) Cast(ref p, t);
                else Shoot(ref p, t);
                break;
            case Clip.Die:
                {
                    // Stagger, then fall flat on the side, which reads from the battle camera on both sides.
                    float knees = Smooth(0f, 0.25f, t);
                    float fall = Smooth(0.15f, 0.7f, t);
                    p.modelEuler = new Vector3(0f, 0f, 85f * fall);
                    p.model = new Vector3(0f, 0.12f * fall, 0f);
                    p.leg0 = new Vector3(-25f * knees * (1f - fall), 0f, 0f);
                    p.leg1 = new Vector3(-15f * knees * (1f - fall), 0f, 0f);
                    p.arm0 = new Vector3(DrawArm - 120f * fall, 0f, 30f * fall);
                    p.arm1 = new Vector3(BowArm - 60f * fall, 0f, -30f * fall);
                    p.head = new Vector3(20f * knees - 30f * fall, 0f, 0f);
                    break;
                }
            case Clip.Victory:
                {
                    // Jump with both arms up, the weapon raised high.
                    float hop = MathF.Sin(t * MathF.PI);
                    p.model = new Vector3(0f, 0.3f * hop * hop, 0f);
                    p.arm0 = new Vector3(-170f * hop + DrawArm * (1f - hop), 0f, 20f * hop);
                    p.arm1 = new Vector3(-170f * hop + BowArm * (1f - hop), 0f, -20f * hop);
                    p.fore0 = new Vector3(-20f * (1f - hop), 0f, 0f);
                    p.leg0 = new Vector3(-20f * hop, 0f, 0f);
                    p.leg1 = new Vector3(10f * hop, 0f, 0f);
                    p.head = new Vector3(-15f * hop, 0f, 0f);
                    break;
                }
            case Clip.FlyUp:
                {
                    float up = OutBack(t);
                    p.model = new Vector3(0f, 0.6f * up, 0f);
                    p.leg0 = new Vector3(20f * up, 0f, -8f * up);
                    p.leg1 = new Vector3(-20f * up, 0f, 8f * up);
                    p.arm0 = new Vector3(DrawArm, 0f, 55f * up);
                    p.arm1 = new Vector3(BowArm + 30f * up, 0f, -40f * up);
                    break;
                }
            case Clip.FlyDown:
                Land(ref p, t);
                break;
        }
    }

    // Draw to the cheek by a third, release, follow through, back to the stance.
    private static void Shoot(ref Pose p, float t)
    {
        float reach = Smooth(0f, 0.12f, t);
        float draw = Smooth(0.1f, 1f / 3f, t);
        float release = Smooth(1f / 3f, 0.4f, t);
        float settle = Smooth(0.55f, 1f, t);
        float hold = reach * (1f - settle);
        p.arm0 = new Vector3(DrawArm + (-72f) * hold, -12f * draw * (1f - settle), 20f * release * (1f - settle));
        p.fore0 = new Vector3(-20f + (-110f * draw + 80f * release) * (1f - settle), 0f, 0f);
        p.arm1 = new Vector3(BowArm - 4f * reach + 10f * Pulse(1f / 3f, 0.38f, 0.6f, t), 0f, 6f);
        p.chest = new Vector3(0f, -18f * draw * (1f - settle), 0f);
        p.head = new Vector3(0f, 12f * draw * (1f - settle), 0f);
    }

    // Raise the staff, thrust it at the target on the third, lower it again.
    private static void Cast(ref Pose p, float t)
    {
        float raise = Smooth(0f, 0.25f, t);
        float thrust = Pulse(0.25f, 1f / 3f, 0.7f, t);
        float settle = Smooth(0.6f, 1f, t);
        p.arm1 = new Vector3(BowArm - 50f * raise * (1f - settle) + 45f * thrust, 0f, 6f);
        p.arm0 = new Vector3(DrawArm - 60f * raise * (1f - settle), 0f, 25f * raise * (1f - settle));
        p.chest = new Vector3(-6f * raise * (1f - settle) + 8f * thrust, 0f, 0f);
        p.model = new Vector3(0f, 0f, 0.08f * thrust);
    }
}
