/*
 * Builds a human unit as a tree of named joints with primitive meshes hung on them, and returns a
 * fixed height figure. The joints come first, from hips to head and then down each arm, because
 * clothes, weapon and gear are parented to them. Along the way the joints that others need are
 * stored in the rig, such as hips, head, arms, legs, shoot point and weapon. Most parts appear
 * once the zero-based level reaches their threshold in Levels.Human and stay from then on, while
 * headgear and weapon are chosen afresh per level.
 */
using Zorblax.Engine.Rendering;
using Zorblax.Game.Battle;

namespace Zorblax.Game.Scenes;

// The upright archers and mages: body, clothes and the parts each level adds.
public sealed partial class UnitModels
{
    /// <summary>
    /// Expects rig.model to exist and info.evolution to be a valid index into HumanStuds. The rig's
    /// arm, leg, head and weapon fields are filled here, so nothing should read them earlier.
    /// </summary>
    private float BuildHuman(UnitRig rig, UnitModelInfo info, UnitModelPalette pal)
    {
        int e = info.evolution;
        var at = Levels.Human;
        var arm = Node(ArmaturePath, rig.model, Vector3.zero);
        // Each offset is relative to the parent joint, so heights add up: hips 0.8, belly 0.92,
        // chest 1.18, neck 1.38, head 1.46, head end 1.90. Changing one moves everything above it.
        var hips = Node("hong", arm, new Vector3(0f, 0.8f, 0f));
        var belly = Node("bung", hips, new Vector3(0f, 0.12f, 0f));
        var chest = Node("nguc", belly, new Vector3(0f, 0.26f, 0f));
        var neck = Node("co", chest, new Vector3(0f, 0.2f, 0f));
        var head = Node("dau", neck, new Vector3(0f, 0.08f, 0f));
        // The name comes from the battle rules and not from a literal here, so the model and the
        // rules agree on what the head part is called.
        var headEnd = Node(BattleRules.HeadPart, head, new Vector3(0f, 0.44f, 0f));
        rig.hips = hips;
        rig.chest = chest;
        rig.head = head;
        rig.headEnd = headEnd;
        var metal = pal.metal;
        bool armoured = e >= at.armour;

        // Shoulders and arms first: the bone path to the drawing hand must exist in this order of names.
        var arms = new Transform[2];
        var forearms = new Transform[2];
        // Both are set in the loop below, one by each pass, before their first use; the null! just
        // satisfies the compiler.
        Transform rightHandEnd = null!;
        Transform leftHand = null!;
        for (int i = 0; i < 2; i++)
        {
            // Index 0 is the right arm, on the +X side. The factor sx mirrors offsets and angles
            // for the left one.
            bool right = i == 0;
            float sx = right ? 1f : -1f;
            string sideName = right ? "phai" : "trai";
            var shoulder = Node($"quai xanh {sideName}", chest, new Vector3(0.2f * sx, 0.08f, 0f));
            // The roll of 8 degrees swings the arm slightly outwards, away from the tunic.
            var upper = Node($"bap tay {sideName}", shoulder, new Vector3(0.06f * sx, 0f, 0f), new Vector3(0f, 0f, 8f * sx));
            var lower = Node($"cang tay {sideName}", upper, new Vector3(0f, -0.3f, 0f));
            var hand = Node($"ban tay {sideName}", lower, new Vector3(0f, -0.28f, 0f));
            var handEnd = Node($"ban tay {sideName}_end", hand, new Vector3(0f, -0.07f, 0f));
            Mesh(PrimitiveType.Capsule, "sleeve", upper, new Vector3(0f, -0.15f, 0f), new Vector3(0.15f, 0.17f, 0.15f), pal.primary);
            Mesh(PrimitiveType.Capsule, "forearm", lower, new Vector3(0f, -0.13f, 0f), new Vector3(0.13f, 0.15f, 0.13f), pal.skin);
            Mesh(PrimitiveType.Sphere, "fist", hand, Vector3.zero, Vector3.one * 0.14f, pal.skin);
            // Two thresholds on one part: from bracers it has the secondary colour, from
            // metal_bracers it turns to metal and takes on the metal's emission.
            if (e >= at.bracers) Mesh(PrimitiveType.Cylinder, "bracer", lower, new Vector3(0f, -0.18f, 0f), new Vector3(0.16f, 0.07f, 0.16f), e >= at.metal_bracers ? metal : pal.secondary, emission: e >= at.metal_bracers ? pal.metalEmission : Color.black);
            if (e >= at.shoulder_pads)
            {
                // Spikes need the pads as well, since the check is nested. They also enlarge the
                // pad by 1.3, from 0.26 to about 0.34 wide.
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
        // Shots leave from the tip of the right hand, the one that draws, while the weapon itself
        // is held in the left.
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
            // Nested under the armour, so the gem needs both thresholds. The plate's front is at z
            // 0.18 and the gem's centre at 0.19, so about half of it shows.
            if (e >= at.heart_gem) Glow(PrimitiveType.Sphere, "heart_gem", chest, new Vector3(0f, 0.02f, 0.19f), Vector3.one * 0.1f, pal.glow);
        }

        // A mage robe over the legs from unit_models.human.robe.
        if (e >= at.robe)
        {
            // The legs are still built beneath the robe, so rig.legs is filled for mages too.
            Mesh(PrimitiveType.Cone, "robe", hips, new Vector3(0f, -0.3f, 0f), new Vector3(0.62f, 0.7f, 0.5f), pal.secondary);
            Glow(PrimitiveType.Cylinder, "robe_trim", hips, new Vector3(0f, -0.6f, 0f), new Vector3(0.58f, 0.02f, 0.47f), pal.glow);
            Glow(PrimitiveType.Cube, "robe_rune", hips, new Vector3(0f, -0.36f, 0.22f), new Vector3(0.1f, 0.16f, 0.02f), pal.glow);
        }

        // Legs.
        var legs = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            // Index 0 is the left leg here, whereas the arm arrays hold the right side at index 0.
            float sx = i == 0 ? -1f : 1f;
            var leg = Node(i == 0 ? "leg_l" : "leg_r", hips, new Vector3(0.11f * sx, 0f, 0f));
            Mesh(PrimitiveType.Capsule, "trouser", leg, new Vector3(0f, -0.38f, 0f), new Vector3(0.17f, 0.38f, 0.17f), pal.dark);
            // The sole lies 0.81 below the hips, which stand at 0.8, so it meets the ground. Leg
            // length and hip height have to change together.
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
        // The crown needs both its threshold and the last level, as levels count from zero.
        // Lowering at.crown alone therefore brings it no earlier.
        if (e >= at.crown && e >= UnitModelInfo.Levels - 1) BuildCrown(head, e, pal);
        if (e >= at.halo) Halo(head, new Vector3(0f, 0.56f, -0.04f), 0.26f, pal);

        // Back: a quiver from unit_models.human.quiver, a cape from cape, crystal wings from wings.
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
            // The cloth is centred half its length below the node, so its top edge stays at the
            // shoulders whichever length is used; the hem follows at -len.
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
                // Yaw, roll and the feathers' offsets all carry s, so the right wing is the left
                // one mirrored.
                var wing = Node(s < 0 ? "wing_l" : "wing_r", chest, new Vector3(0.1f * s, 0.05f, -0.24f), new Vector3(0f, -25f * s, 18f * s));
                Glow(PrimitiveType.Cube, "feather_a", wing, new Vector3(0.32f * s, 0.1f, 0f), new Vector3(0.55f, 0.12f, 0.03f), UnitModelPalette.WithAlpha(pal.glow, 0.8f));
                Glow(PrimitiveType.Cube, "feather_b", wing, new Vector3(0.28f * s, -0.05f, 0f), new Vector3(0.45f, 0.1f, 0.03f), UnitModelPalette.WithAlpha(pal.glow, 0.6f));
            }
        }

        // Weapon in the left hand: a bow, or a staff with a glowing orb for laser users.
        // The holder turns the weapon upright while the arm points ahead.
        var weapon = Node(info.isLaser ? "staff" : "bow", leftHand, new Vector3(0f, -0.04f, 0f), new Vector3(90f, 0f, 0f));
        // The order matters: a laser user takes the staff even at a level that would otherwise
        // give a sling or crossbow. The shield below is tested separately and goes to level 7 with
        // any weapon.
        if (info.isLaser) BuildStaff(rig, info, pal, weapon);
        else if (e == 0) BuildSling(pal, weapon);
        else if (e is 4 or 8) BuildCrossbow(pal, e, weapon);
        else BuildBow(pal, e, weapon);
        if (e == 7) BuildShield(pal, leftHand);
        // Stores the holder and not a mesh inside it, so moving rig.weapon moves the whole weapon.
        rig.weapon = weapon;

        // Read for each human, so HumanStuds needs an entry for every level; a missing one throws
        // here.
        Studs(belly, HumanStuds[e], new Vector3(0f, -0.04f, 0.17f), new Vector3(0.07f, 0f, 0f), pal);

        // Crystal shards circling the shoulders from unit_models.human.shards.
        if (e >= at.shards)
        {
            // A node of its own under the chest, so the spin turns the shards alone while they
            // still follow the body.
            var ring = Node("shards", chest, new Vector3(0f, 0.05f, 0f));
            var spin = ring.gameObject.AddComponent<UnitModelSpin>();
            spin.degreesPerSecond = 70f;
            for (int k = 0; k < 4; k++)
            {
                // Quarter turns on a circle of 0.48, with odd shards 0.1 higher: shard 1 sits at
                // about x 0, y 0.1, z 0.48.
                float a = k * MathF.PI / 2f;
                Glow(PrimitiveType.Cube, $"shard_{k}", ring, new Vector3(0.48f * MathF.Cos(a), 0.1f * (k % 2), 0.48f * MathF.Sin(a)),
                    new Vector3(0.08f, 0.18f, 0.08f), pal.glow, euler: new Vector3(0f, 45f, 20f));
            }
        }
        // The same for each level, so hats, crowns and halos do not change it.
        return 1.72f;
    }
}
