using Zorblax.Game.Foundation;

namespace Zorblax.Game.Rewards;

/// <summary>The offer of the day. Least version until the offer lands: it opens and closes.</summary>
public sealed partial class Only1TimePopup : Popup
{
}
