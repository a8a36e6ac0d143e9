using System.Runtime.CompilerServices;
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
    [ModuleInitializer]
    internal static void RegisterReset() => GameStatics.Register(() => instance = null);

    public static PanelMoney? instance;

    public currency currency = currency.coin;

    protected override void Awake() => instance = this;

    protected override long Stored => PrefData.long_coin;

    protected override bool ShowsStored => currency == currency.coin;
}
