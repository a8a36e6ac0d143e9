/*
 * Describes the legal keys of the game's JSON content as one tree of classes per file. The
 * source-generated ContentShapes context at the end applies the same options to each tree: an
 * unknown or repeated key fails deserialization, while comments and trailing commas pass.
 * LoadRewards shows the path: it hands its shape's type info to ReadJson, then takes the values
 * from the JSON document itself, not from the shape. A new key therefore needs a property here as
 * well as loader code that reads it. A new root shape also needs its own JsonSerializable
 * attribute; nested shapes are reached through their parents' properties.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorblax.Game.Content;

// The keys each data file may hold. Values stay JSON here: the loaders check them with the
// entry and the field named; these shapes only refuse keys no loader reads, and keys given twice.
#pragma warning disable IDE1006 // the names are the files' own keys

public sealed class UnitsShape
{
    /// <summary>
    /// Nullable, so an absent key simply leaves null here and raises no error; whether a key must
    /// be present is for the loader to decide.
    /// </summary>
    public JsonElement? start_price_animal { get; init; }
    public JsonElement? start_price_human { get; init; }
    /// <summary>
    /// A typed list instead of a JsonElement carries the key check down into each entry. An entry
    /// has no key for its level, so its position has to tell it: AnimalLevelData takes entry 0 as
    /// e1, entry 1 as e2.
    /// </summary>
    public List<UnitShape>? animal_levels { get; init; }
    public List<UnitShape>? human_levels { get; init; }
}

/// <summary>
/// Attack cycle and move speed have no key here because AnimalLevelData holds them as constants for
/// the whole catalogue; writing attack_dur into a catalogue entry is refused.
/// </summary>
public sealed class UnitShape
{
    public JsonElement? name { get; init; }
    public JsonElement? hp { get; init; }
    public JsonElement? damage { get; init; }
    public JsonElement? cost_gem { get; init; }
}

public sealed class LevelsShape
{
    public List<LevelShape>? levels { get; init; }
}

public sealed class LevelShape
{
    public JsonElement? name { get; init; }
    public JsonElement? gem { get; init; }
    /// <summary>
    /// Order matters: the squad spawns in list order into the level's enemy slots.
    /// </summary>
    public List<LevelEnemyShape>? enemies { get; init; }
}

/// <summary>
/// The family's key is animal_type here but type in bonus and gift units; using one in place of the
/// other is refused as unknown.
/// </summary>
public sealed class LevelEnemyShape
{
    public JsonElement? animal_type { get; init; }
    public JsonElement? evolution { get; init; }
}

public sealed class BonusLevelsShape
{
    public List<BonusLayoutShape>? layouts { get; init; }
}

public sealed class BonusLayoutShape
{
    public JsonElement? name { get; init; }
    public List<BonusUnitShape>? allies { get; init; }
    public List<BonusUnitShape>? enemies { get; init; }
}

/// <summary>
/// Serves allies and enemies alike. Unlike a level's enemy, a bonus unit can carry its own position
/// and battle stats.
/// </summary>
public sealed class BonusUnitShape
{
    public JsonElement? type { get; init; }
    public JsonElement? evolution { get; init; }
    public JsonElement? x { get; init; }
    public JsonElement? z { get; init; }
    public JsonElement? hp { get; init; }
    public JsonElement? damage { get; init; }
    public JsonElement? attack_dur { get; init; }
    public JsonElement? move_speed { get; init; }
}

public sealed class TutorialShape
{
    public JsonElement? first_level_coins { get; init; }
    public JsonElement? reveal_seconds { get; init; }
    public JsonElement? arrow_delay_seconds { get; init; }
    public JsonElement? move_target_cell { get; init; }
}

/// <summary>
/// One step of a Bands table. With bands from 0 value 1 and from 5 value 2, At(4) gives 1, and
/// At(5) and At(90) give 2. Starts must rise strictly, or the Bands constructor throws.
/// </summary>
public sealed class BandShape
{
    public JsonElement? from { get; init; }
    public JsonElement? value { get; init; }
}

public sealed class TuningShape
{
    public ResultPopupShape? result_popup { get; init; }
    public LifecycleShape? lifecycle { get; init; }
    public HubShape? hub { get; init; }
    public BonusPricesShape? bonus_prices { get; init; }
    public UnitModelsShape? unit_models { get; init; }
}

public sealed class ResultPopupShape
{
    public List<BandShape>? win_factor { get; init; }
    public List<BandShape>? loss_factor { get; init; }
    public List<BandShape>? loss_streak_bonus { get; init; }
    public List<BandShape>? bonus_level_bonus { get; init; }
    public JsonElement? loss_bonus_from_level { get; init; }
    public JsonElement? rating_from_level { get; init; }
    public JsonElement? next_button_after { get; init; }
}

public sealed class HubShape
{
    public JsonElement? add_coin_from_level { get; init; }
    public JsonElement? add_coin_e4_factor_from_level { get; init; }
    public JsonElement? add_coin_e7_factor_from_level { get; init; }
    public JsonElement? lucky_wheel_button_from_level { get; init; }
    public JsonElement? lucky_wheel_from_level { get; init; }
    public JsonElement? offer_from_level { get; init; }
    /// <summary>
    /// HubTuning.OfferAt takes a remainder by this number, so it must not be 0 by then. With
    /// offer_from_level 5 and 3 here, the offer comes at levels 5, 8, 11 and so on.
    /// </summary>
    public JsonElement? offer_every_levels { get; init; }
    public JsonElement? offer_after { get; init; }
    public JsonElement? lucky_wheel_after { get; init; }
    public JsonElement? wheel_cooldown { get; init; }
    public JsonElement? daily_reward_after_play { get; init; }
    public JsonElement? daily_check_after { get; init; }
    public JsonElement? add_coin_label_after { get; init; }
    /// <summary>
    /// HubTuning holds this as a list of floats, but here it is raw JSON, so neither its being an
    /// array nor its items are checked at this stage.
    /// </summary>
    public JsonElement? banner_tries_after { get; init; }
    /// <summary>
    /// Counted in minutes, while the hub's other waits are in seconds.
    /// </summary>
    public JsonElement? offline_earning_after_minutes { get; init; }
}

public sealed class LifecycleShape
{
    public JsonElement? start_button_after_first_levels { get; init; }
    public JsonElement? start_button_after { get; init; }
    public JsonElement? lose_popup_after { get; init; }
    public JsonElement? win_effect_after { get; init; }
    public JsonElement? lucky_box_after { get; init; }
    public JsonElement? win_popup_after { get; init; }
    public JsonElement? new_unit_turn_after { get; init; }
    public JsonElement? new_unit_hold { get; init; }
}

public sealed class BonusPricesShape
{
    public JsonElement? e4 { get; init; }
    public JsonElement? e7 { get; init; }
}

public sealed class UnitModelsShape
{
    // The parts of a model are checked by name against the model's own list when loaded.
    public Dictionary<string, JsonElement>? animal { get; init; }
    /// <summary>
    /// Dictionary keys are data, not mapped members, so the refusal of unknown keys does not catch
    /// a misspelt part here. HumanModelLevels also has plume_ends, which is an end and not a part:
    /// plume 10 with plume_ends 14 shows the plume at indexes 10 to 13.
    /// </summary>
    public Dictionary<string, JsonElement>? human { get; init; }
}

public sealed class RewardsShape
{
    /// <summary>
    /// Position is the day, day 1 first. LoadRewards throws unless there are exactly DailyGiftDays
    /// entries, which is 7.
    /// </summary>
    public List<GiftDayShape>? daily_gifts { get; init; }
    /// <summary>
    /// Shares the day's shape because ReadGiftUnits reads both, so the bundle too must be an object
    /// with an items list.
    /// </summary>
    public GiftDayShape? one_time_bundle { get; init; }
    /// <summary>
    /// LoadRewards reads this and gift_factor through FromZero, which faults a table whose first
    /// band does not start at 0; otherwise Bands.At would give null for the lowest level indexes.
    /// </summary>
    public List<BandShape>? wheel_jackpot { get; init; }
    public List<BandShape>? gift_factor { get; init; }
    /// <summary>
    /// Read without FromZero, so it may start above 0; a streak below its first band gets null from
    /// Bands.At.
    /// </summary>
    public List<BandShape>? gift_loss_streak_bonus { get; init; }
    public OfflineShape? offline { get; init; }
}

public sealed class GiftDayShape
{
    /// <summary>
    /// ReadGiftUnits faults an empty list and one with more units than BoardCells, since a gift has
    /// to fit on the board.
    /// </summary>
    public List<GiftUnitShape>? items { get; init; }
}

/// <summary>
/// Both values are read as enum names or values by the loader, which checks the pair against the
/// unit catalogue only when it was given one.
/// </summary>
public sealed class GiftUnitShape
{
    public JsonElement? type { get; init; }
    public JsonElement? evolution { get; init; }
}

/// <summary>
/// LoadRewards sets all four from the file, each with a lower bound of 1, so the defaults in
/// OfflineTuning do not show what a loaded game uses.
/// </summary>
public sealed class OfflineShape
{
    public JsonElement? full_day_minutes { get; init; }
    public JsonElement? day_factor { get; init; }
    public JsonElement? short_factor { get; init; }
    public JsonElement? plain_divisor { get; init; }
}

/// <summary>
/// The runner's keys are camel case, unlike the snake case of the other shapes. Matching is
/// case-sensitive, so halfwidth does not pass for halfWidth.
/// </summary>
public sealed class RunnerShape
{
    public RunTuningShape? tuning { get; init; }
    public RunCameraShape? camera { get; init; }
    public RunBadgeShape? badge { get; init; }
    public List<RunMapShape>? maps { get; init; }
}

public sealed class RunTuningShape
{
    public JsonElement? forwardSpeed { get; init; }
    public JsonElement? backwardSpeed { get; init; }
    public JsonElement? steerFactor { get; init; }
    public JsonElement? formationMaxCenter { get; init; }
    public JsonElement? formationOffset { get; init; }
    public JsonElement? chaserHp { get; init; }
    public JsonElement? bulletSpeed { get; init; }
    public JsonElement? finishZ { get; init; }
}

public sealed class RunCameraShape
{
    public JsonElement? offsetStart { get; init; }
    public JsonElement? angleStart { get; init; }
    public JsonElement? offsetRun { get; init; }
    public JsonElement? angleRun { get; init; }
    public JsonElement? offsetBackwardStart { get; init; }
    public JsonElement? angleBackwardStart { get; init; }
    public JsonElement? offsetBackward { get; init; }
    public JsonElement? angleBackward { get; init; }
    public JsonElement? angleUp { get; init; }
    public JsonElement? angleDown { get; init; }
    public JsonElement? limitPosX { get; init; }
}

public sealed class RunBadgeShape
{
    public JsonElement? height { get; init; }
    public List<RunRankShape>? ranks { get; init; }
}

public sealed class RunRankShape
{
    public JsonElement? width { get; init; }
    public JsonElement? height { get; init; }
    public JsonElement? color { get; init; }
}

public sealed class RunMapShape
{
    public JsonElement? name { get; init; }
    public JsonElement? forward { get; init; }
    public JsonElement? length { get; init; }
    public JsonElement? halfWidth { get; init; }
    public JsonElement? theme { get; init; }
    /// <summary>
    /// Raw JSON, like fences, soldiers and enemies below: an unknown key inside them is not refused
    /// here, whereas gates, obstacles and the other typed members are checked entry by entry.
    /// </summary>
    public JsonElement? keys { get; init; }
    public JsonElement? fences { get; init; }
    public List<RunGateShape>? gates { get; init; }
    public JsonElement? soldiers { get; init; }
    public List<RunObstacleShape>? obstacles { get; init; }
    public JsonElement? enemies { get; init; }
    public List<RunBombShape>? bombs { get; init; }
    public List<RunSlopeShape>? slopes { get; init; }
    /// <summary>
    /// A single object, not a list, so a map can hold one bridge at most; a second bridge key is
    /// refused as a duplicate.
    /// </summary>
    public RunBridgeShape? bridge { get; init; }
    public List<RunSwitchShape>? switches { get; init; }
    public List<RunTriggerShape>? triggers { get; init; }
}

public sealed class RunGateShape
{
    public JsonElement? x { get; init; }
    public JsonElement? z { get; init; }
    public JsonElement? op { get; init; }
    public JsonElement? count { get; init; }
}

/// <summary>
/// Only key names are tested at this point: a misspelt widht fails, but a width holding text passes
/// and is left to the loader.
/// </summary>
public sealed class RunObstacleShape
{
    public JsonElement? x { get; init; }
    public JsonElement? z { get; init; }
    public JsonElement? width { get; init; }
    public JsonElement? kind { get; init; }
    public JsonElement? breakable { get; init; }
    public JsonElement? harmless { get; init; }
}

public sealed class RunBombShape
{
    public JsonElement? x { get; init; }
    public JsonElement? z { get; init; }
    public JsonElement? half { get; init; }
    public JsonElement? lotOf { get; init; }
}

public sealed class RunSlopeShape
{
    public JsonElement? z { get; init; }
    public JsonElement? to { get; init; }
    public JsonElement? height { get; init; }
    public JsonElement? up { get; init; }
}

public sealed class RunBridgeShape
{
    public JsonElement? z { get; init; }
    public JsonElement? gap { get; init; }
    public JsonElement? switchX { get; init; }
    public JsonElement? switchZ { get; init; }
}

public sealed class RunSwitchShape
{
    public JsonElement? x { get; init; }
    public JsonElement? z { get; init; }
    public List<RunActionShape>? actions { get; init; }
}

/// <summary>
/// Has no x, unlike a switch, so giving a trigger one is refused.
/// </summary>
public sealed class RunTriggerShape
{
    public JsonElement? z { get; init; }
    public List<RunActionShape>? actions { get; init; }
}

/// <summary>
/// Shared by switches and triggers, so a key added here becomes legal in both.
/// </summary>
public sealed class RunActionShape
{
    public JsonElement? op { get; init; }
    public JsonElement? target { get; init; }
}

#pragma warning restore IDE1006

[JsonSourceGenerationOptions(
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowDuplicateProperties = false,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(UnitsShape))]
[JsonSerializable(typeof(LevelsShape))]
[JsonSerializable(typeof(BonusLevelsShape))]
[JsonSerializable(typeof(TutorialShape))]
[JsonSerializable(typeof(TuningShape))]
[JsonSerializable(typeof(RewardsShape))]
[JsonSerializable(typeof(RunnerShape))]
internal sealed partial class ContentShapes : JsonSerializerContext
{
}
