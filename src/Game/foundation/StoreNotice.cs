using System.Runtime.CompilerServices;
using Zorblax.Engine.Prefs;
using Zorblax.Game.Rewards;

namespace Zorblax.Game.Foundation;

/// <summary>
/// Tells the player once per run, on the home screen, that the saved game could not be read and a
/// fresh one was started (the damaged file was kept beside the new one), and once that progress
/// cannot be saved (a read-only or full data folder) while play goes on from what was saved.
/// </summary>
public sealed class StoreNotice : MonoBehaviour
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(ResetStatics);

    public const string Text = "Your saved game could not be read. A new game was started.";
    public const string CannotSaveText = "Your progress cannot be saved. You can play on, but it will not be kept.";

    private static bool told;
    private static bool toldCannotSave;

    protected override void Start()
    {
        if (told || EngineServices.Prefs is not SqlitePrefStore { RecoveredFromDamage: true }) return;
        told = true;
        NotiPopup.ShowNoti(Text, false);
    }

    // A full disk shows itself only when a write fails, so this looks every frame (one flag read).
    protected override void Update()
    {
        if (toldCannotSave || EngineServices.Prefs is not SqlitePrefStore { CannotSave: true }) return;
        toldCannotSave = true;
        NotiPopup.ShowNoti(CannotSaveText, false);
    }

    internal static void ResetStatics()
    {
        told = false;
        toldCannotSave = false;
    }
}
