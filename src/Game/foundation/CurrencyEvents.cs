namespace Zorblax.Game.Foundation;

/// <summary>
/// How any layer asks for a balance to be shown: it changes the stored coins or gems, then says
/// so here; the currency panels (ui) listen, count to the new total and fly icons in.
/// </summary>
public static class CurrencyEvents
{
    /// <summary>The coin balance is now the given total.</summary>
    public static event Action<long>? CoinsChanged;

    /// <summary>Coins were collected at a point on the canvas.</summary>
    public static event Action<Vector3>? CoinsCollectedAt;

    /// <summary>The gem balance is now the given total.</summary>
    public static event Action<long>? GemsChanged;

    public static void CountCoins(long total) => CoinsChanged?.Invoke(total);

    public static void FlyCoins(Vector3 from) => CoinsCollectedAt?.Invoke(from);

    public static void CountGems(long total) => GemsChanged?.Invoke(total);
}
