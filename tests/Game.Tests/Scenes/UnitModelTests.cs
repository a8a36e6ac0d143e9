/*
 * Builds unit model templates from the shipped tuning and checks their structure, sizes, colours,
 * poses and aura. Each test makes a Harness before it builds anything, even where it discards the
 * result. UnitModels.Build returns an inactive template whose UnitRig points at its parts, and the
 * structural tests read that rig directly. Tests that need motion instantiate a copy, activate it
 * and let the harness advance time, so the template must stay unchanged.
 */
using Zorblax.Engine.Animation;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Testing;
using Zorblax.Game.Scenes;

namespace Zorblax.Game.Tests.Scenes;

[Collection("Host")]
public class UnitModelTests
{
    /// <summary>
    /// Family 0 is the animals and family 1 the humans. Evolution counts from zero, so index 6 is
    /// the seventh level.
    /// </summary>
    private static IEnumerable<(int Family, int Evolution, bool Enemy)> All()
    {
        for (int f = 0; f < 2; f++)
        {
            for (int e = 0; e < UnitModelInfo.Levels; e++)
            {
                yield return (f, e, false);
                yield return (f, e, true);
            }
        }
    }

    [Fact]
    public void EveryTemplateBuildsWithItsPartsInPlace()
    {
        _ = new Harness();
        foreach (var (f, e, enemy) in All())
        {
            var root = UnitModels.Build(Shipped.Game.Tuning, f, e, enemy);
            string what = root.name;
            var rig = root.GetComponent<UnitRig>();
            Assert.NotNull(rig);
            // A template stays inactive so that it never acts as a unit itself; copies have to be
            // activated.
            Assert.False(root.activeSelf, what);
            Assert.Equal(enemy ? "enemy" : "ally", root.tag);

            // The head is found from the body through first children; the animator sits on the body's first child.
            Transform t = rig!.body;
            while (t.childCount > 0 && t.gameObject.name != "dau_end") t = t.GetChild(0);
            Assert.Equal("dau_end", t.gameObject.name);
            Assert.Same(rig.headEnd, t);
            Assert.Same(rig.model, rig.body.GetChild(0));
            Assert.NotNull(rig.model.gameObject.GetComponent<Animator>());

            // Two volumes in order: the board's trigger box on, the fighting capsule off.
            var cols = root.GetComponents<Collider>();
            // The count and the order both matter, because the two volumes are told apart by index
            // alone.
            Assert.Equal(2, cols.Count);
            Assert.IsType<BoxCollider>(cols[0]);
            Assert.True(cols[0].enabled && cols[0].isTrigger, what);
            Assert.False(cols[1].enabled, what);

            Assert.True(rig.healthBar.transform.position.y > rig.height, what);
            Assert.True(rig.healthBar.transform.position.y - 3f > 0.2f, what);
            Assert.Equal(3, rig.hitEffects.Length);
            Assert.NotNull(rig.deathEffect);
            // Only index 6 has an aura. The rig's field and the child object are checked
            // separately, so neither can exist without the other.
            Assert.Equal(e == 6, rig.aura is not null);
            Assert.Equal(e == 6, root.transform.Find("aura") is not null);

            bool human = f == 1;
            // Special limbs depend on family and level: humans carry a laser from index 12,
            // animals a long hand from index 9.
            Assert.Equal(human && e >= 12, rig.isLaser);
            Assert.Equal(!human && e >= 9, rig.hasLongHand);
            if (human)
            {
                // The shoot point hangs from the hand, so shots start where the animated arm is.
                Assert.Same(rig.shootPoint.parent, rig.model.Find(UnitModels.HandPath));
                // Laser and arrows exclude each other: a laser unit has no arrows, any other human
                // has the full ArrowsPerUnit.
                Assert.Equal(rig.isLaser ? 0 : UnitModels.ArrowsPerUnit, rig.arrows.Length);
                Assert.Equal(rig.isLaser, rig.laser is not null && rig.laser.GetComponent<LineRenderer>() is not null);
                if (rig.isLaser) Assert.False(rig.laser!.activeSelf);
            }
            if (rig.hasLongHand)
            {
                Assert.NotNull(rig.leftLong);
                Assert.Equal(1f, rig.leftLong!.localScale.z);
                // The holder's unit is a world unit.
                Assert.Equal(1f, rig.longHand!.lossyScale.x, 3);
            }
        }
    }

    [Fact]
    public void EachLevelIsBiggerAndCarriesMorePartsThanTheOneBelow()
    {
        _ = new Harness();
        for (int f = 0; f < 2; f++)
        {
            // The comparison restarts for each family, so an animal is never measured against a
            // human.
            float lastHeight = 0f;
            int lastParts = 0;
            for (int e = 0; e < UnitModelInfo.Levels; e++)
            {
                var rig = UnitModels.Build(Shipped.Game.Tuning, f, e, false).GetComponent<UnitRig>()!;
                // Inactive parts have to be included, since the template itself is switched off.
                int parts = rig.model.gameObject.GetComponentsInChildren<MeshRenderer>(true).Count;
                Assert.True(rig.height > lastHeight, $"family {f} e{e + 1} height {rig.height} <= {lastHeight}");
                Assert.True(parts > lastParts, $"family {f} e{e + 1} has {parts} parts, the level below {lastParts}");
                lastHeight = rig.height;
                lastParts = parts;
            }
            // Big enough to tell levels apart, small enough that a full board of top levels stays apart.
            Assert.InRange(UnitModelInfo.ScaleOf(14) / UnitModelInfo.ScaleOf(0), 1.6f, 2f);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 7)]
    [InlineData(1, 13)]
    public void EnemiesWearOtherColoursThanThePlayer(int family, int evolution)
    {
        _ = new Harness();
        // Colours are compared as text in a set, so a colour used on many parts counts once.
        static HashSet<string> Colours(GameObject root) =>
            root.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.material.color.ToString()).ToHashSet();
        var ally = UnitModels.Build(Shipped.Game.Tuning, family, evolution, false);
        var enemy = UnitModels.Build(Shipped.Game.Tuning, family, evolution, true);
        var a = Colours(ally);
        var b = Colours(enemy);
        // The main colours differ (skin, eyes and metal may be shared).
        Assert.True(b.Except(a).Count() >= 3, $"only {b.Except(a).Count()} colours differ");
        var ap = UnitModelPalette.For(UnitModels.Info(family, evolution, false));
        var ep = UnitModelPalette.For(UnitModels.Info(family, evolution, true));
        // The sides also keep to a hue: an enemy's primary colour has more red than blue, an
        // ally's more blue than red.
        Assert.True(ep.primary.r > ep.primary.b && ap.primary.b > ap.primary.r);
    }

    [Fact]
    public void ClipsHaveRealLengthsAndPoseTheCopiesOfATemplate()
    {
        var h = new Harness();
        foreach (var (name, len) in UnitPoses.ClipLengths) Assert.True(len > 0f, name);
        Assert.True(UnitPoses.ClipLengths[UnitPoses.Attack] < 4f / 3f);
        Assert.True(UnitPoses.ClipLengths[UnitPoses.Attack2] < 4f / 3f);

        var template = UnitModels.Build(Shipped.Game.Tuning, 0, 3, false);
        var unit = Object.Instantiate(template);
        unit.SetActive(true);
        var rig = unit.GetComponent<UnitRig>()!;
        // The copy's rig must point at the copy's own model; otherwise posing a unit would move
        // the template and affect later copies.
        Assert.NotSame(template.GetComponent<UnitRig>()!.model, rig.model);
        h.RunFrames(2);
        var anim = rig.animator;
        foreach (string clip in UnitPoses.ClipsOf(0)) Assert.True(anim.HasState(0, Animator.StringToHash(clip)), clip);

        // Walking swings the legs; dying lays the body on its side and holds there.
        anim.Play(UnitPoses.Walk);
        h.RunSeconds(UnitPoses.ClipLengths[UnitPoses.Walk] * 0.25f);
        Assert.True(Quaternion.Angle(rig.legs[0].localRotation, rig.legRest[0]) > 10f);
        anim.Play(UnitPoses.Die);
        // The half second beyond the clip's end shows that the death pose is held and does not
        // spring back.
        h.RunSeconds(UnitPoses.ClipLengths[UnitPoses.Die] + 0.5f);
        Assert.True(Quaternion.Angle(rig.model.localRotation, Quaternion.identity) > 80f);
        // The template itself is untouched.
        Assert.Equal(Quaternion.identity, template.GetComponent<UnitRig>()!.model.localRotation);

        // A human's attack draws the arm and comes back to the stance.
        var archer = Object.Instantiate(UnitModels.Build(Shipped.Game.Tuning, 1, 2, true));
        archer.SetActive(true);
        var arig = archer.GetComponent<UnitRig>()!;
        h.RunFrames(1);
        // The reference is taken after a frame has run, so it is the pose of the live unit and not
        // the one it was built with.
        var stance = arig.forearms[0].localRotation;
        arig.animator.Play(UnitPoses.Attack);
        // StrikeTime is a fraction of the clip, so it is multiplied by the length. Sampling 0.02 s
        // before the strike catches the arm while it is still drawn.
        h.RunSeconds(UnitPoses.ClipLengths[UnitPoses.Attack] * UnitPoses.StrikeTime(1) - 0.02f);
        Assert.True(Quaternion.Angle(arig.forearms[0].localRotation, stance) > 60f);
        // A whole further clip length carries the time past the end of the attack, after which the
        // arm must be within one degree of its stance.
        h.RunSeconds(UnitPoses.ClipLengths[UnitPoses.Attack]);
        Assert.True(Quaternion.Angle(arig.forearms[0].localRotation, stance) < 1f);
    }

    [Fact]
    public void TheAuraRingShowsOnlyWhileTheAuraPlays()
    {
        var h = new Harness();
        // Evolution 6 is used because it is the level that has an aura.
        var unit = Object.Instantiate(UnitModels.Build(Shipped.Game.Tuning, 1, 6, false));
        unit.SetActive(true);
        var rig = unit.GetComponent<UnitRig>()!;
        // Thirty frames give the effect time to emit the particles counted below.
        h.RunFrames(30);
        var ring = rig.aura!.transform.Find("ring")!.gameObject;
        Assert.True(rig.aura.isPlaying && ring.activeSelf);
        Assert.True(rig.aura.particleCount > 0);
        rig.aura.Stop();
        // One frame after the stop is enough: the ring follows the playing state and does not wait
        // for live particles to fade.
        h.RunFrames(1);
        Assert.False(ring.activeSelf);
    }
}
