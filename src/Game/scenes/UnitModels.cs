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
/// The skeleton keeps the bone names the unit code looks for: from "body" the chain of first
/// children runs model → "Armature.001" → "hong" → "bung" → "nguc" → "co" → "dau" → "dau_end",
/// and humans carry the drawing hand at
/// "Armature.001/hong/bung/nguc/quai xanh phai/bap tay phai/cang tay phai/ban tay phai/ban tay phai_end"
/// below the model. Bones are empty objects; meshes hang below them after the bone children.
/// </remarks>
public static class UnitModels
{
    public const string ArmaturePath = "Armature.001";

    /// <summary>The drawing hand's end below the model (the animator's object), where the battle looks for it.</summary>
    public const string HandPath = BattleRules.HandPath;

    public const int ArrowsPerUnit = 3;

    // The first level of each model part comes from the content (tuning.json, unit_models).
    private static Tuning Levels => GameContent.Loaded.Tuning;

    /// <summary>Lowest health-bar height: arrows aim 3 below the bar, so this puts their aim inside the body.</summary>
    public const float MinBarHeight = 3.4f;

    public static UnitModelInfo Info(int family, int evolution, bool enemy) =>
        new(family, Math.Clamp(evolution, 0, UnitModelInfo.Levels - 1), enemy);

    /// <summary>
    /// A template root (inactive, tagged "ally" or "enemy") carrying a <see cref="UnitRig"/>,
    /// the model, the health bar, the effects and, by level, arrows, a laser or long arms.
    /// </summary>
    public static GameObject Build(int family, int evolution, bool enemy)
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
        rig.model = Node("model", rig.body, Vector3.zero);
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
        var pal = UnitModelPalette.For(Info(UnitModelInfo.Human, evolution, enemy));
        var go = new GameObject("arrow");
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localScale = Vector3.one * (1f + 0.35f * evolution / 14f);
        var t = go.transform;
        Mesh(PrimitiveType.Cylinder, "shaft", t, Vector3.zero, new Vector3(0.06f, 0.38f, 0.06f), Color.Hex(0x8A6238), euler: new Vector3(90f, 0f, 0f));
        Mesh(PrimitiveType.Cone, "tip", t, new Vector3(0f, 0f, 0.46f), new Vector3(0.16f, 0.2f, 0.16f), pal.metal, euler: new Vector3(90f, 0f, 0f), emission: pal.metalEmission);
        Mesh(PrimitiveType.Cube, "fletch_a", t, new Vector3(0f, 0f, -0.32f), new Vector3(0.2f, 0.02f, 0.16f), pal.secondary);
        Mesh(PrimitiveType.Cube, "fletch_b", t, new Vector3(0f, 0f, -0.32f), new Vector3(0.02f, 0.2f, 0.16f), pal.secondary);
        return go;
    }

    // ---------------------------------------------------------------- animals

    /// <summary>
    /// The body plan of each animal level, after its name: build, ears, tail and what it carries
    /// on its head and back. Sizes are before the level's scale.
    /// </summary>
    private readonly record struct AnimalPlan(
        float length, float width, float bulk, float legLen, float legThick, float headSize, float snout, float neckUp,
        Ears ears, Tail tail, Horns horns, Back back, bool wings = false, bool trunk = false, bool beak = false);

    private enum Ears { Round, Pointed, Tufted, Small, Flap, Swept }

    private enum Tail { Thin, Bushy, Stub, None, Long, Spiked }

    private enum Horns { None, Sprout, Tusks, Curled, Fangs, NoseHorn, Mammoth, Crest, Crown, Dragon }

    private enum Back { None, Thorns, Plates, Wool, Embers, Stripes, Armour, Feathers, Ridge, Spines }

    private static readonly AnimalPlan[] AnimalPlans =
    {
        // Sprout Mouse: tiny and round, big round ears, a thin tail, a leaf on its head.
        new(0.55f, 0.55f, 0.85f, 0.3f, 0.16f, 1.05f, 0.55f, 0.05f, Ears.Round, Tail.Thin, Horns.Sprout, Back.None),
        // Brush Fox: slim, long snout, tall pointed ears, a big bushy tail.
        new(0.75f, 0.5f, 0.8f, 0.55f, 0.16f, 0.85f, 1.35f, 0.15f, Ears.Pointed, Tail.Bushy, Horns.None, Back.None),
        // Thornback Boar: a low barrel with tusks and thorns along the back.
        new(0.9f, 0.78f, 1.05f, 0.4f, 0.24f, 0.95f, 1.1f, -0.05f, Ears.Small, Tail.Stub, Horns.Tusks, Back.Thorns),
        // Marsh Lynx: a long-legged cat with tufted ears and a stub tail.
        new(0.8f, 0.55f, 0.85f, 0.72f, 0.17f, 0.85f, 0.6f, 0.22f, Ears.Tufted, Tail.Stub, Horns.None, Back.Stripes),
        // Stone Badger: wide and flat on short legs, stone plates on its back.
        new(0.85f, 0.9f, 0.8f, 0.32f, 0.26f, 0.9f, 0.9f, -0.08f, Ears.Small, Tail.Stub, Horns.None, Back.Plates),
        // Ridge Wolf: long legs, long muzzle, swept ears, a ridge of spikes, tail down.
        new(0.95f, 0.6f, 0.95f, 0.78f, 0.19f, 0.9f, 1.3f, 0.25f, Ears.Pointed, Tail.Long, Horns.None, Back.Ridge),
        // Horned Ram: woolly, with curled horns.
        new(0.9f, 0.75f, 1.05f, 0.6f, 0.2f, 0.9f, 0.75f, 0.2f, Ears.Swept, Tail.Stub, Horns.Curled, Back.Wool),
        // Ember Bear: big and heavy, small round ears, embers on its back.
        new(1.0f, 0.95f, 1.25f, 0.58f, 0.32f, 1.05f, 0.8f, 0.15f, Ears.Round, Tail.None, Horns.None, Back.Embers),
        // Frost Tiger: long and striped, sabre fangs, a long tail.
        new(1.15f, 0.72f, 1.0f, 0.7f, 0.25f, 1.0f, 0.7f, 0.2f, Ears.Small, Tail.Long, Horns.Fangs, Back.Stripes),
        // Iron Rhino: massive, a great nose horn, armour plates.
        new(1.15f, 0.95f, 1.2f, 0.55f, 0.34f, 1.05f, 1.15f, -0.02f, Ears.Small, Tail.Stub, Horns.NoseHorn, Back.Armour),
        // Storm Mammoth: huge and shaggy, a trunk, long tusks, flapping ears.
        new(1.15f, 1.0f, 1.35f, 0.72f, 0.36f, 1.2f, 0.7f, 0.3f, Ears.Flap, Tail.Stub, Horns.Mammoth, Back.Wool, trunk: true),
        // Obsidian Gryphon: an eagle's head and wings on a lion's body.
        new(1.0f, 0.7f, 0.95f, 0.68f, 0.22f, 0.95f, 0.5f, 0.45f, Ears.Swept, Tail.Long, Horns.Crest, Back.Feathers, wings: true, beak: true),
        // Thunder Wyvern: a long neck, horns, wings and a spiked tail.
        new(1.05f, 0.65f, 0.9f, 0.62f, 0.22f, 0.85f, 1.1f, 0.7f, Ears.Swept, Tail.Spiked, Horns.Dragon, Back.Spines, wings: true),
        // Ancient Behemoth: the heaviest, crowned with horns, spines all down its back.
        new(1.2f, 1.0f, 1.3f, 0.6f, 0.38f, 1.15f, 0.9f, 0.1f, Ears.Small, Tail.Spiked, Horns.Crown, Back.Spines),
        // Sun Dragon: a long neck, great wings, a crown of horns and a spiked tail.
        new(1.15f, 0.72f, 1.0f, 0.7f, 0.26f, 1.0f, 1.15f, 0.75f, Ears.Swept, Tail.Spiked, Horns.Dragon, Back.Ridge, wings: true),
    };

    private static float BuildAnimal(UnitRig rig, UnitModelInfo info, UnitModelPalette pal)
    {
        int e = info.evolution;
        var at = Levels.Animal;
        var plan = AnimalPlans[Math.Clamp(e, 0, AnimalPlans.Length - 1)];
        float hipY = plan.legLen + 0.06f;
        // Each level stands a little taller than the one below: the neck takes up the difference.
        float baseHeight = hipY + 0.18f * plan.bulk + 0.4f + 0.32f * plan.headSize;
        // Bodies stay short enough that a big animal keeps out of the cell ahead of it.
        plan = plan with { neckUp = Math.Clamp(AnimalHeight(e) - baseHeight, -0.3f, 0.8f), length = plan.length * 0.8f, snout = plan.snout * 0.8f };
        float half = 0.42f * plan.length;
        var arm = Node(ArmaturePath, rig.model, Vector3.zero);
        var hips = Node("hong", arm, new Vector3(0f, hipY, -0.05f));
        var belly = Node("bung", hips, Vector3.zero);
        var chest = Node("nguc", belly, new Vector3(0f, 0.04f * plan.bulk, half));
        var neck = Node("co", chest, new Vector3(0f, 0.14f * plan.bulk + plan.neckUp * 0.5f, 0.14f + 0.05f * plan.neckUp));
        var head = Node("dau", neck, new Vector3(0f, 0.2f + plan.neckUp * 0.5f, 0.2f));
        var headEnd = Node("dau_end", head, new Vector3(0f, 0.32f * plan.headSize, 0.04f));
        rig.hips = hips;
        rig.chest = chest;
        rig.head = head;
        rig.headEnd = headEnd;

        Color fur = pal.primary;
        Color furDark = UnitModelPalette.Shade(fur, 0.78f);
        var metal = pal.metal;
        float w = plan.width, b = plan.bulk, hs = plan.headSize;

        // Torso: a capsule along the body with a pale belly; the chest rounds it off in front.
        Mesh(PrimitiveType.Capsule, "torso", belly, Vector3.zero, new Vector3(0.72f * w, 0.6f * plan.length + 0.1f, 0.6f * b), fur, euler: new Vector3(90f, 0f, 0f));
        Mesh(PrimitiveType.Sphere, "belly", belly, new Vector3(0f, -0.14f * b, 0.02f), new Vector3(0.56f * w, 0.38f * b, 1.3f * plan.length), pal.light);
        Mesh(PrimitiveType.Sphere, "chest_fur", chest, Vector3.zero, new Vector3(0.72f * w, 0.64f * b, 0.6f), fur);
        if (plan.neckUp > 0.4f)
        {
            // A long neck rising to the head.
            Mesh(PrimitiveType.Capsule, "neck_fur", neck, new Vector3(0f, 0.05f, 0.05f), new Vector3(0.3f, 0.32f + plan.neckUp * 0.3f, 0.3f), fur, euler: new Vector3(25f, 0f, 0f));
        }
        else
        {
            Mesh(PrimitiveType.Capsule, "neck_fur", neck, new Vector3(0f, 0.02f, 0.04f), new Vector3(0.36f * w + 0.1f, 0.2f, 0.36f), fur, euler: new Vector3(40f, 0f, 0f));
        }

        // Head: skull, snout (or beak), nose and eyes.
        Mesh(PrimitiveType.Sphere, "skull", head, Vector3.zero, new Vector3(0.56f, 0.5f, 0.56f) * hs, fur);
        float snoutZ = (0.2f + 0.1f * plan.snout) * hs;
        if (plan.beak)
        {
            Mesh(PrimitiveType.Cone, "snout", head, new Vector3(0f, -0.02f, 0.34f * hs), new Vector3(0.2f, 0.36f, 0.2f) * hs, Color.Hex(0xF2B632), euler: new Vector3(100f, 0f, 0f));
        }
        else
        {
            Mesh(PrimitiveType.Sphere, "snout", head, new Vector3(0f, -0.08f * hs, snoutZ), new Vector3(0.32f, 0.26f, 0.2f + 0.16f * plan.snout) * hs, pal.light);
            Mesh(PrimitiveType.Sphere, "nose", head, new Vector3(0f, -0.03f * hs, snoutZ + (0.1f + 0.08f * plan.snout) * hs), new Vector3(0.12f, 0.09f, 0.08f) * hs, Color.Hex(0x1A1014));
        }
        bool glowEyes = e >= at.glowing_eyes;
        for (int s = -1; s <= 1; s += 2)
        {
            Mesh(PrimitiveType.Sphere, s < 0 ? "eye_l" : "eye_r", head, new Vector3(0.14f * s, 0.07f, 0.2f) * hs, new Vector3(0.13f, 0.13f, 0.1f) * hs, Color.white);
            var pupil = Mesh(PrimitiveType.Sphere, s < 0 ? "pupil_l" : "pupil_r", head, new Vector3(0.15f * s, 0.075f, 0.25f) * hs,
                new Vector3(0.07f, 0.08f, 0.05f) * hs, glowEyes ? pal.glow : Color.Hex(0x141018), unlit: glowEyes);
            pupil.castShadows = false;
            Ear(head, plan.ears, s, hs, fur, furDark, pal);
        }
        BuildAnimalHorns(head, plan, e, pal);
        if (plan.trunk)
        {
            // The trunk hangs from the face in three pieces, curling forward at the tip.
            var trunk = Node("trunk", head, new Vector3(0f, -0.12f * hs, 0.3f * hs), new Vector3(20f, 0f, 0f));
            for (int k = 0; k < 3; k++)
            {
                Mesh(PrimitiveType.Capsule, $"trunk_{k}", trunk, new Vector3(0f, -0.18f - 0.26f * k, 0.06f * k * k), new Vector3(0.2f - 0.03f * k, 0.16f, 0.2f - 0.03f * k), furDark,
                    euler: new Vector3(-18f * k, 0f, 0f));
            }
        }

        // Legs: pivots at the hips, swung by the poses.
        var legs = new Transform[4];
        string[] legNames = { "leg_fl", "leg_fr", "leg_bl", "leg_br" };
        float legLen = plan.legLen + 0.02f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -0.24f : 0.24f) * w;
            float z = i < 2 ? half * 0.85f : -half * 0.95f;
            var leg = Node(legNames[i], hips, new Vector3(x, -0.02f, z));
            Mesh(PrimitiveType.Capsule, "thigh", leg, new Vector3(0f, -legLen * 0.42f, 0f), new Vector3(plan.legThick, legLen * 0.42f, plan.legThick), i < 2 ? fur : furDark);
            Mesh(PrimitiveType.Sphere, "paw", leg, new Vector3(0f, -legLen + 0.06f, 0.04f), new Vector3(plan.legThick + 0.04f, 0.13f, plan.legThick + 0.1f), pal.dark);
            if (e >= at.greaves)
            {
                Mesh(PrimitiveType.Cylinder, "greave", leg, new Vector3(0f, -legLen * 0.58f, 0f), new Vector3(plan.legThick + 0.05f, 0.1f, plan.legThick + 0.05f), metal, emission: pal.metalEmission);
            }
            legs[i] = leg;
        }
        rig.legs = legs;

        // Tail: a pivot at the rump.
        var tail = Node("tail", hips, new Vector3(0f, 0.12f * b, -half - 0.18f), new Vector3(plan.tail is Tail.Long or Tail.Spiked ? -110f : -55f, 0f, 0f));
        BuildTail(tail, plan.tail, e, fur, furDark, pal);
        rig.tail = tail;

        // Mouth: where a shot or a strike starts.
        rig.shootPoint = Node("shoot_point", head, new Vector3(0f, -0.06f * hs, snoutZ + 0.2f * hs));

        BuildAnimalBack(belly, plan, e, pal, fur);

        // Collar from e4.
        if (e >= at.collar && !plan.wings)
        {
            Mesh(PrimitiveType.Cylinder, "collar", neck, new Vector3(0f, -0.02f, 0.02f), new Vector3(0.46f * w + 0.1f, 0.05f, 0.46f), metal, euler: new Vector3(40f, 0f, 0f), emission: pal.metalEmission);
        }
        // Armour saddle from e7, head plate from e9.
        if (e >= at.saddle && plan.back is not Back.Armour)
        {
            Mesh(PrimitiveType.Cube, "saddle", belly, new Vector3(0f, 0.27f * b, -0.05f), new Vector3(0.62f * w, 0.08f, 0.42f), metal, emission: pal.metalEmission);
            Mesh(PrimitiveType.Sphere, "saddle_gem", belly, new Vector3(0f, 0.33f * b, -0.05f), Vector3.one * 0.14f, pal.glow, unlit: true);
        }
        if (e >= at.head_plate && plan.horns is not Horns.Crown)
        {
            Mesh(PrimitiveType.Cube, "head_plate", head, new Vector3(0f, 0.18f, 0.14f) * hs, new Vector3(0.32f, 0.08f, 0.3f) * hs, metal, euler: new Vector3(20f, 0f, 0f), emission: pal.metalEmission);
        }

        if (plan.wings) BuildAnimalWings(belly, plan, e, pal);

        // Glowing runes on the flanks from e14, a halo of orbs on e15.
        if (e >= at.runes)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                Glow(PrimitiveType.Cube, s < 0 ? "rune_l" : "rune_r", belly, new Vector3(0.37f * w * s, 0.05f, 0f), new Vector3(0.03f, 0.14f, 0.34f), pal.glow);
            }
        }
        if (e >= at.halo) Halo(head, new Vector3(0f, 0.6f * hs, 0f), 0.42f, pal);

        if (info.hasLongHand) BuildLongHand(rig, info, pal, chest);
        Studs(neck, AnimalStuds[e], new Vector3(0f, 0.12f, 0.2f), new Vector3(0.07f, 0f, 0f), pal);
        // The top of the head above the ground.
        return hipY + 0.04f * b + 0.14f * b + plan.neckUp + 0.4f + 0.32f * hs;
    }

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

    /// <summary>The height of an animal's head before its level's scale.</summary>
    private static float AnimalHeight(int evolution) => 1.25f + 0.035f * evolution;

    private static void Ear(Transform head, Ears kind, int s, float hs, Color fur, Color furDark, UnitModelPalette pal)
    {
        string name = s < 0 ? "ear_l" : "ear_r";
        switch (kind)
        {
            case Ears.Round:
                Mesh(PrimitiveType.Sphere, name, head, new Vector3(0.22f * s, 0.26f, -0.04f) * hs, new Vector3(0.3f, 0.3f, 0.08f) * hs, furDark, euler: new Vector3(0f, 0f, -20f * s));
                break;
            case Ears.Pointed:
                Mesh(PrimitiveType.Cone, name, head, new Vector3(0.15f * s, 0.3f, -0.04f) * hs, new Vector3(0.16f, 0.4f, 0.1f) * hs, furDark, euler: new Vector3(-5f, 0f, -12f * s));
                break;
            case Ears.Tufted:
                Mesh(PrimitiveType.Cone, name, head, new Vector3(0.16f * s, 0.28f, -0.04f) * hs, new Vector3(0.16f, 0.32f, 0.1f) * hs, furDark, euler: new Vector3(-5f, 0f, -15f * s));
                Mesh(PrimitiveType.Cylinder, name + "_tuft", head, new Vector3(0.2f * s, 0.5f, -0.04f) * hs, new Vector3(0.025f, 0.09f, 0.025f) * hs, pal.dark, euler: new Vector3(0f, 0f, -15f * s));
                break;
            case Ears.Small:
                Mesh(PrimitiveType.Sphere, name, head, new Vector3(0.18f * s, 0.23f, -0.06f) * hs, new Vector3(0.13f, 0.13f, 0.07f) * hs, furDark);
                break;
            case Ears.Flap:
                Mesh(PrimitiveType.Sphere, name, head, new Vector3(0.34f * s, 0.02f, -0.1f) * hs, new Vector3(0.1f, 0.55f, 0.45f) * hs, furDark, euler: new Vector3(0f, 25f * s, -10f * s));
                break;
            default:
                Mesh(PrimitiveType.Cone, name, head, new Vector3(0.16f * s, 0.18f, -0.22f) * hs, new Vector3(0.1f, 0.34f, 0.08f) * hs, furDark, euler: new Vector3(-70f, 0f, -15f * s));
                break;
        }
    }

    private static void BuildTail(Transform tail, Tail kind, int e, Color fur, Color furDark, UnitModelPalette pal)
    {
        var at = Levels.Animal;
        switch (kind)
        {
            case Tail.Thin:
                Mesh(PrimitiveType.Cylinder, "tail_base", tail, new Vector3(0f, 0.35f, 0f), new Vector3(0.05f, 0.35f, 0.05f), pal.light);
                break;
            case Tail.Bushy:
                Mesh(PrimitiveType.Capsule, "tail_base", tail, new Vector3(0f, 0.36f, 0f), new Vector3(0.3f, 0.36f, 0.3f), fur);
                Mesh(PrimitiveType.Sphere, "tail_tuft", tail, new Vector3(0f, 0.72f, 0f), new Vector3(0.26f, 0.28f, 0.26f), pal.light);
                break;
            case Tail.Stub:
                Mesh(PrimitiveType.Sphere, "tail_base", tail, new Vector3(0f, 0.08f, 0f), new Vector3(0.16f, 0.18f, 0.16f), furDark);
                break;
            case Tail.None:
                break;
            default:
                Mesh(PrimitiveType.Capsule, "tail_base", tail, new Vector3(0f, 0.4f, 0f), new Vector3(0.14f, 0.42f, 0.14f), furDark);
                if (kind == Tail.Spiked || e >= at.tail_blade)
                {
                    bool glow = e >= at.glowing_spikes;
                    Mesh(PrimitiveType.Cone, "tail_blade", tail, new Vector3(0f, 0.92f, 0f), new Vector3(0.26f, 0.34f, 0.08f), glow ? pal.glow : pal.metal, emission: glow ? pal.glow * 0.35f : pal.metalEmission);
                }
                break;
        }
    }

    private static void BuildAnimalHorns(Transform head, AnimalPlan plan, int e, UnitModelPalette pal)
    {
        var at = Levels.Animal;
        float hs = plan.headSize;
        bool glow = e >= at.glowing_horns;
        Color horn = glow ? pal.glow : pal.light;
        Color hornEm = glow ? pal.glow * 0.4f : Color.black;
        switch (plan.horns)
        {
            case Horns.Sprout:
                Mesh(PrimitiveType.Cylinder, "sprout", head, new Vector3(0f, 0.3f, 0f) * hs, new Vector3(0.03f, 0.07f, 0.03f) * hs, Color.Hex(0x4E8A2E));
                Mesh(PrimitiveType.Sphere, "leaf", head, new Vector3(0.07f, 0.4f, 0f) * hs, new Vector3(0.16f, 0.04f, 0.09f) * hs, Color.Hex(0x6CC644), euler: new Vector3(0f, 0f, 25f));
                break;
            case Horns.Tusks:
            case Horns.Fangs:
                for (int s = -1; s <= 1; s += 2)
                {
                    bool tusk = plan.horns == Horns.Tusks;
                    Mesh(PrimitiveType.Cone, s < 0 ? "tusk_l" : "tusk_r", head, new Vector3(0.1f * s, tusk ? -0.1f : -0.2f, tusk ? 0.42f : 0.32f) * hs,
                        new Vector3(0.07f, tusk ? 0.22f : 0.24f, 0.07f) * hs, Color.Hex(0xF4EEDC), euler: tusk ? new Vector3(-30f, 0f, 0f) : new Vector3(180f, 0f, 0f));
                }
                break;
            case Horns.Curled:
                for (int s = -1; s <= 1; s += 2)
                {
                    // A spiral of shrinking balls round the ear.
                    for (int k = 0; k < 3; k++)
                    {
                        float a = k * 1.6f;
                        Mesh(PrimitiveType.Sphere, $"horn_{(s < 0 ? 'l' : 'r')}{k}", head, new Vector3((0.22f + 0.08f * MathF.Sin(a)) * s, 0.22f - 0.14f * (1 - MathF.Cos(a)), -0.05f - 0.14f * MathF.Sin(a)) * hs,
                            Vector3.one * (0.2f - 0.03f * k) * hs, horn, emission: hornEm);
                    }
                }
                break;
            case Horns.NoseHorn:
                Mesh(PrimitiveType.Cone, "horn_c", head, new Vector3(0f, 0.08f, 0.46f) * hs, new Vector3(0.16f, 0.46f, 0.16f) * hs, horn, euler: new Vector3(20f, 0f, 0f), emission: hornEm);
                Mesh(PrimitiveType.Cone, "horn_b", head, new Vector3(0f, 0.2f, 0.24f) * hs, new Vector3(0.1f, 0.2f, 0.1f) * hs, horn, euler: new Vector3(10f, 0f, 0f), emission: hornEm);
                break;
            case Horns.Mammoth:
                for (int s = -1; s <= 1; s += 2)
                {
                    Mesh(PrimitiveType.Capsule, s < 0 ? "tusk_l" : "tusk_r", head, new Vector3(0.14f * s, -0.22f, 0.48f) * hs, new Vector3(0.08f, 0.3f, 0.08f) * hs, Color.Hex(0xF4EEDC), euler: new Vector3(115f, 0f, 10f * s));
                }
                break;
            case Horns.Crest:
                for (int k = 0; k < 3; k++)
                {
                    Mesh(PrimitiveType.Cone, $"crest_{k}", head, new Vector3(0f, 0.26f - 0.04f * k, -0.08f - 0.12f * k) * hs, new Vector3(0.06f, 0.3f - 0.05f * k, 0.14f) * hs, pal.secondary, euler: new Vector3(-50f, 0f, 0f));
                }
                break;
            case Horns.Crown:
                for (int k = 0; k < 5; k++)
                {
                    float a = (k - 2) * 0.5f;
                    Mesh(PrimitiveType.Cone, $"horn_{k}", head, new Vector3(0.26f * MathF.Sin(a), 0.28f, 0.05f - 0.05f * MathF.Abs(k - 2)) * hs, new Vector3(0.1f, 0.34f + 0.06f * (2 - MathF.Abs(k - 2)), 0.1f) * hs,
                        horn, euler: new Vector3(-10f, 0f, -28f * MathF.Sin(a) * 2f), emission: hornEm);
                }
                break;
            case Horns.Dragon:
                for (int s = -1; s <= 1; s += 2)
                {
                    Mesh(PrimitiveType.Cone, s < 0 ? "horn_l" : "horn_r", head, new Vector3(0.12f * s, 0.26f, -0.12f) * hs, new Vector3(0.1f, 0.44f, 0.1f) * hs, horn,
                        euler: new Vector3(-55f, 0f, -12f * s), emission: hornEm);
                }
                break;
        }
    }

    private static void BuildAnimalBack(Transform belly, AnimalPlan plan, int e, UnitModelPalette pal, Color fur)
    {
        var at = Levels.Animal;
        float w = plan.width, b = plan.bulk, half = 0.42f * plan.length;
        bool glow = e >= at.glowing_spikes;
        Color spike = glow ? pal.glow : pal.secondary;
        Color spikeEm = glow ? pal.glow * 0.45f : Color.black;
        switch (plan.back)
        {
            case Back.Thorns:
            case Back.Ridge:
            case Back.Spines:
                {
                    int n = plan.back == Back.Thorns ? 4 : plan.back == Back.Ridge ? 5 : 7;
                    float size = plan.back == Back.Spines ? 0.24f : 0.16f;
                    for (int k = 0; k < n; k++)
                    {
                        float f = k / (float)(n - 1);
                        float z = half * 0.9f - 1.9f * half * f;
                        float sz = size * (0.7f + 0.5f * MathF.Sin(MathF.PI * f));
                        Mesh(PrimitiveType.Cone, $"spike_{k}", belly, new Vector3(0f, 0.3f * b + 0.04f * MathF.Sin(MathF.PI * f), z), new Vector3(sz, sz * 1.7f, sz * 0.8f), spike,
                            euler: new Vector3(-20f, 0f, 0f), emission: spikeEm);
                    }
                    break;
                }
            case Back.Plates:
            case Back.Armour:
                for (int k = 0; k < 3; k++)
                {
                    Mesh(PrimitiveType.Cube, $"plate_{k}", belly, new Vector3(0f, 0.28f * b, half * 0.7f - half * 0.7f * k), new Vector3(0.6f * w, 0.1f, 0.34f * plan.length),
                        plan.back == Back.Armour ? pal.metal : Color.Hex(0x8C8A86), euler: new Vector3(8f - 8f * k, 0f, 0f), emission: plan.back == Back.Armour ? pal.metalEmission : Color.black);
                }
                break;
            case Back.Wool:
                for (int k = 0; k < 4; k++)
                {
                    Mesh(PrimitiveType.Sphere, $"wool_{k}", belly, new Vector3((k % 2 == 0 ? -0.14f : 0.14f) * w, 0.22f * b, half * 0.6f - half * 0.45f * k), new Vector3(0.48f * w, 0.42f * b, 0.48f), pal.light);
                }
                break;
            case Back.Embers:
                for (int k = 0; k < 3; k++)
                {
                    Glow(PrimitiveType.Sphere, $"ember_{k}", belly, new Vector3(0.12f * (k - 1), 0.3f * b, half * 0.4f - half * 0.4f * k), Vector3.one * 0.14f, pal.glow);
                }
                break;
            case Back.Stripes:
                for (int k = 0; k < 3; k++)
                {
                    Mesh(PrimitiveType.Cube, $"stripe_{k}", belly, new Vector3(0f, 0.27f * b, half * 0.6f - half * 0.6f * k), new Vector3(0.62f * w, 0.08f, 0.09f), pal.dark);
                }
                break;
            case Back.Feathers:
                for (int k = 0; k < 3; k++)
                {
                    Mesh(PrimitiveType.Sphere, $"feather_{k}", belly, new Vector3(0f, 0.26f * b, half * 0.8f - half * 0.5f * k), new Vector3(0.6f * w, 0.24f, 0.4f), k == 1 ? pal.light : pal.secondary);
                }
                break;
        }
    }

    // Wings spread up and out from the shoulders: feathers for the gryphon, skin for the wyvern and the dragon.
    private static void BuildAnimalWings(Transform belly, AnimalPlan plan, int e, UnitModelPalette pal)
    {
        float half = 0.42f * plan.length;
        for (int sd = -1; sd <= 1; sd += 2)
        {
            var wing = Node(sd < 0 ? "wing_l" : "wing_r", belly, new Vector3(0.3f * plan.width * sd, 0.32f * plan.bulk, half * 0.3f), new Vector3(-10f, 0f, -22f * sd));
            Mesh(PrimitiveType.Cylinder, "bone", wing, new Vector3(0.42f * sd, 0f, 0f), new Vector3(0.07f, 0.42f, 0.07f), pal.metal, euler: new Vector3(0f, 0f, 90f), emission: pal.metalEmission);
            for (int k = 0; k < 3; k++)
            {
                Mesh(PrimitiveType.Cube, $"feather_{k}", wing, new Vector3((0.2f + 0.25f * k) * sd, 0f, -0.26f - 0.06f * k), new Vector3(0.22f, 0.03f, 0.56f - 0.08f * k),
                    k == 1 ? pal.light : pal.secondary, euler: new Vector3(0f, 12f * k * sd, 0f));
            }
        }
    }

    /// <summary>
    /// Two claw arms reaching forward from the chest. The holder is turned round (its -Z points
    /// ahead) and scaled back to world units, so a forearm z scale of L is L world units long.
    /// </summary>
    private static void BuildLongHand(UnitRig rig, UnitModelInfo info, UnitModelPalette pal, Transform chest)
    {
        float s = info.scale;
        var holder = Node("long_hand", chest, new Vector3(0f, -0.1f, 0.1f), new Vector3(0f, 180f, 0f));
        holder.localScale = Vector3.one / s;
        Transform? lLong = null, rLong = null, lHand = null, rHand = null;
        for (int side = -1; side <= 1; side += 2)
        {
            // Holder x is mirrored by its half turn: +x here is the unit's left.
            var longT = Node(side < 0 ? "right_long" : "left_long", holder, new Vector3(0.3f * s * side, 0f, 0f));
            Mesh(PrimitiveType.Cube, "forearm", longT, Vector3.zero, new Vector3(0.12f * s, 0.12f * s, 1f), UnitModelPalette.Shade(pal.primary, 0.8f));
            var hand = Node(side < 0 ? "right_hand" : "left_hand", holder, new Vector3(0.3f * s * side, 0f, -0.5f));
            Mesh(PrimitiveType.Sphere, "palm", hand, Vector3.zero, Vector3.one * 0.22f * s, pal.dark);
            for (int k = -1; k <= 1; k++)
            {
                Mesh(PrimitiveType.Cone, $"claw_{k + 1}", hand, new Vector3(0.06f * k * s, 0f, -0.12f * s), new Vector3(0.07f, 0.2f, 0.07f) * s,
                    pal.metal, euler: new Vector3(-90f, 0f, 0f), emission: pal.metalEmission);
            }
            if (side < 0)
            {
                rLong = longT;
                rHand = hand;
            }
            else
            {
                lLong = longT;
                lHand = hand;
            }
        }
        rig.longHand = holder;
        rig.leftLong = lLong;
        rig.rightLong = rLong;
        rig.leftHand = lHand;
        rig.rightHand = rHand;
    }

    // ---------------------------------------------------------------- humans

    private static float BuildHuman(UnitRig rig, UnitModelInfo info, UnitModelPalette pal)
    {
        int e = info.evolution;
        var at = Levels.Human;
        var arm = Node(ArmaturePath, rig.model, Vector3.zero);
        var hips = Node("hong", arm, new Vector3(0f, 0.8f, 0f));
        var belly = Node("bung", hips, new Vector3(0f, 0.12f, 0f));
        var chest = Node("nguc", belly, new Vector3(0f, 0.26f, 0f));
        var neck = Node("co", chest, new Vector3(0f, 0.2f, 0f));
        var head = Node("dau", neck, new Vector3(0f, 0.08f, 0f));
        var headEnd = Node("dau_end", head, new Vector3(0f, 0.44f, 0f));
        rig.hips = hips;
        rig.chest = chest;
        rig.head = head;
        rig.headEnd = headEnd;
        var metal = pal.metal;
        bool armoured = e >= at.armour;

        // Shoulders and arms first: the bone path to the drawing hand must exist in this order of names.
        var arms = new Transform[2];
        var forearms = new Transform[2];
        Transform rightHandEnd = null!;
        Transform leftHand = null!;
        for (int i = 0; i < 2; i++)
        {
            bool right = i == 0;
            float sx = right ? 1f : -1f;
            string sideName = right ? "phai" : "trai";
            var shoulder = Node($"quai xanh {sideName}", chest, new Vector3(0.2f * sx, 0.08f, 0f));
            var upper = Node($"bap tay {sideName}", shoulder, new Vector3(0.06f * sx, 0f, 0f), new Vector3(0f, 0f, 8f * sx));
            var lower = Node($"cang tay {sideName}", upper, new Vector3(0f, -0.3f, 0f));
            var hand = Node($"ban tay {sideName}", lower, new Vector3(0f, -0.28f, 0f));
            var handEnd = Node($"ban tay {sideName}_end", hand, new Vector3(0f, -0.07f, 0f));
            Mesh(PrimitiveType.Capsule, "sleeve", upper, new Vector3(0f, -0.15f, 0f), new Vector3(0.15f, 0.17f, 0.15f), pal.primary);
            Mesh(PrimitiveType.Capsule, "forearm", lower, new Vector3(0f, -0.13f, 0f), new Vector3(0.13f, 0.15f, 0.13f), pal.skin);
            Mesh(PrimitiveType.Sphere, "fist", hand, Vector3.zero, Vector3.one * 0.14f, pal.skin);
            if (e >= at.bracers) Mesh(PrimitiveType.Cylinder, "bracer", lower, new Vector3(0f, -0.18f, 0f), new Vector3(0.16f, 0.07f, 0.16f), e >= at.metal_bracers ? metal : pal.secondary, emission: e >= at.metal_bracers ? pal.metalEmission : Color.black);
            if (e >= at.shoulder_pads)
            {
                float pad = e >= at.spiked_pads ? 1.3f : 1f;
                Mesh(PrimitiveType.Sphere, "shoulder_pad", shoulder, new Vector3(0.05f * sx, 0.04f, 0f), new Vector3(0.26f, 0.18f, 0.26f) * pad, metal, emission: pal.metalEmission);
                if (e >= at.spiked_pads)
                {
                    Mesh(PrimitiveType.Cone, "pad_spike", shoulder, new Vector3(0.09f * sx, 0.2f, 0f), new Vector3(0.09f, 0.2f, 0.09f), pal.light, euler: new Vector3(0f, 0f, -20f * sx));
                }
            }
            arms[i] = upper;
            forearms[i] = lower;
            if (right) rightHandEnd = handEnd;
            else leftHand = hand;
        }
        rig.arms = arms;
        rig.forearms = forearms;
        rig.shootPoint = Node("shoot_point", rightHandEnd, Vector3.zero);

        // Torso.
        Mesh(PrimitiveType.Capsule, "tunic", chest, new Vector3(0f, -0.04f, 0f), new Vector3(0.48f, 0.24f, 0.32f), pal.primary);
        Mesh(PrimitiveType.Cylinder, "waist", belly, new Vector3(0f, 0.02f, 0f), new Vector3(0.42f, 0.12f, 0.3f), UnitModelPalette.Shade(pal.primary, 0.8f));
        Mesh(PrimitiveType.Capsule, "neck_skin", neck, new Vector3(0f, 0.02f, 0f), new Vector3(0.14f, 0.06f, 0.14f), pal.skin);
        if (e >= at.belt)
        {
            Mesh(PrimitiveType.Cylinder, "belt", belly, new Vector3(0f, -0.04f, 0f), new Vector3(0.45f, 0.04f, 0.32f), pal.dark);
            Mesh(PrimitiveType.Cube, "buckle", belly, new Vector3(0f, -0.04f, 0.16f), new Vector3(0.1f, 0.08f, 0.03f), e >= at.glowing_buckle ? pal.glow : metal,
                emission: e >= at.glowing_buckle ? pal.glow * 0.5f : pal.metalEmission);
        }
        if (armoured)
        {
            Mesh(PrimitiveType.Cube, "breastplate", chest, new Vector3(0f, 0f, 0.11f), new Vector3(0.4f, 0.34f, 0.14f), metal, emission: pal.metalEmission);
            if (e >= at.heart_gem) Glow(PrimitiveType.Sphere, "heart_gem", chest, new Vector3(0f, 0.02f, 0.19f), Vector3.one * 0.1f, pal.glow);
        }

        // Mage robe over the legs from e13.
        if (e >= at.robe)
        {
            Mesh(PrimitiveType.Cone, "robe", hips, new Vector3(0f, -0.3f, 0f), new Vector3(0.62f, 0.7f, 0.5f), pal.secondary);
            Glow(PrimitiveType.Cylinder, "robe_trim", hips, new Vector3(0f, -0.6f, 0f), new Vector3(0.58f, 0.02f, 0.47f), pal.glow);
            Glow(PrimitiveType.Cube, "robe_rune", hips, new Vector3(0f, -0.36f, 0.22f), new Vector3(0.1f, 0.16f, 0.02f), pal.glow);
        }

        // Legs.
        var legs = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            float sx = i == 0 ? -1f : 1f;
            var leg = Node(i == 0 ? "leg_l" : "leg_r", hips, new Vector3(0.11f * sx, 0f, 0f));
            Mesh(PrimitiveType.Capsule, "trouser", leg, new Vector3(0f, -0.38f, 0f), new Vector3(0.17f, 0.38f, 0.17f), pal.dark);
            Mesh(PrimitiveType.Cube, "boot", leg, new Vector3(0f, -0.76f, 0.05f), new Vector3(0.18f, 0.1f, 0.28f), Color.Hex(0x3A2818));
            if (e >= at.greaves) Mesh(PrimitiveType.Cylinder, "greave", leg, new Vector3(0f, -0.55f, 0f), new Vector3(0.2f, 0.12f, 0.2f), metal, emission: pal.metalEmission);
            legs[i] = leg;
        }
        rig.legs = legs;

        // Head: face, eyes, hair or helmet, crest, horns, crown.
        Mesh(PrimitiveType.Sphere, "face", head, new Vector3(0f, 0.2f, 0f), new Vector3(0.38f, 0.4f, 0.38f), pal.skin);
        for (int s = -1; s <= 1; s += 2)
        {
            Mesh(PrimitiveType.Sphere, s < 0 ? "eye_l" : "eye_r", head, new Vector3(0.07f * s, 0.22f, 0.17f), new Vector3(0.06f, 0.07f, 0.04f),
                e >= at.glowing_eyes ? pal.glow : Color.Hex(0x18121A), unlit: e >= at.glowing_eyes).castShadows = false;
        }
        BuildHeadgear(head, e, pal);
        if (e >= at.crown && e >= UnitModelInfo.Levels - 1) BuildCrown(head, e, pal);
        if (e >= at.halo) Halo(head, new Vector3(0f, 0.56f, -0.04f), 0.26f, pal);

        // Back: quiver from e2, cape from e7, crystal wings on e15.
        if (info.hasArrows && e >= at.quiver)
        {
            var quiver = Node("quiver", chest, new Vector3(-0.08f, 0.02f, -0.2f), new Vector3(-20f, 0f, 20f));
            Mesh(PrimitiveType.Cylinder, "tube", quiver, Vector3.zero, new Vector3(0.13f, 0.2f, 0.13f), Color.Hex(0x7A4A28));
            for (int k = 0; k < 3; k++)
            {
                Mesh(PrimitiveType.Cube, $"feather_{k}", quiver, new Vector3(0.03f * (k - 1), 0.24f, 0f), new Vector3(0.03f, 0.1f, 0.06f), pal.secondary);
            }
        }
        if (e >= at.cape)
        {
            float len = e >= at.long_cape ? 0.95f : 0.75f;
            var cape = Node("cape", chest, new Vector3(0f, 0.12f, -0.18f), new Vector3(8f, 0f, 0f));
            Mesh(PrimitiveType.Cube, "cloth", cape, new Vector3(0f, -len / 2f, 0f), new Vector3(0.5f, len, 0.04f), pal.secondary);
            Mesh(PrimitiveType.Cube, "hem", cape, new Vector3(0f, -len, 0f), new Vector3(0.52f, 0.06f, 0.06f), metal, emission: pal.metalEmission);
            if (e >= at.long_cape)
            {
                for (int s = -1; s <= 1; s += 2)
                {
                    Mesh(PrimitiveType.Sphere, s < 0 ? "clasp_l" : "clasp_r", chest, new Vector3(0.16f * s, 0.14f, 0.14f), Vector3.one * 0.09f, pal.glow, emission: pal.glow * 0.5f);
                }
            }
        }
        if (e >= at.wings)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                var wing = Node(s < 0 ? "wing_l" : "wing_r", chest, new Vector3(0.1f * s, 0.05f, -0.24f), new Vector3(0f, -25f * s, 18f * s));
                Glow(PrimitiveType.Cube, "feather_a", wing, new Vector3(0.32f * s, 0.1f, 0f), new Vector3(0.55f, 0.12f, 0.03f), UnitModelPalette.WithAlpha(pal.glow, 0.8f));
                Glow(PrimitiveType.Cube, "feather_b", wing, new Vector3(0.28f * s, -0.05f, 0f), new Vector3(0.45f, 0.1f, 0.03f), UnitModelPalette.WithAlpha(pal.glow, 0.6f));
            }
        }

        // Weapon in the left hand: a bow, or a staff with a glowing orb for laser users.
        // The holder turns the weapon upright while the arm points ahead.
        var weapon = Node(info.isLaser ? "staff" : "bow", leftHand, new Vector3(0f, -0.04f, 0f), new Vector3(90f, 0f, 0f));
        if (info.isLaser) BuildStaff(rig, info, pal, weapon);
        else if (e == 0) BuildSling(pal, weapon);
        else if (e is 4 or 8) BuildCrossbow(pal, e, weapon);
        else BuildBow(pal, e, weapon);
        if (e == 7) BuildShield(pal, leftHand);
        rig.weapon = weapon;

        Studs(belly, HumanStuds[e], new Vector3(0f, -0.04f, 0.17f), new Vector3(0.07f, 0f, 0f), pal);

        // Crystal shards circling the shoulders on e14 and e15.
        if (e >= at.shards)
        {
            var ring = Node("shards", chest, new Vector3(0f, 0.05f, 0f));
            var spin = ring.gameObject.AddComponent<UnitModelSpin>();
            spin.degreesPerSecond = 70f;
            for (int k = 0; k < 4; k++)
            {
                float a = k * MathF.PI / 2f;
                Glow(PrimitiveType.Cube, $"shard_{k}", ring, new Vector3(0.48f * MathF.Cos(a), 0.1f * (k % 2), 0.48f * MathF.Sin(a)),
                    new Vector3(0.08f, 0.18f, 0.08f), pal.glow, euler: new Vector3(0f, 45f, 20f));
            }
        }
        return 1.72f;
    }

    private static void BuildBow(UnitModelPalette pal, int e, Transform bow)
    {
        var at = Levels.Human;
        var wood = e >= at.metal_bow ? pal.metal : Color.Hex(0x8B5A2B);
        var emission = e >= at.metal_bow ? pal.metalEmission : Color.black;
        // Short bows for the first archers, the long bow of the longbowman, then growing.
        float len = e switch { <= 3 => 0.8f, 5 => 1.9f, _ => 1.1f + 0.05f * e };
        Mesh(PrimitiveType.Cylinder, "grip", bow, new Vector3(0f, 0f, 0.06f), new Vector3(0.07f, 0.08f, 0.07f), pal.dark);
        Mesh(PrimitiveType.Cylinder, "limb_top", bow, new Vector3(0f, 0.2f * len, 0.03f), new Vector3(0.05f, 0.2f * len, 0.05f), wood, euler: new Vector3(-16f, 0f, 0f), emission: emission);
        Mesh(PrimitiveType.Cylinder, "limb_bottom", bow, new Vector3(0f, -0.2f * len, 0.03f), new Vector3(0.05f, 0.2f * len, 0.05f), wood, euler: new Vector3(16f, 0f, 0f), emission: emission);
        Mesh(PrimitiveType.Cylinder, "string", bow, new Vector3(0f, 0f, -0.05f), new Vector3(0.012f, 0.39f * len, 0.012f), Color.Hex(0xF0F0E8), unlit: true).castShadows = false;
        if (e >= at.bow_tips)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                Mesh(PrimitiveType.Sphere, s < 0 ? "tip_bottom" : "tip_top", bow, new Vector3(0f, 0.39f * len * s, -0.04f), Vector3.one * 0.07f, pal.glow, emission: pal.glow * 0.5f);
            }
        }
    }

    private static void BuildSling(UnitModelPalette pal, Transform sling)
    {
        Mesh(PrimitiveType.Cylinder, "strap", sling, new Vector3(0f, -0.16f, 0f), new Vector3(0.02f, 0.16f, 0.02f), Color.Hex(0x8B5A2B));
        Mesh(PrimitiveType.Sphere, "pouch", sling, new Vector3(0f, -0.34f, 0f), new Vector3(0.12f, 0.1f, 0.12f), pal.dark);
    }

    // A crossbow held level: the stock along the arm, the bow across it.
    private static void BuildCrossbow(UnitModelPalette pal, int e, Transform bow)
    {
        float k = e >= 8 ? 1.5f : 1f;
        Mesh(PrimitiveType.Cube, "stock", bow, new Vector3(0f, 0f, 0.1f), new Vector3(0.07f, 0.5f * k, 0.08f), Color.Hex(0x7A4A28));
        Mesh(PrimitiveType.Cylinder, "limbs", bow, new Vector3(0f, 0.2f * k, 0.1f), new Vector3(0.05f, 0.32f * k, 0.05f), pal.metal, euler: new Vector3(0f, 0f, 90f), emission: pal.metalEmission);
        Mesh(PrimitiveType.Cube, "string", bow, new Vector3(0f, 0.12f * k, 0.1f), new Vector3(0.6f * k, 0.01f, 0.01f), Color.Hex(0xF0F0E8), unlit: true).castShadows = false;
    }

    // The tower warden's tall shield on the off arm.
    private static void BuildShield(UnitModelPalette pal, Transform hand)
    {
        var shield = Node("shield", hand, new Vector3(-0.1f, 0.1f, 0.08f));
        Mesh(PrimitiveType.Cube, "board", shield, Vector3.zero, new Vector3(0.06f, 0.9f, 0.55f), pal.secondary);
        Mesh(PrimitiveType.Cube, "rim", shield, new Vector3(-0.02f, 0f, 0f), new Vector3(0.05f, 0.96f, 0.14f), pal.metal, emission: pal.metalEmission);
    }

    /// <summary>What each human level wears on its head, after its name.</summary>
    private static void BuildHeadgear(Transform head, int e, UnitModelPalette pal)
    {
        var at = Levels.Human;
        var metal = pal.metal;
        var dark = UnitModelPalette.Shade(pal.secondary, 0.7f);
        if (e is 0 or 1 or 5 or 6) Mesh(PrimitiveType.Sphere, "hair", head, new Vector3(0f, 0.28f, -0.03f), new Vector3(0.42f, 0.32f, 0.42f), pal.hair);
        switch (e)
        {
            case 0: // pebble slinger: a cloth cap
                Mesh(PrimitiveType.Sphere, "cap", head, new Vector3(0f, 0.36f, -0.02f), new Vector3(0.36f, 0.16f, 0.36f), pal.secondary);
                break;
            case 1: // village archer: a wide straw hat
                Mesh(PrimitiveType.Cylinder, "brim", head, new Vector3(0f, 0.38f, 0f), new Vector3(0.82f, 0.02f, 0.82f), Color.Hex(0xE2C36A));
                Mesh(PrimitiveType.Cone, "crown_top", head, new Vector3(0f, 0.5f, 0f), new Vector3(0.38f, 0.24f, 0.38f), Color.Hex(0xD4B255));
                break;
            case 2: // hill scout: a pointed hood falling back
            case 3: // forest ranger: a deeper hood with a mask
                Mesh(PrimitiveType.Sphere, "hood", head, new Vector3(0f, 0.26f, -0.04f), new Vector3(0.46f, 0.44f, 0.46f), e == 2 ? pal.secondary : dark);
                if (e == 2) Mesh(PrimitiveType.Cone, "hood_tip", head, new Vector3(0f, 0.4f, -0.3f), new Vector3(0.24f, 0.42f, 0.24f), pal.secondary, euler: new Vector3(-110f, 0f, 0f));
                else Mesh(PrimitiveType.Cone, "hood_tip", head, new Vector3(0.18f, 0.5f, -0.05f), new Vector3(0.34f, 0.5f, 0.2f), dark, euler: new Vector3(0f, 0f, -35f));
                if (e == 3) Mesh(PrimitiveType.Cube, "mask", head, new Vector3(0f, 0.14f, 0.17f), new Vector3(0.3f, 0.1f, 0.06f), dark);
                break;
            case 4: // crossbowman: a kettle helmet with a wide brim
                Mesh(PrimitiveType.Sphere, "helmet", head, new Vector3(0f, 0.3f, 0f), new Vector3(0.44f, 0.34f, 0.44f), metal, emission: pal.metalEmission);
                Mesh(PrimitiveType.Cylinder, "brim", head, new Vector3(0f, 0.3f, 0f), new Vector3(0.66f, 0.02f, 0.66f), metal, emission: pal.metalEmission);
                break;
            case 5: // longbowman: a cap with a long feather
                Mesh(PrimitiveType.Sphere, "cap", head, new Vector3(0f, 0.38f, 0f), new Vector3(0.4f, 0.16f, 0.4f), pal.secondary);
                Mesh(PrimitiveType.Capsule, "feather", head, new Vector3(0.14f, 0.52f, -0.12f), new Vector3(0.05f, 0.22f, 0.05f), pal.light, euler: new Vector3(-40f, 0f, -20f));
                break;
            case 6: // marksman: a broad hat with a plume
                Mesh(PrimitiveType.Cylinder, "brim", head, new Vector3(0f, 0.4f, 0f), new Vector3(0.7f, 0.02f, 0.7f), dark);
                Mesh(PrimitiveType.Cylinder, "crown_top", head, new Vector3(0f, 0.48f, 0f), new Vector3(0.36f, 0.08f, 0.36f), dark);
                Mesh(PrimitiveType.Capsule, "plume", head, new Vector3(-0.2f, 0.58f, -0.1f), new Vector3(0.08f, 0.2f, 0.08f), pal.light, euler: new Vector3(-30f, 0f, 30f));
                break;
            case 7: // tower warden: a tall great helm with a slit
                Mesh(PrimitiveType.Cylinder, "helmet", head, new Vector3(0f, 0.26f, 0f), new Vector3(0.44f, 0.22f, 0.44f), metal, emission: pal.metalEmission);
                Mesh(PrimitiveType.Cube, "visor", head, new Vector3(0f, 0.24f, 0.22f), new Vector3(0.3f, 0.04f, 0.02f), Color.Hex(0x101014));
                Mesh(PrimitiveType.Sphere, "helm_top", head, new Vector3(0f, 0.48f, 0f), new Vector3(0.44f, 0.14f, 0.44f), metal, emission: pal.metalEmission);
                break;
            case 8: // arbalest captain: a crested helmet
                Mesh(PrimitiveType.Sphere, "helmet", head, new Vector3(0f, 0.27f, -0.01f), new Vector3(0.44f, 0.36f, 0.44f), metal, emission: pal.metalEmission);
                Mesh(PrimitiveType.Cube, "crest", head, new Vector3(0f, 0.52f, -0.04f), new Vector3(0.06f, 0.22f, 0.46f), pal.secondary);
                break;
            case 9: // sky hunter: goggles and a winged helmet
                Mesh(PrimitiveType.Sphere, "helmet", head, new Vector3(0f, 0.3f, -0.02f), new Vector3(0.42f, 0.3f, 0.42f), metal, emission: pal.metalEmission);
                for (int s = -1; s <= 1; s += 2)
                {
                    Mesh(PrimitiveType.Cube, s < 0 ? "helm_wing_l" : "helm_wing_r", head, new Vector3(0.26f * s, 0.42f, -0.06f), new Vector3(0.04f, 0.3f, 0.16f), pal.light, euler: new Vector3(-20f, 0f, -30f * s));
                }
                Mesh(PrimitiveType.Cube, "goggles", head, new Vector3(0f, 0.26f, 0.18f), new Vector3(0.32f, 0.08f, 0.05f), pal.glow, emission: pal.glow * 0.3f);
                break;
            case 10: // rune archer: a tall hood with a glowing rune
            case 11: // storm caller: a hood under a storm cloud
                Mesh(PrimitiveType.Sphere, "hood", head, new Vector3(0f, 0.28f, -0.04f), new Vector3(0.48f, 0.48f, 0.48f), dark);
                Mesh(PrimitiveType.Cone, "hood_tip", head, new Vector3(0f, 0.56f, -0.08f), new Vector3(0.26f, 0.34f, 0.26f), dark, euler: new Vector3(-20f, 0f, 0f));
                if (e == 10)
                {
                    Glow(PrimitiveType.Cube, "rune", head, new Vector3(0f, 0.36f, 0.23f), new Vector3(0.08f, 0.12f, 0.02f), pal.glow);
                }
                else
                {
                    for (int k = 0; k < 3; k++)
                    {
                        Mesh(PrimitiveType.Sphere, $"cloud_{k}", head, new Vector3(-0.2f + 0.2f * k, 0.95f + 0.04f * (k % 2), 0f), new Vector3(0.3f, 0.2f, 0.26f), Color.Hex(0x6A7088));
                    }
                    Glow(PrimitiveType.Cube, "bolt", head, new Vector3(0.05f, 0.72f, 0f), new Vector3(0.04f, 0.24f, 0.04f), pal.glow, euler: new Vector3(0f, 0f, 20f));
                }
                if (e >= at.horns)
                {
                    for (int s = -1; s <= 1; s += 2)
                    {
                        Mesh(PrimitiveType.Cone, s < 0 ? "horn_l" : "horn_r", head, new Vector3(0.22f * s, 0.42f, 0f), new Vector3(0.08f, 0.24f, 0.08f), pal.light, euler: new Vector3(0f, 0f, -35f * s));
                    }
                }
                break;
            case 12: // star sentinel: a helmet crowned with a star's points
                Mesh(PrimitiveType.Sphere, "helmet", head, new Vector3(0f, 0.28f, -0.01f), new Vector3(0.44f, 0.36f, 0.44f), metal, emission: pal.metalEmission);
                for (int k = 0; k < 5; k++)
                {
                    float a = (k - 2) * 0.55f;
                    Mesh(PrimitiveType.Cone, $"star_{k}", head, new Vector3(0.26f * MathF.Sin(a), 0.42f + 0.2f * MathF.Cos(a), 0f), new Vector3(0.07f, 0.26f, 0.07f), pal.glow,
                        euler: new Vector3(0f, 0f, -a * Mathf.Rad2Deg), emission: pal.glow * 0.4f);
                }
                break;
            case 13: // high arcanist: a tall pointed hat
                Mesh(PrimitiveType.Cylinder, "brim", head, new Vector3(0f, 0.38f, 0f), new Vector3(0.64f, 0.02f, 0.64f), pal.secondary);
                Mesh(PrimitiveType.Cone, "hat", head, new Vector3(0f, 0.64f, -0.06f), new Vector3(0.4f, 0.52f, 0.4f), pal.secondary, euler: new Vector3(-14f, 0f, 0f));
                Glow(PrimitiveType.Sphere, "hat_star", head, new Vector3(0f, 0.58f, 0.12f), Vector3.one * 0.08f, pal.glow);
                break;
            default: // eternal archon: light hair under its crown
                Mesh(PrimitiveType.Sphere, "hair", head, new Vector3(0f, 0.28f, -0.03f), new Vector3(0.42f, 0.32f, 0.42f), pal.light);
                break;
        }
    }

    private static void BuildStaff(UnitRig rig, UnitModelInfo info, UnitModelPalette pal, Transform staff)
    {
        Mesh(PrimitiveType.Cylinder, "pole", staff, new Vector3(0f, 0.1f, 0f), new Vector3(0.06f, 0.62f, 0.06f), pal.metal, emission: pal.metalEmission);
        Mesh(PrimitiveType.Cylinder, "head_ring", staff, new Vector3(0f, 0.72f, 0f), new Vector3(0.2f, 0.03f, 0.2f), pal.metal, emission: pal.metalEmission);
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.PI * 2f / 3f;
            Mesh(PrimitiveType.Cone, $"prong_{k}", staff, new Vector3(0.09f * MathF.Cos(a), 0.8f, 0.09f * MathF.Sin(a)), new Vector3(0.05f, 0.16f, 0.05f), pal.metal,
                euler: new Vector3(0f, 0f, 0f), emission: pal.metalEmission);
        }
        var orb = Node("laser_origin", staff, new Vector3(0f, 0.86f, 0f));
        Glow(PrimitiveType.Sphere, "orb", orb, Vector3.zero, Vector3.one * (0.2f + 0.02f * (info.evolution - 12)), pal.glow);
        Glow(PrimitiveType.Sphere, "orb_halo", orb, Vector3.zero, Vector3.one * 0.32f, UnitModelPalette.WithAlpha(pal.glow, 0.3f));
        rig.laserOrigin = orb;

        // The beam itself and its muzzle glow stay hidden until fired.
        var laser = new GameObject("laser");
        laser.transform.SetParent(orb, false);
        laser.SetActive(false);
        var beam = laser.AddComponent<LineRenderer>();
        beam.startWidth = 0.22f;
        beam.endWidth = 0.12f;
        beam.startColor = Color.white;
        beam.endColor = pal.glow;
        beam.material = new Material(Color.white) { unlit = true, emission = pal.glow };
        var start = new GameObject("beam_start");
        start.transform.SetParent(laser.transform, false);
        start.SetActive(false);
        Glow(PrimitiveType.Sphere, "flare", start.transform, Vector3.zero, Vector3.one * 0.45f, UnitModelPalette.WithAlpha(pal.glow, 0.6f));
        Glow(PrimitiveType.Cone, "cone", start.transform, new Vector3(0f, 0f, 0.25f), new Vector3(0.3f, 0.4f, 0.3f), UnitModelPalette.WithAlpha(Color.white, 0.7f), euler: new Vector3(90f, 0f, 0f));
        rig.laser = laser;
        rig.beamStart = start;
    }

    private static void BuildCrown(Transform head, int e, UnitModelPalette pal)
    {
        var at = Levels.Human;
        var crown = Node("crown", head, new Vector3(0f, 0.42f, 0f));
        var gold = e >= at.metal_crown ? pal.metal : Color.Hex(0xF2BE2E);
        Mesh(PrimitiveType.Cylinder, "band", crown, Vector3.zero, new Vector3(0.34f, 0.05f, 0.34f), gold, emission: pal.metalEmission);
        int points = e >= at.seven_point_crown ? 7 : 5;
        for (int k = 0; k < points; k++)
        {
            float a = k * MathF.PI * 2f / points;
            Mesh(PrimitiveType.Cone, $"point_{k}", crown, new Vector3(0.15f * MathF.Sin(a), 0.1f, 0.15f * MathF.Cos(a)), new Vector3(0.07f, 0.16f, 0.07f), gold, emission: pal.metalEmission);
        }
        Glow(PrimitiveType.Sphere, "jewel", crown, new Vector3(0f, 0.05f, 0.17f), Vector3.one * 0.07f, pal.glow);
    }

    private static void Halo(Transform parent, Vector3 pos, float radius, UnitModelPalette pal)
    {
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

    // ---------------------------------------------------------------- bar, effects, aura

    private static void BuildHealthBar(UnitRig rig, UnitModelInfo info, UnitModelPalette pal)
    {
        var go = new GameObject("hp_bar");
        go.transform.SetParent(rig.transform, false);
        // Arrows aim 3 below the bar: keep the bar at least that high so they aim at the body, not the ground.
        go.transform.localPosition = new Vector3(0f, MathF.Max(rig.height + 0.35f + 0.1f * info.scale, MinBarHeight), 0f);
        var bar = go.AddComponent<WorldBar>();
        bar.fill = 1f;
        bar.size = new Vector2(0.9f + 0.35f * info.scale, 0.14f + 0.02f * info.scale);
        bar.fillColor = pal.barFill;
        rig.healthBar = bar;

        // The level's number at the left end of the bar, as merge games mark their units; it
        // shows and hides with the bar.
        var mark = new GameObject("level_mark");
        mark.transform.SetParent(go.transform, false);
        mark.transform.localPosition = new Vector3(-bar.size.x * 0.5f - 0.28f, 0f, 0f);
        var number = mark.AddComponent<TextMesh>();
        number.text = (info.evolution + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        number.characterSize = 0.42f;
        number.color = info.enemy ? Color.Hex(0xFFD6D0) : Color.white;
        number.outline = true;
    }

    private static void BuildEffects(UnitRig rig, UnitModelInfo info, UnitModelPalette pal)
    {
        float s = info.scale;
        var root = rig.transform;
        float mid = rig.height * 0.55f;
        var hits = new ParticleSystem[3];
        for (int i = 0; i < hits.Length; i++)
        {
            hits[i] = Effect($"atk_par_{i}", root, new Vector3(0f, mid, 0f), ParticleSystemShapeType.Sphere, 0.25f * s,
                count: 10, life: 0.35f, speed: 3.5f * s, size: 0.22f * s, Color.Hex(0xFFF4C0), Color.Hex(0xFF9A3C));
        }
        rig.hitEffects = hits;
        rig.splashEffect = Effect("atk_splash", rig.body, new Vector3(0f, mid, 0.75f * s), ParticleSystemShapeType.Hemisphere, 0.2f * s,
            count: 12, life: 0.3f, speed: 4f * s, size: 0.25f * s, Color.white, Color.Hex(0xFFE27A));
        rig.deathEffect = Effect("par_dead", root, new Vector3(0f, 0.4f * s, 0f), ParticleSystemShapeType.Sphere, 0.5f * s,
            count: 18, life: 0.9f, speed: 1.6f * s, size: 0.45f * s, Color.Hex(0xD8D2E0), Color.Hex(0x7A7088), gravity: -0.15f);
        rig.appearEffect = Effect("par_appear", root, new Vector3(0f, 0.1f, 0f), ParticleSystemShapeType.Cone, 0.6f * s,
            count: 16, life: 0.7f, speed: 2.5f * s, size: 0.2f * s, pal.glow, Color.white, upward: true);
        rig.specialAppearEffect = Effect("par_special_appear", root, new Vector3(0f, 0.2f, 0f), ParticleSystemShapeType.Cone, 0.8f * s,
            count: 30, life: 1.2f, speed: 3f * s, size: 0.28f * s, Color.Hex(0xFFE066), Color.white, upward: true);
        rig.buffEffect = Effect("par_buff", root, new Vector3(0f, 0.1f, 0f), ParticleSystemShapeType.Cone, 0.5f * s,
            count: 10, life: 0.6f, speed: 2f * s, size: 0.18f * s, UnitModelPalette.Shade(pal.barFill, 1.2f), Color.white, upward: true);
    }

    /// <summary>A one-shot burst, idle until played.</summary>
    private static ParticleSystem Effect(string name, Transform parent, Vector3 pos, ParticleSystemShapeType shape, float radius,
        int count, float life, float speed, float size, Color a, Color b, float gravity = 0f, bool upward = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        // Cones open along +Z; turn them to open upward.
        if (upward) go.transform.localRotation = Quaternion.Euler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        var main = ps.main;
        main.loop = false;
        main.duration = MathF.Max(0.1f, life);
        main.startLifetime = new MinMaxCurve(life * 0.6f, life);
        main.startSpeed = new MinMaxCurve(speed * 0.5f, speed);
        main.startSize = new MinMaxCurve(size * 0.6f, size);
        main.startColor = new MinMaxGradient(a, b);
        main.gravityModifier = gravity;
        main.maxParticles = count + 4;
        var emission = ps.emission;
        emission.rateOverTime = 0f;
        emission.SetBursts(new[] { new ParticleSystem.Burst(0f, (short)count) });
        var sh = ps.shape;
        sh.shapeType = shape;
        sh.radius = radius;
        sh.angle = 35f;
        var sol = ps.sizeOverLifetime;
        sol.enabled = true;
        sol.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.1f));
        var col = ps.colorOverLifetime;
        col.enabled = true;
        col.color = Fade();
        return ps;
    }

    private static Gradient Fade()
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.9f, 0.6f), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    /// <summary>
    /// The e7 aura: rising sparks (the effect the unit plays and stops) and a turning ring of
    /// glowing embers on the ground that shows while the sparks play.
    /// </summary>
    private static void BuildAura(UnitRig rig, UnitModelInfo info, UnitModelPalette pal)
    {
        float s = info.scale;
        var go = new GameObject("aura");
        go.transform.SetParent(rig.transform, false);
        float r = (info.isHuman ? 0.75f : 0.95f) * s;

        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = true;
        var main = ps.main;
        main.loop = true;
        main.duration = 1f;
        main.startLifetime = new MinMaxCurve(0.8f, 1.3f);
        main.startSpeed = new MinMaxCurve(0.6f * s, 1.4f * s);
        main.startSize = new MinMaxCurve(0.12f * s, 0.22f * s);
        main.startColor = new MinMaxGradient(pal.glow, Color.white);
        main.maxParticles = 40;
        var emission = ps.emission;
        emission.rateOverTime = 18f;
        var sh = ps.shape;
        sh.shapeType = ParticleSystemShapeType.Cone;
        sh.radius = r;
        sh.angle = 4f;
        var col = ps.colorOverLifetime;
        col.enabled = true;
        col.color = Fade();
        // Cones start on a disc in the emitter's XY plane and open along +Z: turned, a ring on the ground that rises.
        go.transform.localRotation = Quaternion.Euler(-90f, 0f, 0f);
        go.transform.localPosition = new Vector3(0f, 0.05f, 0f);

        var ring = Node("ring", go.transform, Vector3.zero, new Vector3(90f, 0f, 0f));
        var spin = ring.gameObject.AddComponent<UnitModelSpin>();
        spin.degreesPerSecond = 45f;
        var disc = Glow(PrimitiveType.Cylinder, "glow_disc", ring, new Vector3(0f, 0.01f, 0f), new Vector3(2f * r, 0.01f, 2f * r), UnitModelPalette.WithAlpha(pal.glow, 0.25f));
        disc.castShadows = false;
        for (int k = 0; k < 10; k++)
        {
            float a = k * MathF.PI * 2f / 10f;
            Glow(PrimitiveType.Cube, $"ember_{k}", ring, new Vector3(r * MathF.Cos(a), 0.1f + 0.2f * (k % 3) * s, r * MathF.Sin(a)),
                new Vector3(0.1f, 0.22f, 0.1f) * s, UnitModelPalette.WithAlpha(pal.glow, 0.85f), euler: new Vector3(0f, -a * Mathf.Rad2Deg, 0f));
        }
        var show = go.AddComponent<UnitModelAura>();
        show.effect = ps;
        show.ring = ring.gameObject;
        rig.aura = ps;
    }

    /// <summary>
    /// The two volumes of a unit, in this order: the first takes touches while the unit stands on
    /// the board (a trigger box around the whole model, on), the second touches enemies in battle
    /// (a solid capsule around the body, off until the battle).
    /// </summary>
    private static void BuildColliders(UnitRig rig, UnitModelInfo info)
    {
        float s = info.scale;
        float h = rig.height;
        var board = rig.gameObject.AddComponent<BoxCollider>();
        board.isTrigger = true;
        board.center = new Vector3(0f, h * 0.5f, info.isHuman ? 0f : 0.1f * s);
        board.size = info.isHuman ? new Vector3(1.0f * s, h, 0.9f * s) : new Vector3(1.0f * s, h, 1.7f * s);
        var fight = rig.gameObject.AddComponent<CapsuleCollider>();
        fight.enabled = false;
        if (info.isHuman)
        {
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

    // ---------------------------------------------------------------- helpers

    private static Transform Node(string name, Transform parent, Vector3 localPosition, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        if (euler is { } e) go.transform.localRotation = Quaternion.Euler(e);
        return go.transform;
    }

    private static MeshRenderer Mesh(PrimitiveType type, string name, Transform parent, Vector3 pos, Vector3 scale, Color color,
        Vector3? euler = null, Color? emission = null, bool unlit = false)
    {
        var r = Primitives.Create(type, name, parent, pos, scale, color);
        if (euler is { } e) r.transform.localRotation = Quaternion.Euler(e);
        if (emission is { } em) r.material.emission = em;
        r.material.unlit = unlit;
        if (unlit) r.castShadows = false;
        return r;
    }

    /// <summary>An unlit, shadowless glow part.</summary>
    private static MeshRenderer Glow(PrimitiveType type, string name, Transform parent, Vector3 pos, Vector3 scale, Color color, Vector3? euler = null) =>
        Mesh(type, name, parent, pos, scale, color, euler, unlit: true);
}
