using Zorblax.Game.Foundation;

namespace Zorblax.Game.UI;

/// <summary>The gem panel; it behaves as the coin panel over the stored gems.</summary>
public sealed class PanelGem : CurrencyPanel
{
    protected override long Stored => PrefData.gem;
}
