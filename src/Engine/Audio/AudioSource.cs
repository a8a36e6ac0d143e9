using Zorblax.Engine.Core;

namespace Zorblax.Engine.Audio;

/// <summary>
/// Plays clips through <see cref="AudioOutput.Current"/>: one main clip (<see cref="Play"/>) and
/// any number of overlapping one-shots. Volume and mute apply at once to everything it plays;
/// switching the source off stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private static readonly List<AudioSource> all = new();
    private const int MaxOneShots = 8;

    private float volumeValue = 1f;
    private bool muteValue;
    private int mainVoice;
    private int[] shots = new int[MaxOneShots];
    private float[] shotScales = new float[MaxOneShots];
    private int nextShot;
    private bool listed;

    public AudioClip? clip;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;

    /// <summary>Kept for scene data; every sound here is heard flat.</summary>
    public float spatialBlend;

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the main clip or any one-shot is still sounding.</summary>
    public bool isPlaying
    {
        get
        {
            var output = AudioOutput.Current;
            if (mainVoice != 0 && output.IsPlaying(mainVoice)) return true;
            for (int i = 0; i < MaxOneShots; i++)
            {
                if (shots[i] != 0 && output.IsPlaying(shots[i])) return true;
            }
            return false;
        }
    }

    public void Play()
    {
        StopMain();
        if (clip is null) return;
        mainVoice = AudioOutput.Current.Play(clip, Effective(1f), pitch, loop);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever is playing, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        var output = AudioOutput.Current;
        // Reuse a finished slot; when all are busy the oldest is let go (it plays on, out of reach).
        int slot = -1;
        for (int i = 0; i < MaxOneShots; i++)
        {
            if (shots[i] == 0 || !output.IsPlaying(shots[i]))
            {
                slot = i;
                break;
            }
        }
        if (slot < 0)
        {
            slot = nextShot;
            nextShot = (nextShot + 1) % MaxOneShots;
        }
        shotScales[slot] = volumeScale;
        shots[slot] = output.Play(oneShot, Effective(volumeScale), pitch, false);
    }

    /// <summary>Stops the main clip and the one-shots.</summary>
    public void Stop()
    {
        StopMain();
        var output = AudioOutput.Current;
        for (int i = 0; i < MaxOneShots; i++)
        {
            if (shots[i] != 0) output.Stop(shots[i]);
            shots[i] = 0;
        }
    }

    public static void PlayClipAtPoint(AudioClip clip, Mathematics.Vector3 position, float volume = 1f) =>
        AudioOutput.Current.Play(clip, Math.Clamp(volume, 0f, 1f) * AudioListener.Effective, 1f, false);

    private void StopMain()
    {
        if (mainVoice != 0) AudioOutput.Current.Stop(mainVoice);
        mainVoice = 0;
    }

    private float Effective(float scale) => muteValue ? 0f : Math.Clamp(volumeValue * scale, 0f, 1f) * AudioListener.Effective;

    internal void ApplyVolume()
    {
        var output = AudioOutput.Current;
        if (mainVoice != 0) output.SetVolume(mainVoice, Effective(1f));
        for (int i = 0; i < MaxOneShots; i++)
        {
            if (shots[i] != 0) output.SetVolume(shots[i], Effective(shotScales[i]));
        }
    }

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            if (!listed) all.Add(this);
            listed = true;
            if (playOnAwake && clip is not null) Play();
        }
        else
        {
            if (listed) all.Remove(this);
            listed = false;
            Stop();
        }
    }

    internal override void OnCopied(Component source)
    {
        mainVoice = 0;
        shots = new int[MaxOneShots];
        shotScales = new float[MaxOneShots];
        nextShot = 0;
        listed = false;
    }

    internal static void ApplyVolumeToAll()
    {
        for (int i = 0; i < all.Count; i++) all[i].ApplyVolume();
    }

    internal static void ResetAll()
    {
        all.Clear();
        AudioListener.ResetVolume();
        if (AudioOutput.Current is SilentAudioOutput silent) silent.Reset();
    }
}

/// <summary>The ears of the scene; its static volume scales every sound.</summary>
public sealed class AudioListener : Behaviour
{
    private static float masterVolume = 1f;

    public static float volume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            AudioSource.ApplyVolumeToAll();
        }
    }

    private static bool paused;

    /// <summary>Silences every sound while true (a consent form or an ad holds the game); new sounds start silent too.</summary>
    public static bool pause
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            AudioSource.ApplyVolumeToAll();
        }
    }

    /// <summary>The volume every sound is scaled by now.</summary>
    internal static float Effective => paused ? 0f : masterVolume;

    internal static void ResetVolume()
    {
        masterVolume = 1f;
        paused = false;
    }
}
