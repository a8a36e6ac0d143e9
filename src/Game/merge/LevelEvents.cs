using Zorblax.Game.Foundation;

namespace Zorblax.Game.Merge;

/// <summary>
/// What the board and the level tell the layers above them (the level's cycle, the hub, its
/// popups); each listens while it lives. Where the level needs an answer, its builder hands it
/// the one who gives it (<see cref="LevelControl.show_result"/>, <see cref="LevelControl.lucky_box_open"/>).
/// </summary>
public static class LevelEvents
{
    /// <summary>A unit is dragged (true: show the delete zone when the level allows it) or dropped (false).</summary>
    public static readonly SceneEvent<bool> DeleteZoneShown = new();

    /// <summary>A merge reached a unit level for the first time: the summon button gets its "new" tag.</summary>
    public static readonly SceneEvent NewSummonReached = new();

    /// <summary>The unit prices changed.</summary>
    public static readonly SceneEvent PricesChanged = new();

    /// <summary>A unit was bought for gems in the summon popup.</summary>
    public static readonly SceneEvent SummonBought = new();

    /// <summary>Three keys are held at the end of a battle: the lucky box opens.</summary>
    public static readonly SceneEvent LuckyBoxDue = new();

    /// <summary>The camera came back from a new unit: [family (0 animal, 1 human), level index].</summary>
    public static readonly SceneEvent<List<int>> NewUnitShown = new();

    /// <summary>The level's gift button was pressed: the gift popup opens.</summary>
    public static readonly SceneEvent GiftPressed = new();

    /// <summary>A level was loaded (the board and enemies stand, or a bonus layout).</summary>
    public static readonly SceneEvent Loaded = new();

    /// <summary>The battle's result was shown, once per level (true = win).</summary>
    public static readonly SceneEvent<bool> ResultShown = new();

    /// <summary>The start button sent the units to fight.</summary>
    public static readonly SceneEvent BattleStarted = new();

    public static void LoadedLevel() => Loaded.Raise();

    public static void StartedBattle() => BattleStarted.Raise();

    public static void ShowedResult(bool win) => ResultShown.Raise(win);

    public static void ShowDeleteZone(bool on) => DeleteZoneShown.Raise(on);

    public static void ReachNewSummon() => NewSummonReached.Raise();

    public static void ChangePrices() => PricesChanged.Raise();

    public static void BuySummon() => SummonBought.Raise();

    public static void OpenLuckyBox() => LuckyBoxDue.Raise();

    public static void OpenGift() => GiftPressed.Raise();

    public static void ShowNewUnit(List<int> unit) => NewUnitShown.Raise(unit);
}
