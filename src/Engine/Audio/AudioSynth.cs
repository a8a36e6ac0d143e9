namespace Zorblax.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// Builds short mono clips in code: tones, pitch sweeps and noise, shaped by an envelope and
/// joined or mixed, so that each of the game's effects sounds different without sound files.
/// </summary>
public static class AudioSynth
{
    public const int DefaultRate = 22050;

    /// <summary>A steady tone.</summary>
    public static float[] Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, float amplitude = 0.5f,
        int sampleRate = DefaultRate) => Sweep(frequency, frequency, seconds, wave, amplitude, sampleRate);

    /// <summary>A tone whose pitch slides from <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially, as the ear hears it).</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, float amplitude = 0.5f,
        int sampleRate = DefaultRate)
    {
        int n = Frames(seconds, sampleRate);
        var s = new float[n];
        double phase = 0;
        double ratio = fromHz > 0 && toHz > 0 ? Math.Log(toHz / fromHz) : 0;
        for (int i = 0; i < n; i++)
        {
            double t = n > 1 ? (double)i / (n - 1) : 0;
            double f = ratio != 0 ? fromHz * Math.Exp(ratio * t) : fromHz + (toHz - fromHz) * t;
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
            s[i] = amplitude * Wave(wave, phase);
        }
        return s;
    }

    /// <summary>White noise from a fixed seed (the same clip every run).</summary>
    public static float[] Noise(float seconds, float amplitude = 0.5f, int seed = 1, int sampleRate = DefaultRate)
    {
        int n = Frames(seconds, sampleRate);
        var s = new float[n];
        uint x = (uint)seed | 1u;
        for (int i = 0; i < n; i++)
        {
            // xorshift: cheap and repeatable.
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            s[i] = amplitude * ((x / (float)uint.MaxValue) * 2f - 1f);
        }
        return s;
    }

    /// <summary>Silence, for gaps between notes.</summary>
    public static float[] Silence(float seconds, int sampleRate = DefaultRate) => new float[Frames(seconds, sampleRate)];

    /// <summary>
    /// Shapes <paramref name="samples"/> in place with attack, decay, sustain level and release (seconds);
    /// the release ends at the last sample. Returns the same array.
    /// </summary>
    public static float[] Envelope(float[] samples, float attack, float decay, float sustain, float release, int sampleRate = DefaultRate)
    {
        int n = samples.Length;
        int a = Math.Min(n, Frames(attack, sampleRate));
        int d = Math.Min(n - a, Frames(decay, sampleRate));
        int r = Math.Min(n - a - d, Frames(release, sampleRate));
        int releaseStart = n - r;
        for (int i = 0; i < n; i++)
        {
            float g;
            if (i < a) g = (float)i / a;
            else if (i < a + d) g = 1f - (1f - sustain) * (i - a) / d;
            else g = sustain;
            if (i >= releaseStart && r > 0) g *= 1f - (float)(i - releaseStart) / r;
            samples[i] *= g;
        }
        return samples;
    }

    /// <summary>A fade-out over the whole sound: a percussive hit.</summary>
    public static float[] Decay(float[] samples, float sharpness = 4f)
    {
        int n = samples.Length;
        for (int i = 0; i < n; i++) samples[i] *= MathF.Exp(-sharpness * i / Math.Max(1, n));
        return samples;
    }

    /// <summary>The parts one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        int total = 0;
        foreach (var p in parts) total += p.Length;
        var s = new float[total];
        int at = 0;
        foreach (var p in parts)
        {
            Array.Copy(p, 0, s, at, p.Length);
            at += p.Length;
        }
        return s;
    }

    /// <summary>The parts played together (summed, clipped to -1..1), as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int total = 0;
        foreach (var p in parts) total = Math.Max(total, p.Length);
        var s = new float[total];
        foreach (var p in parts)
        {
            for (int i = 0; i < p.Length; i++) s[i] += p[i];
        }
        for (int i = 0; i < total; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }

    /// <summary>A mono clip of the samples.</summary>
    public static AudioClip Clip(string name, float[] samples, int sampleRate = DefaultRate) =>
        AudioClip.Create(name, samples, 1, sampleRate);

    private static int Frames(float seconds, int rate) => Math.Max(0, (int)MathF.Round(seconds * rate));

    private static float Wave(Waveform w, double phase) => w switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Saw => (float)(2 * phase - 1),
        _ => (float)Math.Sin(2 * Math.PI * phase),
    };
}
