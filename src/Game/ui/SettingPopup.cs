using System.Globalization;
using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using Zorblax.Game.Rewards;
using Zorblax.Game.Services;

namespace Zorblax.Game.UI;

/// <summary>The settings: sound and music switches, the vibration switch that is always on, and a hidden level jump.</summary>
public sealed partial class SettingPopup : Popup
{
    public Transform? sound;
    public Transform? music;
    public Transform? vibrate;
    public InputField? input;
    public GameObject? btn_turn_on_off_ui;
    public GameObject? btn_turn_on_off_character;
    public GameObject? go_level_btn;

    protected override void OnEnable()
    {
        // The test controls are never shown to the player.
        btn_turn_on_off_ui?.SetActive(false);
        btn_turn_on_off_character?.SetActive(false);
        go_level_btn?.SetActive(false);
        input?.gameObject.SetActive(false);
        AdsAdapter.ShowBanner();
        ShowSwitches();
    }

    /// <summary>The switches as the preferences stand (also after the mute key changed them).</summary>
    public void ShowSwitches()
    {
        ShowSwitch(sound, PrefData.sound == 1);
        ShowSwitch(music, PrefData.music == 1);
        ShowSwitch(vibrate, true);
    }

    public override void Show(object? data)
    {
        base.Show(data);
        transform.SetAsLastSibling();
    }

    private void ShowSwitch(Transform? sw, bool on)
    {
        if (sw is null) return;
        this.Part(sw, "on").gameObject.SetActive(on);
        this.Part(sw, "off").gameObject.SetActive(!on);
    }

    public void Sound()
    {
        PrefData.sound = PrefData.sound == 1 ? 0 : 1;
        ShowSwitch(sound, PrefData.sound == 1);
        var player = SoundControl.instance;
        if (!player) return;
        player!.ChangeSoundVolume();
        player.PlayShot(player.click, 1f);
    }

    public void Music()
    {
        PrefData.music = PrefData.music == 1 ? 0 : 1;
        ShowSwitch(music, PrefData.music == 1);
        var player = SoundControl.instance;
        if (player) player!.PlayShot(player.click, 1f);
    }

    public void Vibrate()
    {
    }

    public void TurnOnUI()
    {
    }

    public void TurnOnCharacter()
    {
    }

    /// <summary>
    /// The level typed as a 0-based index, when it is a whole number from 1 to <paramref name="levelCount"/>;
    /// anything else (words, fractions, signs, out of range) is refused.
    /// </summary>
    public static bool TryParseLevel(string? text, int levelCount, out int index)
    {
        index = -1;
        if (string.IsNullOrWhiteSpace(text) || levelCount < 1) return false;
        if (!int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return false;
        if (number < 1 || number > levelCount) return false;
        index = number - 1;
        return true;
    }

    /// <summary>The level jump: stores the typed level and loads the home scene again.</summary>
    public void Go()
    {
        int count = LevelControl.levelCount;
        if (!TryParseLevel(input?.text, count, out int index))
        {
            NotiPopup.ShowNoti("Enter a level from 1 to " + count.ToString(CultureInfo.InvariantCulture), false);
            return;
        }
        PrefData.level_unlock = index;
        Engine.Scenes.SceneManager.LoadScene(1);
    }
}
