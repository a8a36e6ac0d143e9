using Zorblax.Engine.UI;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.UI;

/// <summary>
/// M turns sound and music off together, or back on when both are off; the settings popup's
/// switches show the same state, open or not.
/// </summary>
public sealed class MuteKey : MonoBehaviour
{
    public SettingPopup? settings;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.M)) return;
        // An M typed into a text field is a letter.
        if (EventSystem.current?.currentSelectedGameObject?.GetComponent<InputField>() is not null) return;
        Toggle();
    }

    public void Toggle()
    {
        int on = PrefData.sound == 0 && PrefData.music == 0 ? 1 : 0;
        PrefData.sound = on;
        PrefData.music = on;
        var player = SoundControl.instance;
        if (player) player!.ChangeSoundVolume();
        if (settings && settings!.gameObject.activeInHierarchy) settings.ShowSwitches();
    }
}
