using Zorblax.Engine.Animation;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Game.Battle;
using Zorblax.Game.Content;

namespace Zorblax.Game.Scenes;

/// <summary>
/// Builds the unit templates from lit primitives: four-legged animals and upright archers,
/// fifteen levels each, every level bigger and more decorated than the one below, in the
/// player's or the enemy's colours. Units face +Z; the scene turns enemies round.
/// </summary>
/// <remarks>
/// The skeleton keeps the bone names the unit code looks for: from "body" the chain runs
/// model → "Armature.001" → "hong" → "bung" → "nguc" → "co" → "dau" → "dau_end",
/// and humans carry the drawing hand at
/// "Armature.001/hong/bung/nguc/quai xanh phai/bap tay phai/cang tay phai/ban tay phai/ban tay phai_end"
/// below the model. Bones are empty objects; meshes hang below them after the bone children.
/// The builder is in parts: this file assembles a template and holds the shared shapes;
/// <c>UnitModels.AnimalPlans</c> says how each animal is built, <c>UnitModels.Animals</c> builds
/// it, <c>UnitModels.Humans</c> and <c>UnitModels.HumanGear</c> the humans and what they carry and
/// wear, <c>UnitModels.Effects</c> the health bar, the effects and the aura.
/// </remarks>
public sealed partial class UnitModels
{
    /// <summary>
    /// Both body builders give this name to the model's first child, and it is also the first step
    /// of the drawing-hand path, so the name and the lookup path have to change together.
    /// </summary>
    public const string ArmaturePath = "Armature.001";

    /// <summary>The drawing hand's end below the model (the animator's object), where the battle looks for it.</summary>
    public const string HandPath = BattleRules.HandPath;

    /// <summary>
    /// Sets the length of rig.arrows for bow humans. Animals and laser humans keep the rig's empty
    /// array, so code that uses the arrows must cope with a length of zero.
    /// </summary>
    public const int ArrowsPerUnit = 3;

    // The first level of each model part comes from the content (tuning.json, unit_models).
    private readonly Tuning Levels;

    private UnitModels(Tuning levels) => Levels = levels;

    /// <summary>Lowest health-bar height: arrows aim 3 below the bar, so this puts their aim inside the body.</summary>
    public const float MinBarHeight = 3.4f;

    /// <summary>
    /// Clamps the level but passes the family through unchecked: evolution 20 becomes 14 and -1
    /// becomes 0. Build rejects such levels before it gets here, so the clamp matters for callers
    /// such as BuildArrow that do no check of their own.
    /// </summary>
    public static UnitModelInfo Info(int family, int evolution, bool enemy) =>
        new(family, Math.Clamp(evolution, 0, UnitModelInfo.Levels - 1), enemy);

    /// <summary>
    /// A template root (inactive, tagged "ally" or "enemy") carrying a <see cref="UnitRig"/>,
    /// the model, the health bar, the effects and, by level, arrows, a laser or long arms.
    /// </summary>
    public static GameObject Build(Tuning levels, int family, int evolution, bool enemy) => new UnitModels(levels).Assemble(family, evolution, enemy);

    private GameObject Assemble(int family, int evolution, bool enemy)
    {
        if (family is not (UnitModelInfo.Animal or UnitModelInfo.Human))
            throw new ArgumentOutOfRangeException(nameof(family), family, "family is 0 (animal) or 1 (human)");
        if (evolution is < 0 or >= UnitModelInfo.Levels)
            throw new ArgumentOutOfRangeException(nameof(evolution), evolution, "evolution is 0..14");

        var info = Info(family, evolution, enemy);
        var pal = UnitModelPalette.For(info);
        string side = enemy ? "enemy" : "ally";
        var root = new GameObject($"{side}_{(info.isHuman ? "human" : "animal")}_e{evolution + 1}") { tag = side };
        root.SetActive(false);

        var rig = root.AddComponent<UnitRig>();
        rig.family = family;
        rig.evolution = evolution;
        rig.enemy = enemy;
        rig.isLaser = info.isLaser;
        rig.hasLongHand = info.hasLongHand;
        rig.hasAura = info.hasAura;
        rig.modelScale = info.scale;

        rig.body = Node("body", root.transform, Vector3.zero);
        rig.model = Node(BattleRules.ModelPart, rig.body, Vector3.zero);
        rig.model.localScale = Vector3.one * info.scale;

        float height = info.isHuman ? BuildHuman(rig, info, pal) : BuildAnimal(rig, info, pal);
        rig.height = height * info.scale;

        // A soft disc in the side's colour under the feet tells the sides apart from above.
        var mark = Mesh(PrimitiveType.Cylinder, "side_mark", root.transform, new Vector3(0f, 0.02f, 0f),
            new Vector3(1.25f, 0.01f, info.isHuman ? 1.25f : 1.6f) * info.scale, pal.sideMark, unlit: true);
        mark.castShadows = false;

        BuildHealthBar(rig, info, pal);
        BuildEffects(rig, info, pal);
        BuildColliders(rig, info);
        var line = root.AddComponent<LineRenderer>();
        line.startWidth = 0.08f;
        line.endWidth = 0.04f;
        line.startColor = pal.glow;
        line.endColor = UnitModelPalette.WithAlpha(pal.glow, 0.3f);
        rig.aimLine = line;
        if (info.hasAura) BuildAura(rig, info, pal);
        if (info.hasArrows)
        {
            var arrows = new GameObject[ArrowsPerUnit];
            for (int i = 0; i < arrows.Length; i++)
            {
                arrows[i] = BuildArrow(enemy, evolution, root.transform);
                arrows[i].name = $"arrow_{i}";
            }
            rig.arrows = arrows;
        }

        rig.CaptureRest();
        rig.animator = rig.model.gameObject.AddComponent<Animator>();
        rig.animator.runtimeAnimatorController = UnitPoses.CreateController(family);
        UnitPoses.Apply(rig, UnitPoses.Idle, 0f);
        return root;
    }

    /// <summary>An arrow (inactive) pointing along +Z, in the shooter's side colours.</summary>
    public static GameObject BuildArrow(bool enemy, int evolution = 0, Transform? parent = null)
    {
        // The colours go through the clamped Info. The human family is used for both sides'
        // arrows, but the parts below take just metal, its emission and the secondary colour,
        // which depend on side and tier and not on family.
        var pal = UnitModelPalette.For(Info(UnitModelInfo.Human, evolution, enemy));
        var go = new GameObject("arrow");
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        // Grows the arrow in a straight line with the level: 1.0 at evolution 0, 1.175 at 7 and
        // 1.275 at 11, the last level that carries a bow.
        go.transform.localScale = Vector3.one * (1f + 0.35f * evolution / 14f);
        var t = go.transform;
        // Cylinders and cones stand along their own Y axis, so the 90 degree turn about X lays
        // them along +Z, the way the arrow flies. The two fletches share one spot, one wide in X
        // and one wide in Y, and form a cross.
        Mesh(PrimitiveType.Cylinder, "shaft", t, Vector3.zero, new Vector3(0.06f, 0.38f, 0.06f), Color.Hex(0x8A6238), euler: new Vector3(90f, 0f, 0f));
        Mesh(PrimitiveType.Cone, "tip", t, new Vector3(0f, 0f, 0.46f), new Vector3(0.16f, 0.2f, 0.16f), pal.metal, euler: new Vector3(90f, 0f, 0f), emission: pal.metalEmission);
        Mesh(PrimitiveType.Cube, "fletch_a", t, new Vector3(0f, 0f, -0.32f), new Vector3(0.2f, 0.02f, 0.16f), pal.secondary);
        Mesh(PrimitiveType.Cube, "fletch_b", t, new Vector3(0f, 0f, -0.32f), new Vector3(0.02f, 0.2f, 0.16f), pal.secondary);
        return go;
    }

    /// <summary>
    /// The two volumes of a unit, in this order: the first takes touches while the unit stands on
    /// the board (a trigger box around the whole model, on), the second touches enemies in battle
    /// (a solid capsule around the body, off until the battle).
    /// </summary>
    private static void BuildColliders(UnitRig rig, UnitModelInfo info)
    {
        // The colliders are on the unscaled root, so widths and depths are multiplied by s, while
        // h already includes the scale and must not be multiplied again.
        float s = info.scale;
        float h = rig.height;
        var board = rig.gameObject.AddComponent<BoxCollider>();
        board.isTrigger = true;
        board.center = new Vector3(0f, h * 0.5f, info.isHuman ? 0f : 0.1f * s);
        board.size = info.isHuman ? new Vector3(1.0f * s, h, 0.9f * s) : new Vector3(1.0f * s, h, 1.7f * s);
        var fight = rig.gameObject.AddComponent<CapsuleCollider>();
        // Both colliders exist from the start but just the board box is enabled; the battle has to
        // enable this one before units can touch each other.
        fight.enabled = false;
        if (info.isHuman)
        {
            // Direction 1 stands the capsule along Y, and 2 below lays it along Z. The animal's
            // runs from -0.775s to 0.975s, shifted forward because the head reaches further out
            // than the rump.
            fight.direction = 1;
            fight.radius = 0.38f * s;
            fight.height = h;
            fight.center = new Vector3(0f, h * 0.5f, 0f);
        }
        else
        {
            // Along the body, nose to rump.
            fight.direction = 2;
            fight.radius = 0.48f * s;
            fight.height = 1.75f * s;
            fight.center = new Vector3(0f, 0.7f * s, 0.1f * s);
        }
        rig.boardCollider = board;
        rig.fightCollider = fight;
    }

    // ---------------------------------------------------------------- shared shapes: nodes, meshes, glows, studs, halos

    private static Transform Node(string name, Transform parent, Vector3 localPosition, Vector3? euler = null)
    {
        // Attaches the node after the parent's existing children, so the order of calls decides
        // which bone is the first child. The position is local to the parent, and leaving out
        // euler keeps the node unturned.
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        if (euler is { } e) go.transform.localRotation = Quaternion.Euler(e);
        return go.transform;
    }

    /// <summary>
    /// Creates a primitive and applies the optional turn and material settings. The rotation is set
    /// after creation and acts on the part's own axes, so scale is given for the unturned shape: a
    /// lying cylinder's length is still its Y scale.
    /// </summary>
    private static MeshRenderer Mesh(PrimitiveType type, string name, Transform parent, Vector3 pos, Vector3 scale, Color color,
        Vector3? euler = null, Color? emission = null, bool unlit = false)
    {
        var r = Primitives.Create(type, name, parent, pos, scale, color);
        if (euler is { } e) r.transform.localRotation = Quaternion.Euler(e);
        // Leaving out emission keeps whatever the new primitive's material has, which differs from
        // passing black to set it to none.
        if (emission is { } em) r.material.emission = em;
        r.material.unlit = unlit;
        // Unlit parts stand for light or flat marks, so they drop their shadow here. Lit parts
        // keep the primitive's setting, and the returned renderer lets a caller turn it off, as
        // the eyes do.
        if (unlit) r.castShadows = false;
        return r;
    }

    /// <summary>An unlit, shadowless glow part.</summary>
    private static MeshRenderer Glow(PrimitiveType type, string name, Transform parent, Vector3 pos, Vector3 scale, Color color, Vector3? euler = null) =>
        Mesh(type, name, parent, pos, scale, color, euler, unlit: true);

    // Rank studs: small metal studs that add detail where a level's own parts are fewer than the level below.
    private static readonly int[] AnimalStuds = { 0, 2, 0, 1, 4, 3, 0, 9, 6, 0, 0, 0, 0, 4, 0 };
    private static readonly int[] HumanStuds = { 0, 0, 0, 0, 3, 1, 0, 0, 5, 0, 0, 0, 0, 0, 0 };

    private static void Studs(Transform parent, int count, Vector3 from, Vector3 step, UnitModelPalette pal)
    {
        for (int k = 0; k < count; k++)
        {
            Mesh(PrimitiveType.Cube, $"stud_{k}", parent, from + step * (k - (count - 1) * 0.5f), Vector3.one * 0.06f, pal.metal, emission: pal.metalEmission);
        }
    }

    private static void Halo(Transform parent, Vector3 pos, float radius, UnitModelPalette pal)
    {
        // The node is positioned before the spin component is added, because the component's Awake
        // stores the local position as the centre of the bobbing. Eight orbs 45 degrees apart then
        // turn and bob together as its children.
        var halo = Node("halo", parent, pos);
        var spin = halo.gameObject.AddComponent<UnitModelSpin>();
        spin.degreesPerSecond = 60f;
        spin.bobHeight = 0.04f;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            Glow(PrimitiveType.Sphere, $"orb_{k}", halo, new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a)), Vector3.one * 0.09f, pal.glow);
        }
    }
}
