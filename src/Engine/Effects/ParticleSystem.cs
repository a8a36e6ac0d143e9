/*
 * Runs particle effects on the CPU, from emission to the death of the last particle. Play resets
 * the clock and the burst counters. After that, Update ages the live particles, moves the clock on
 * through Advance and EmitBetween, which create new ones, and ends the play once emission is over
 * and nothing is left alive. The live particles are the first count entries of one buffer, and a
 * dead one is overwritten by the last, so their order is not stable. Size and colour are left
 * stale by ageing and worked out when the particles are read. The module structs are thin views
 * that write straight into the system's fields.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Rendering;
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Effects;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,

    /// <summary>Particles stay where they were emitted.</summary>
    World,
}

public enum ParticleSystemShapeType
{
    Sphere,
    Hemisphere,
    Cone,
    Circle,
}

/// <summary>
/// The zero value is StopEmittingAndClear, so default(ParticleSystemStopBehavior) differs from the
/// default argument of Stop, which is StopEmitting.
/// </summary>
public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear,
    StopEmitting,
}

public enum ParticleSystemStopAction
{
    None,
    Disable,
    Destroy,
    Callback,
}

/// <summary>One live particle; positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>
    /// Set once at emission; size is recomputed from it on each look update, so the over-life
    /// factor does not compound.
    /// </summary>
    public float startSize;
    public float size;
    public Color startColor;
    public Color color;
    public float startLifetime;
    /// <summary>
    /// Seconds left, counted down by Age; the particle is removed when this reaches zero or less.
    /// </summary>
    public float remainingLifetime;
    /// <summary>
    /// One draw made at emission and passed to each over-life evaluation, so a random curve gives
    /// the same particle a steady value instead of flickering between steps.
    /// </summary>
    internal float random;

    /// <summary>0 when emitted, 1 when it dies.</summary>
    public readonly float age01 => startLifetime > 0f ? 1f - remainingLifetime / startLifetime : 1f;
}

/// <summary>
/// A CPU particle effect: emission by rate and bursts, start settings, gravity, a few emitter
/// shapes, colour and size over lifetime. Particles live in a fixed array that grows only when
/// the effect starts or needs more room, never per frame. The renderer reads <see cref="particles"/>.
/// </summary>
public sealed class ParticleSystem : MonoBehaviour
{
    private static readonly LiveList<ParticleSystem> all = new();

    // Settings, reached through the module views below as in the engine.
    internal float durationValue = 5f;
    internal bool looping = true;
    internal MinMaxCurve startDelayValue = 0f;
    internal MinMaxCurve startLifetimeValue = 5f;
    internal MinMaxCurve startSpeedValue = 5f;
    internal MinMaxCurve startSizeValue = 1f;
    internal MinMaxGradient startColorValue = Color.white;
    internal MinMaxCurve gravityModifierValue = 0f;
    /// <summary>
    /// Changing this does not convert live particles: their stored positions are simply read in the
    /// new space.
    /// </summary>
    internal ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    internal float simulationSpeed = 1f;
    internal bool useUnscaledTime;
    internal bool playOnAwakeValue = true;
    internal int maxParticles = 1000;
    internal ParticleSystemStopAction stopAction;

    internal bool emissionEnabled = true;
    internal MinMaxCurve rateOverTime = 10f;
    internal Burst[] bursts = Array.Empty<Burst>();

    internal bool shapeEnabled = true;
    internal ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    internal float shapeRadius = 1f;
    internal float shapeAngle = 25f;

    internal bool colorOverLifetimeEnabled;
    internal MinMaxGradient colorOverLifetimeValue = Color.white;
    internal bool sizeOverLifetimeEnabled;
    internal MinMaxCurve sizeOverLifetimeValue = 1f;

    /// <summary>
    /// Entries from count onwards are leftovers of dead particles and must not be read.
    /// </summary>
    private Particle[] buffer = Array.Empty<Particle>();
    private int count;
    /// <summary>
    /// Cycles already fired in the current loop, matched to bursts by index, so the two arrays must
    /// have the same length when EmitBetween runs.
    /// </summary>
    private int[] burstFired = Array.Empty<int>();
    private float playTime;
    /// <summary>
    /// Seconds of start delay still to wait. Play sets it once, so later loops follow without a
    /// delay.
    /// </summary>
    private float delay;
    /// <summary>
    /// The fraction of a particle owed from earlier steps, below one after each emission by rate.
    /// </summary>
    private float emitCarry;
    private bool playing;
    /// <summary>
    /// Goes false when a non-looping play reaches its duration, while playing stays true until the
    /// last particle has died.
    /// </summary>
    private bool emitting;
    private bool paused;

    /// <summary>Called when the effect has stopped and its last particle died, with stop action Callback.</summary>
    public Action<ParticleSystem>? onStopped;

    public static IReadOnlyList<ParticleSystem> allSystems => all.Items;

    public MainModule main => new(this);
    public EmissionModule emission => new(this);
    public ShapeModule shape => new(this);
    public ColorOverLifetimeModule colorOverLifetime => new(this);
    public SizeOverLifetimeModule sizeOverLifetime => new(this);

    // Short forms of the main settings, as the engine's older interface has them.
    public float duration { get => durationValue; set => durationValue = MathF.Max(value, 0.05f); }
    public bool loop { get => looping; set => looping = value; }
    /// <summary>
    /// The setter replaces the whole curve with a constant, and so do the other short forms of
    /// curve settings below.
    /// </summary>
    public float startLifetime { get => startLifetimeValue.constant; set => startLifetimeValue = value; }
    public float startSpeed { get => startSpeedValue.constant; set => startSpeedValue = value; }
    public float startSize { get => startSizeValue.constant; set => startSizeValue = value; }
    public Color startColor { get => startColorValue.color; set => startColorValue = value; }
    public float gravityModifier { get => gravityModifierValue.constant; set => gravityModifierValue = value; }
    public float emissionRate { get => rateOverTime.constant; set => rateOverTime = value; }
    public bool playOnAwake { get => playOnAwakeValue; set => playOnAwakeValue = value; }

    public bool isPlaying => playing && !paused;
    public bool isEmitting => playing && emitting && !paused;
    public bool isPaused => paused;
    /// <summary>
    /// After a Stop that leaves particles alive, both this and isPlaying are false until the last
    /// of them has died.
    /// </summary>
    public bool isStopped => !playing && count == 0;
    public int particleCount => count;

    /// <summary>Seconds into the current play (within one loop).</summary>
    public float time => playTime;

    /// <summary>The live particles, in <see cref="main"/>'s simulation space.</summary>
    public ReadOnlySpan<Particle> particles
    {
        get
        {
            // Must come before the span is handed out, since Age leaves size and colour stale. The
            // span looks directly into the buffer, so use it before the system next emits, ages or
            // clears.
            UpdateLooks();
            return buffer.AsSpan(0, count);
        }
    }

    // The first particles that were aged last: their size and colour follow from their age alone,
    // so they are worked out when someone looks (the renderer), not every step of a headless run.
    private int looksDue;

    private void UpdateLooks()
    {
        // Clear lowers count without touching looksDue, hence the smaller of the two. Particles
        // emitted since the last ageing lie beyond looksDue and keep their start look.
        int n = Math.Min(looksDue, count);
        looksDue = 0;
        for (int i = 0; i < n; i++)
        {
            ref Particle p = ref buffer[i];
            float t = p.age01;
            if (!sizeOverLifetimeEnabled) p.size = p.startSize;
            else if (sizeTable is not null) p.size = p.startSize * Sample(sizeTable, t);
            else p.size = p.startSize * sizeOverLifetimeValue.Evaluate(t, p.random);
            if (!colorOverLifetimeEnabled) p.color = p.startColor;
            else if (colorTable is not null) p.color = p.startColor * Sample(colorTable, t);
            else p.color = p.startColor * colorOverLifetimeValue.Evaluate(t, p.random);
        }
    }

    public Vector3 GetWorldPosition(in Particle p) =>
        simulationSpace == ParticleSystemSimulationSpace.World ? p.position : transform.TransformPoint(p.position);

    public int GetParticles(Particle[] into)
    {
        UpdateLooks();
        int n = Math.Min(into.Length, count);
        Array.Copy(buffer, into, n);
        return n;
    }

    public bool IsAlive(bool withChildren = true)
    {
        // A paused effect, or one still waiting out its start delay, counts as alive because both
        // flags remain set.
        if (count > 0 || (playing && emitting)) return true;
        if (!withChildren) return false;
        foreach (Transform child in transform.children)
        {
            if (AnyAlive(child)) return true;
        }
        return false;
    }

    private static bool AnyAlive(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Passing false keeps the nested call from walking the children itself, as this method
            // already does that.
            if (comps[i] is ParticleSystem ps && !ps.destroyed && ps.IsAlive(false)) return true;
        }
        foreach (Transform child in t.children)
        {
            if (AnyAlive(child)) return true;
        }
        return false;
    }

    /// <summary>Starts (or resumes) the effect; a running effect goes on as it is.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(transform, static ps => ps.PlaySelf());
    }

    /// <summary>Stops emitting; with StopEmittingAndClear the live particles go at once too.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        StopSelf(stopBehavior);
        if (withChildren)
        {
            // Two lambdas without captures stand in for one that captures stopBehavior, which
            // would allocate a closure on each call.
            if (stopBehavior == ParticleSystemStopBehavior.StopEmitting) ForChildren(transform, static ps => ps.StopSelf(ParticleSystemStopBehavior.StopEmitting));
            else ForChildren(transform, static ps => ps.StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear));
        }
    }

    public void Pause(bool withChildren = true)
    {
        PauseSelf();
        if (withChildren) ForChildren(transform, static ps => ps.PauseSelf());
    }

    private void PauseSelf()
    {
        // Pausing an effect that is not playing leaves it unpaused, so particles remaining after a
        // Stop go on ageing.
        paused = playing;
        Rest();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        Rest();
        if (withChildren) ForChildren(transform, static ps => ps.ClearSelf());
    }

    private void ClearSelf()
    {
        count = 0;
        Rest();
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // The first refusal means the buffer is full and may not grow, so further tries in
            // this call would fail as well.
            if (!EmitOne()) break;
        }
        // Wakes the update of a stopped system, so that particles emitted by hand are aged.
        Rest();
    }

    // Stopped with no live particle (or paused), the effect has nothing to do in a frame.
    private void Rest() => updateAsleep = paused || (!playing && count == 0);

    private void PlaySelf()
    {
        if (destroyed) return;
        // Cleared, and Rest called, before the early return below: a paused effect still has
        // playing and emitting set, so it resumes by that return and would otherwise stay asleep.
        paused = false;
        Rest();
        // An effect whose emission has ended but whose particles still live passes this test and
        // starts again from time zero, keeping those particles.
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        playTime = 0f;
        emitCarry = 0f;
        delay = startDelayValue.Evaluate(0f, EngineServices.Random.Value);
        if (burstFired.Length != bursts.Length) burstFired = new int[bursts.Length];
        else Array.Clear(burstFired);
        Reserve(EstimateCapacity());
        Rest();
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
        // Remembered before the flag is cleared, so stopping an effect that was not playing does
        // not run the stop action.
        bool was = playing;
        playing = false;
        emitting = false;
        paused = false;
        Rest();
        if (was && count == 0) Finished();
    }

    /// <summary>
    /// Visits the systems of all descendants, parents before their children, but not those on t's
    /// own object; callers handle their own system first.
    /// </summary>
    private static void ForChildren(Transform t, Action<ParticleSystem> act)
    {
        var children = t.children;
        for (int c = 0; c < children.Count; c++)
        {
            Transform child = children[c];
            var comps = child.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is ParticleSystem ps && !ps.destroyed) act(ps);
            }
            ForChildren(child, act);
        }
    }

    /// <summary>
    /// Estimates how many particles can be alive at once: rate times lifetime, plus bursts, plus a
    /// few spare. With the default rate of 10 and lifetime of 5 this gives 50 + 4 = 54. It is only
    /// a starting size, as EmitOne can still grow the buffer.
    /// </summary>
    private int EstimateCapacity()
    {
        float life = MathF.Max(startLifetimeValue.Max, 0f);
        int n = emissionEnabled ? (int)MathF.Ceiling(MathF.Max(rateOverTime.Max, 0f) * life) : 0;
        foreach (var b in bursts)
        {
            // Counts the burst cycles that can overlap within one lifetime. With an interval of 1
            // and a lifetime of 5, an endless burst counts 1 + 5 = 6 cycles, while one with 3
            // cycles counts 3 through the Min below.
            float perPlay = b.cycleCount <= 0 ? 1 + life / MathF.Max(b.repeatInterval, 0.01f) : b.cycleCount;
            n += (int)MathF.Ceiling(b.maxCount * MathF.Min(perPlay, 1 + life / MathF.Max(b.repeatInterval, 0.01f)));
        }
        return Math.Min(n + 4, maxParticles);
    }

    private void Reserve(int n)
    {
        n = Math.Min(n, maxParticles);
        // Grows but never shrinks, and Resize keeps the live particles in place.
        if (n > buffer.Length) Array.Resize(ref buffer, n);
    }

    protected internal override void OnEnable()
    {
        all.Set(this, true);
        // Room for a full play now, so the first burst in play allocates nothing.
        Reserve(EstimateCapacity());
        // Starts this system alone; systems on child objects have their own OnEnable and their own
        // play-on-awake setting.
        if (playOnAwakeValue) Play(false);
    }

    protected internal override void OnDisable()
    {
        all.Set(this, false);
        // Disabling drops the live particles at once and does not go through Finished, so no stop
        // action runs from here.
        playing = false;
        emitting = false;
        paused = false;
        count = 0;
        Rest();
    }

    internal override void OnCopied(Component source)
    {
        // Room for a full play made with the copy: a pooled clone that first shows mid-game
        // (a soldier joining a run) allocates nothing then.
        buffer = Array.Empty<Particle>();
        Reserve(EstimateCapacity());
        count = 0;
        // A copy's own tables, in case its curves are changed later.
        sizeTable = null;
        // Both tables must be null before BuildTables, which refills an existing array in place
        // and could otherwise write into one shared with the source.
        colorTable = null;
        BuildTables();
        // A copy's own burst counters, made now so that its first play allocates nothing.
        burstFired = bursts.Length == 0 ? Array.Empty<int>() : new int[bursts.Length];
        // The copy starts out stopped, whatever the source was doing when it was copied.
        playing = false;
        emitting = false;
        paused = false;
        Rest();
        all.Made();
    }

    internal override void OnAttached() => all.Made();

    internal override void OnTornDown() => all.Gone();

    internal static void ResetAll() => all.Clear();

    protected internal override void Update()
    {
        if (paused || (!playing && count == 0)) return;
        float dt = (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * simulationSpeed;
        // A zero step, from stopped time or a simulation speed of 0, freezes the effect without
        // ending it.
        if (dt <= 0f) return;
        // Ageing comes before emission, so particles created in this step stay at their start
        // point until the next one.
        Age(dt);
        if (playing && emitting) Advance(dt);
        Rest();
        if (playing && !emitting && count == 0)
        {
            // The state is settled before Finished, because an onStopped callback may call Play;
            // clearing the flag afterwards would cancel that new play.
            playing = false;
            Rest();
            Finished();
        }
    }

    private void Advance(float dt)
    {
        if (delay > 0f)
        {
            delay -= dt;
            if (delay > 0f) return;
            // The part of the step left after the delay ran out still counts: with 0.1 s of delay
            // and a step of 0.25 s, 0.15 s is played.
            dt = -delay;
            delay = 0f;
        }
        float from = playTime;
        float to = playTime + dt;
        float dur = MathF.Max(durationValue, 0.0001f);
        // One pass per loop touched by the step. With a duration of 5, a clock at 4.9 and a step
        // of 0.3, it emits for 4.9 to 5, wraps, emits for 0 to 0.2 and leaves the clock at 0.2.
        while (true)
        {
            float end = MathF.Min(to, dur);
            EmitBetween(from, end);
            if (to < dur) break;
            if (!looping)
            {
                emitting = false;
                playTime = dur;
                return;
            }
            to -= dur;
            from = 0f;
            // Lets the bursts fire again in the new loop.
            Array.Clear(burstFired);
            if (to <= 0f) break;
        }
        playTime = to;
    }

    private void EmitBetween(float from, float to)
    {
        if (!emissionEnabled) return;
        // The rate is sampled once, at the start of the span, and held for all of it.
        float rate = rateOverTime.Evaluate(from / MathF.Max(durationValue, 0.0001f), EngineServices.Random.Value);
        // Keeps low rates exact across short steps. At rate 10 and steps of 0.016 s, 0.16 is added
        // each time; the seventh step reaches 1.12, emits one particle and carries 0.12. Particles
        // refused by a full buffer are not carried over.
        emitCarry += rate * (to - from);
        int n = (int)emitCarry;
        emitCarry -= n;
        Emit(n);
        for (int b = 0; b < bursts.Length; b++)
        {
            Burst burst = bursts[b];
            int cycles = burst.cycleCount <= 0 ? int.MaxValue : burst.cycleCount;
            while (burstFired[b] < cycles)
            {
                // Start time plus the cycles already fired: time 1, interval 0.5 and two fired
                // gives 2. The floor on the interval makes the time advance, so an endless burst
                // still leaves this loop. A burst timed after the duration does not fire, since
                // the span is cut off there.
                float at = burst.time + burstFired[b] * MathF.Max(burst.repeatInterval, 0.0001f);
                if (at > to) break;
                // Counted before the probability roll, so a failed roll uses up its cycle and is
                // not tried again.
                burstFired[b]++;
                if (EngineServices.Random.Value <= burst.probability)
                {
                    // When the minimum is not below the maximum the count is fixed at maxCount,
                    // with no draw.
                    Emit(burst.minCount >= burst.maxCount ? burst.maxCount : EngineServices.Random.Range(burst.minCount, burst.maxCount + 1));
                }
            }
        }
    }

    private void Age(float dt)
    {
        float g = Physics.Physics.gravity.y;
        int i = 0;
        while (i < count)
        {
            ref Particle p = ref buffer[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                // Fills the gap with the last live particle and leaves i where it is, so the moved
                // one is aged too. With 5 alive and index 1 dying, index 4 moves to 1 and count
                // becomes 4.
                buffer[i] = buffer[count - 1];
                count--;
                continue;
            }
            float t = p.age01;
            float gm = gravityModifierValue.Evaluate(t, p.random);
            // Velocity changes before position, so this step's move already includes its gravity.
            if (gm != 0f) p.velocity.y += g * gm * dt;
            p.position += p.velocity * dt;
            i++;
        }
        // Every survivor has a new age, so all of their sizes and colours are due.
        looksDue = count;
    }

    // Curves and gradients over a particle's life, sampled once into tables when the effect is
    // set up or changed, so that a particle's step reads two entries instead of walking keys.
    private const int TableSize = 64;
    private float[]? sizeTable;
    private Color[]? colorTable;

    /// <summary>Fills the tables of the curves over life that are neither constant nor random (call after changing their keys).</summary>
    internal void BuildTables()
    {
        if (sizeOverLifetimeValue.mode == ParticleSystemCurveMode.Curve && sizeOverLifetimeValue.curve is not null)
        {
            sizeTable ??= new float[TableSize];
            // Dividing by TableSize - 1 puts the first entry at age 0 and the last at exactly age
            // 1, which Sample relies on.
            for (int k = 0; k < TableSize; k++) sizeTable[k] = sizeOverLifetimeValue.Evaluate(k / (float)(TableSize - 1));
        }
        else
        {
            sizeTable = null;
        }
        if (colorOverLifetimeValue.mode == ParticleSystemGradientMode.Gradient && colorOverLifetimeValue.gradient is not null)
        {
            colorTable ??= new Color[TableSize];
            for (int k = 0; k < TableSize; k++) colorTable[k] = colorOverLifetimeValue.Evaluate(k / (float)(TableSize - 1));
        }
        else
        {
            colorTable = null;
        }
    }

    private static float Sample(float[] table, float t)
    {
        float x = Math.Clamp(t, 0f, 1f) * (TableSize - 1);
        // Leaves room for the k + 1 read. An age of 0.5 gives x = 31.5, halfway between entries 31
        // and 32; an age of 1 gives x = 63, where k is held at 62 and the fraction of 1 yields the
        // last entry.
        int k = Math.Min((int)x, TableSize - 2);
        return table[k] + (table[k + 1] - table[k]) * (x - k);
    }

    private static Color Sample(Color[] table, float t)
    {
        float x = Math.Clamp(t, 0f, 1f) * (TableSize - 1);
        int k = Math.Min((int)x, TableSize - 2);
        return Color.Lerp(table[k], table[k + 1], x - k);
    }

    /// <summary>
    /// Adds one particle at the end of the live range, or returns false when the buffer is full and
    /// already at maxParticles.
    /// </summary>
    private bool EmitOne()
    {
        if (count >= buffer.Length)
        {
            if (buffer.Length >= maxParticles) return false;
            // Doubling keeps resizes rare: an empty buffer goes to 8, then 16, and one of 54 goes
            // to 108, within maxParticles.
            Array.Resize(ref buffer, Math.Min(maxParticles, Math.Max(8, buffer.Length * 2)));
        }
        IRandomSource rnd = EngineServices.Random;
        // The start curves are read at this point of the play. Advance moves playTime only after
        // emitting, so particles of one step share the same value.
        float t = playTime / MathF.Max(durationValue, 0.0001f);
        ShapePoint(rnd, out Vector3 pos, out Vector3 dir);
        float speed = startSpeedValue.Evaluate(t, rnd.Value);
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            // In world space the emitter's transform is applied once, here, so later movement of
            // the emitter does not drag the particle along.
            pos = transform.TransformPoint(pos);
            dir = transform.TransformDirection(dir);
        }
        // The floor keeps the lifetime above zero, as age01 reports 1 rather than 0 for a new
        // particle without one.
        float life = MathF.Max(startLifetimeValue.Evaluate(t, rnd.Value), 0.0001f);
        float size = startSizeValue.Evaluate(t, rnd.Value);
        Color color = startColorValue.Evaluate(t, rnd.Value);
        // A new particle keeps its start look until it is first aged.
        if (looksDue > count) looksDue = count;
        buffer[count++] = new Particle
        {
            position = pos,
            velocity = dir * speed,
            startSize = size,
            size = size,
            startColor = color,
            color = color,
            startLifetime = life,
            remainingLifetime = life,
            random = rnd.Value,
        };
        return true;
    }

    // A start point and direction in the emitter's space; cones and hemispheres open along +Z.
    private void ShapePoint(IRandomSource rnd, out Vector3 pos, out Vector3 dir)
    {
        if (!shapeEnabled)
        {
            pos = Vector3.zero;
            dir = Vector3.forward;
            return;
        }
        switch (shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                {
                    // An even draw of z with an even angle spreads directions evenly over the
                    // sphere; r is the ring's radius at that height, so z = 0.6 gives r = 0.8.
                    float z = rnd.Range(-1f, 1f);
                    float a = rnd.Range(0f, MathF.PI * 2f);
                    float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                    dir = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), shapeType == ParticleSystemShapeType.Hemisphere ? MathF.Abs(z) : z);
                    // The cube root fills the volume evenly instead of crowding the centre: a draw
                    // of 0.125 lands at half the radius, which encloses an eighth of the volume.
                    pos = dir * (shapeRadius * MathF.Cbrt(rnd.Value));
                    return;
                }
            case ParticleSystemShapeType.Circle:
                {
                    float a = rnd.Range(0f, MathF.PI * 2f);
                    dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                    // The square root does the same for an area: a draw of 0.25 lands at half the
                    // radius, which encloses a quarter of the disc.
                    pos = dir * (shapeRadius * MathF.Sqrt(rnd.Value));
                    return;
                }
            default:
                {
                    float a = rnd.Range(0f, MathF.PI * 2f);
                    float k = MathF.Sqrt(rnd.Value);
                    var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                    pos = radial * (shapeRadius * k);
                    // The tilt grows with distance from the axis, using the same k as the
                    // position. At 25 degrees, the centre goes straight ahead, a point at half the
                    // radius leans 12.5 degrees and the rim leans the full 25.
                    float tilt = shapeAngle * Mathf.Deg2Rad * k;
                    dir = radial * MathF.Sin(tilt) + Vector3.forward * MathF.Cos(tilt);
                    return;
                }
        }
    }

    /// <summary>
    /// Runs the chosen stop action; None matches no case and does nothing. Disable and Destroy act
    /// on the whole game object, not just this component.
    /// </summary>
    private void Finished()
    {
        switch (stopAction)
        {
            case ParticleSystemStopAction.Disable:
                gameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(gameObject);
                break;
            case ParticleSystemStopAction.Callback:
                onStopped?.Invoke(this);
                break;
        }
    }

    public struct Burst
    {
        public float time;
        public short minCount;
        public short maxCount;

        /// <summary>How many times it fires per play; 0 repeats for the whole play.</summary>
        public int cycleCount;

        public float repeatInterval;
        public float probability;

        public Burst(float time, short count) : this(time, count, count)
        {
        }

        public Burst(float time, short minCount, short maxCount, int cycleCount = 1, float repeatInterval = 0.01f)
        {
            this.time = time;
            this.minCount = minCount;
            this.maxCount = maxCount;
            this.cycleCount = cycleCount;
            this.repeatInterval = repeatInterval;
            // Set by the constructors alone: default(Burst) has a probability of 0.
            probability = 1f;
        }

        public short count
        {
            readonly get => maxCount;
            set
            {
                minCount = value;
                maxCount = value;
            }
        }
    }

    /// <summary>
    /// Holds just a reference to the system, so a copy of this view still writes to the same
    /// effect, as with the other modules.
    /// </summary>
    public readonly struct MainModule
    {
        private readonly ParticleSystem ps;

        internal MainModule(ParticleSystem ps) => this.ps = ps;

        public float duration { get => ps.durationValue; set => ps.durationValue = MathF.Max(value, 0.05f); }
        public bool loop { get => ps.looping; set => ps.looping = value; }
        public MinMaxCurve startDelay { get => ps.startDelayValue; set => ps.startDelayValue = value; }
        public MinMaxCurve startLifetime { get => ps.startLifetimeValue; set => ps.startLifetimeValue = value; }
        public MinMaxCurve startSpeed { get => ps.startSpeedValue; set => ps.startSpeedValue = value; }
        public MinMaxCurve startSize { get => ps.startSizeValue; set => ps.startSizeValue = value; }
        public MinMaxGradient startColor { get => ps.startColorValue; set => ps.startColorValue = value; }
        public MinMaxCurve gravityModifier { get => ps.gravityModifierValue; set => ps.gravityModifierValue = value; }
        public ParticleSystemSimulationSpace simulationSpace { get => ps.simulationSpace; set => ps.simulationSpace = value; }
        public float simulationSpeed { get => ps.simulationSpeed; set => ps.simulationSpeed = value; }
        public bool useUnscaledTime { get => ps.useUnscaledTime; set => ps.useUnscaledTime = value; }
        public bool playOnAwake { get => ps.playOnAwakeValue; set => ps.playOnAwakeValue = value; }
        public int maxParticles { get => ps.maxParticles; set => ps.maxParticles = Math.Max(0, value); }
        public ParticleSystemStopAction stopAction { get => ps.stopAction; set => ps.stopAction = value; }
    }

    public readonly struct EmissionModule
    {
        private readonly ParticleSystem ps;

        internal EmissionModule(ParticleSystem ps) => this.ps = ps;

        public bool enabled { get => ps.emissionEnabled; set => ps.emissionEnabled = value; }
        public MinMaxCurve rateOverTime { get => ps.rateOverTime; set => ps.rateOverTime = value; }
        public int burstCount => ps.bursts.Length;

        public void SetBursts(Burst[] bursts)
        {
            // Cloned so that later edits to the caller's array do not reach the effect. The new
            // counters start at zero, so during a play, bursts whose time has already passed in
            // this loop fire in the next emitting step.
            ps.bursts = (Burst[])bursts.Clone();
            ps.burstFired = new int[bursts.Length];
        }

        /// <summary>
        /// Replaces an existing entry and keeps its fired count; an index outside the current
        /// bursts throws, so adding one needs SetBursts.
        /// </summary>
        public void SetBurst(int index, Burst burst) => ps.bursts[index] = burst;
        public Burst GetBurst(int index) => ps.bursts[index];
    }

    /// <summary>
    /// Shape settings are read at emission, so changes affect new particles and leave live ones on
    /// their course.
    /// </summary>
    public readonly struct ShapeModule
    {
        private readonly ParticleSystem ps;

        internal ShapeModule(ParticleSystem ps) => this.ps = ps;

        public bool enabled { get => ps.shapeEnabled; set => ps.shapeEnabled = value; }
        public ParticleSystemShapeType shapeType { get => ps.shapeType; set => ps.shapeType = value; }
        public float radius { get => ps.shapeRadius; set => ps.shapeRadius = MathF.Max(0f, value); }

        /// <summary>Cone half-angle in degrees.</summary>
        public float angle { get => ps.shapeAngle; set => ps.shapeAngle = Math.Clamp(value, 0f, 90f); }
    }

    public readonly struct ColorOverLifetimeModule
    {
        private readonly ParticleSystem ps;

        internal ColorOverLifetimeModule(ParticleSystem ps) => this.ps = ps;

        public bool enabled { get => ps.colorOverLifetimeEnabled; set => ps.colorOverLifetimeEnabled = value; }

        /// <summary>Multiplies the start colour over each particle's life.</summary>
        public MinMaxGradient color
        {
            get => ps.colorOverLifetimeValue;
            set
            {
                ps.colorOverLifetimeValue = value;
                // Comes after the assignment because BuildTables reads the stored gradient;
                // without it, particles would keep using the old table.
                ps.BuildTables();
            }
        }
    }

    public readonly struct SizeOverLifetimeModule
    {
        private readonly ParticleSystem ps;

        internal SizeOverLifetimeModule(ParticleSystem ps) => this.ps = ps;

        public bool enabled { get => ps.sizeOverLifetimeEnabled; set => ps.sizeOverLifetimeEnabled = value; }

        /// <summary>Multiplies the start size over each particle's life (a curve over 0..1).</summary>
        public MinMaxCurve size
        {
            get => ps.sizeOverLifetimeValue;
            set
            {
                ps.sizeOverLifetimeValue = value;
                // Rebuilds or drops the size table to match the new curve, which must already be
                // stored.
                ps.BuildTables();
            }
        }
    }
}
