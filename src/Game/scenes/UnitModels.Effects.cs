/*
 * Attaches a unit's health bar, its one-shot particle bursts and its looping aura to the rig, and
 * stores a handle to each in the rig's fields. The bar and the bursts take their placement from
 * rig.height, so the height must be set before they are built, and the splash also needs rig.body.
 * Effect configures each burst, while the aura sets up its own looping emitter; both take their
 * fade-out from Fade. Sizes, speeds and radii mostly grow with info.scale, and colours come from
 * the unit's palette or from constants.
 */
using Zorblax.Engine.Animation;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Rendering;

namespace Zorblax.Game.Scenes;

// The health bar with the level's number, the one-shot effects and the aura.
public sealed partial class UnitModels
{
    /// <summary>
    /// Places the bar above the model and the level number beside it. At scale 1 the bar sits 0.45
    /// above rig.height, unless MinBarHeight is higher.
    /// </summary>
    private static void BuildHealthBar(UnitRig rig, UnitModelInfo info, UnitModelPalette pal)
    {
        var go = new GameObject("hp_bar");
        go.transform.SetParent(rig.transform, false);
        // Arrows aim 3 below the bar: keep the bar at least that high so they aim at the body, not the ground.
        go.transform.localPosition = new Vector3(0f, MathF.Max(rig.height + 0.35f + 0.1f * info.scale, MinBarHeight), 0f);
        var bar = go.AddComponent<WorldBar>();
        bar.fill = 1f;
        // Scale 1 gives a bar 1.25 wide and 0.16 high. Set the size before the mark is placed,
        // because the mark's offset is read back from it.
        bar.size = new Vector2(0.9f + 0.35f * info.scale, 0.14f + 0.02f * info.scale);
        bar.fillColor = pal.barFill;
        rig.healthBar = bar;

        // The level's number at the left end of the bar, as merge games mark their units; it
        // shows and hides with the bar.
        var mark = new GameObject("level_mark");
        mark.transform.SetParent(go.transform, false);
        // Half the bar's width plus a gap of 0.28: at scale 1 that is -0.625 - 0.28 = -0.905.
        mark.transform.localPosition = new Vector3(-bar.size.x * 0.5f - 0.28f, 0f, 0f);
        var number = mark.AddComponent<TextMesh>();
        // Evolution counts from zero, so the first level shows as 1. The invariant culture keeps
        // the text independent of the player's locale.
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
        // Three separate systems with the same settings, told apart by the index in their names.
        var hits = new ParticleSystem[3];
        for (int i = 0; i < hits.Length; i++)
        {
            hits[i] = Effect($"atk_par_{i}", root, new Vector3(0f, mid, 0f), ParticleSystemShapeType.Sphere, 0.25f * s,
                count: 10, life: 0.35f, speed: 3.5f * s, size: 0.22f * s, Color.Hex(0xFFF4C0), Color.Hex(0xFF9A3C));
        }
        rig.hitEffects = hits;
        // Parented to the body rather than the root, so this burst follows the body's own movement
        // as well as the unit's.
        rig.splashEffect = Effect("atk_splash", rig.body, new Vector3(0f, mid, 0.75f * s), ParticleSystemShapeType.Hemisphere, 0.2f * s,
            count: 12, life: 0.3f, speed: 4f * s, size: 0.25f * s, Color.white, Color.Hex(0xFFE27A));
        // The negative gravity makes the particles drift upwards instead of falling.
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
        // The duration follows the longest particle life, with a floor of 0.1 so that a tiny or
        // zero life still gives a valid cycle.
        main.duration = MathF.Max(0.1f, life);
        // Life, speed and size are each drawn from a range below the given value: a life of 0.9
        // gives particles that last 0.54 to 0.9.
        main.startLifetime = new MinMaxCurve(life * 0.6f, life);
        main.startSpeed = new MinMaxCurve(speed * 0.5f, speed);
        main.startSize = new MinMaxCurve(size * 0.6f, size);
        main.startColor = new MinMaxGradient(a, b);
        main.gravityModifier = gravity;
        // Leaves four spare places above the burst, so the cap does not cut it: 18 particles get a
        // limit of 22.
        main.maxParticles = count + 4;
        var emission = ps.emission;
        // With no steady rate, the particles come solely from the burst at time 0. Its count is
        // cast to short, so it must stay within that range.
        emission.rateOverTime = 0f;
        emission.SetBursts(new[] { new ParticleSystem.Burst(0f, (short)count) });
        var sh = ps.shape;
        sh.shapeType = shape;
        sh.radius = radius;
        sh.angle = 35f;
        var sol = ps.sizeOverLifetime;
        sol.enabled = true;
        // Particles shrink in a straight line to a tenth of their starting size.
        sol.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.1f));
        var col = ps.colorOverLifetime;
        col.enabled = true;
        col.color = Fade();
        return ps;
    }

    /// <summary>
    /// White colour keys leave the start colour's tint alone, so just the alpha changes: 1 at
    /// birth, 0.9 at 60% of life, 0 at the end. At 80% it is halfway down, 0.45.
    /// </summary>
    private static Gradient Fade()
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.9f, 0.6f), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    /// <summary>
    /// The aura of <see cref="UnitModelInfo.AuraEvolution"/>: rising sparks (the effect the unit
    /// plays and stops) and a turning ring of glowing embers on the ground that shows while the
    /// sparks play.
    /// </summary>
    private static void BuildAura(UnitRig rig, UnitModelInfo info, UnitModelPalette pal)
    {
        float s = info.scale;
        var go = new GameObject("aura");
        go.transform.SetParent(rig.transform, false);
        // Radius shared by the emitter, the disc and the embers, so they stay aligned: 0.75 for a
        // human and 0.95 for others at scale 1.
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
        // At most about 18 * 1.3 = 23 sparks live at once, well below the limit of 40. Raise the
        // limit too if the rate or lifetime grows much.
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

        // The 90 degree turn cancels the parent's -90, so inside the ring Y points up again and
        // the embers can be laid out in XZ.
        var ring = Node("ring", go.transform, Vector3.zero, new Vector3(90f, 0f, 0f));
        var spin = ring.gameObject.AddComponent<UnitModelSpin>();
        spin.degreesPerSecond = 45f;
        var disc = Glow(PrimitiveType.Cylinder, "glow_disc", ring, new Vector3(0f, 0.01f, 0f), new Vector3(2f * r, 0.01f, 2f * r), UnitModelPalette.WithAlpha(pal.glow, 0.25f));
        disc.castShadows = false;
        for (int k = 0; k < 10; k++)
        {
            // Embers stand 36 degrees apart, each turned by -a so that its X axis points outwards.
            // Their heights cycle through three steps: 0.1, 0.3 and 0.5 at scale 1.
            float a = k * MathF.PI * 2f / 10f;
            Glow(PrimitiveType.Cube, $"ember_{k}", ring, new Vector3(r * MathF.Cos(a), 0.1f + 0.2f * (k % 3) * s, r * MathF.Sin(a)),
                new Vector3(0.1f, 0.22f, 0.1f) * s, UnitModelPalette.WithAlpha(pal.glow, 0.85f), euler: new Vector3(0f, -a * Mathf.Rad2Deg, 0f));
        }
        // Sits on the aura object and not on the ring, so switching the ring off does not switch
        // this component off with it.
        var show = go.AddComponent<UnitModelAura>();
        show.effect = ps;
        show.ring = ring.gameObject;
        rig.aura = ps;
    }
}
