using Zorblax.Game.Foundation;

namespace Zorblax.Game.Battle;

/// <summary>What the fighting units tell the screens above them; the hub listens.</summary>
public static class BattleEvents
{
    /// <summary>A dropped key reached its slot.</summary>
    public static readonly SceneEvent KeyLanded = new();

    public static void LandKey() => KeyLanded.Raise();
}
