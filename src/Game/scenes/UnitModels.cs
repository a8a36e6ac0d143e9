/*
 * Assembles a complete, inactive unit template in code from nested empty bones and primitive
 * meshes, with decorations switched on as the level passes thresholds read from the loaded tuning.
 * Build checks its arguments, derives the level's traits and palette, and creates one UnitRig that
 * the private builders fill as they go. The body must come first, because the health bar, effects
 * and colliders read the height it yields; the rest pose is captured after that, and the idle pose
 * is applied last. Content has to be loaded beforehand, since both body builders read the tuning.
 */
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
    private static Tuning Levels => GameContent.Loaded.Tuning;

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
    public static GameObject Build(int family, int evolution, bool enemy)
    {
        // An unknown family has to stop here, because later choices test isHuman and would give it
        // an animal body, while traits such as hasLongHand test for the animal family and would
        // stay off.
        if (family is not (UnitModelInfo.Animal or UnitModelInfo.Human))
            throw new ArgumentOutOfRangeException(nameof(family), family, "family is 0 (animal) or 1 (human)");
        // Throws instead of clamping, because the raw evolution is stored in the rig and used in
        // the object's name. With a silent clamp, those could disagree with the traits in info.
        if (evolution is < 0 or >= UnitModelInfo.Levels)
            throw new ArgumentOutOfRangeException(nameof(evolution), evolution, "evolution is 0..14");

        var info = Info(family, evolution, enemy);
        var pal = UnitModelPalette.For(info);
        string side = enemy ? "enemy" : "ally";
        // Evolution counts from zero but the name counts from one, so a player's human with
        // evolution 0 is called "ally_human_e1" and evolution 14 ends in "_e15". The tag carries
        // the side alone.
        var root = new GameObject($"{side}_{(info.isHuman ? "human" : "animal")}_e{evolution + 1}") { tag = side };
        // Switched off before any component or child is attached, so the whole template is
        // assembled under an inactive root. Nothing in Build turns it on again; whoever uses the
        // template or a copy of it has to activate it.
        root.SetActive(false);

        var rig = root.AddComponent<UnitRig>();
        // The traits are copied into plain fields so that battle and pose code can read them from
        // the rig without working out the level rules again. The height and part references are
        // filled in by the steps below.
        rig.family = family;
        rig.evolution = evolution;
        rig.enemy = enemy;
        rig.isLaser = info.isLaser;
        rig.hasLongHand = info.hasLongHand;
        rig.hasAura = info.hasAura;
        rig.modelScale = info.scale;

        rig.body = Node("body", root.transform, Vector3.zero);
        rig.model = Node("model", rig.body, Vector3.zero);
        // The scale sits on the model, not on the root or body. Parts below the model are
        // therefore written in unscaled units, while whatever hangs on the root or body (side
        // mark, bar, effects, colliders, arrows) has to bring its own scale.
        rig.model.localScale = Vector3.one * info.scale;

        // Each body builder returns its standing height in unscaled model units and fills in the
        // rig's bones on the way. A new family would need a builder that keeps both promises.
        float height = info.isHuman ? BuildHuman(rig, info, pal) : BuildAnimal(rig, info, pal);
        // Converts to world height: an e1 animal is 1.75 * 1.0 = 1.75 high and an e15 animal 1.75
        // * 1.8 = 3.15. This must be set before the bar, effects and colliders are built, or they
        // would be placed with a height of zero.
        rig.height = height * info.scale;

        // A soft disc in the side's colour under the feet tells the sides apart from above.
        var mark = Mesh(PrimitiveType.Cylinder, "side_mark", root.transform, new Vector3(0f, 0.02f, 0f),
            new Vector3(1.25f, 0.01f, info.isHuman ? 1.25f : 1.6f) * info.scale, pal.sideMark, unlit: true);
        mark.castShadows = false;

        BuildHealthBar(rig, info, pal);
        BuildEffects(rig, info, pal);
        BuildColliders(rig, info);
        // The line gets its widths and colours here but no positions, so it has nothing to draw
        // yet. It fades from the side's glow colour to 30 percent alpha at the far end.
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
                // Arrows are children of the root, so the model's scale does not reach them;
                // BuildArrow sizes them by level instead. They come back inactive and are renamed
                // arrow_0 to arrow_2 to tell them apart.
                arrows[i] = BuildArrow(enemy, evolution, root.transform);
                arrows[i].name = $"arrow_{i}";
            }
            rig.arrows = arrows;
        }

        // The order matters here: the rest values are read from the freshly built parts, including
        // the model's level scale, before a pose touches them. Captured after Apply, the idle
        // stance would become the rest, and later poses would add to it a second time.
        rig.CaptureRest();
        // The animator goes on the model rather than the root, which is why HandPath starts below
        // the model. The controller is chosen by family, as animals and humans have different
        // posed parts.
        rig.animator = rig.model.gameObject.AddComponent<Animator>();
        rig.animator.runtimeAnimatorController = UnitPoses.CreateController(family);
        // Applies the idle pose at time zero so the template already stands in its idle stance,
        // while the captured rest values stay those of the unposed skeleton.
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

    // ---------------------------------------------------------------- animals

    private static float BuildAnimal(UnitRig rig, UnitModelInfo info, UnitModelPalette pal)
    {
        // The level here counts from zero and is compared with thresholds from the content. The
        // "from e2" style of comment below therefore holds only while the tuning has matching
        // values; changing a threshold moves the decoration without any change here.
        int e = info.evolution;
        var at = Levels.Animal;
        var arm = Node(ArmaturePath, rig.model, Vector3.zero);
        // Creation order builds the chain of first children: each bone is made before any other
        // child of the same parent. Adding a mesh, leg or tail to a bone ahead of its next bone
        // would send the walk from body to "dau_end" down the wrong branch.
        var hips = Node("hong", arm, new Vector3(0f, 0.78f, -0.05f));
        var belly = Node("bung", hips, Vector3.zero);
        var chest = Node("nguc", belly, new Vector3(0f, 0.04f, 0.4f));
        var neck = Node("co", chest, new Vector3(0f, 0.14f, 0.14f));
        var head = Node("dau", neck, new Vector3(0f, 0.2f, 0.2f));
        var headEnd = Node("dau_end", head, new Vector3(0f, 0.32f, 0.04f));
        rig.hips = hips;
        rig.chest = chest;
        rig.head = head;
        rig.headEnd = headEnd;

        Color fur = pal.primary;
        Color furDark = UnitModelPalette.Shade(fur, 0.78f);
        var metal = pal.metal;

        // Torso: a long capsule with a pale belly.
        Mesh(PrimitiveType.Capsule, "torso", belly, Vector3.zero, new Vector3(0.72f, 0.6f, 0.6f), fur, euler: new Vector3(90f, 0f, 0f));
        Mesh(PrimitiveType.Sphere, "belly", belly, new Vector3(0f, -0.14f, 0.02f), new Vector3(0.56f, 0.38f, 0.95f), pal.light);
        Mesh(PrimitiveType.Sphere, "chest_fur", chest, Vector3.zero, new Vector3(0.7f, 0.62f, 0.6f), fur);
        Mesh(PrimitiveType.Capsule, "neck_fur", neck, new Vector3(0f, 0.02f, 0.04f), new Vector3(0.36f, 0.2f, 0.36f), fur, euler: new Vector3(40f, 0f, 0f));

        // Head: skull, snout, nose, eyes and ears.
        Mesh(PrimitiveType.Sphere, "skull", head, Vector3.zero, new Vector3(0.56f, 0.5f, 0.56f), fur);
        Mesh(PrimitiveType.Sphere, "snout", head, new Vector3(0f, -0.08f, 0.26f), new Vector3(0.32f, 0.26f, 0.36f), pal.light);
        Mesh(PrimitiveType.Sphere, "nose", head, new Vector3(0f, -0.03f, 0.44f), new Vector3(0.12f, 0.09f, 0.08f), Color.Hex(0x1A1014));
        // One flag drives both the pupil's colour and its unlit material, so glowing eyes keep
        // full brightness whatever the scene's light.
        bool glowEyes = e >= at.glowing_eyes;
        // The factor s mirrors each part across the middle: with -1 the eye sits at x = -0.14 and
        // gets the "_l" name, with +1 it sits at 0.14 and gets "_r". The ears' sideways tilt flips
        // sign in the same way.
        for (int s = -1; s <= 1; s += 2)
        {
            Mesh(PrimitiveType.Sphere, s < 0 ? "eye_l" : "eye_r", head, new Vector3(0.14f * s, 0.07f, 0.2f), new Vector3(0.13f, 0.13f, 0.1f), Color.white);
            var pupil = Mesh(PrimitiveType.Sphere, s < 0 ? "pupil_l" : "pupil_r", head, new Vector3(0.15f * s, 0.075f, 0.25f),
                new Vector3(0.07f, 0.08f, 0.05f), glowEyes ? pal.glow : Color.Hex(0x141018), unlit: glowEyes);
            pupil.castShadows = false;
            float earSize = e >= at.big_ears ? 1.25f : 1f;
            Mesh(PrimitiveType.Cone, s < 0 ? "ear_l" : "ear_r", head, new Vector3(0.17f * s, 0.26f, -0.04f),
                new Vector3(0.18f, 0.3f, 0.1f) * earSize, furDark, euler: new Vector3(-8f, 0f, -18f * s));
        }

        // Legs: pivots at the hips, swung by the poses.
        var legs = new Transform[4];
        string[] legNames = { "leg_fl", "leg_fr", "leg_bl", "leg_br" };
        float legLen = 0.74f;
        // The index encodes the corner: even is left, odd is right, and the first two are in
        // front. For i = 2, x is -0.24 and z is -0.4, which is back left. The rig and its poses
        // rely on this order, so legNames and the array must keep it.
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.24f : 0.24f;
            float z = i < 2 ? 0.36f : -0.4f;
            var leg = Node(legNames[i], hips, new Vector3(x, -0.02f, z));
            Mesh(PrimitiveType.Capsule, "thigh", leg, new Vector3(0f, -0.3f, 0f), new Vector3(0.24f, 0.3f, 0.24f), i < 2 ? fur : furDark);
            // The pivot is 0.76 above the ground (0.78 - 0.02) and the paw hangs 0.68 below it, so
            // its centre rests at 0.08 in model units. The thigh does not use legLen, so a longer
            // leg needs both changed.
            Mesh(PrimitiveType.Sphere, "paw", leg, new Vector3(0f, -legLen + 0.06f, 0.04f), new Vector3(0.24f, 0.13f, 0.3f), pal.dark);
            if (e >= at.greaves)
            {
                Mesh(PrimitiveType.Cylinder, "greave", leg, new Vector3(0f, -0.42f, 0f), new Vector3(0.28f, 0.1f, 0.28f), metal, emission: pal.metalEmission);
            }
            legs[i] = leg;
        }
        rig.legs = legs;

        // Tail: a pivot at the rump, pointing up and back.
        var tail = Node("tail", hips, new Vector3(0f, 0.12f, -0.6f), new Vector3(-55f, 0f, 0f));
        // Tail parts are stacked along the pivot's own Y axis at 0.26, 0.56 and 0.8, so turning
        // the pivot swings the base, tuft and blade as one piece.
        Mesh(PrimitiveType.Capsule, "tail_base", tail, new Vector3(0f, 0.26f, 0f), new Vector3(0.14f, 0.26f, 0.14f), furDark);
        if (e >= at.tail_tuft) Mesh(PrimitiveType.Sphere, "tail_tuft", tail, new Vector3(0f, 0.56f, 0f), new Vector3(0.24f, 0.3f, 0.24f), pal.secondary);
        if (e >= at.tail_blade)
        {
            Mesh(PrimitiveType.Cone, "tail_blade", tail, new Vector3(0f, 0.8f, 0f), new Vector3(0.2f, 0.36f, 0.2f), pal.metal, emission: pal.glow * 0.35f);
        }
        rig.tail = tail;

        // Mouth: where a shot or a strike starts.
        rig.shootPoint = Node("shoot_point", head, new Vector3(0f, -0.06f, 0.48f));

        // Stripes across the back from e2.
        if (e >= at.stripes)
        {
            for (int k = 0; k < 2; k++)
            {
                Mesh(PrimitiveType.Cube, $"stripe_{k}", belly, new Vector3(0f, 0.27f, -0.15f + 0.3f * k), new Vector3(0.5f, 0.08f, 0.09f), pal.secondary);
            }
        }

        // Collar from e4.
        if (e >= at.collar)
        {
            Mesh(PrimitiveType.Cylinder, "collar", neck, new Vector3(0f, -0.02f, 0.02f), new Vector3(0.46f, 0.05f, 0.46f), metal, euler: new Vector3(40f, 0f, 0f), emission: pal.metalEmission);
            Mesh(PrimitiveType.Sphere, "collar_tag", neck, new Vector3(0f, -0.12f, 0.22f), Vector3.one * 0.1f, metal, emission: pal.metalEmission);
        }

        // Horns from e5, bigger with a centre horn from e12.
        if (e >= at.horns)
        {
            // Side horns grow 7 percent a level, so two levels past the threshold the factor is
            // 1.14. Once the centre horn appears, it is fixed at 1.5. If the tuning let the horns
            // grow for eight levels first, they would reach 1.56 and then shrink at that step.
            float horn = e >= at.centre_horn ? 1.5f : 1f + 0.07f * (e - at.horns);
            for (int s = -1; s <= 1; s += 2)
            {
                Mesh(PrimitiveType.Cone, s < 0 ? "horn_l" : "horn_r", head, new Vector3(0.12f * s, 0.24f, 0.1f),
                    new Vector3(0.1f, 0.3f, 0.1f) * horn, e >= at.glowing_horns ? pal.glow : pal.light, euler: new Vector3(25f, 0f, -22f * s),
                    emission: e >= at.glowing_horns ? pal.glow * 0.4f : Color.black);
            }
            if (e >= at.centre_horn)
            {
                Mesh(PrimitiveType.Cone, "horn_c", head, new Vector3(0f, 0.28f, 0.2f), new Vector3(0.12f, 0.42f, 0.12f), metal,
                    euler: new Vector3(35f, 0f, 0f), emission: pal.metalEmission);
            }
        }

        // Spikes along the spine from e6, more with every level.
        if (e >= at.spikes)
        {
            // Evolution 5 gives 3 spikes, 8 gives 6, and 12 or more gives the cap of 10. The 5 is
            // a literal, not the tuning threshold, so an earlier threshold starts with fewer
            // spikes: evolution 3 gives one and evolution 2 gives none.
            int n = Math.Min(3 + (e - 5), 10);
            for (int k = 0; k < n; k++)
            {
                // Runs from 0 at the front spike to 1 at the rear one; the single-spike case is
                // split off because it would divide zero by zero. With three spikes, z is 0.35,
                // -0.075 and -0.5, and the sine makes the middle one largest at 0.24 against 0.16
                // at the ends.
                float f = n == 1 ? 0.5f : k / (float)(n - 1);
                float z = 0.35f - 0.85f * f;
                float size = 0.16f + 0.08f * MathF.Sin(MathF.PI * f);
                var c = e >= at.glowing_spikes ? pal.glow : pal.secondary;
                Mesh(PrimitiveType.Cone, $"spike_{k}", belly, new Vector3(0f, 0.32f + 0.04f * MathF.Sin(MathF.PI * f), z),
                    new Vector3(size, size * 1.6f, size), c, euler: new Vector3(-20f, 0f, 0f), emission: e >= at.glowing_spikes ? pal.glow * 0.45f : Color.black);
            }
        }

        // Armour saddle from e7, head plate from e9.
        if (e >= at.saddle)
        {
            Mesh(PrimitiveType.Cube, "saddle", belly, new Vector3(0f, 0.26f, -0.05f), new Vector3(0.64f, 0.1f, 0.5f), metal, emission: pal.metalEmission);
            Mesh(PrimitiveType.Sphere, "saddle_gem", belly, new Vector3(0f, 0.33f, -0.05f), Vector3.one * 0.14f, pal.glow, unlit: true);
        }
        if (e >= at.mane)
        {
            // A mane around the neck.
            for (int k = 0; k < 5; k++)
            {
                // Spreads five tufts from -1.1 to 1.1 radians. The middle one lies furthest back
                // at z = -0.15 and the outer ones come forward to about -0.095, forming an arc
                // behind the neck.
                float a = (k - 2) * 0.55f;
                Mesh(PrimitiveType.Sphere, $"mane_{k}", neck, new Vector3(0.22f * MathF.Sin(a), 0.12f, -0.05f - 0.1f * MathF.Cos(a)),
                    new Vector3(0.26f, 0.3f, 0.26f), pal.secondary);
            }
        }
        if (e >= at.head_plate)
        {
            Mesh(PrimitiveType.Cube, "head_plate", head, new Vector3(0f, 0.18f, 0.14f), new Vector3(0.32f, 0.08f, 0.3f), metal, euler: new Vector3(20f, 0f, 0f), emission: pal.metalEmission);
        }

        // Folded wings from e11: a bone and three feathers raised over the back.
        if (e >= at.wings)
        {
            for (int sd = -1; sd <= 1; sd += 2)
            {
                // The sign sd mirrors the wing's position, its roll and the offsets of the parts
                // inside it. A new part needs the same factor on its x offset and sideways angles,
                // or the two wings stop matching.
                var wing = Node(sd < 0 ? "wing_l" : "wing_r", belly, new Vector3(0.26f * sd, 0.3f, 0.12f), new Vector3(-15f, 0f, -55f * sd));
                Mesh(PrimitiveType.Cylinder, "bone", wing, new Vector3(0.26f * sd, 0f, 0f), new Vector3(0.06f, 0.26f, 0.06f), metal, euler: new Vector3(0f, 0f, 90f), emission: pal.metalEmission);
                for (int k = 0; k < 3; k++)
                {
                    // Each feather further out is shorter and turned more: lengths 0.34, 0.28 and
                    // 0.22 with turns of 0, 14 and 28 degrees make a fan.
                    Mesh(PrimitiveType.Cube, $"feather_{k}", wing, new Vector3((0.16f + 0.14f * k) * sd, 0f, -0.14f - 0.03f * k), new Vector3(0.12f, 0.03f, 0.34f - 0.06f * k),
                        k == 1 ? pal.light : pal.secondary, euler: new Vector3(0f, 14f * k * sd, 0f));
                }
            }
        }

        // Glowing runes on the flanks from e14, a halo of orbs on e15.
        if (e >= at.runes)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                Glow(PrimitiveType.Cube, s < 0 ? "rune_l" : "rune_r", belly, new Vector3(0.36f * s, 0.05f, 0f), new Vector3(0.03f, 0.14f, 0.34f), pal.glow);
            }
        }
        if (e >= at.halo) Halo(head, new Vector3(0f, 0.55f, 0f), 0.42f, pal);

        if (info.hasLongHand) BuildLongHand(rig, info, pal, chest);
        // A fixed figure for the bare body, not measured from the bones or decorations. When the
        // skeleton's proportions change it has to be adjusted by hand, because the bar, effects
        // and board collider all follow from it.
        return 1.75f;
    }

    /// <summary>
    /// Two claw arms reaching forward from the chest. The holder is turned round (its -Z points
    /// ahead) and scaled back to world units, so a forearm z scale of L is L world units long.
    /// </summary>
    private static void BuildLongHand(UnitRig rig, UnitModelInfo info, UnitModelPalette pal, Transform chest)
    {
        // Dividing the holder's scale by s cancels the model's scale, so at s = 1.8 the two
        // multiply back to 1. Sizes and offsets inside the holder that should still grow with the
        // unit are therefore multiplied by s, while the holder's own position stays in model
        // units.
        float s = info.scale;
        var holder = Node("long_hand", chest, new Vector3(0f, -0.1f, 0.1f), new Vector3(0f, 180f, 0f));
        holder.localScale = Vector3.one / s;
        Transform? lLong = null, rLong = null, lHand = null, rHand = null;
        for (int side = -1; side <= 1; side += 2)
        {
            // Holder x is mirrored by its half turn: +x here is the unit's left.
            var longT = Node(side < 0 ? "right_long" : "left_long", holder, new Vector3(0.3f * s * side, 0f, 0f));
            Mesh(PrimitiveType.Cube, "forearm", longT, Vector3.zero, new Vector3(0.12f * s, 0.12f * s, 1f), UnitModelPalette.Shade(pal.primary, 0.8f));
            // The forearm cube is centred on its node and one unit long, so its front end is at z
            // = -0.5, where the hand is placed. Stretching the forearm does not move the hand, as
            // they are siblings; the code that stretches one has to move the other.
            var hand = Node(side < 0 ? "right_hand" : "left_hand", holder, new Vector3(0.3f * s * side, 0f, -0.5f));
            Mesh(PrimitiveType.Sphere, "palm", hand, Vector3.zero, Vector3.one * 0.22f * s, pal.dark);
            for (int k = -1; k <= 1; k++)
            {
                // Turning the cone by -90 degrees about X points its tip along the holder's -Z,
                // which is ahead of the unit because the holder is turned half round.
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
        // These five references are set just for long-arm animals and stay null on other units, so
        // readers should test hasLongHand or check for null first.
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
        // The right arm is built first because the rig promises arms and forearms as right, then
        // left. The legs further down use the opposite order. Both turns of the loop run for every
        // human, so rightHandEnd and leftHand are set by the time they are used.
        for (int i = 0; i < 2; i++)
        {
            bool right = i == 0;
            float sx = right ? 1f : -1f;
            string sideName = right ? "phai" : "trai";
            // These names are part of the path by which the battle finds the drawing hand, so they
            // must stay letter for letter. The neck was added to the chest earlier and remains its
            // first child, which keeps the head chain intact.
            var shoulder = Node($"quai xanh {sideName}", chest, new Vector3(0.2f * sx, 0.08f, 0f));
            // The 8 degree roll follows the side's sign, so each arm hangs slightly outward from
            // the body. This tilt becomes part of the arm's captured rest rotation.
            var upper = Node($"bap tay {sideName}", shoulder, new Vector3(0.06f * sx, 0f, 0f), new Vector3(0f, 0f, 8f * sx));
            var lower = Node($"cang tay {sideName}", upper, new Vector3(0f, -0.3f, 0f));
            var hand = Node($"ban tay {sideName}", lower, new Vector3(0f, -0.28f, 0f));
            var handEnd = Node($"ban tay {sideName}_end", hand, new Vector3(0f, -0.07f, 0f));
            Mesh(PrimitiveType.Capsule, "sleeve", upper, new Vector3(0f, -0.15f, 0f), new Vector3(0.15f, 0.17f, 0.15f), pal.primary);
            Mesh(PrimitiveType.Capsule, "forearm", lower, new Vector3(0f, -0.13f, 0f), new Vector3(0.13f, 0.15f, 0.13f), pal.skin);
            Mesh(PrimitiveType.Sphere, "fist", hand, Vector3.zero, Vector3.one * 0.14f, pal.skin);
            // Two thresholds work together: the bracer appears at the first in the secondary
            // colour without emission, and takes the tier's metal and its emission at the second.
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
        // Placed at the end of the right hand with no offset of its own, so an arrow's starting
        // point follows the arm as the poses move it.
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
            // Nested inside the armour check, so a gem threshold lower than the armour's shows
            // nothing until the breastplate is there to carry it.
            if (e >= at.heart_gem) Glow(PrimitiveType.Sphere, "heart_gem", chest, new Vector3(0f, 0.02f, 0.19f), Vector3.one * 0.1f, pal.glow);
        }

        // Mage robe over the legs from e13.
        if (e >= at.robe)
        {
            // The robe hangs from the hips rather than from a leg pivot, so it stays still while
            // the legs swing beneath it.
            Mesh(PrimitiveType.Cone, "robe", hips, new Vector3(0f, -0.3f, 0f), new Vector3(0.62f, 0.7f, 0.5f), pal.secondary);
            Glow(PrimitiveType.Cylinder, "robe_trim", hips, new Vector3(0f, -0.6f, 0f), new Vector3(0.58f, 0.02f, 0.47f), pal.glow);
            Glow(PrimitiveType.Cube, "robe_rune", hips, new Vector3(0f, -0.36f, 0.22f), new Vector3(0.1f, 0.16f, 0.02f), pal.glow);
        }

        // Legs.
        var legs = new Transform[2];
        // Left comes first here, unlike the arms, to match the rig's order for human legs.
        // Trouser, boot and greave are children of the pivot and swing with it.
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
        // Helmet and hair exclude each other, and the headband belongs to the hair branch, so it
        // disappears once the helmet arrives even though its own threshold is still met.
        if (e >= at.helmet)
        {
            Mesh(PrimitiveType.Sphere, "helmet", head, new Vector3(0f, 0.27f, -0.01f), new Vector3(0.44f, 0.36f, 0.44f), metal, emission: pal.metalEmission);
            Mesh(PrimitiveType.Cube, "visor", head, new Vector3(0f, 0.3f, 0.19f), new Vector3(0.34f, 0.05f, 0.06f), UnitModelPalette.Shade(metal, 0.8f));
            for (int s = -1; s <= 1; s += 2)
            {
                Mesh(PrimitiveType.Cube, s < 0 ? "cheek_l" : "cheek_r", head, new Vector3(0.19f * s, 0.16f, 0.04f), new Vector3(0.05f, 0.16f, 0.16f), metal, emission: pal.metalEmission);
            }
        }
        else
        {
            Mesh(PrimitiveType.Sphere, "hair", head, new Vector3(0f, 0.28f, -0.03f), new Vector3(0.42f, 0.32f, 0.42f), pal.hair);
            if (e >= at.headband) Mesh(PrimitiveType.Cylinder, "headband", head, new Vector3(0f, 0.27f, 0f), new Vector3(0.41f, 0.03f, 0.41f), pal.secondary);
        }
        // The plume has a first level and an end level, and the end is excluded: at plume_ends
        // itself it is already gone, leaving room for later headgear.
        if (e >= at.plume && e < at.plume_ends)
        {
            Mesh(PrimitiveType.Capsule, "plume", head, new Vector3(0f, 0.5f, -0.06f), new Vector3(0.08f, 0.14f, 0.3f), pal.secondary, euler: new Vector3(-20f, 0f, 0f));
        }
        if (e >= at.horns)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                Mesh(PrimitiveType.Cone, s < 0 ? "horn_l" : "horn_r", head, new Vector3(0.2f * s, 0.38f, 0f), new Vector3(0.08f, 0.24f, 0.08f), pal.light,
                    euler: new Vector3(0f, 0f, -35f * s));
            }
        }
        if (e >= at.crown) BuildCrown(head, e, pal);
        if (e >= at.halo) Halo(head, new Vector3(0f, 0.78f, 0f), 0.32f, pal);

        // Back: quiver from e2, cape from e7, crystal wings on e15.
        if (info.hasArrows && e >= at.quiver)
        {
            // Reached just by humans with a bow; at the levels where a laser replaces the arrows,
            // the quiver goes too.
            var quiver = Node("quiver", chest, new Vector3(-0.08f, 0.02f, -0.2f), new Vector3(-20f, 0f, 20f));
            Mesh(PrimitiveType.Cylinder, "tube", quiver, Vector3.zero, new Vector3(0.13f, 0.2f, 0.13f), Color.Hex(0x7A4A28));
            for (int k = 0; k < 3; k++)
            {
                Mesh(PrimitiveType.Cube, $"feather_{k}", quiver, new Vector3(0.03f * (k - 1), 0.24f, 0f), new Vector3(0.03f, 0.1f, 0.06f), pal.secondary);
            }
        }
        if (e >= at.cape)
        {
            // The cloth is centred half its length below the pivot, so its top edge stays at the
            // shoulders whatever the length. At 0.95 the centre is at -0.475 and the hem at -0.95.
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
                var wing = Node(s < 0 ? "wing_l" : "wing_r", chest, new Vector3(0.1f * s, 0.1f, -0.24f), new Vector3(0f, -25f * s, 35f * s));
                Glow(PrimitiveType.Cube, "feather_a", wing, new Vector3(0.32f * s, 0.1f, 0f), new Vector3(0.55f, 0.12f, 0.03f), UnitModelPalette.WithAlpha(pal.glow, 0.8f));
                Glow(PrimitiveType.Cube, "feather_b", wing, new Vector3(0.28f * s, -0.05f, 0f), new Vector3(0.45f, 0.1f, 0.03f), UnitModelPalette.WithAlpha(pal.glow, 0.6f));
            }
        }

        // Weapon in the left hand: a bow, or a staff with a glowing orb for laser users.
        // The holder turns the weapon upright while the arm points ahead.
        var weapon = Node(info.isLaser ? "staff" : "bow", leftHand, new Vector3(0f, -0.04f, 0f), new Vector3(90f, 0f, 0f));
        // The staff builder also fills the rig's laserOrigin, laser and beamStart, whereas the bow
        // adds nothing but meshes. For bow users those three stay null.
        if (info.isLaser) BuildStaff(rig, info, pal, weapon);
        else BuildBow(pal, e, weapon);
        rig.weapon = weapon;

        // Crystal shards circling the shoulders on e14 and e15.
        if (e >= at.shards)
        {
            // The shards hang from an empty ring node so that one spin component carries all four
            // round. They sit a quarter turn apart and alternate between heights 0 and 0.1; with
            // no bob height set, the ring turns without rising.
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

    /// <summary>
    /// Builds the bow around its grip. The length factor grows from 1.0 at evolution 0 to 1.22 at
    /// 11, and the limbs, string and tips all multiply by it. The tips sit at 0.39 * len, the same
    /// figure as the string's scale, so the two must change together.
    /// </summary>
    private static void BuildBow(UnitModelPalette pal, int e, Transform bow)
    {
        var at = Levels.Human;
        var wood = e >= at.metal_bow ? pal.metal : Color.Hex(0x8B5A2B);
        var emission = e >= at.metal_bow ? pal.metalEmission : Color.black;
        float len = 1f + 0.02f * e;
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

    /// <summary>
    /// Builds the staff along its own Y axis with the orb at the top, then attaches the hidden beam
    /// to the orb's node and hands the firing parts to the rig.
    /// </summary>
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
        // The origin is an empty node with the orb meshes below it, so the orb's own size does not
        // scale the beam attached to the same node.
        var orb = Node("laser_origin", staff, new Vector3(0f, 0.86f, 0f));
        // The orb grows with each laser level: 0.20 at evolution 12, 0.22 at 13 and 0.24 at 14.
        // The 12 repeats the limit in UnitModelInfo.isLaser; a lower limit there would start with
        // a smaller orb.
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
        // The muzzle glow is a child of the beam object and has its own switch. Both must be
        // active for it to show, so turning on the beam alone leaves the glow hidden.
        start.SetActive(false);
        Glow(PrimitiveType.Sphere, "flare", start.transform, Vector3.zero, Vector3.one * 0.45f, UnitModelPalette.WithAlpha(pal.glow, 0.6f));
        Glow(PrimitiveType.Cone, "cone", start.transform, new Vector3(0f, 0f, 0.25f), new Vector3(0.3f, 0.4f, 0.3f), UnitModelPalette.WithAlpha(Color.white, 0.7f), euler: new Vector3(90f, 0f, 0f));
        rig.laser = laser;
        rig.beamStart = start;
    }

    private static void BuildCrown(Transform head, int e, UnitModelPalette pal)
    {
        var at = Levels.Human;
        var crown = Node("crown", head, new Vector3(0f, 0.47f, 0f));
        // The crown has a fixed gold until metal_crown, then the tier's metal. Its emission comes
        // from the tier in both cases.
        var gold = e >= at.metal_crown ? pal.metal : Color.Hex(0xF2BE2E);
        Mesh(PrimitiveType.Cylinder, "band", crown, Vector3.zero, new Vector3(0.34f, 0.05f, 0.34f), gold, emission: pal.metalEmission);
        int points = e >= at.seven_point_crown ? 7 : 5;
        for (int k = 0; k < points; k++)
        {
            // Divides the full circle by the number of points, so five stand 72 degrees apart.
            // Sine feeds x and cosine feeds z, which puts point_0 at the front above the jewel
            // with either count.
            float a = k * MathF.PI * 2f / points;
            Mesh(PrimitiveType.Cone, $"point_{k}", crown, new Vector3(0.15f * MathF.Sin(a), 0.1f, 0.15f * MathF.Cos(a)), new Vector3(0.07f, 0.16f, 0.07f), gold, emission: pal.metalEmission);
        }
        Glow(PrimitiveType.Sphere, "jewel", crown, new Vector3(0f, 0.05f, 0.17f), Vector3.one * 0.07f, pal.glow);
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

    // ---------------------------------------------------------------- bar, effects, aura

    private static void BuildHealthBar(UnitRig rig, UnitModelInfo info, UnitModelPalette pal)
    {
        // The bar hangs on the root, so it does not turn with the body. An e1 human would get 1.72
        // + 0.35 + 0.1 = 2.17 and is lifted to 3.4, while an e15 animal gets 3.15 + 0.35 + 0.18 =
        // 3.68 and keeps it.
        var go = new GameObject("hp_bar");
        go.transform.SetParent(rig.transform, false);
        // Arrows aim 3 below the bar: keep the bar at least that high so they aim at the body, not the ground.
        go.transform.localPosition = new Vector3(0f, MathF.Max(rig.height + 0.35f + 0.1f * info.scale, MinBarHeight), 0f);
        var bar = go.AddComponent<WorldBar>();
        bar.fill = 1f;
        // Grows more slowly than the unit: 1.25 by 0.16 at scale 1.0, and 1.53 by 0.176 at scale
        // 1.8.
        bar.size = new Vector2(0.9f + 0.35f * info.scale, 0.14f + 0.02f * info.scale);
        bar.fillColor = pal.barFill;
        rig.healthBar = bar;
    }

    private static void BuildEffects(UnitRig rig, UnitModelInfo info, UnitModelPalette pal)
    {
        // The effects hang on the root or body, above the model's scale, so their radius, speed
        // and size are multiplied by s here. The mid height is 55 percent of the unit, about 0.95
        // for an e1 human.
        float s = info.scale;
        var root = rig.transform;
        float mid = rig.height * 0.55f;
        // Three identical bursts let a new hit start on one while an earlier one is still playing,
        // as they are used in rotation.
        var hits = new ParticleSystem[3];
        for (int i = 0; i < hits.Length; i++)
        {
            hits[i] = Effect($"atk_par_{i}", root, new Vector3(0f, mid, 0f), ParticleSystemShapeType.Sphere, 0.25f * s,
                count: 10, life: 0.35f, speed: 3.5f * s, size: 0.22f * s, Color.Hex(0xFFF4C0), Color.Hex(0xFF9A3C));
        }
        rig.hitEffects = hits;
        // Unlike the other bursts this one is a child of the body, so it stays in front of the
        // unit when the body turns to face a target.
        rig.splashEffect = Effect("atk_splash", rig.body, new Vector3(0f, mid, 0.75f * s), ParticleSystemShapeType.Hemisphere, 0.2f * s,
            count: 12, life: 0.3f, speed: 4f * s, size: 0.25f * s, Color.white, Color.Hex(0xFFE27A));
        // The negative gravity makes the puffs drift upward instead of falling.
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
        // Keeps the duration at a tenth of a second or more, even if a shorter life is passed. The
        // lives used here run from 0.3 to 1.2, so they pass unchanged.
        main.duration = MathF.Max(0.1f, life);
        main.startLifetime = new MinMaxCurve(life * 0.6f, life);
        main.startSpeed = new MinMaxCurve(speed * 0.5f, speed);
        main.startSize = new MinMaxCurve(size * 0.6f, size);
        main.startColor = new MinMaxGradient(a, b);
        main.gravityModifier = gravity;
        // The cap has to stay at or above the burst size, or part of the burst would be dropped;
        // four spare places are added.
        main.maxParticles = count + 4;
        var emission = ps.emission;
        // With no steady rate, the single burst at time zero is all that a play emits. The count
        // is cast to short, which the counts used here, at most 30, fit easily.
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
        // White colour keys leave each particle's start colour as it is, so just the alpha
        // changes: 1 at birth, 0.9 at 60 percent of its life and 0 at the end. Halfway through the
        // last stretch, at 80 percent, it is 0.45.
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
        // Sets both the sparks' radius and the ring's size. The aura belongs to evolution 6, where
        // the scale is about 1.37, so the radius is about 1.03 for a human and 1.30 for an animal.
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
        // At 18 sparks a second living 1.3 seconds at most, about 23 are alive at once, so the cap
        // of 40 does not cut the stream. Raising the rate or lifetime much would need a higher
        // cap.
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

        // The 90 degree turn undoes the emitter's -90, so the ring lies level with the ground and
        // its spin about local Y turns it flat instead of tumbling.
        var ring = Node("ring", go.transform, Vector3.zero, new Vector3(90f, 0f, 0f));
        var spin = ring.gameObject.AddComponent<UnitModelSpin>();
        spin.degreesPerSecond = 45f;
        var disc = Glow(PrimitiveType.Cylinder, "glow_disc", ring, new Vector3(0f, 0.01f, 0f), new Vector3(2f * r, 0.01f, 2f * r), UnitModelPalette.WithAlpha(pal.glow, 0.25f));
        disc.castShadows = false;
        for (int k = 0; k < 10; k++)
        {
            float a = k * MathF.PI * 2f / 10f;
            // The remainder k % 3 steps the embers through three heights, 0.1, 0.1 + 0.2s and 0.1
            // + 0.4s. The negative yaw turns each one to follow its place on the circle.
            Glow(PrimitiveType.Cube, $"ember_{k}", ring, new Vector3(r * MathF.Cos(a), 0.1f + 0.2f * (k % 3) * s, r * MathF.Sin(a)),
                new Vector3(0.1f, 0.22f, 0.1f) * s, UnitModelPalette.WithAlpha(pal.glow, 0.85f), euler: new Vector3(0f, -a * Mathf.Rad2Deg, 0f));
        }
        // The switch sits on the emitter and not on the ring it hides. On the ring it would
        // deactivate its own object and could no longer run LateUpdate to show the ring again.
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

    // ---------------------------------------------------------------- helpers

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
}
