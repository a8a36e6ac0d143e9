/*
 * Builds the weapons and headwear of the human units out of primitive meshes, each piece parented
 * to a joint or holder that the caller passes in. BuildHuman picks one weapon builder per unit,
 * adds the shield at level 7, and calls the headgear builder for each human and the crown builder
 * for the last level. Some details switch on when the zero-based level e reaches a threshold in
 * Levels.Human, while others are tied to fixed level numbers. Most builders leave just meshes
 * behind; the staff also fills rig.laserOrigin, rig.laser and rig.beamStart, which are needed to
 * show the beam.
 */
using Zorblax.Engine.Effects;
using Zorblax.Engine.Rendering;

namespace Zorblax.Game.Scenes;

// What the humans carry and wear: bows, sling, crossbows, shield, headgear, the staff and its beam, the crown.
public sealed partial class UnitModels
{
    /// <summary>
    /// Builds the bow around the holder's origin, with the limbs along Y and the string on the -Z
    /// side. Colour and emission switch together at metal_bow, so a wooden bow does not glow.
    /// </summary>
    private void BuildBow(UnitModelPalette pal, int e, Transform bow)
    {
        var at = Levels.Human;
        var wood = e >= at.metal_bow ? pal.metal : Color.Hex(0x8B5A2B);
        var emission = e >= at.metal_bow ? pal.metalEmission : Color.black;
        // Short bows for the first archers, the long bow of the longbowman, then growing.
        float len = e switch { <= 3 => 0.8f, 5 => 1.9f, _ => 1.1f + 0.05f * e };
        Mesh(PrimitiveType.Cylinder, "grip", bow, new Vector3(0f, 0f, 0.06f), new Vector3(0.07f, 0.08f, 0.07f), pal.dark);
        // Each limb is tilted 16 degrees so that its outer end leans back towards the string. A
        // cylinder reaches its Y scale to either side of its centre, so the limb ends near 0.2 *
        // len + 0.2 * len * cos(16°), about 0.39 * len.
        Mesh(PrimitiveType.Cylinder, "limb_top", bow, new Vector3(0f, 0.2f * len, 0.03f), new Vector3(0.05f, 0.2f * len, 0.05f), wood, euler: new Vector3(-16f, 0f, 0f), emission: emission);
        Mesh(PrimitiveType.Cylinder, "limb_bottom", bow, new Vector3(0f, -0.2f * len, 0.03f), new Vector3(0.05f, 0.2f * len, 0.05f), wood, euler: new Vector3(16f, 0f, 0f), emission: emission);
        // The 0.39 matches where the tilted limbs end; change it together with their length or
        // angle, or the string will no longer meet them.
        Mesh(PrimitiveType.Cylinder, "string", bow, new Vector3(0f, 0f, -0.05f), new Vector3(0.012f, 0.39f * len, 0.012f), Color.Hex(0xF0F0E8), unlit: true).castShadows = false;
        if (e >= at.bow_tips)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                // The tips use the same 0.39 * len, mirrored by s, so they cap both ends of the
                // string at whatever length was chosen.
                Mesh(PrimitiveType.Sphere, s < 0 ? "tip_bottom" : "tip_top", bow, new Vector3(0f, 0.39f * len * s, -0.04f), Vector3.one * 0.07f, pal.glow, emission: pal.glow * 0.5f);
            }
        }
    }

    /// <summary>
    /// The strap hangs from the holder's origin down to -0.32, and the pouch at -0.34 overlaps its
    /// end so that the two look joined.
    /// </summary>
    private static void BuildSling(UnitModelPalette pal, Transform sling)
    {
        Mesh(PrimitiveType.Cylinder, "strap", sling, new Vector3(0f, -0.16f, 0f), new Vector3(0.02f, 0.16f, 0.02f), Color.Hex(0x8B5A2B));
        Mesh(PrimitiveType.Sphere, "pouch", sling, new Vector3(0f, -0.34f, 0f), new Vector3(0.12f, 0.1f, 0.12f), pal.dark);
    }

    // A crossbow held level: the stock along the arm, the bow across it.
    private static void BuildCrossbow(UnitModelPalette pal, int e, Transform bow)
    {
        // One factor stretches stock, limbs and string alike. BuildHuman calls this for levels 4
        // and 8, so the first gets a stock of 0.5 and the second one of 0.75.
        float k = e >= 8 ? 1.5f : 1f;
        Mesh(PrimitiveType.Cube, "stock", bow, new Vector3(0f, 0f, 0.1f), new Vector3(0.07f, 0.5f * k, 0.08f), Color.Hex(0x7A4A28));
        // The cylinder is laid on its side by the 90 degree turn and spans 0.64 * k. The string is
        // a cube whose scale is its full width, 0.6 * k, so it ends just inside the limbs.
        Mesh(PrimitiveType.Cylinder, "limbs", bow, new Vector3(0f, 0.2f * k, 0.1f), new Vector3(0.05f, 0.32f * k, 0.05f), pal.metal, euler: new Vector3(0f, 0f, 90f), emission: pal.metalEmission);
        Mesh(PrimitiveType.Cube, "string", bow, new Vector3(0f, 0.12f * k, 0.1f), new Vector3(0.6f * k, 0.01f, 0.01f), Color.Hex(0xF0F0E8), unlit: true).castShadows = false;
    }

    // The tower warden's tall shield on the off arm.
    private static void BuildShield(UnitModelPalette pal, Transform hand)
    {
        var shield = Node("shield", hand, new Vector3(-0.1f, 0.1f, 0.08f));
        Mesh(PrimitiveType.Cube, "board", shield, Vector3.zero, new Vector3(0.06f, 0.9f, 0.55f), pal.secondary);
        // Shifted to -X, the outer side of the left arm, so that it stands 0.015 proud of the
        // board and does not flicker against its face. It is also 0.06 taller and shows at top and
        // bottom.
        Mesh(PrimitiveType.Cube, "rim", shield, new Vector3(-0.02f, 0f, 0f), new Vector3(0.05f, 0.96f, 0.14f), pal.metal, emission: pal.metalEmission);
    }

    /// <summary>What each human level wears on its head, after its name.</summary>
    private void BuildHeadgear(Transform head, int e, UnitModelPalette pal)
    {
        var at = Levels.Human;
        var metal = pal.metal;
        var dark = UnitModelPalette.Shade(pal.secondary, 0.7f);
        // Shared hair for the levels whose hats leave the head partly bare. Hoods and helmets
        // cover it, and the default case adds its own hair in a lighter colour, so neither belongs
        // in this list.
        if (e is 0 or 1 or 5 or 6) Mesh(PrimitiveType.Sphere, "hair", head, new Vector3(0f, 0.28f, -0.03f), new Vector3(0.42f, 0.32f, 0.42f), pal.hair);
        // Headgear replaces rather than accumulates: one case runs per level. A new level needs
        // its own case here, or it falls through to the plain hair of the default.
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
                // Levels 2 and 3 share the hood shape and differ in colour, tip and mask.
                Mesh(PrimitiveType.Sphere, "hood", head, new Vector3(0f, 0.26f, -0.04f), new Vector3(0.46f, 0.44f, 0.46f), e == 2 ? pal.secondary : dark);
                // The scout's tip is turned 110 degrees back so that it hangs behind the head; the
                // ranger's stays upright and leans to the side.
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
                    // Multiplying both the offset and the roll by s mirrors one wing into the
                    // other, each leaning outwards.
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
                        // Puffs at x -0.2, 0 and 0.2, with the middle one raised by 0.04. They are
                        // wider than their spacing, so they merge into one cloud.
                        Mesh(PrimitiveType.Sphere, $"cloud_{k}", head, new Vector3(-0.2f + 0.2f * k, 0.95f + 0.04f * (k % 2), 0f), new Vector3(0.3f, 0.2f, 0.26f), Color.Hex(0x6A7088));
                    }
                    Glow(PrimitiveType.Cube, "bolt", head, new Vector3(0.05f, 0.72f, 0f), new Vector3(0.04f, 0.24f, 0.04f), pal.glow, euler: new Vector3(0f, 0f, 20f));
                }
                // This threshold is tested just for the two hooded levels: a value of 11 gives
                // horns to level 11 alone, and anything higher gives them to neither.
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
                    // Fans five points evenly about the vertical, from -1.1 to 1.1 radians. The
                    // middle one, k = 2, has a = 0 and stands upright at y 0.62; the last sits at
                    // about x 0.23, y 0.51.
                    float a = (k - 2) * 0.55f;
                    // The roll of -a tips each cone along its own direction from the centre, so
                    // the points spread like rays instead of standing parallel.
                    Mesh(PrimitiveType.Cone, $"star_{k}", head, new Vector3(0.26f * MathF.Sin(a), 0.42f + 0.2f * MathF.Cos(a), 0f), new Vector3(0.07f, 0.26f, 0.07f), pal.glow,
                        euler: new Vector3(0f, 0f, -a * Mathf.Rad2Deg), emission: pal.glow * 0.4f);
                }
                break;
            case 13: // high arcanist: a tall pointed hat
                Mesh(PrimitiveType.Cylinder, "brim", head, new Vector3(0f, 0.38f, 0f), new Vector3(0.64f, 0.02f, 0.64f), pal.secondary);
                Mesh(PrimitiveType.Cone, "hat", head, new Vector3(0f, 0.64f, -0.06f), new Vector3(0.4f, 0.52f, 0.4f), pal.secondary, euler: new Vector3(-14f, 0f, 0f));
                Glow(PrimitiveType.Sphere, "hat_star", head, new Vector3(0f, 0.58f, 0.12f), Vector3.one * 0.08f, pal.glow);
                break;
            // Also catches any level without a case of its own, which then gets hair and no hat.
            default: // eternal archon: light hair under its crown
                Mesh(PrimitiveType.Sphere, "hair", head, new Vector3(0f, 0.28f, -0.03f), new Vector3(0.42f, 0.32f, 0.42f), pal.light);
                break;
        }
    }

    /// <summary>
    /// Builds the staff and the hidden beam parts, and hands the rig the joint and the two objects
    /// needed to fire it. BuildHuman calls this for laser users in place of any other weapon.
    /// </summary>
    private static void BuildStaff(UnitRig rig, UnitModelInfo info, UnitModelPalette pal, Transform staff)
    {
        // The pole runs from -0.52 to 0.72, so the ring at 0.72 sits exactly on its top; move both
        // together.
        Mesh(PrimitiveType.Cylinder, "pole", staff, new Vector3(0f, 0.1f, 0f), new Vector3(0.06f, 0.62f, 0.06f), pal.metal, emission: pal.metalEmission);
        Mesh(PrimitiveType.Cylinder, "head_ring", staff, new Vector3(0f, 0.72f, 0f), new Vector3(0.2f, 0.03f, 0.2f), pal.metal, emission: pal.metalEmission);
        for (int k = 0; k < 3; k++)
        {
            // Three prongs 120 degrees apart on a circle of radius 0.09, standing around the orb.
            float a = k * MathF.PI * 2f / 3f;
            Mesh(PrimitiveType.Cone, $"prong_{k}", staff, new Vector3(0.09f * MathF.Cos(a), 0.8f, 0.09f * MathF.Sin(a)), new Vector3(0.05f, 0.16f, 0.05f), pal.metal,
                euler: new Vector3(0f, 0f, 0f), emission: pal.metalEmission);
        }
        // The beam hangs from this joint, so it starts at the orb's centre and follows the staff
        // as the hand moves.
        var orb = Node("laser_origin", staff, new Vector3(0f, 0.86f, 0f));
        // The orb is 0.2 wide at evolution 12 and grows by 0.02 per level, so 14 gives 0.24. The
        // halo stays at 0.32, which the orb would reach at 18; below 12 the orb shrinks.
        Glow(PrimitiveType.Sphere, "orb", orb, Vector3.zero, Vector3.one * (0.2f + 0.02f * (info.evolution - 12)), pal.glow);
        Glow(PrimitiveType.Sphere, "orb_halo", orb, Vector3.zero, Vector3.one * 0.32f, UnitModelPalette.WithAlpha(pal.glow, 0.3f));
        rig.laserOrigin = orb;

        // The beam itself and its muzzle glow stay hidden until fired.
        var laser = new GameObject("laser");
        laser.transform.SetParent(orb, false);
        // Switched off before the line is added, so the beam is not drawn while the unit is being
        // built.
        laser.SetActive(false);
        var beam = laser.AddComponent<LineRenderer>();
        beam.startWidth = 0.22f;
        beam.endWidth = 0.12f;
        beam.startColor = Color.white;
        beam.endColor = pal.glow;
        beam.material = new Material(Color.white) { unlit = true, emission = pal.glow };
        var start = new GameObject("beam_start");
        // A child of the laser with its own off switch: the muzzle glow shows just when both
        // objects are active, and hiding the laser hides it as well.
        start.transform.SetParent(laser.transform, false);
        start.SetActive(false);
        Glow(PrimitiveType.Sphere, "flare", start.transform, Vector3.zero, Vector3.one * 0.45f, UnitModelPalette.WithAlpha(pal.glow, 0.6f));
        // The turn about X points the cone's tip along +Z, so beam_start's forward axis is the way
        // the glow faces.
        Glow(PrimitiveType.Cone, "cone", start.transform, new Vector3(0f, 0f, 0.25f), new Vector3(0.3f, 0.4f, 0.3f), UnitModelPalette.WithAlpha(Color.white, 0.7f), euler: new Vector3(90f, 0f, 0f));
        rig.laser = laser;
        rig.beamStart = start;
    }

    /// <summary>
    /// Rests the band on the head joint and spaces the points evenly around it. BuildHuman calls
    /// this after the headgear, which at the last level is meant to be bare hair.
    /// </summary>
    private void BuildCrown(Transform head, int e, UnitModelPalette pal)
    {
        var at = Levels.Human;
        var crown = Node("crown", head, new Vector3(0f, 0.42f, 0f));
        var gold = e >= at.metal_crown ? pal.metal : Color.Hex(0xF2BE2E);
        Mesh(PrimitiveType.Cylinder, "band", crown, Vector3.zero, new Vector3(0.34f, 0.05f, 0.34f), gold, emission: pal.metalEmission);
        int points = e >= at.seven_point_crown ? 7 : 5;
        for (int k = 0; k < points; k++)
        {
            // Five points stand 72 degrees apart, seven about 51. Sine on X and cosine on Z put
            // point 0 at the front, right above the jewel.
            float a = k * MathF.PI * 2f / points;
            Mesh(PrimitiveType.Cone, $"point_{k}", crown, new Vector3(0.15f * MathF.Sin(a), 0.1f, 0.15f * MathF.Cos(a)), new Vector3(0.07f, 0.16f, 0.07f), gold, emission: pal.metalEmission);
        }
        Glow(PrimitiveType.Sphere, "jewel", crown, new Vector3(0f, 0.05f, 0.17f), Vector3.one * 0.07f, pal.glow);
    }
}
