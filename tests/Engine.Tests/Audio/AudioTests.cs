/*
 * Checks the lengths of synthesized clips and the life of the voices an AudioSource starts. The
 * playback tests put a SilentAudioOutput in the static AudioOutput.Current, boot a host and step
 * it by hand, so a sound ends when the frame times add up to its length. Voice count and volume
 * are read from that silent output, and play state from the source.
 */
using Zorblax.Engine.Audio;
using Zorblax.Engine.Core;

namespace Zorblax.Engine.Tests.Audio;

[Collection("Host")]
public class AudioTests
{
    private static readonly AudioClip Beep = AudioSynth.Clip("beep", AudioSynth.Decay(AudioSynth.Tone(880f, 0.25f)));
    private static readonly AudioClip Pop = AudioSynth.Clip("pop", AudioSynth.Noise(0.1f));

    [Fact]
    public void Synth_clips_have_the_length_they_were_made_with()
    {
        Assert.Equal(0.25f, Beep.length, 3);
        var sweep = AudioSynth.Concat(AudioSynth.Sweep(200f, 800f, 0.3f, Waveform.Square), AudioSynth.Silence(0.2f));
        var clip = AudioClip.Create("sweep", sweep, 1, AudioSynth.DefaultRate);
        // Concat puts the parts end to end: 0.3 s of sweep and 0.2 s of silence give 0.5 s.
        Assert.Equal(0.5f, clip.length, 3);
        Assert.All(AudioSynth.Envelope(AudioSynth.Tone(440f, 0.2f, amplitude: 1f), 0.02f, 0.05f, 0.5f, 0.05f), s => Assert.InRange(s, -1f, 1f));
        // Three samples cannot be split evenly over two channels, so Create refuses them.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 2, 44100));
    }

    [Fact]
    public void A_source_plays_for_the_clip_length_in_real_time_and_loops_until_stopped()
    {
        var silent = new SilentAudioOutput();
        AudioOutput.Current = silent;
        var host = EngineHost.Boot(new EngineOptions { RethrowCallbackErrors = true });
        var src = new GameObject("sfx").AddComponent<AudioSource>();
        src.clip = Beep;

        src.Play();
        Assert.True(src.isPlaying);
        // A paused game still finishes its sounds.
        Time.timeScale = 0f;
        // Ten frames are 0.2 s, short of the 0.25 s clip; ten more reach 0.4 s and the voice has
        // ended, although scaled time stood still throughout.
        for (int i = 0; i < 10; i++) host.RunFrame(0.02f);
        Assert.True(src.isPlaying);
        for (int i = 0; i < 10; i++) host.RunFrame(0.02f);
        Assert.False(src.isPlaying);

        src.loop = true;
        src.Play();
        // Two seconds is eight lengths of the clip, so only looping can keep it playing.
        for (int i = 0; i < 100; i++) host.RunFrame(0.02f);
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_follow_the_source_volume_and_mute_and_stop_with_the_object()
    {
        var silent = new SilentAudioOutput();
        AudioOutput.Current = silent;
        var host = EngineHost.Boot(new EngineOptions { RethrowCallbackErrors = true });
        var go = new GameObject("player");
        var src = go.AddComponent<AudioSource>();
        src.volume = 0.5f;

        src.PlayOneShot(Beep, 1f);
        src.PlayOneShot(Pop, 0.5f);
        Assert.True(src.isPlaying);
        Assert.Equal(2, silent.ActiveVoices);
        // Voices are numbered from 1 in the order they start. The second has source volume 0.5
        // times shot scale 0.5, which is 0.25; the first has 0.5 times 1.
        Assert.Equal(0.25f, silent.VolumeOf(2), 4);

        // Mute reaches voices that are already sounding, and lifting it brings back their earlier
        // volume.
        src.mute = true;
        Assert.Equal(0f, silent.VolumeOf(1));
        src.mute = false;
        Assert.Equal(0.5f, silent.VolumeOf(1), 4);

        go.SetActive(false);
        Assert.False(src.isPlaying);
        Assert.Equal(0, silent.ActiveVoices);
        host.RunFrame(0.02f);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_object_becomes_active()
    {
        var silent = new SilentAudioOutput();
        AudioOutput.Current = silent;
        var host = EngineHost.Boot(new EngineOptions { RethrowCallbackErrors = true });
        var go = new GameObject("music");
        // The object is inactive before the component is added, so the clip is in place by the
        // time activation starts it. Nothing here calls Play.
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.clip = Beep;
        src.loop = true;
        Assert.False(src.isPlaying);

        go.SetActive(true);
        host.RunFrame(0.02f);
        Assert.True(src.isPlaying);
    }
}
