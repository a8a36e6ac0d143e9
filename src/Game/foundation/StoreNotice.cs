using System.Runtime.CompilerServices;
using Zorblax.Engine.Prefs;
using Zorblax.Game.Rewards;

namespace Zorblax.Game.Foundation;

/// <summary>
/// Tells the player once per run, on the home screen, that the saved game could not be read and a
/// fresh one was started (the damaged file was kept beside the new one).
/// </summary>
public sealed class StoreNotice : MonoBehaviour
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(ResetStatics);

    public const string Text = "Your saved game could not be read. A new game was started.";

    private static bool told;

    protected override void Start()
    {
        if (told || EngineServices.Prefs is not SqlitePrefStore { RecoveredFromDamage: true }) return;
        told = true;
        NotiPopup.ShowNoti(Text, false);
    }

    internal static void ResetStatics() => told = false;
}
