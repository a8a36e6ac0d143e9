using Zorblax.Game.Foundation;

namespace Zorblax.Game.UI;

/// <summary>What a coin panel shows.</summary>
public enum currency
{
    coin = 0,
    star = 1,
}

/// <summary>The coin panel; with <see cref="currency"/> <c>star</c> it keeps its scene text until the first count.</summary>
public sealed class PanelMoney : CurrencyPanel
{
    public currency currency = currency.coin;

    protected override long Stored => PrefData.long_coin;

    protected override bool ShowsStored => currency == currency.coin;
}
