using Zorblax.Engine.Animation;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;

namespace Zorblax.Game.Scenes;

/// <summary>
/// The named parts of a unit template: what the poses move, where arrows and beams start,
/// the health bar and the effect objects. Lives on the template's root; a copy made with
/// Instantiate points at the copy's own parts.
/// </summary>
public sealed class UnitRig : Component
{
    public int family;
    public int evolution;
    public bool enemy;
    public bool isLaser;
    public bool hasLongHand;
    public bool hasAura;

    /// <summary>Scale of <see cref="model"/>; every part below it grows with it.</summary>
    public float modelScale = 1f;

    /// <summary>World height of the top of the head above the root, standing.</summary>
    public float height;

    /// <summary>The visible body, turned to face targets.</summary>
    public Transform body = null!;

    /// <summary>"model" under <see cref="body"/>: the object the animator poses.</summary>
    public Transform model = null!;

    public Transform hips = null!;
    public Transform chest = null!;
    public Transform head = null!;

    /// <summary>"dau_end": the top of the head, found by its name below <see cref="body"/>.</summary>
    public Transform headEnd = null!;

    /// <summary>Animals: front left, front right, back left, back right. Humans: left, right.</summary>
    public Transform[] legs = Array.Empty<Transform>();

    /// <summary>Upper arms, right then left (humans).</summary>
    public Transform[] arms = Array.Empty<Transform>();

    /// <summary>Forearms, right then left (humans).</summary>
    public Transform[] forearms = Array.Empty<Transform>();

    public Transform? tail;

    /// <summary>The bow, or the staff of a laser user (humans).</summary>
    public Transform? weapon;

    /// <summary>Where arrows start: at the drawing hand of humans, at the mouth of animals.</summary>
    public Transform shootPoint = null!;

    /// <summary>The glowing orb of a laser user's staff.</summary>
    public Transform? laserOrigin;

    /// <summary>The beam object at <see cref="laserOrigin"/> (hidden until fired).</summary>
    public GameObject? laser;

    /// <summary>The muzzle glow of the beam (hidden until fired).</summary>
    public GameObject? beamStart;

    public WorldBar healthBar = null!;

    /// <summary>The animator on <see cref="model"/>, with every clip of <see cref="UnitPoses"/>.</summary>
    public Animator animator = null!;

    /// <summary>First volume: takes touches on the board (on in the template).</summary>
    public BoxCollider boardCollider = null!;

    /// <summary>Second volume: touches enemies in battle (off in the template).</summary>
    public CapsuleCollider fightCollider = null!;

    /// <summary>The aim line on the root, drawn only in a bonus level; no points until then.</summary>
    public LineRenderer aimLine = null!;

    /// <summary>Hit effects, used in rotation.</summary>
    public ParticleSystem[] hitEffects = Array.Empty<ParticleSystem>();

    /// <summary>The melee strike effect in front of the head.</summary>
    public ParticleSystem splashEffect = null!;
    public ParticleSystem deathEffect = null!;
    public ParticleSystem appearEffect = null!;
    public ParticleSystem specialAppearEffect = null!;
    public ParticleSystem buffEffect = null!;

    /// <summary>The e7 aura (plays from the start, loops); none on other levels.</summary>
    public ParticleSystem? aura;

    /// <summary>The unit's own arrows (humans with a bow), hidden until shot.</summary>
    public GameObject[] arrows = Array.Empty<GameObject>();

    /// <summary>The stretchable claw arms of long-arm animals; its local unit is one world unit.</summary>
    public Transform? longHand;
    public Transform? leftHand;
    public Transform? rightHand;
    public Transform? leftLong;
    public Transform? rightLong;

    // Rest values the poses add to.
    public Vector3 modelRestPosition;
    public Vector3 modelRestScale = Vector3.one;
    public Vector3 hipsRestPosition;
    public Quaternion chestRest = Quaternion.identity;
    public Quaternion headRest = Quaternion.identity;
    public Quaternion tailRest = Quaternion.identity;
    public Quaternion[] legRest = Array.Empty<Quaternion>();
    public Quaternion[] armRest = Array.Empty<Quaternion>();
    public Quaternion[] forearmRest = Array.Empty<Quaternion>();

    public bool isHuman => family == UnitModelInfo.Human;

    // The poses' record of what each part was last turned by (see UnitPoses).
    internal UnitPoses.BoneTurn[]? turns;

    /// <summary>Records the present local transforms of the posed parts as their rest.</summary>
    public void CaptureRest()
    {
        modelRestPosition = model.localPosition;
        modelRestScale = model.localScale;
        hipsRestPosition = hips.localPosition;
        chestRest = chest.localRotation;
        headRest = head.localRotation;
        tailRest = tail is null ? Quaternion.identity : tail.localRotation;
        legRest = Rotations(legs);
        armRest = Rotations(arms);
        forearmRest = Rotations(forearms);
    }

    /// <summary>Puts every posed part back to its rest.</summary>
    public void ResetPose()
    {
        model.localPosition = modelRestPosition;
        model.localRotation = Quaternion.identity;
        model.localScale = modelRestScale;
        hips.localPosition = hipsRestPosition;
        chest.localRotation = chestRest;
        head.localRotation = headRest;
        if (tail is not null) tail.localRotation = tailRest;
        for (int i = 0; i < legs.Length; i++) legs[i].localRotation = legRest[i];
        for (int i = 0; i < arms.Length; i++) arms[i].localRotation = armRest[i];
        for (int i = 0; i < forearms.Length; i++) forearms[i].localRotation = forearmRest[i];
    }

    private static Quaternion[] Rotations(Transform[] parts)
    {
        var r = new Quaternion[parts.Length];
        for (int i = 0; i < parts.Length; i++) r[i] = parts[i].localRotation;
        return r;
    }
}

/// <summary>Shows the aura's ground ring only while its sparks play, so stopping the aura hides all of it.</summary>
public sealed class UnitModelAura : MonoBehaviour
{
    public ParticleSystem effect = null!;
    public GameObject ring = null!;

    protected override void LateUpdate()
    {
        bool on = effect.isPlaying;
        if (ring.activeSelf != on) ring.SetActive(on);
    }
}

/// <summary>Turns and bobs a floating ornament (aura rings, crystal shards, halos) in scaled time.</summary>
public sealed class UnitModelSpin : MonoBehaviour
{
    public float degreesPerSecond = 90f;
    public float bobHeight;
    public float bobSpeed = 2f;
    public Vector3 basePosition;

    protected override void Awake() => basePosition = transform.localPosition;

    protected override void Update()
    {
        transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
        if (bobHeight != 0f)
        {
            var p = basePosition;
            p.y += bobHeight * MathF.Sin(Time.time * bobSpeed);
            transform.localPosition = p;
        }
    }
}
