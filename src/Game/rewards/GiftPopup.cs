using Zorblax.Game.Foundation;

namespace Zorblax.Game.Rewards;

/// <summary>The gift on the board. Least version until gifts land: it opens and closes.</summary>
public sealed partial class GiftPopup : Popup
{
}
