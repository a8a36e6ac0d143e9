using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Audio;
using Zorblax.Engine.Audio;
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Desktop;

/// <summary>
/// Plays the engine's clips on the sound card through MonoGame. Each clip becomes one 16-bit
/// sound effect the first time it plays; each play is an instance. With no sound card the game
/// runs silent: <see cref="Create"/> hands back the engine's silent output and says so once.
/// </summary>
public sealed class DesktopAudioOutput : IAudioOutput, IDisposable
{
    public const string SilentMessage = "no audio device; running silent";

    private readonly ConditionalWeakTable<AudioClip, SoundEffect> effects = new();
    private readonly List<SoundEffect> created = new();
    private readonly Dictionary<int, SoundEffectInstance> voices = new();
    private readonly List<int> finished = new();
    private int next;

    private DesktopAudioOutput()
    {
    }

    /// <summary>The sound card's output, or silence (logged once) when there is none.</summary>
    public static IAudioOutput Create()
    {
        try
        {
            // A tiny effect proves the device works before any game sound asks for it.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            return new DesktopAudioOutput();
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException
                                      or DllNotFoundException or TypeInitializationException)
        {
            EngineServices.Logger.Log(LogLevel.Info, SilentMessage);
            return new SilentAudioOutput();
        }
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.samples == 0 || clip.channels > 2) return 0;
        try
        {
            var effect = effects.GetValue(clip, Convert);
            var instance = effect.CreateInstance();
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Pitch = PitchToOctaves(pitch);
            instance.IsLooped = loop;
            instance.Play();
            Prune();
            int id = ++next;
            voices[id] = instance;
            return id;
        }
        catch (Exception e) when (e is InstancePlayLimitException or NoAudioHardwareException or InvalidOperationException)
        {
            // Too many voices at once: this one is dropped, the game goes on.
            return 0;
        }
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var instance)) return;
        instance.Stop();
        instance.Dispose();
    }

    /// <summary>Holds every playing voice where it is (the game paused), or lets them go on.</summary>
    public void Suspend(bool suspended)
    {
        foreach (var instance in voices.Values)
        {
            if (suspended && instance.State == SoundState.Playing) instance.Pause();
            else if (!suspended && instance.State == SoundState.Paused) instance.Resume();
        }
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var i) && i.State == SoundState.Playing;

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var i)) i.Volume = Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>The engine's pitch is a speed factor; MonoGame's is octaves in -1..1.</summary>
    public static float PitchToOctaves(float pitch)
    {
        float p = MathF.Abs(pitch);
        if (p < 1e-4f || float.IsNaN(p)) return 0f;
        return Math.Clamp(MathF.Log2(p), -1f, 1f);
    }

    /// <summary>Float PCM in -1..1 to little-endian 16-bit, as MonoGame wants it.</summary>
    public static byte[] ToPcm16(ReadOnlySpan<float> pcm)
    {
        var bytes = new byte[pcm.Length * 2];
        for (int i = 0; i < pcm.Length; i++)
        {
            float f = float.IsNaN(pcm[i]) ? 0f : Math.Clamp(pcm[i], -1f, 1f);
            short s = (short)MathF.Round(f * short.MaxValue);
            bytes[i * 2] = (byte)s;
            bytes[i * 2 + 1] = (byte)(s >> 8);
        }
        return bytes;
    }

    private SoundEffect Convert(AudioClip clip)
    {
        var effect = new SoundEffect(ToPcm16(clip.pcm), clip.frequency, clip.channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
        created.Add(effect);
        return effect;
    }

    private void Prune()
    {
        if (voices.Count < 32) return;
        finished.Clear();
        foreach (var (id, instance) in voices)
        {
            if (instance.State == SoundState.Stopped) finished.Add(id);
        }
        foreach (int id in finished) Stop(id);
    }

    public void Dispose()
    {
        foreach (var i in voices.Values) i.Dispose();
        voices.Clear();
        foreach (var e in created) e.Dispose();
        created.Clear();
    }
}
