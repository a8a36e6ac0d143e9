/*
 * Builds blocky runner characters from cubes and animates them with pose functions written in
 * code. Build lays out a tree of nodes, stores the moving joints in a RunnerRig on the animator's
 * object, and wraps each pose in an AnimationClip. When a clip is sampled, it finds that rig and
 * passes it, with the clip's progress, to the pose, which writes the joints through Set. The
 * smaller helpers for nodes, cubes, shadows and bursts also serve the scene code that assembles
 * soldiers, enemies and pickups.
 */
using Zorblax.Engine.Animation;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Rendering;
using Zorblax.Game.Runner;

namespace Zorblax.Game.Scenes;

/// <summary>The parts a runner body's clips pose; found once when the body is built.</summary>
public sealed class RunnerRig : Component
{
    /// <summary>
    /// Chest, arms and legs all descend from the hips, so moving or tilting this one node carries
    /// the whole body.
    /// </summary>
    public Transform hips = null!;
    public Transform legL = null!, legR = null!, armL = null!, armR = null!;
    /// <summary>
    /// Rest height of the hips, read from the built node. Poses add their offset to it, so a bob
    /// cannot pile up from frame to frame.
    /// </summary>
    public float hipsHeight;
}

/// <summary>
/// The runner characters' bodies: blocky low-poly soldiers and chasers (a few cubes each, since a
/// squad is dozens strong), with their clips posed in code.
/// </summary>
public static class RunnerModels
{
    public const string Idle = "idle", Run = "run", RunBack = "run_back", Jump = "jump", Attack = "attack", Win = "win", Die = "die";

    /// <summary>The white of the rails, posts and chains on the runner's tracks and gates.</summary>
    public static readonly Color Rail = Color.Hex(0xF2F2F2);

    /// <summary>
    /// A body under <paramref name="parent"/>: the returned object holds the animation controller,
    /// its child <see cref="Run_AnimControl.ModelPart"/> the animator, and the right hand sits at <see cref="Run_AnimControl.HandPath"/>.
    /// </summary>
    public static (Run_AnimControl control, Transform hand, List<MeshRenderer> torso) Build(Transform parent, Color uniform, Color skin, Color helmet, Color boots)
    {
        var holder = Node("run_body", parent, Vector3.zero);
        var model = Node(Run_AnimControl.ModelPart, holder, Vector3.zero);
        var rig = model.gameObject.AddComponent<RunnerRig>();
        // The names from here down to the hand form the path that HandPath describes, so rename a
        // node only together with that constant.
        var arm = Node("Armature.001", model, Vector3.zero);
        var hips = Node("hong", arm, new Vector3(0f, 0.75f, 0f));
        var belly = Node("bung", hips, Vector3.zero);
        var chest = Node("nguc", belly, new Vector3(0f, 0.3f, 0f));
        // Only the hips and chest renderers are returned to the caller; head, arms and legs are
        // left out.
        var torso = new List<MeshRenderer>
        {
            Cube("hips", hips, new Vector3(0f, 0.05f, 0f), new Vector3(0.42f, 0.22f, 0.26f), Shade(uniform, 0.8f)),
            Cube("chest", chest, new Vector3(0f, 0.05f, 0f), new Vector3(0.5f, 0.42f, 0.3f), uniform),
        };
        var head = Node("head", chest, new Vector3(0f, 0.42f, 0f));
        Cube("face", head, Vector3.zero, new Vector3(0.3f, 0.3f, 0.3f), skin);
        Cube("helmet", head, new Vector3(0f, 0.15f, -0.02f), new Vector3(0.36f, 0.14f, 0.38f), helmet);

        Transform hand = null!;
        // Index 0 is the right side here, at positive x, whereas the leg loop below starts with
        // the left, at negative x.
        for (int i = 0; i < 2; i++)
        {
            bool right = i == 0;
            float sx = right ? 1f : -1f;
            string side = right ? "phai" : "trai";
            var shoulder = Node($"quai xanh {side}", chest, new Vector3(0.3f * sx, 0.2f, 0f));
            var upper = Node($"bap tay {side}", shoulder, Vector3.zero);
            var lower = Node($"cang tay {side}", upper, new Vector3(0f, -0.25f, 0f));
            var h = Node($"ban tay {side}", lower, new Vector3(0f, -0.2f, 0.05f));
            // The cube hangs from its joint: centred at -0.2 and 0.44 tall, it spans 0.02 to
            // -0.42, so turning the upper arm swings it from the shoulder.
            Cube("arm", upper, new Vector3(0f, -0.2f, 0f), new Vector3(0.14f, 0.44f, 0.14f), uniform);
            if (right)
            {
                rig.armR = upper;
                hand = h;
            }
            else
            {
                rig.armL = upper;
            }
        }
        for (int i = 0; i < 2; i++)
        {
            float sx = i == 0 ? -1f : 1f;
            var leg = Node(i == 0 ? "leg_l" : "leg_r", hips, new Vector3(0.12f * sx, -0.05f, 0f));
            // Hung from the hip joint in the same way. The leg ends 0.62 below its joint, which
            // puts the sole at 0.75 - 0.05 - 0.62 = 0.08 above the body's origin.
            Cube("leg", leg, new Vector3(0f, -0.32f, 0f), new Vector3(0.16f, 0.6f, 0.18f), boots);
            if (i == 0) rig.legL = leg;
            else rig.legR = leg;
        }
        rig.hips = hips;
        rig.hipsHeight = hips.localPosition.y;

        var animator = model.gameObject.AddComponent<Animator>();
        var controller = new RuntimeAnimatorController { name = "runner" };
        var control = holder.gameObject.AddComponent<Run_AnimControl>();
        control.idle = Clip(controller, Idle, 1.2f, true, PoseIdle);
        control.run = Clip(controller, Run, 0.42f, true, PoseRun);
        // Running back has its own clip and name but shares the forward run's pose and length.
        control.runBack = Clip(controller, RunBack, 0.42f, true, PoseRun);
        control.jump = Clip(controller, Jump, 0.6f, false, PoseJump);
        control.attack = Clip(controller, Attack, 0.5f, false, PoseAttack);
        control.win = Clip(controller, Win, 0.8f, true, PoseWin);
        control.die = Clip(controller, Die, 0.7f, false, PoseDie);
        animator.runtimeAnimatorController = controller;
        control._animator = animator;
        return (control, hand, torso);
    }

    /// <summary>
    /// Wraps a pose in a named clip and adds it to the controller. The closure looks the rig up on
    /// the sampled transform instead of capturing one, so the clip is not tied to a single body;
    /// with no RunnerRig there, it does nothing.
    /// </summary>
    private static AnimationClip Clip(RuntimeAnimatorController c, string name, float length, bool loop, Action<RunnerRig, float> pose)
    {
        var clip = new AnimationClip(name, length, loop, (t, n) =>
        {
            var rig = t.GetComponent<RunnerRig>();
            if (rig is not null) pose(rig, n);
        });
        c.AddClip(clip);
        return clip;
    }

    /// <summary>
    /// Writes all five joints as absolute values, with angles in degrees about x. Since each pose
    /// supplies the full set, nothing from the previous clip lingers after a switch.
    /// </summary>
    private static void Set(RunnerRig r, float hipsY, float hipsTilt, float legL, float legR, float armL, float armR)
    {
        r.hips.localPosition = new Vector3(0f, r.hipsHeight + hipsY, 0f);
        r.hips.localRotation = Quaternion.Euler(hipsTilt, 0f, 0f);
        r.legL.localRotation = Quaternion.Euler(legL, 0f, 0f);
        r.legR.localRotation = Quaternion.Euler(legR, 0f, 0f);
        r.armL.localRotation = Quaternion.Euler(armL, 0f, 0f);
        r.armR.localRotation = Quaternion.Euler(armR, 0f, 0f);
    }

    /// <summary>
    /// One whole sine per loop moves the hips by up to 0.02 either way and ends where it began, so
    /// the loop has no jump.
    /// </summary>
    private static void PoseIdle(RunnerRig r, float n)
    {
        float b = MathF.Sin(n * MathF.Tau) * 0.02f;
        Set(r, b, 0f, 0f, 0f, 4f, -40f);
    }

    /// <summary>
    /// The left arm swings against the left leg while the right arm stays at -60. At n = 0.25 the
    /// legs are at 40 and -40 and the bob is 0; at n = 0.5 the legs meet and the bob peaks at 0.06,
    /// so the body rises twice per loop.
    /// </summary>
    private static void PoseRun(RunnerRig r, float n)
    {
        float s = MathF.Sin(n * MathF.Tau);
        float bob = MathF.Abs(MathF.Cos(n * MathF.Tau)) * 0.06f;
        Set(r, bob, 10f, 40f * s, -40f * s, -35f * s, -60f);
    }

    /// <summary>
    /// The half sine goes 0, 1, 0, so height and limbs are back at rest when the clip ends; only
    /// the -5 tilt is constant.
    /// </summary>
    private static void PoseJump(RunnerRig r, float n)
    {
        float k = MathF.Sin(n * MathF.PI);
        Set(r, 0.1f * k, -5f, -60f * k, -60f * k, -150f * k, -150f * k);
    }

    private static void PoseAttack(RunnerRig r, float n)
    {
        float k = MathF.Sin(n * MathF.PI);
        Set(r, 0f, 15f * k, -20f * k, 20f * k, -30f, -90f * k);
    }

    /// <summary>
    /// The absolute sine gives two hops per loop, peaking at 0.12 when n is 0.25 and 0.75, with
    /// both arms held up.
    /// </summary>
    private static void PoseWin(RunnerRig r, float n)
    {
        float k = MathF.Abs(MathF.Sin(n * MathF.Tau));
        Set(r, 0.12f * k, 0f, 0f, 0f, -170f, -170f);
    }

    /// <summary>
    /// The fall is complete at n = 0.625 (1 / 1.6), about 0.44 s into the 0.7 s clip, and the clamp
    /// holds that pose to the end, with the hips at 0.75 - 0.5 = 0.25.
    /// </summary>
    private static void PoseDie(RunnerRig r, float n)
    {
        float k = Mathf.Clamp01(n * 1.6f);
        Set(r, -0.5f * k, -85f * k, -20f * k, 10f * k, -100f * k, -80f * k);
    }

    /// <summary>A flat dark disc under a character.</summary>
    public static GameObject Shadow(Transform parent, float size)
    {
        var go = new GameObject("shadow");
        go.transform.SetParent(parent, false);
        // Lifted a little so the disc does not share a plane with ground at the character's feet,
        // which would make it flicker.
        go.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        go.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.shape = FlatShape.Circle;
        sr.size = new Vector2(size, size);
        sr.color = new Color(0f, 0f, 0f, 0.35f);
        return go;
    }

    public static Transform Node(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    public static MeshRenderer Cube(string name, Transform parent, Vector3 pos, Vector3 scale, Color color) =>
        Primitives.Create(PrimitiveType.Cube, name, parent, pos, scale, color);

    /// <summary>
    /// Scales the colour channels and keeps alpha. Nothing is clamped, so a k above 1 can push a
    /// channel past 1.
    /// </summary>
    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>A one-shot burst of particles, played by the component that holds it.</summary>
    public static ParticleSystem Burst(Transform parent, string name, Vector3 localPos, Color color, short count, float life, float speed)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = MathF.Max(0.1f, life);
        ps.startLifetime = life;
        ps.startSpeed = speed;
        ps.startSize = 0.22f;
        ps.startColor = color;
        ps.gravityModifier = 0.4f;
        // With a zero rate, the burst at time 0 is the only emission; a caller wanting a steady
        // stream has to set the rate and loop itself.
        ps.emissionRate = 0f;
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, count) });
        return ps;
    }
}
