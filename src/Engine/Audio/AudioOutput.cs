using Zorblax.Engine.Core;

namespace Zorblax.Engine.Audio;

/// <summary>
/// Where sound goes. The engine mixes nothing: sources hand clips to the output, which the
/// platform host provides. Called on the main thread only.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice; returns its id (positive), or 0 when nothing could be played.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Changes a playing voice's volume (0..1); unknown voices are ignored.</summary>
    void SetVolume(int voice, float volume);
}

public static class AudioOutput
{
    private static IAudioOutput current = new SilentAudioOutput();

    /// <summary>The output every source plays through; set once by the platform host. Defaults to silence.</summary>
    public static IAudioOutput Current
    {
        get => current;
        set => current = value ?? new SilentAudioOutput();
    }
}

/// <summary>Plays nothing, but knows how long each voice would last, so that "is playing" holds in tests and headless runs.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, (double End, bool Loop, float Volume)> voices = new();
    private int next;

    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (int v in voices.Keys)
            {
                if (IsPlaying(v)) n++;
            }
            return n;
        }
    }

    /// <summary>The volume a voice was last given, or -1 when it is unknown.</summary>
    public float VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Volume : -1f;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Prune();
        float p = MathF.Abs(pitch);
        if (p < 1e-4f) p = 1e-4f;
        int id = ++next;
        voices[id] = (Now + clip.length / p, loop, volume);
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Loop || Now < v.End);

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = (v.End, v.Loop, volume);
    }

    /// <summary>Forgets every voice (a new host has booted).</summary>
    public void Reset() => voices.Clear();

    // Sound runs in real time, whatever the time scale.
    private static double Now => Time.unscaledTimeAsDouble;

    private readonly List<int> done = new();

    private void Prune()
    {
        if (voices.Count < 64) return;
        done.Clear();
        foreach (var kv in voices)
        {
            if (!kv.Value.Loop && Now >= kv.Value.End) done.Add(kv.Key);
        }
        foreach (int id in done) voices.Remove(id);
    }
}
