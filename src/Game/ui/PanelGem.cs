using System.Runtime.CompilerServices;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.UI;

/// <summary>The gem panel; it behaves as the coin panel over the stored gems.</summary>
public sealed class PanelGem : CurrencyPanel
{
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() => instance = null);

    public static PanelGem? instance;

    protected override void Awake() => instance = this;

    protected override long Stored => PrefData.gem;
}
