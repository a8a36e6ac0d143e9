/*
 * Builds the body of a four-legged unit out of primitive meshes hung on a tree of pivot nodes, and
 * records in the UnitRig the pivots that poses and shots use. BuildAnimal picks the level's
 * AnimalPlan, adjusts its neck and length, lays out the skeleton from hips to head, then passes
 * the adjusted plan or its parts to the helpers for ears, horns, tail, back and wings. The order
 * matters: the plan is adjusted before anything is measured from it, and each pivot exists before
 * parts are hung on it. Level thresholds from Levels.Animal switch on extra armour and glow, and
 * long-arm units also get two stretchable claw arms.
 */
using Zorblax.Engine.Rendering;
using Zorblax.Game.Battle;

namespace Zorblax.Game.Scenes;

// The four-legged animals: a skeleton sized by the level's body plan, then its ears, horns,
// tail, back, wings and the parts each level adds.
public sealed partial class UnitModels
{
    /// <summary>
    /// Needs rig.model to be set, since the whole skeleton hangs below it. Fills the hips, chest,
    /// head, headEnd, legs, tail and shootPoint of the rig, so it must run before CaptureRest reads
    /// them. It sets no arms or forearms; those arrays stay as they were, and when empty the rest
    /// and reset loops pass over them. Returns the standing height of the head before the level's
    /// scale: the plan's base height plus the neckUp worked out here.
    /// </summary>
    private float BuildAnimal(UnitRig rig, UnitModelInfo info, UnitModelPalette pal)
    {
        int e = info.evolution;
        var at = Levels.Animal;
        // The clamp keeps the plan lookup inside the table, so a level past the end takes the last
        // plan. The threshold checks further down still compare the unclamped level.
        var plan = AnimalPlans[Math.Clamp(e, 0, AnimalPlans.Length - 1)];
        // Hip height follows the leg length, with 0.06 to spare, so longer legs lift the whole
        // body and the paws stay near the ground.
        float hipY = plan.legLen + 0.06f;
        // Each level stands a little taller than the one below: the neck takes up the difference.
        float baseHeight = hipY + 0.18f * plan.bulk + 0.4f + 0.32f * plan.headSize;
        // Bodies stay short enough that a big animal keeps out of the cell ahead of it.
        float shorter = e >= 9 ? 0.62f : 0.8f;
        // neckUp becomes the gap between the level's wanted height and the height of the other
        // parts. Level 4: legs 0.32 give hipY 0.38, the parts add up to 1.212, AnimalHeight gives
        // 1.39, so neckUp is 0.178 and length 0.85 * 0.8 = 0.68. With the plans in the table the
        // gap stays inside the clamp, so the returned height equals AnimalHeight; a new plan
        // outside it would miss that height. The with expression changes a copy, leaving the
        // shared table alone.
        plan = plan with { neckUp = Math.Clamp(AnimalHeight(e) - baseHeight, -0.3f, 0.8f), length = plan.length * shorter, snout = plan.snout * shorter };
        // The distance from the hips forward to the chest, also used to place the legs, tail and
        // back parts. It must be taken after the length is shortened, and BuildAnimalBack and
        // BuildAnimalWings repeat the same 0.42, so change all three together.
        float half = 0.42f * plan.length;
        var arm = Node(ArmaturePath, rig.model, Vector3.zero);
        // Every other joint hangs from the hips, so standBack moves the whole animal back at once:
        // 0.28 puts the hips at z -0.33.
        var hips = Node("hong", arm, new Vector3(0f, hipY, -0.05f - plan.standBack));
        var belly = Node("bung", hips, Vector3.zero);
        var chest = Node("nguc", belly, new Vector3(0f, 0.04f * plan.bulk, half));
        // The neck takes half of neckUp and the head the other half, so the two offsets together
        // raise the head by exactly neckUp. A change to one share needs the opposite change in the
        // other.
        var neck = Node("co", chest, new Vector3(0f, 0.14f * plan.bulk + plan.neckUp * 0.5f, 0.14f + 0.05f * plan.neckUp));
        var head = Node("dau", neck, new Vector3(0f, 0.2f + plan.neckUp * 0.5f, 0.2f));
        // The name comes from the shared BattleRules constant because this part is looked up by
        // name; a literal here could drift away from that lookup.
        var headEnd = Node(BattleRules.HeadPart, head, new Vector3(0f, 0.32f * plan.headSize, 0.04f));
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
            // For a short neck the thickness follows the body width, so a wide animal does not get
            // a thin neck; the 40 degree tilt leans it towards the head.
            Mesh(PrimitiveType.Capsule, "neck_fur", neck, new Vector3(0f, 0.02f, 0.04f), new Vector3(0.36f * w + 0.1f, 0.2f, 0.36f), fur, euler: new Vector3(40f, 0f, 0f));
        }

        // Head: skull, snout (or beak), nose and eyes.
        Mesh(PrimitiveType.Sphere, "skull", head, Vector3.zero, new Vector3(0.56f, 0.5f, 0.56f) * hs, fur);
        // How far the snout sits ahead of the head's centre; the nose and the shoot point are
        // measured from it too. Level 1: snout 1.35 * 0.8 = 1.08, so (0.2 + 0.108) * 0.85 = 0.26,
        // with the nose at 0.42 and the shoot point at 0.43.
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
        // s is -1 for the left side and 1 for the right. Multiplying x positions and sideways
        // angles by it mirrors a part, a pattern used by the paired parts throughout.
        for (int s = -1; s <= 1; s += 2)
        {
            Mesh(PrimitiveType.Sphere, s < 0 ? "eye_l" : "eye_r", head, new Vector3(0.14f * s, 0.07f, 0.2f) * hs, new Vector3(0.13f, 0.13f, 0.1f) * hs, Color.white);
            // The pupil sits 0.05 further forward than the eye white, before head scaling, so it
            // shows in front of it. When glowing it is also unlit, which keeps its colour whatever
            // the scene light.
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
                // The forward shift grows with the square of k, which makes the curl: z is 0, 0.06
                // and 0.24 while y drops to -0.18, -0.44 and -0.70. Each piece is also 0.03
                // thinner and tilted 18 degrees more than the one above.
                Mesh(PrimitiveType.Capsule, $"trunk_{k}", trunk, new Vector3(0f, -0.18f - 0.26f * k, 0.06f * k * k), new Vector3(0.2f - 0.03f * k, 0.16f, 0.2f - 0.03f * k), furDark,
                    euler: new Vector3(-18f * k, 0f, 0f));
            }
        }

        // Legs: pivots at the hips, swung by the poses.
        var legs = new Transform[4];
        // This order is the one UnitRig.legs promises, and the index arithmetic in the loop
        // depends on it: even is left, odd is right, and the first two are the front legs.
        string[] legNames = { "leg_fl", "leg_fr", "leg_bl", "leg_br" };
        float legLen = plan.legLen + 0.02f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -0.24f : 0.24f) * w;
            float z = i < 2 ? half * 0.85f : -half * 0.95f;
            // Legs hang from the hips, not the chest, so turning the chest does not drag the front
            // legs along.
            var leg = Node(legNames[i], hips, new Vector3(x, -0.02f, z));
            Mesh(PrimitiveType.Capsule, "thigh", leg, new Vector3(0f, -legLen * 0.42f, 0f), new Vector3(plan.legThick, legLen * 0.42f, plan.legThick), i < 2 ? fur : furDark);
            // The leg lengths cancel out: hips at legLen + 0.06, pivot 0.02 lower, paw centre
            // legLen - 0.04 below that, in terms of the plan's legLen. The paw centre is therefore
            // 0.08 above the model's origin on every animal.
            Mesh(PrimitiveType.Sphere, "paw", leg, new Vector3(0f, -legLen + 0.06f, 0.04f), new Vector3(plan.legThick + 0.04f, 0.13f, plan.legThick + 0.1f), pal.dark);
            if (e >= at.greaves)
            {
                Mesh(PrimitiveType.Cylinder, "greave", leg, new Vector3(0f, -legLen * 0.58f, 0f), new Vector3(plan.legThick + 0.05f, 0.1f, plan.legThick + 0.05f), metal, emission: pal.metalEmission);
            }
            legs[i] = leg;
        }
        rig.legs = legs;

        // Tail: a pivot at the rump.
        float tailTilt = plan.tail switch { Tail.Long => -110f, Tail.Spiked => -40f, _ => -55f };
        // Tail pieces are built along the pivot's own up axis, so this tilt alone decides how the
        // tail is carried: -40 keeps it raised, while -110 goes past level and lets it hang. The
        // pivot is made even for Tail.None, so rig.tail is set and poses can turn it with nothing
        // attached.
        var tail = Node("tail", hips, new Vector3(0f, 0.12f * b, -half - 0.18f), new Vector3(tailTilt, 0f, 0f));
        BuildTail(tail, plan.tail, e, fur, furDark, pal);
        rig.tail = tail;

        // Mouth: where a shot or a strike starts.
        rig.shootPoint = Node("shoot_point", head, new Vector3(0f, -0.06f * hs, snoutZ + 0.2f * hs));

        BuildAnimalBack(belly, plan, e, pal, fur);

        // A collar from unit_models.animal.collar.
        if (e >= at.collar && !plan.wings)
        {
            // Winged animals go without a collar at any level.
            Mesh(PrimitiveType.Cylinder, "collar", neck, new Vector3(0f, -0.02f, 0.02f), new Vector3(0.46f * w + 0.1f, 0.05f, 0.46f), metal, euler: new Vector3(40f, 0f, 0f), emission: pal.metalEmission);
        }
        // An armour saddle from unit_models.animal.saddle, a head plate from head_plate.
        if (e >= at.saddle && plan.back is not Back.Armour)
        {
            // Backs with armour plates get no saddle, because those plates already cover the same
            // place on top of the belly.
            Mesh(PrimitiveType.Cube, "saddle", belly, new Vector3(0f, 0.27f * b, -0.05f), new Vector3(0.62f * w, 0.08f, 0.42f), metal, emission: pal.metalEmission);
            Mesh(PrimitiveType.Sphere, "saddle_gem", belly, new Vector3(0f, 0.33f * b, -0.05f), Vector3.one * 0.14f, pal.glow, unlit: true);
        }
        // The crown of horns stands on the same part of the skull, so a crowned head gets no
        // plate.
        if (e >= at.head_plate && plan.horns is not Horns.Crown)
        {
            Mesh(PrimitiveType.Cube, "head_plate", head, new Vector3(0f, 0.18f, 0.14f) * hs, new Vector3(0.32f, 0.08f, 0.3f) * hs, metal, euler: new Vector3(20f, 0f, 0f), emission: pal.metalEmission);
        }

        if (plan.wings) BuildAnimalWings(belly, plan, e, pal);

        // Glowing runes on the flanks from unit_models.animal.runes, a halo of orbs from halo.
        if (e >= at.runes)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                Glow(PrimitiveType.Cube, s < 0 ? "rune_l" : "rune_r", belly, new Vector3(0.37f * w * s, 0.05f, 0f), new Vector3(0.03f, 0.14f, 0.34f), pal.glow);
            }
        }
        if (e >= at.halo) Halo(head, new Vector3(0f, 0.6f * hs, 0f), 0.42f, pal);

        // The arms hang from the chest, so they follow its turns. Without hasLongHand the arm
        // fields of the rig stay as they were, null by default.
        if (info.hasLongHand) BuildLongHand(rig, info, pal, chest);
        Studs(neck, AnimalStuds[e], new Vector3(0f, 0.12f, 0.2f), new Vector3(0.07f, 0f, 0f), pal);
        // The top of the head above the ground.
        return hipY + 0.04f * b + 0.14f * b + plan.neckUp + 0.4f + 0.32f * hs;
    }

    /// <summary>
    /// Adds one ear, so it is called once per side. Positions and sizes are multiplied by hs to
    /// keep the ear seated on a skull of any size.
    /// </summary>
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
                // The tuft shares the ear's 15 degree lean and sits further out and up, so it
                // carries on the line of the ear's tip.
                Mesh(PrimitiveType.Cylinder, name + "_tuft", head, new Vector3(0.2f * s, 0.5f, -0.04f) * hs, new Vector3(0.025f, 0.09f, 0.025f) * hs, pal.dark, euler: new Vector3(0f, 0f, -15f * s));
                break;
            case Ears.Small:
                Mesh(PrimitiveType.Sphere, name, head, new Vector3(0.18f * s, 0.23f, -0.06f) * hs, new Vector3(0.13f, 0.13f, 0.07f) * hs, furDark);
                break;
            case Ears.Flap:
                Mesh(PrimitiveType.Sphere, name, head, new Vector3(0.34f * s, 0.02f, -0.1f) * hs, new Vector3(0.1f, 0.55f, 0.45f) * hs, furDark, euler: new Vector3(0f, 25f * s, -10f * s));
                break;
            // Takes Ears.Swept, the one kind without its own case; a new kind would land here too.
            // The -70 degree turn lays the cone back along the head.
            default:
                Mesh(PrimitiveType.Cone, name, head, new Vector3(0.16f * s, 0.18f, -0.22f) * hs, new Vector3(0.1f, 0.34f, 0.08f) * hs, furDark, euler: new Vector3(-70f, 0f, -15f * s));
                break;
        }
    }

    /// <summary>
    /// Pieces are placed upwards from the pivot at y 0 and rely on the pivot's tilt to point
    /// backwards. Their sizes are fixed, so tails grow only with the scale of the whole model.
    /// </summary>
    private void BuildTail(Transform tail, Tail kind, int e, Color fur, Color furDark, UnitModelPalette pal)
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
            // This empty case is needed: without it a tailless animal would fall to the default
            // and get a long tail.
            case Tail.None:
                break;
            default:
                Mesh(PrimitiveType.Capsule, "tail_base", tail, new Vector3(0f, 0.4f, 0f), new Vector3(0.14f, 0.42f, 0.14f), furDark);
                // A spiked tail has its blade at every level, a long tail only from the tail_blade
                // level. The blade starts to glow at the same threshold as the back spikes, so the
                // two change together.
                if (kind == Tail.Spiked || e >= at.tail_blade)
                {
                    bool glow = e >= at.glowing_spikes;
                    Mesh(PrimitiveType.Cone, "tail_blade", tail, new Vector3(0f, 0.92f, 0f), new Vector3(0.26f, 0.34f, 0.08f), glow ? pal.glow : pal.metal, emission: glow ? pal.glow * 0.35f : pal.metalEmission);
                }
                break;
        }
    }

    /// <summary>
    /// Horns.None matches no case and adds nothing. The glowing horn colour applies to the curled,
    /// nose, crown and dragon horns; tusks, fangs, the sprout and the crest keep their own colours
    /// at every level.
    /// </summary>
    private void BuildAnimalHorns(Transform head, AnimalPlan plan, int e, UnitModelPalette pal)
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
                    // Tusks and fangs share one mesh and differ in place and turn: a tusk starts
                    // further forward and leans by 30 degrees, while a fang is turned by 180
                    // degrees to point straight down.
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
                        // The angle steps through 0, 1.6 and 3.2 radians, about half a turn in
                        // all. Before head scaling the balls sit at y 0.22, 0.08 and -0.06 and z
                        // -0.05, -0.19 and -0.04, with sizes 0.2, 0.17 and 0.14.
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
                    // Down from the mouth, then curving forward and up at the tip, close to the face.
                    var root = new Vector3(0.16f * s, -0.25f, 0.36f);
                    // This and the next vector are the directions of the two capsules' Euler
                    // turns: cos and sin of 150 degrees are -0.866 and 0.5, those of 50 degrees
                    // 0.643 and 0.766. Change a vector and its angle together, or the tusk and its
                    // tip come apart.
                    var down = new Vector3(0f, -0.866f, 0.5f);
                    var up = new Vector3(0f, 0.643f, 0.766f);
                    Mesh(PrimitiveType.Capsule, s < 0 ? "tusk_l" : "tusk_r", head, (root + down * 0.17f) * hs, new Vector3(0.09f, 0.17f, 0.09f) * hs, Color.Hex(0xF4EEDC),
                        euler: new Vector3(150f, 0f, 0f));
                    Mesh(PrimitiveType.Capsule, s < 0 ? "tusk_tip_l" : "tusk_tip_r", head, (root + down * 0.3f + up * 0.14f) * hs, new Vector3(0.075f, 0.15f, 0.075f) * hs,
                        Color.Hex(0xF4EEDC), euler: new Vector3(50f, 0f, 0f));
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
                    // Spreads five horns over -1 to 1 radian. The outermost, k = 0, gets x -0.22,
                    // height 0.24 and a 47 degree outward lean; the middle one stands at x 0 with
                    // height 0.32 and no sideways lean.
                    float a = (k - 2) * 0.5f;
                    Mesh(PrimitiveType.Cone, $"horn_{k}", head, new Vector3(0.26f * MathF.Sin(a), 0.28f, 0.05f - 0.05f * MathF.Abs(k - 2)) * hs, new Vector3(0.1f, 0.24f + 0.04f * (2 - MathF.Abs(k - 2)), 0.1f) * hs,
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

    /// <summary>
    /// Hangs the back parts on the belly node, which shares the hips' position, so z 0 is above the
    /// hips. Expects the shortened plan from BuildAnimal, or the parts would overrun the torso.
    /// Back.None matches no case and adds nothing.
    /// </summary>
    private void BuildAnimalBack(Transform belly, AnimalPlan plan, int e, UnitModelPalette pal, Color fur)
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
                        // Runs from 0 at the front spike to 1 at the rear one. The counts are 4, 5
                        // and 7, so n - 1 is never zero; a row of one spike would divide by zero
                        // here.
                        float f = k / (float)(n - 1);
                        float z = half * 0.9f - 1.9f * half * f;
                        // A sine arch makes the row tallest in the middle: the factor is 0.7 at
                        // both ends and 1.2 halfway. For the seven spines that is 0.168 at the
                        // ends and 0.288 at the fourth.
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
                    // The plates sit at 0.7, 0 and -0.7 of half and tilt by 8, 0 and -8 degrees,
                    // so together they follow a curved back. Only armour uses the palette's metal;
                    // the other plates keep a fixed grey.
                    Mesh(PrimitiveType.Cube, $"plate_{k}", belly, new Vector3(0f, 0.28f * b, half * 0.7f - half * 0.7f * k), new Vector3(0.6f * w, 0.1f, 0.34f * plan.length),
                        plan.back == Back.Armour ? pal.metal : Color.Hex(0x8C8A86), euler: new Vector3(8f - 8f * k, 0f, 0f), emission: plan.back == Back.Armour ? pal.metalEmission : Color.black);
                }
                break;
            case Back.Wool:
                for (int k = 0; k < 4; k++)
                {
                    // Tufts alternate left and right while stepping back, so four of them cover
                    // the width as well as the length.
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
            // Bone and feathers hang from this pivot, so the whole wing can be turned as one.
            // Feather names repeat in both wings and on a feathered back, so they are unique only
            // below their own parent.
            var wing = Node(sd < 0 ? "wing_l" : "wing_r", belly, new Vector3(0.3f * plan.width * sd, 0.3f * plan.bulk, half * 0.3f), new Vector3(-10f, 0f, -12f * sd));
            Mesh(PrimitiveType.Cylinder, "bone", wing, new Vector3(0.42f * sd, 0f, 0f), new Vector3(0.07f, 0.42f, 0.07f), pal.metal, euler: new Vector3(0f, 0f, 90f), emission: pal.metalEmission);
            for (int k = 0; k < 3; k++)
            {
                // Feathers further out sit further back, are shorter and turn more: x 0.2, 0.45
                // and 0.7, lengths 0.56, 0.48 and 0.40, turns 0, 12 and 24 degrees, which fans
                // them out.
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
        var holder = Node("long_hand", chest, new Vector3(0f, -0.1f, -0.4f), new Vector3(0f, 180f, 0f));
        // Cancels the level's scale, so info.scale must not be zero. Sizes and side offsets below
        // are multiplied by s to keep the arms in proportion to the body, while z lengths are left
        // in world units.
        holder.localScale = Vector3.one / s;
        Transform? lLong = null, rLong = null, lHand = null, rHand = null;
        for (int side = -1; side <= 1; side += 2)
        {
            // Holder x is mirrored by its half turn: +x here is the unit's left.
            var longT = Node(side < 0 ? "right_long" : "left_long", holder, new Vector3(0.3f * s * side, 0f, 0f));
            Mesh(PrimitiveType.Cube, "forearm", longT, Vector3.zero, new Vector3(0.12f * s, 0.12f * s, 1f), UnitModelPalette.Shade(pal.primary, 0.8f));
            // The hand is a sibling of the forearm, not its child, so stretching the forearm does
            // not distort the palm and claws; whatever stretches the arm must move the hand as
            // well. At rest it sits at -0.5, the front end of a forearm one unit long and centred
            // on its pivot.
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
}
