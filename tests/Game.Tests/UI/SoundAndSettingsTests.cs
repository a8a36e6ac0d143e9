/*
 * Exercises the effect clips, the rotating sound players, the settings switches with their M
 * shortcut, and the typed level jump. A test builds a bare Harness or a HomeFixture, calls the
 * components directly or queues key input, and moves time on through the harness. Switch states
 * live in the static PrefData and the components behind static instances, so the fixture must
 * exist before a test reads either.
 */
using Zorblax.Engine.Audio;
using Zorblax.Engine.Testing;
using Zorblax.Game.Foundation;
using Zorblax.Game.Rewards;
using Zorblax.Game.Tests.Merge;
using Zorblax.Game.UI;

namespace Zorblax.Game.Tests.UI;

public class SoundAndSettingsTests
{
    [Fact]
    public void EveryEffectHasItsOwnShortClip()
    {
        var clips = SoundClips.Names.Select(SoundClips.Get).ToList();
        Assert.All(clips, c => Assert.InRange(c.length, 0.02f, 1.2f));
        // Reduces a clip to its sample count and the rounded sum of its absolute samples. Two
        // names that share one sound give equal pairs, and Distinct then shortens the list.
        var prints = clips.Select(c =>
        {
            var pcm = c.pcm.ToArray();
            return (pcm.Length, Sum: Math.Round(pcm.Sum(x => (double)Math.Abs(x)), 3));
        }).ToList();
        Assert.Equal(prints.Count, prints.Distinct().Count());

        var h = new Harness();
        var sound = SoundControl.Create(null);
        // Compares references, so Get has to return the same clip object on repeated calls.
        Assert.Same(SoundClips.Get("die"), sound.die);
        Assert.Same(SoundClips.Get("click"), sound.click);
        h.RunFrames(1);
    }

    [Fact]
    public void PlayShotTakesThePlayersInTurnAndStaysSilentWhenMuted()
    {
        var h = new Harness();
        var sound = SoundControl.Create(null);
        var players = sound.sound_sources;
        Assert.Equal(3, players.Length);
        // The head of the queue is the next player. PlayShot moves it to the back, so after three
        // shots the first player is at the head again.
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(players[i], sound.queue_sources.Peek());
            sound.PlayShot(sound.explosive, 0.5f);
            Assert.True(players[i].isPlaying);
        }
        Assert.Same(players[0], sound.queue_sources.Peek());
        sound.PlayShot(sound.click, 1f);
        Assert.Same(players[1], sound.queue_sources.Peek());
        // The first player had volume 0.5 from the opening round; the fourth shot must overwrite
        // it.
        Assert.Equal(1f, players[0].volume);

        // Lets the earlier shots run out, otherwise one still playing would fail the silence check
        // below.
        h.RunSeconds(1f);
        PrefData.sound = 0;
        sound.PlayShot(sound.win, 1f);
        Assert.All(players, p => Assert.False(p.isPlaying));
        // Carries the changed preference over to the players' mute flags.
        sound.ChangeSoundVolume();
        Assert.All(players, p => Assert.True(p.mute));
    }

    [Fact]
    public void TheSoundSwitchFlipsItsPicturesAndClicksOnlyWhenTurnedOn()
    {
        var f = new HomeFixture();
        var popup = UIController.instace!.SettingPopup!;
        popup.Show(null);
        // Child 0 is the picture for on, child 1 the one for off.
        Assert.True(popup.sound!.GetChild(0).gameObject.activeSelf);
        Assert.False(popup.input!.gameObject.activeSelf);
        // Sounds left from opening must end first, so that isPlaying below reflects only the
        // switch.
        f.H.RunSeconds(1f);
        var players = SoundControl.instance!.sound_sources;

        popup.Sound();
        Assert.Equal(0, PrefData.sound);
        Assert.False(popup.sound.GetChild(0).gameObject.activeSelf);
        Assert.True(popup.sound.GetChild(1).gameObject.activeSelf);
        Assert.All(players, p => Assert.False(p.isPlaying));

        popup.Sound();
        Assert.Equal(1, PrefData.sound);
        Assert.Contains(players, p => p.isPlaying);

        popup.Music();
        popup.Music();
        Assert.Equal(1, PrefData.music);
        Assert.True(popup.music!.GetChild(0).gameObject.activeSelf);
        Assert.True(popup.vibrate!.GetChild(0).gameObject.activeSelf);
    }

    /// <summary>
    /// Players type level numbers from 1, while the result is an index from 0: "7" gives 6.
    /// Anything refused gives -1, including a number too large for an int.
    /// </summary>
    [Theory]
    [InlineData("7", true, 6)]
    [InlineData(" 60 ", true, 59)]
    [InlineData("1", true, 0)]
    [InlineData("0", false, -1)]
    [InlineData("61", false, -1)]
    [InlineData("-3", false, -1)]
    [InlineData("2.5", false, -1)]
    [InlineData("abc", false, -1)]
    [InlineData("", false, -1)]
    [InlineData("99999999999", false, -1)]
    public void TheLevelJumpTakesOnlyAWholeLevelNumber(string typed, bool ok, int index)
    {
        Assert.Equal(ok, SettingPopup.TryParseLevel(typed, 60, out int got));
        Assert.Equal(index, got);
    }

    [Fact]
    public void ARefusedLevelJumpShowsANoticeAndChangesNothing()
    {
        var f = new HomeFixture();
        f.Arrange(4, (Zorblax.Game.Data.animal_type.animal, Zorblax.Game.Data.evolution.e1, 2));
        var popup = UIController.instace!.SettingPopup!;
        popup.input!.text = "1000";
        var lc = f.Lc;
        popup.Go();
        f.H.RunFrames(2);
        Assert.Equal("Enter a level from 1 to " + Zorblax.Game.Merge.LevelControl.levelCount, NotiPopup.lastNoti);
        Assert.Equal(4, PrefData.level_unlock);
        // The same controller object shows that the refused jump loaded no new level.
        Assert.Same(lc, Zorblax.Game.Merge.LevelControl.instance);

        popup.input.text = "9";
        popup.Go();
        Assert.Equal(8, PrefData.level_unlock);
    }

    [Fact]
    public void M_turns_sound_and_music_off_together_and_back_on_and_the_open_settings_show_it()
    {
        var f = new HomeFixture();
        var popup = UIController.instace!.SettingPopup!;
        popup.Show(null);
        f.H.RunSeconds(0.5f);
        PrefData.music = 0; // one switch off already: M still turns both off

        // Only queues a press held for one frame and its release; RunInput plays the queue.
        void M() => f.H.Input.Key(Engine.Core.KeyCode.M, true).Hold(1).Key(Engine.Core.KeyCode.M, false);
        bool SwitchOn(Transform sw) => sw.GetChild(0).gameObject.activeSelf && !sw.GetChild(1).gameObject.activeSelf;

        M();
        f.H.RunInput().RunFrames(1);
        Assert.Equal((0, 0), (PrefData.sound, PrefData.music));
        Assert.False(SwitchOn(popup.sound!) || SwitchOn(popup.music!));
        Assert.All(SoundControl.instance!.sound_sources, p => Assert.True(p.mute));

        M();
        f.H.RunInput().RunFrames(1);
        Assert.Equal((1, 1), (PrefData.sound, PrefData.music));
        Assert.True(SwitchOn(popup.sound!) && SwitchOn(popup.music!));
        Assert.All(SoundControl.instance!.sound_sources, p => Assert.False(p.mute));
    }
}
