/*
 * Plays one-shot effects through a queue of audio sources and keeps the current player in a static
 * field. Create builds the object with its sources, Awake claims the static field, fills the empty
 * clips and copies the sources into the queue, and PlayShot then draws on that queue. The saved
 * sound setting is checked at each shot, while ChangeSoundVolume carries it over to the sources
 * themselves.
 */
using System.Runtime.CompilerServices;
using Zorblax.Engine.Audio;

namespace Zorblax.Game.Foundation;

/// <summary>The one place that plays the game's short sound effects, on effect players taken in rotation.</summary>
public sealed class SoundControl : MonoBehaviour
{
    /// <summary>
    /// Runs when the module loads, so the reset is registered before a player exists.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(ResetStatics);

    public static SoundControl? instance;

    public AudioSource? music_source;
    public AudioSource[] sound_sources = Array.Empty<AudioSource>();
    public Queue<AudioSource> queue_sources = new();

    public AudioClip? click;
    public AudioClip? bowing;
    public AudioClip? collect_coin;
    public AudioClip? lose;
    public AudioClip? win;
    public AudioClip? newlevel;
    public AudioClip? wheel;
    public AudioClip? start_level;
    public AudioClip? new_ally;
    public AudioClip? explosive;
    public AudioClip? runAllyDie;
    public AudioClip? obsBreak;
    public AudioClip? objSwitch;
    public AudioClip? die;

    protected override void Awake()
    {
        // A second player leaves here before its queue is filled, so its PlayShot stays silent.
        if (instance && !ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        SoundClips.Fill(this);
        queue_sources = new Queue<AudioSource>(sound_sources);
    }

    /// <summary>A sound player with its own music player and <paramref name="players"/> effect players, clips filled in.</summary>
    public static SoundControl Create(Transform? parent, int players = 3)
    {
        SoundControl sound = null!;
        EngineHost.Current.Batch(() =>
        {
            var go = new GameObject("SoundControl");
            if (parent is not null) go.transform.SetParent(parent, false);
            var music = new GameObject("music").AddComponent<AudioSource>();
            music.transform.SetParent(go.transform, false);
            music.playOnAwake = false;
            music.loop = true;
            var sources = new AudioSource[players];
            for (int i = 0; i < players; i++)
            {
                var src = new GameObject("sound" + i).AddComponent<AudioSource>();
                src.transform.SetParent(go.transform, false);
                src.playOnAwake = false;
                sources[i] = src;
            }
            // Awake copies sound_sources into the queue, so the array must be set before Awake
            // runs; the empty default would leave nothing to play on.
            sound = go.AddComponent<SoundControl>();
            sound.music_source = music;
            sound.sound_sources = sources;
        });
        return sound;
    }

    public void PlayShot(AudioClip? clip, float volume)
    {
        if (clip is null || PrefData.sound == 0 || queue_sources.Count == 0) return;
        AudioSource source = queue_sources.Dequeue();
        source.volume = volume;
        source.PlayOneShot(clip);
        // Going back to the end makes the rotation: with three sources, the fourth shot reuses the
        // first, even if that one is still sounding.
        queue_sources.Enqueue(source);
    }

    public void ChangeSoundVolume()
    {
        // PlayShot only stops new effects; muting the sources also covers those already playing.
        bool mute = PrefData.sound == 0;
        foreach (var s in sound_sources) s.mute = mute;
    }

    public void ChangeMusicVolume()
    {
    }

    internal static void ResetStatics() => instance = null;
}

/// <summary>Vibration requests; desktops do not vibrate, so this does nothing.</summary>
public static class Vibration
{
    public static void Vibrate(long milliseconds)
    {
    }
}
