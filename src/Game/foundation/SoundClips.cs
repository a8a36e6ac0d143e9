using Zorblax.Engine.Audio;

namespace Zorblax.Game.Foundation;

/// <summary>
/// The game's sound effects, made in code: each one a short tone, sweep, arpeggio or noise burst
/// of its own, so that a player tells a coin from a death with eyes closed.
/// </summary>
public static class SoundClips
{
    /// <summary>Every named effect, in the order of the sound player's fields.</summary>
    public static readonly string[] Names =
    {
        "click", "bowing", "collect_coin", "lose", "win", "newlevel", "wheel", "start_level",
        "new_ally", "explosive", "runAllyDie", "obsBreak", "objSwitch", "die",
    };

    private static readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);

    /// <summary>The clip of a named effect; made once and shared, since clips are never changed.</summary>
    public static AudioClip Get(string name)
    {
        if (made.TryGetValue(name, out var clip)) return clip;
        clip = AudioSynth.Clip(name, Samples(name));
        made[name] = clip;
        return clip;
    }

    /// <summary>Gives every empty clip field of <paramref name="sound"/> its made clip.</summary>
    public static void Fill(SoundControl sound)
    {
        sound.click ??= Get("click");
        sound.bowing ??= Get("bowing");
        sound.collect_coin ??= Get("collect_coin");
        sound.lose ??= Get("lose");
        sound.win ??= Get("win");
        sound.newlevel ??= Get("newlevel");
        sound.wheel ??= Get("wheel");
        sound.start_level ??= Get("start_level");
        sound.new_ally ??= Get("new_ally");
        sound.explosive ??= Get("explosive");
        sound.runAllyDie ??= Get("runAllyDie");
        sound.obsBreak ??= Get("obsBreak");
        sound.objSwitch ??= Get("objSwitch");
        sound.die ??= Get("die");
    }

    private static float[] Samples(string name) => name switch
    {
        // A dry tick.
        "click" => AudioSynth.Decay(AudioSynth.Tone(1400f, 0.035f, Waveform.Square, 0.25f), 6f),
        // The whoosh of a bow: filtered air and a falling twang.
        "bowing" => AudioSynth.Mix(
            AudioSynth.Decay(AudioSynth.Noise(0.16f, 0.18f, seed: 7), 5f),
            AudioSynth.Decay(AudioSynth.Sweep(900f, 320f, 0.16f, Waveform.Triangle, 0.35f), 3f)),
        // Two bright notes, the second held.
        "collect_coin" => AudioSynth.Concat(
            AudioSynth.Envelope(AudioSynth.Tone(988f, 0.07f, Waveform.Square, 0.22f), 0.002f, 0.02f, 0.8f, 0.01f),
            AudioSynth.Decay(AudioSynth.Tone(1319f, 0.28f, Waveform.Square, 0.22f), 4f)),
        // A slow fall in minor steps.
        "lose" => AudioSynth.Concat(
            Note(392f, 0.18f, Waveform.Triangle), Note(330f, 0.18f, Waveform.Triangle),
            Note(277f, 0.18f, Waveform.Triangle), AudioSynth.Decay(AudioSynth.Sweep(233f, 180f, 0.5f, Waveform.Triangle, 0.45f), 2f)),
        // A rising major arpeggio ending on a chord.
        "win" => AudioSynth.Concat(
            Note(523f, 0.1f, Waveform.Square), Note(659f, 0.1f, Waveform.Square), Note(784f, 0.1f, Waveform.Square),
            AudioSynth.Decay(AudioSynth.Mix(
                AudioSynth.Tone(1047f, 0.5f, Waveform.Square, 0.16f),
                AudioSynth.Tone(784f, 0.5f, Waveform.Triangle, 0.2f)), 2.5f)),
        // A sweep up with a sparkle on top: a merge reached something new.
        "newlevel" => AudioSynth.Mix(
            AudioSynth.Envelope(AudioSynth.Sweep(300f, 1200f, 0.35f, Waveform.Saw, 0.25f), 0.01f, 0.1f, 0.7f, 0.1f),
            AudioSynth.Concat(AudioSynth.Silence(0.2f), AudioSynth.Decay(AudioSynth.Tone(2093f, 0.2f, Waveform.Sine, 0.25f), 4f))),
        // The ratchet of a spinning wheel, slowing down.
        "wheel" => Ticks(),
        // A fanfare of a fifth.
        "start_level" => AudioSynth.Concat(
            AudioSynth.Envelope(AudioSynth.Mix(AudioSynth.Tone(392f, 0.14f, Waveform.Saw, 0.18f), AudioSynth.Tone(587f, 0.14f, Waveform.Saw, 0.14f)), 0.01f, 0.03f, 0.8f, 0.03f),
            AudioSynth.Decay(AudioSynth.Mix(AudioSynth.Tone(523f, 0.35f, Waveform.Saw, 0.18f), AudioSynth.Tone(784f, 0.35f, Waveform.Saw, 0.14f)), 2f)),
        // A soft rising chime.
        "new_ally" => AudioSynth.Concat(
            AudioSynth.Envelope(AudioSynth.Sweep(440f, 880f, 0.15f, Waveform.Sine, 0.4f), 0.01f, 0.02f, 0.9f, 0.02f),
            AudioSynth.Decay(AudioSynth.Mix(AudioSynth.Tone(880f, 0.3f, Waveform.Sine, 0.3f), AudioSynth.Tone(1109f, 0.3f, Waveform.Sine, 0.2f)), 3f)),
        // A long rumbling blast.
        "explosive" => AudioSynth.Mix(
            AudioSynth.Decay(AudioSynth.Noise(0.6f, 0.6f, seed: 3), 3f),
            AudioSynth.Decay(AudioSynth.Sweep(120f, 40f, 0.6f, Waveform.Sine, 0.6f), 2f)),
        // A short yelp down.
        "runAllyDie" => AudioSynth.Decay(AudioSynth.Sweep(700f, 180f, 0.14f, Waveform.Square, 0.22f), 2f),
        // A crunch: a burst of noise over a low knock.
        "obsBreak" => AudioSynth.Mix(
            AudioSynth.Decay(AudioSynth.Noise(0.22f, 0.4f, seed: 11), 8f),
            AudioSynth.Decay(AudioSynth.Tone(180f, 0.22f, Waveform.Square, 0.25f), 6f)),
        // Two clacks, low then high.
        "objSwitch" => AudioSynth.Concat(
            AudioSynth.Decay(AudioSynth.Tone(440f, 0.05f, Waveform.Triangle, 0.4f), 5f), AudioSynth.Silence(0.05f),
            AudioSynth.Decay(AudioSynth.Tone(660f, 0.08f, Waveform.Triangle, 0.4f), 4f)),
        // A groan falling away.
        "die" => AudioSynth.Decay(AudioSynth.Sweep(320f, 70f, 0.4f, Waveform.Saw, 0.3f), 2.5f),
        _ => AudioSynth.Decay(AudioSynth.Tone(660f, 0.1f), 4f),
    };

    private static float[] Note(float hz, float seconds, Waveform wave) =>
        AudioSynth.Envelope(AudioSynth.Tone(hz, seconds, wave, 0.3f), 0.005f, 0.04f, 0.7f, 0.03f);

    private static float[] Ticks()
    {
        var parts = new List<float[]>();
        float gap = 0.03f;
        for (int i = 0; i < 10; i++)
        {
            parts.Add(AudioSynth.Decay(AudioSynth.Tone(i % 2 == 0 ? 1800f : 1500f, 0.02f, Waveform.Square, 0.2f), 8f));
            parts.Add(AudioSynth.Silence(gap));
            gap *= 1.18f;
        }
        return AudioSynth.Concat(parts.ToArray());
    }
}
