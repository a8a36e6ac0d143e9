/*
 * Drives particle systems and a line renderer through a booted engine host, with time advanced by
 * hand in frames of 0.02 s. Each test boots its own host first, since the burst builder works on
 * EngineHost.Current. The particle tests then set up a system, run frames and read its state
 * between them, so the number of frames run decides what each check may expect. The line test runs
 * no frames and reads each change straight back.
 */
using Zorblax.Engine.Animation;
using Zorblax.Engine.Core;
using Zorblax.Engine.Effects;
using Zorblax.Engine.Mathematics;

namespace Zorblax.Engine.Tests.Effects;

[Collection("Host")]
public class EffectsTests
{
    private static EngineHost Boot() => EngineHost.Boot(new EngineOptions { RethrowCallbackErrors = true });

    // Built in a batch, like a scene or a copy, so that the settings are in before it is enabled.
    private static ParticleSystem Burst(short count, float lifetime)
    {
        // Assigned inside the batch callback, which has to run before Batch returns or the caller
        // would get null.
        ParticleSystem ps = null!;
        EngineHost.Current.Batch(() => ps = Configure(new GameObject("hit").AddComponent<ParticleSystem>(), count, lifetime));
        return ps;
    }

    private static ParticleSystem Configure(ParticleSystem ps, short count, float lifetime)
    {
        // The settings are written through locals and show up in ps, so main and emission act as
        // views on the system, not detached copies.
        var main = ps.main;
        main.playOnAwake = false;
        main.loop = false;
        main.duration = 0.2f;
        main.startLifetime = lifetime;
        main.startSpeed = 2f;
        main.startColor = Color.red;
        var emission = ps.emission;
        // With no rate emission the burst at time 0 is the one source of particles, which makes
        // the expected counts exact.
        emission.rateOverTime = 0f;
        emission.SetBursts(new[] { new ParticleSystem.Burst(0f, count) });
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_and_the_effect_ends_when_the_last_particle_dies()
    {
        var host = Boot();
        var ps = Burst(12, 0.5f);
        // A frame before Play shows that the system does not start by itself when playOnAwake is
        // off.
        host.RunFrame(0.02f);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        host.RunFrame(0.02f);
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.isPlaying);
        Assert.All(ps.particles.ToArray(), p => Assert.Equal(Color.red, p.color));

        // Past the duration nothing more is emitted, yet it plays until its particles are gone.
        for (int i = 0; i < 15; i++) host.RunFrame(0.02f);
        // 16 frames since Play make 0.32 s: past the 0.2 s duration but short of the 0.5 s
        // lifetime.
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);

        // 31 frames make 0.62 s, so the particles have outlived their 0.5 s.
        for (int i = 0; i < 15; i++) host.RunFrame(0.02f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        // Played again, it bursts again.
        ps.Play();
        host.RunFrame(0.02f);
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void Stop_lets_particles_finish_and_clear_removes_them_and_rate_emission_fills_over_time()
    {
        var host = Boot();
        var go = new GameObject("smoke");
        var ps = go.AddComponent<ParticleSystem>();
        ps.emissionRate = 50f;
        ps.startLifetime = 10f;
        ps.loop = true;
        // Play is not called here: the system starts by itself, unlike the burst systems.
        host.RunFrame(0.02f);
        for (int i = 0; i < 50; i++) host.RunFrame(0.02f);
        // A rate of 50 per second gives one particle per 0.02 s frame, so 51 frames give about 51.
        // None has died, as they live 10 s; the range leaves room for rounding.
        Assert.InRange(ps.particleCount, 49, 51);

        ps.Stop();
        host.RunFrame(0.02f);
        // After Stop the system no longer counts as playing even though particles live on, unlike
        // one that has merely run past its duration.
        Assert.False(ps.isPlaying);
        Assert.True(ps.particleCount > 0);

        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    // Sizes over the lifetime are worked out when the particles are read; a particle emitted after
    // the last step (here after a clear) still shows its start size.
    [Fact]
    public void Particles_read_show_the_size_of_their_age_and_new_ones_their_start_size()
    {
        var host = Boot();
        var ps = Burst(3, 1f);
        ps.startSize = 2f;
        var size = ps.sizeOverLifetime;
        size.enabled = true;
        // The curve falls from 1 at birth to 0 at death, so a start size of 2 becomes 2 * (1 -
        // age01).
        size.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        ps.Play();
        host.RunFrame(0.02f);
        for (int i = 0; i < 24; i++) host.RunFrame(0.02f);
        // 25 steps of a 1 s life, the first at emission: aged 24 steps, half the size gone a little before.
        Assert.All(ps.particles.ToArray(), p => Assert.Equal(2f * (1f - p.age01), p.size, 2));
        // 24 steps are 0.48 of the life: 2 * 0.52 = 1.04.
        Assert.All(ps.particles.ToArray(), p => Assert.InRange(p.size, 1.0f, 1.1f));

        ps.Clear();
        ps.Emit(2);
        // Larger than needed on purpose: GetParticles returns how many it wrote, and the slots
        // after those are not checked.
        var fresh = new Particle[4];
        Assert.Equal(2, ps.GetParticles(fresh));
        Assert.All(fresh.Take(2), p => Assert.Equal(2f, p.size));
        host.RunFrame(0.02f);
        Assert.All(ps.particles.ToArray(), p => Assert.True(p.size < 2f));
    }

    [Fact]
    public void Gravity_modifier_bends_particles_down_in_world_space()
    {
        var host = Boot();
        var ps = Burst(4, 5f);
        var main = ps.main;
        main.gravityModifier = 0.5f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        var shape = ps.shape;
        // Without a shape the particles leave straight along +Z, so the whole start speed of 2 is
        // in z.
        shape.enabled = false;
        ps.transform.position = new Vector3(0f, 1f, 0f);
        ps.Play();
        host.RunFrame(0.02f);
        ps.transform.position = new Vector3(5f, 1f, 0f);
        for (int i = 0; i < 25; i++) host.RunFrame(0.02f);

        // Emitted along +Z at speed 2, then 25 steps of half gravity; the emitter's later move does not carry them.
        foreach (var p in ps.particles)
        {
            // 25 steps are 0.5 s, giving about -2.45; the frame that emits adds no gravity yet.
            Assert.Equal(-9.81f * 0.5f * 0.5f, p.velocity.y, 2);
            Assert.Equal(2f, p.velocity.z, 3);
            Assert.Equal(0f, p.position.x, 3);
        }
    }

    [Fact]
    public void A_line_keeps_its_points_when_it_grows_and_refuses_points_it_does_not_have()
    {
        Boot();
        var go = new GameObject("beam");
        go.transform.position = new Vector3(10f, 0f, 0f);
        var line = go.AddComponent<LineRenderer>();
        line.positionCount = 2;
        // One point more than positionCount, which must not throw.
        line.SetPositions(new[] { new Vector3(1f, 2f, 3f), new Vector3(4f, 5f, 6f), new Vector3(9f, 9f, 9f) });

        line.positionCount = 4;
        Assert.Equal(new Vector3(4f, 5f, 6f), line.GetPosition(1));
        Assert.Equal(Vector3.zero, line.GetPosition(3));
        // Four points have indexes 0 to 3, so 4 is the first one refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(4, Vector3.one));

        line.positionCount = 1;
        Assert.Equal(1, line.positions.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(1));

        line.useWorldSpace = false;
        // In local space the object's position is added: (10, 0, 0) + (1, 2, 3).
        Assert.Equal(new Vector3(11f, 2f, 3f), line.GetWorldPosition(0));
        line.textureOffset = new Vector2(0.5f, 0f);
        Assert.Equal(0.5f, line.material.mainTextureOffset.x);
        Assert.Contains(line, LineRenderer.allLines);
        go.SetActive(false);
        // The line leaves the list as soon as its object is switched off, without a frame in
        // between.
        Assert.DoesNotContain(line, LineRenderer.allLines);
    }
}
