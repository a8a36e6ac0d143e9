namespace Zorblax.Game.Foundation;

/// <summary>
/// How any layer asks for a balance to be shown: it changes the stored coins or gems, then says
/// so here; the currency panels (ui) listen, count to the new total and fly icons in.
/// </summary>
public static class CurrencyEvents
{
    /// <summary>The coin balance is now the given total.</summary>
    public static readonly SceneEvent<long> CoinsChanged = new();

    /// <summary>Coins were collected at a point on the canvas.</summary>
    public static readonly SceneEvent<Vector3> CoinsCollectedAt = new();

    /// <summary>The gem balance is now the given total.</summary>
    public static readonly SceneEvent<long> GemsChanged = new();

    public static void CountCoins(long total) => CoinsChanged.Raise(total);

    public static void FlyCoins(Vector3 from) => CoinsCollectedAt.Raise(from);

    public static void CountGems(long total) => GemsChanged.Raise(total);
}
