namespace Zorblax.Game.Battle;

/// <summary>What the fighting units tell the screens above them; the hub subscribes.</summary>
public static class BattleEvents
{
    /// <summary>Where on screen a dropped key flies to (the next key slot); null when there is none.</summary>
    public static Func<Transform?>? KeySlot;

    /// <summary>A dropped key reached its slot.</summary>
    public static event Action? KeyLanded;

    public static void LandKey() => KeyLanded?.Invoke();
}
