namespace Zorblax.Game.Merge;

/// <summary>
/// What the board and the level tell the screens above them (the hub, its popups). The hub
/// subscribes once; where the level needs an answer it asks through a hook the hub sets.
/// </summary>
public static class LevelEvents
{
    /// <summary>A unit is dragged (true: show the delete zone when the level allows it) or dropped (false).</summary>
    public static event Action<bool>? DeleteZoneShown;

    /// <summary>A merge reached a unit level for the first time: the summon button gets its "new" tag.</summary>
    public static event Action? NewSummonReached;

    /// <summary>The unit prices changed.</summary>
    public static event Action? PricesChanged;

    /// <summary>A unit was bought for gems in the summon popup.</summary>
    public static event Action? SummonBought;

    /// <summary>Three keys are held at the end of a battle: the lucky box opens.</summary>
    public static event Action? LuckyBoxDue;

    /// <summary>The camera came back from a new unit: [family (0 animal, 1 human), level index].</summary>
    public static event Action<List<int>>? NewUnitShown;

    /// <summary>The level's gift button was pressed: the gift popup opens.</summary>
    public static event Action? GiftPressed;

    /// <summary>Whether the lucky box is still on screen.</summary>
    public static Func<bool>? LuckyBoxOpen;

    /// <summary>The battle is decided and its wait is over: the level's cycle shows the result (true = win); false when nothing did.</summary>
    public static Func<bool, bool>? ShowResult;

    /// <summary>A level was loaded (the board and enemies stand, or a bonus layout).</summary>
    public static event Action? Loaded;

    /// <summary>The start button sent the units to fight.</summary>
    public static event Action? BattleStarted;

    public static void LoadedLevel() => Loaded?.Invoke();

    public static void StartedBattle() => BattleStarted?.Invoke();

    public static void ShowDeleteZone(bool on) => DeleteZoneShown?.Invoke(on);

    public static void ReachNewSummon() => NewSummonReached?.Invoke();

    public static void ChangePrices() => PricesChanged?.Invoke();

    public static void BuySummon() => SummonBought?.Invoke();

    public static void OpenLuckyBox() => LuckyBoxDue?.Invoke();

    public static void OpenGift() => GiftPressed?.Invoke();

    public static void ShowNewUnit(List<int> unit) => NewUnitShown?.Invoke(unit);
}
