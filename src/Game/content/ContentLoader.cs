/*
 * Reads the JSON files of a content folder into one GameContent and stops at the first broken rule
 * with a ContentException that says where it is. Load takes the unit catalogue first, because
 * levels, bonus layouts and rewards are checked against it. Each loader works the same way:
 * ReadJson checks that the file exists, parses and has the expected keys, then Reader values fetch
 * typed, range-checked fields and carry the file and entry names into their faults. The loader
 * disposes its document on return, so results must hold plain values and no JSON elements.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Content;

/// <summary>A shipped data file that breaks a rule; the message names the file, the entry and the field.</summary>
public sealed class ContentException : Exception
{
    /// <summary>
    /// A null entry or field means the fault concerns the whole file or the whole entry; Format
    /// then leaves that part out of the message.
    /// </summary>
    public ContentException(string file, string? entry, string? field, string problem, Exception? inner = null)
        : base(Format(file, entry, field, problem), inner)
    {
        File = file;
        Entry = entry;
        Field = field;
    }

    public string File { get; }
    public string? Entry { get; }
    public string? Field { get; }

    private static string Format(string file, string? entry, string? field, string problem)
    {
        // Builds the place from the outside in. File units.json, entry "animal_levels[2] (e3)" and
        // field "hp" give: bad content: units.json: animal_levels[2] (e3): field "hp": and then
        // the problem.
        var where = file;
        if (entry is not null) where += ": " + entry;
        if (field is not null) where += ": field \"" + field + "\"";
        return "bad content: " + where + ": " + problem;
    }
}

/// <summary>Everything the merge-and-battle loop reads from the shipped data.</summary>
public sealed class GameContent
{
    /// <summary>
    /// Tutorial and BonusLayouts are set in an object initializer and have defaults when left out.
    /// Rewards is required, so code that creates a GameContent doesn't compile without it.
    /// </summary>
    public GameContent(AnimalLevelData units, LevelData levels, long startPriceAnimal, long startPriceHuman, Tuning tuning)
    {
        Tuning = tuning;
        Units = units;
        Levels = levels;
        StartPriceAnimal = startPriceAnimal;
        StartPriceHuman = startPriceHuman;
    }


    public AnimalLevelData Units { get; }
    public LevelData Levels { get; }

    /// <summary>The e1 prices before the first repricing.</summary>
    public long StartPriceAnimal { get; }
    public long StartPriceHuman { get; }

    /// <summary>Factor tables, delays, price factors and model levels.</summary>
    public Tuning Tuning { get; }

    /// <summary>
    /// Starts as a default object, so content built without a tutorial file still has one to read.
    /// </summary>
    public TutorialTuning Tutorial { get; init; } = new();

    /// <summary>The hand-made bonus layouts, at least one.</summary>
    public IReadOnlyList<BonusLayout> BonusLayouts { get; init; } = Array.Empty<BonusLayout>();

    /// <summary>The daily gifts, the one-time bundle and the reward factors.</summary>
    public required RewardTuning Rewards { get; init; }
}

/// <summary>
/// Loads and checks the shipped data files. Any fault stops loading with one
/// <see cref="ContentException"/>; the host prints it and exits non-zero.
/// </summary>
public static partial class ContentLoader
{
    public const string UnitsFile = "units.json";
    public const string LevelsFile = "levels.json";
    public const string TuningFile = "tuning.json";
    public const string TutorialFile = "tutorial.json";
    public const string BonusFile = "bonus_levels.json";
    public const string RewardsFile = "rewards.json";

    /// <summary>The cells of the merge board.</summary>
    public const int BoardCells = 15;

    /// <summary>How far from its centre a bonus layout may place a unit, in world units.</summary>
    public const float BonusReach = 6f;

    // Rewards and prices the game can add up safely: thousands of wins of the largest gem
    // reward stay far from the 32-bit limit, and the largest start price times every factor
    // a price is multiplied by stays inside 64 bits.
    public const int MaxLevelGem = 1_000_000;
    /// <summary>
    /// A 64-bit integer ends near 9.2e18, so a price of 1e12 can be multiplied by about 9.2 million
    /// in total before it overflows. Check the price factors before raising this.
    /// </summary>
    public const long MaxStartPrice = 1_000_000_000_000;

    /// <summary>Enemy slots on every map; no squad may be larger.</summary>
    public const int EnemySlots = 15;

    /// <summary>Evolution levels per family; the catalogue has one entry for each.</summary>
    public const int EvolutionCount = 15;

    /// <summary>
    /// The slot count limits the enemies of both the normal levels and the bonus layouts, so a
    /// caller with a smaller map passes its own number once and both files are held to it.
    /// </summary>
    public static GameContent Load(string contentFolder, int enemySlots = EnemySlots)
    {
        // Must come first: the catalogue read here is what the later loaders look units up in.
        var (units, startAnimal, startHuman) = LoadUnits(Path.Combine(contentFolder, UnitsFile));
        var levels = LoadLevels(Path.Combine(contentFolder, LevelsFile), units, enemySlots);
        var tuning = LoadTuning(Path.Combine(contentFolder, TuningFile));
        // The constructor arguments are ready before the initializer runs, so files are read in
        // the order units, levels, tuning, tutorial, bonus, rewards. With faults in several files,
        // the earliest in that order is the one reported.
        return new GameContent(units, levels, startAnimal, startHuman, tuning)
        {
            Tutorial = LoadTutorial(Path.Combine(contentFolder, TutorialFile)),
            BonusLayouts = LoadBonusLayouts(Path.Combine(contentFolder, BonusFile), units, enemySlots),
            Rewards = LoadRewards(Path.Combine(contentFolder, RewardsFile), units),
        };
    }

    /// <summary>
    /// Reads the sections of the tuning file one after another, each through its own Reader so that
    /// a fault names its section. Rules that tie two fields together are checked here, since a
    /// Reader sees one field at a time.
    /// </summary>
    public static Tuning LoadTuning(string path)
    {
        var file = Path.GetFileName(path);
        using var doc = ReadJson(path, ContentShapes.Default.TuningShape);
        var root = new Reader(file, null, doc.RootElement);

        var popup = root.Object("result_popup", "result_popup");
        // These tables may begin at 1 or at any later start up to 100000; unlike the tables read
        // through FromZero, nothing here fixes where the first band starts.
        var result = new ResultTuning
        {
            win_factor = ReadBands(popup, "result_popup", "win_factor", 1),
            loss_factor = ReadBands(popup, "result_popup", "loss_factor", 1),
            loss_streak_bonus = ReadBands(popup, "result_popup", "loss_streak_bonus", 1),
            bonus_level_bonus = ReadBands(popup, "result_popup", "bonus_level_bonus", 1),
            loss_bonus_from_level = popup.Int("loss_bonus_from_level", 1, MaxLevelNumber),
            rating_from_level = popup.Int("rating_from_level", 1, MaxLevelNumber),
            next_button_after = popup.Seconds("next_button_after"),
        };
        var hub = LoadHub(root.Object("hub", "hub"));

        var life = root.Object("lifecycle", "lifecycle");
        var prices = root.Object("bonus_prices", "bonus_prices");
        // Both prices are read ahead of the LevelTuning because they are compared first. The e7
        // price must be strictly higher: 500 for both is refused, 500 and 501 pass.
        int e4 = prices.Int("e4", 1, 1_000_000);
        int e7 = prices.Int("e7", 1, 1_000_000);
        if (e7 <= e4) throw prices.Fault("e7", $"{e7} is not above e4's {e4}");
        var level = new LevelTuning
        {
            start_button_after_first_levels = life.Seconds("start_button_after_first_levels"),
            start_button_after = life.Seconds("start_button_after"),
            lose_popup_after = life.Seconds("lose_popup_after"),
            win_effect_after = life.Seconds("win_effect_after"),
            lucky_box_after = life.Seconds("lucky_box_after"),
            win_popup_after = life.Seconds("win_popup_after"),
            new_unit_turn_after = life.Seconds("new_unit_turn_after"),
            new_unit_hold = life.Seconds("new_unit_hold"),
            bonus_price4 = e4,
            bonus_price7 = e7,
        };

        // The two child readers are kept in variables because the order checks below need them to
        // report a fault under unit_models.animal or unit_models.human.
        var models = root.Object("unit_models", "unit_models");
        var animalReader = models.Object("animal", "unit_models.animal");
        var humanReader = models.Object("human", "unit_models.human");
        var animal = ReadModelLevels<AnimalModelLevels>(animalReader);
        var human = ReadModelLevels<HumanModelLevels>(humanReader);
        // An upgrade of a part never comes before the part itself.
        After(animalReader, animal.centre_horn, "centre_horn", animal.horns, "horns");
        // Equal levels pass these checks. With horns at e5, glowing_horns may be e5 or later, and
        // e4 is a fault.
        After(animalReader, animal.glowing_horns, "glowing_horns", animal.horns, "horns");
        After(animalReader, animal.glowing_spikes, "glowing_spikes", animal.spikes, "spikes");
        After(humanReader, human.metal_bracers, "metal_bracers", human.bracers, "bracers");
        After(humanReader, human.spiked_pads, "spiked_pads", human.shoulder_pads, "shoulder_pads");
        After(humanReader, human.long_cape, "long_cape", human.cape, "cape");
        After(humanReader, human.metal_crown, "metal_crown", human.crown, "crown");
        After(humanReader, human.seven_point_crown, "seven_point_crown", human.crown, "crown");
        // Stricter than After: the end must lie beyond the start, so that at least one level
        // separates them. With plume at e6, plume_ends at e6 is refused and e7 passes.
        if (human.plume_ends <= human.plume)
            throw humanReader.Fault("plume_ends", $"e{human.plume_ends + 1} is not after the plume's first level e{human.plume + 1}");

        return new Tuning { Result = result, Level = level, Hub = hub, Animal = animal, Human = human };
    }

    /// <summary>The highest level number an unlock may name.</summary>
    public const int MaxLevelNumber = 100_000;

    /// <summary>
    /// Reads the unlock levels, delays and cooldowns of the hub. Pairs that must unlock in order
    /// are read into locals and compared before the HubTuning is built.
    /// </summary>
    private static HubTuning LoadHub(Reader hub)
    {
        // Here the e7 factor may start at the same level as the e4 factor; only an earlier start
        // is a fault. The wheel and its button follow the same rule.
        int e4 = hub.Int("add_coin_e4_factor_from_level", 1, MaxLevelNumber);
        int e7 = hub.Int("add_coin_e7_factor_from_level", 1, MaxLevelNumber);
        if (e7 < e4) throw hub.Fault("add_coin_e7_factor_from_level", $"{e7} comes before add_coin_e4_factor_from_level ({e4})");
        int button = hub.Int("lucky_wheel_button_from_level", 1, MaxLevelNumber);
        int wheel = hub.Int("lucky_wheel_from_level", 1, MaxLevelNumber);
        if (wheel < button) throw hub.Fault("lucky_wheel_from_level", $"{wheel} comes before lucky_wheel_button_from_level ({button})");
        // The list may be empty, which gives no tries, and the order of its delays is not checked.
        var tries = hub.Array("banner_tries_after");
        var after = new List<float>(tries.Count);
        for (int i = 0; i < tries.Count; i++)
        {
            // List elements have no field name, so Reader.Seconds can't read them and its range of
            // 0 to 60 is repeated here. The kind is tested first because TryGetDouble throws on an
            // element that isn't a number.
            if (tries[i].ValueKind != JsonValueKind.Number || !tries[i].TryGetDouble(out var d) || !double.IsFinite(d) || d < 0 || d > 60)
                throw hub.Fault($"banner_tries_after[{i}]", $"must be a number of seconds from 0 to 60, not {tries[i].GetRawText()}");
            after.Add((float)d);
        }
        return new HubTuning
        {
            add_coin_from_level = hub.Int("add_coin_from_level", 1, MaxLevelNumber),
            add_coin_e4_factor_from_level = e4,
            add_coin_e7_factor_from_level = e7,
            lucky_wheel_button_from_level = button,
            lucky_wheel_from_level = wheel,
            offer_from_level = hub.Int("offer_from_level", 1, MaxLevelNumber),
            offer_every_levels = hub.Int("offer_every_levels", 1, MaxLevelNumber),
            offer_after = hub.Seconds("offer_after"),
            lucky_wheel_after = hub.Seconds("lucky_wheel_after"),
            wheel_cooldown = hub.Float("wheel_cooldown", 0f, 86_400f),
            daily_reward_after_play = hub.Float("daily_reward_after_play", 0f, 86_400f),
            daily_check_after = hub.Seconds("daily_check_after"),
            add_coin_label_after = hub.Seconds("add_coin_label_after"),
            banner_tries_after = after,
            offline_earning_after_minutes = hub.Long("offline_earning_after_minutes", 0, 100_000),
        };
    }

    /// <summary>
    /// Levels are zero-based numbers of evolution, and the message adds 1 to show them as written
    /// in the file: 4 is shown as e5.
    /// </summary>
    private static void After(Reader reader, int level, string field, int baseLevel, string baseField)
    {
        if (level < baseLevel)
            throw reader.Fault(field, $"e{level + 1} comes before {baseField} (e{baseLevel + 1})");
    }

    /// <summary>A list of {"from", "value"} bands, their starts rising, every value above zero.</summary>
    private static Bands ReadBands(Reader parent, string parentEntry, string field, int min, float max = 1_000f)
    {
        // Bands are kept in file order and checked against the one before, so the list handed to
        // Bands is non-empty and sorted without any sorting here. An unsorted table is refused,
        // not repaired.
        var items = parent.Array(field);
        if (items.Count == 0) throw parent.Fault(field, "is empty; a table needs at least one band");
        var bands = new List<(int, float)>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            var entry = parent.Child($"{parentEntry}.{field}[{i}]", items[i]);
            int from = entry.Int("from", min, 100_000);
            // Starts must rise strictly: 1, 5, 9 passes, while 1, 5, 5 fails at the third band.
            // The first band has no predecessor and is held only to the minimum.
            if (i > 0 && from <= bands[i - 1].Item1)
                throw entry.Fault("from", $"{from} does not come after the band before ({bands[i - 1].Item1})");
            float value = entry.Float("value", 0f, max);
            // Float accepts its lower bound, so 0 gets through to this test. It runs on the
            // converted float, so it also catches a positive number too small for a float, such as
            // 1e-60, which has become 0.
            if (value <= 0f) throw entry.Fault("value", $"{value} is not above 0");
            bands.Add((from, value));
        }
        return new Bands(bands);
    }

    /// <summary>Every field of <typeparamref name="T"/> as a unit level ("e1" to "e15"); no other names.</summary>
    private static T ReadModelLevels<T>(Reader reader) where T : new()
    {
        // The fields of T decide which keys are needed: a public field added to the class becomes
        // a required key in the file without a change here. T has to be a class, because SetValue
        // on a struct would write to a boxed copy and the result would stay at its defaults.
        var levels = new T();
        var fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance);
        foreach (var f in fields) f.SetValue(levels, (int)reader.Enum<evolution>(f.Name));
        // A missing key has already failed in the loop above, through Enum. This loop looks the
        // other way, for keys that match no field of T.
        foreach (var name in reader.Names())
        {
            if (Array.FindIndex(fields, f => f.Name == name) < 0)
                throw reader.Fault(name, "is not a part of the model");
        }
        return levels;
    }

    /// <summary>
    /// Cells count from 0, so with 15 board cells the target may be 0 to 14. Cell 2 lies inside
    /// that range and needs its own test.
    /// </summary>
    public static TutorialTuning LoadTutorial(string path)
    {
        var file = Path.GetFileName(path);
        using var doc = ReadJson(path, ContentShapes.Default.TutorialShape);
        var root = new Reader(file, null, doc.RootElement);
        var t = new TutorialTuning
        {
            first_level_coins = root.Long("first_level_coins", 0, 1_000_000),
            reveal_seconds = root.Float("reveal_seconds", 0f, 10f),
            arrow_delay_seconds = root.Float("arrow_delay_seconds", 0f, 10f),
            move_target_cell = root.Int("move_target_cell", 0, BoardCells - 1),
        };
        // The starter stands on cell 2: the arrow must lead it somewhere else.
        if (t.move_target_cell == 2) throw root.Fault("move_target_cell", "2 is the starter's own cell");
        return t;
    }

    /// <summary>
    /// Reads the layouts in file order. Enemies are limited by the slot count and allies by no
    /// upper count; both lists need at least one unit.
    /// </summary>
    public static List<BonusLayout> LoadBonusLayouts(string path, AnimalLevelData units, int enemySlots = EnemySlots)
    {
        var file = Path.GetFileName(path);
        using var doc = ReadJson(path, ContentShapes.Default.BonusLevelsShape);
        var root = new Reader(file, null, doc.RootElement);
        var items = root.Array("layouts");
        if (items.Count == 0) throw root.Fault("layouts", "is empty; the bonus level needs at least one layout");

        var layouts = new List<BonusLayout>();
        for (var i = 0; i < items.Count; i++)
        {
            var entry = root.Child($"layouts[{i}]", items[i]);
            // Until the name is read, faults can give only the index.
            var layout = new BonusLayout { name = entry.String("name") };
            // From here on the name is part of the entry, so a fault in the second ally of a
            // layout named Ring reads layouts[0] (Ring) allies[1].
            var where = $"layouts[{i}] ({layout.name})";
            var allies = entry.Array("allies");
            if (allies.Count == 0) throw entry.Fault("allies", "is empty; a layout needs units to link");
            for (var j = 0; j < allies.Count; j++)
            {
                var a = entry.Child($"{where} allies[{j}]", allies[j]);
                var ally = new BonusAlly
                {
                    type = a.Enum<animal_type>("type"),
                    evolution = a.Enum<evolution>("evolution"),
                    x = a.Float("x", -BonusReach, BonusReach),
                    z = a.Float("z", -BonusReach, BonusReach),
                };
                // Runs once type and evolution are both read, since the type picks the family in
                // which the evolution is looked up.
                CheckKnown(a, units, ally.type, ally.evolution);
                layout.allies.Add(ally);
            }
            var enemies = entry.Array("enemies");
            if (enemies.Count == 0) throw entry.Fault("enemies", "is empty; a layout needs an enemy group");
            if (enemies.Count > enemySlots) throw entry.Fault("enemies", $"has {enemies.Count} enemies; at most {enemySlots}");
            for (var j = 0; j < enemies.Count; j++)
            {
                var e = entry.Child($"{where} enemies[{j}]", enemies[j]);
                // Enemies may stand farther out along z than allies: up to 12 instead of 6, with
                // the same lower limit of -6. Their hp, damage and speeds come from the layout
                // itself; the catalogue is used just to confirm that the unit exists.
                var enemy = new BonusEnemy
                {
                    type = e.Enum<animal_type>("type"),
                    evolution = e.Enum<evolution>("evolution"),
                    x = e.Float("x", -BonusReach, BonusReach),
                    z = e.Float("z", -BonusReach, 2f * BonusReach),
                    hp = e.Int("hp", 1, int.MaxValue),
                    damage = e.Int("damage", 1, int.MaxValue),
                    attack_dur = e.Float("attack_dur", 0.1f, 10f),
                    move_speed = e.Float("move_speed", 0.1f, 20f),
                };
                CheckKnown(e, units, enemy.type, enemy.evolution);
                layout.enemies.Add(enemy);
            }
            layouts.Add(layout);
        }
        return layouts;
    }

    /// <summary>
    /// Uses the evolution as a zero-based index into the family's list, so e15 is 14 and needs 15
    /// entries. A type other than human counts as an animal. Catalogues from LoadUnits have 15
    /// entries in both families, so this matters for shorter ones built elsewhere.
    /// </summary>
    private static void CheckKnown(Reader r, AnimalLevelData units, animal_type type, evolution e)
    {
        var family = type == animal_type.human ? units.human_levels : units.animal_levels;
        if ((int)e >= family.Count) throw r.Fault("evolution", $"{e} {type} has no entry in the unit catalogue");
    }

    /// <summary>
    /// The start prices live in the same file as the catalogue but are returned beside it, and Load
    /// passes them to GameContent separately.
    /// </summary>
    public static (AnimalLevelData units, long startPriceAnimal, long startPriceHuman) LoadUnits(string path)
    {
        var file = Path.GetFileName(path);
        using var doc = ReadJson(path, ContentShapes.Default.UnitsShape);
        var root = new Reader(file, null, doc.RootElement);

        var units = new AnimalLevelData
        {
            animal_levels = ReadFamily(root, "animal_levels"),
            human_levels = ReadFamily(root, "human_levels"),
        };
        var startAnimal = root.Long("start_price_animal", 1, MaxStartPrice);
        var startHuman = root.Long("start_price_human", 1, MaxStartPrice);
        return (units, startAnimal, startHuman);
    }

    /// <summary>
    /// The position in the list is the evolution: entry 0 is e1 and entry 14 is e15. Order
    /// therefore has meaning, and the exact count makes a lookup by any of those evolutions valid.
    /// </summary>
    private static List<dic_item> ReadFamily(Reader root, string field)
    {
        var items = root.Array(field);
        if (items.Count != EvolutionCount)
            throw root.Fault(field, $"has {items.Count} entries; every family needs one per evolution, e1 to e{EvolutionCount}");

        var list = new List<dic_item>();
        // Names are compared without regard to case, so "Wolf" and "wolf" clash. The set is made
        // anew for each family, so the same name may appear once in both.
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (var k = 0; k < items.Count; k++)
        {
            var entry = root.Child($"{field}[{k}] (e{k + 1})", items[k]);
            var item = new dic_item
            {
                name = entry.String("name"),
                hp = entry.Int("hp", 1, int.MaxValue),
                damage = entry.Int("damage", 1, int.MaxValue),
                cost_gem = entry.Int("cost_gem", 1, int.MaxValue),
            };
            if (!names.Add(item.name)) throw entry.Fault("name", $"\"{item.name}\" is used twice in {field}");

            // A merge must always give a stronger unit.
            if (k > 0)
            {
                // Since k counts from 0, the entry before is e{k} in the messages: at k = 3 the
                // item is e4 and is compared with e3. Equal values are refused too, so hp 40 after
                // hp 40 is a fault.
                var previous = list[k - 1];
                if (item.hp <= previous.hp) throw entry.Fault("hp", $"{item.hp} is not above e{k}'s {previous.hp}");
                if (item.damage <= previous.damage) throw entry.Fault("damage", $"{item.damage} is not above e{k}'s {previous.damage}");
                if (item.cost_gem <= previous.cost_gem) throw entry.Fault("cost_gem", $"{item.cost_gem} is not above e{k}'s {previous.cost_gem}");
            }
            list.Add(item);
        }
        return list;
    }

    /// <summary>
    /// Levels keep their file order, and the level number in messages is the index plus 1. Each
    /// enemy must name a unit of the catalogue passed in, so that has to be loaded before.
    /// </summary>
    public static LevelData LoadLevels(string path, AnimalLevelData units, int enemySlots = EnemySlots)
    {
        var file = Path.GetFileName(path);
        using var doc = ReadJson(path, ContentShapes.Default.LevelsShape);
        var root = new Reader(file, null, doc.RootElement);

        // Holds the caller's catalogue itself, not a copy, so a change to it shows in both places.
        var data = new LevelData { AnimalLevelData = units };
        var items = root.Array("levels");
        if (items.Count == 0) throw root.Fault("levels", "is empty; the game needs at least one level");

        for (var i = 0; i < items.Count; i++)
        {
            var entry = root.Child($"levels[{i}] (level {i + 1})", items[i]);
            // A reward of 0 gems is allowed; the upper limit is MaxLevelGem.
            var level = new level
            {
                name = entry.String("name"),
                gem = entry.Int("gem", 0, MaxLevelGem),
            };

            var enemies = entry.Array("enemies");
            if (enemies.Count == 0) throw entry.Fault("enemies", "is empty; a level needs at least one enemy");
            // Checked before any enemy is read, so an oversized squad is reported as such even if
            // one of its entries is also wrong.
            if (enemies.Count > enemySlots)
                throw entry.Fault("enemies", $"has {enemies.Count} enemies but the map has {enemySlots} enemy slots");

            for (var j = 0; j < enemies.Count; j++)
            {
                var enemy = entry.Child($"levels[{i}] (level {i + 1}) enemies[{j}]", enemies[j]);
                var type = enemy.Enum<animal_type>("animal_type");
                var evo = enemy.Enum<evolution>("evolution");
                // Makes the same lookup as CheckKnown, with the same message. A change to how a
                // family is chosen has to be made in both.
                var family = type == animal_type.human ? units.human_levels : units.animal_levels;
                if ((int)evo >= family.Count)
                    throw enemy.Fault("evolution", $"{evo} {type} has no entry in the unit catalogue");
                level.enemies.Add(new enemy_data { animal_type = type, evolution = evo });
            }
            data.levels.Add(level);
        }
        return data;
    }

    /// <summary>
    /// Returns an open document that the caller must dispose. Failures leave as a ContentException:
    /// a missing or unreadable file, malformed JSON, a top level that isn't an object, or keys that
    /// don't fit the shape.
    /// </summary>
    private static JsonDocument ReadJson(string path, JsonTypeInfo shape)
    {
        var file = Path.GetFileName(path);
        if (!File.Exists(path)) throw new ContentException(file, null, null, "the file is missing");
        try
        {
            // The text is kept because CheckShape works on it and not on the parsed document.
            var text = File.ReadAllText(path);
            var doc = JsonDocument.Parse(text, StrictJson.DocumentOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                // The caller's using hasn't received the document yet, so it is released here
                // before the throw. The exception then passes both catch blocks below, as it is
                // neither a JsonException nor an I/O error.
                doc.Dispose();
                throw new ContentException(file, null, null, "the top level must be a JSON object");
            }
            CheckShape(file, text, shape, doc);
            return doc;
        }
        catch (JsonException e)
        {
            // The parser counts lines and positions from 0, and the message counts from 1 as
            // editors do. The position is in bytes, so after non-ASCII characters it is higher
            // than the column an editor shows.
            throw new ContentException(file, $"line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}", null,
                "malformed JSON: " + e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Also covers a file that disappears between the existence test and the read. Other
            // kinds of exception are not caught and keep their own type.
            throw new ContentException(file, null, null, "cannot be read: " + e.Message, e);
        }
    }

    /// <summary>Refuses a key no loader reads, or one given twice, naming the file and the key.</summary>
    internal static void CheckShape(string file, string text, JsonTypeInfo shape, IDisposable? doc = null)
    {
        // A null from Misfit means that the text fits and ends the check; otherwise the pattern
        // unpacks the key and the problem.
        if (StrictJson.Misfit(text, shape) is not var (key, problem)) return;
        // On a fault the document won't reach a caller who could dispose it, so that is done here.
        // The parameter is optional so that a text can be checked without a document.
        doc?.Dispose();
        // Splits the key path at its last dot: "hub.offer_after" becomes entry "hub" and field
        // "offer_after". A key without a dot belongs to the top level and has no entry.
        int dot = key.LastIndexOf('.');
        throw dot < 0
            ? new ContentException(file, null, key, problem)
            : new ContentException(file, key[..dot], key[(dot + 1)..], problem);
    }

    /// <summary>Reads the fields of one JSON object and names the place of every fault.</summary>
    private readonly struct Reader
    {
        private readonly string file;
        private readonly string? entry;
        /// <summary>
        /// A view into the loader's JsonDocument. Reading it after the document is disposed throws,
        /// so a Reader must not outlive the loader call that made it.
        /// </summary>
        private readonly JsonElement element;

        public Reader(string file, string? entry, JsonElement element)
        {
            this.file = file;
            this.entry = entry;
            this.element = element;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so call sites write throw themselves and
        /// the compiler knows that the path ends there.
        /// </summary>
        public ContentException Fault(string field, string problem) => new(file, entry, field, problem);

        /// <summary>The object in field <paramref name="name"/>, reported as entry <paramref name="childEntry"/>.</summary>
        public Reader Object(string name, string childEntry)
        {
            // A missing or mistyped object is reported under this reader's entry, while later
            // faults inside it use childEntry. The two names differ because the entry is a full
            // path: field "animal" becomes "unit_models.animal".
            var v = Field(name);
            if (v.ValueKind != JsonValueKind.Object) throw Fault(name, $"must be a JSON object, not {Kind(v)}");
            return new Reader(file, childEntry, v);
        }

        public IEnumerable<string> Names() => element.EnumerateObject().Select(p => p.Name).ToList();

        /// <summary>A delay in seconds, 0 to 60.</summary>
        public float Seconds(string name) => Float(name, 0f, 60f);

        /// <summary>
        /// For list elements, which have no field name of their own. An element of the wrong kind
        /// is therefore reported by its entry, with the field left null.
        /// </summary>
        public Reader Child(string childEntry, JsonElement child)
        {
            if (child.ValueKind != JsonValueKind.Object)
                throw new ContentException(file, childEntry, null, $"must be a JSON object, not {Kind(child)}");
            return new Reader(file, childEntry, child);
        }

        /// <summary>
        /// An explicit null counts as missing, so the typed readers below needn't handle it.
        /// TryGetProperty throws on anything but an object; ReadJson, Object and Child make sure of
        /// that before a Reader is built.
        /// </summary>
        private JsonElement Field(string name) =>
            element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : throw Fault(name, "is missing");

        public List<JsonElement> Array(string name)
        {
            var v = Field(name);
            if (v.ValueKind != JsonValueKind.Array) throw Fault(name, $"must be a list, not {Kind(v)}");
            return v.EnumerateArray().ToList();
        }

        public string String(string name)
        {
            var v = Field(name);
            if (v.ValueKind != JsonValueKind.String) throw Fault(name, $"must be a text, not {Kind(v)}");
            var s = v.GetString()!;
            // Text of blanks alone is refused, but other text is returned untrimmed, with any
            // spaces around it.
            if (string.IsNullOrWhiteSpace(s)) throw Fault(name, "is empty");
            return s;
        }

        /// <summary>
        /// The cast loses nothing: both limits are ints, and Long has already refused anything
        /// outside them.
        /// </summary>
        public int Int(string name, int min, int max) => (int)Long(name, min, max);

        public float Float(string name, float min, float max)
        {
            var v = Field(name);
            // The kind comes first because TryGetDouble throws on other kinds. The finite test is
            // needed because a huge number such as 1e400 can be read as infinity instead of
            // failing.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
                throw Fault(name, $"must be a number, not {Kind(v)} {v.GetRawText()}");
            // Both limits are allowed values, and the comparison is made in double before
            // narrowing to float. The invariant culture keeps the decimal point in the message the
            // same on every machine.
            if (d < min || d > max)
                throw Fault(name, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{d} is outside {min}..{max}"));
            return (float)d;
        }

        public long Long(string name, long min, long max)
        {
            var v = Field(name);
            // A fraction such as 2.5, or a number beyond 64 bits, makes TryGetInt64 return false
            // and is reported as not being a whole number.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var n))
                throw Fault(name, $"must be a whole number, not {Kind(v)} {v.GetRawText()}");
            // When the maximum is just the limit of the type, the message names the side that was
            // broken instead of a range: hp 0 gives "0 is below 1", while gem -1 gives "-1 is
            // outside 0..1000000".
            if (n < min || n > max)
                throw Fault(name, max == long.MaxValue || max == int.MaxValue ? (n < min ? $"{n} is below {min}" : $"{n} is above {max}") : $"{n} is outside {min}..{max}");
            return n;
        }

        /// <summary>An enumeration written by name ("human", "e3") or by its number.</summary>
        public T Enum<T>(string name) where T : struct, System.Enum
        {
            var v = Field(name);
            // TryParse also reads digits inside a text, so the last test refuses "3" in quotes; a
            // number has to be written as a JSON number. Case must match the enum's names. An
            // empty text fails TryParse, so the first character is not read then.
            if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), ignoreCase: false, out var byName)
                && System.Enum.IsDefined(byName) && !char.IsDigit(v.GetString()![0]))
                return byName;
            // T must be an enum based on int: IsDefined throws when the number's type differs from
            // the enum's own, and the unboxing cast needs the same match.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && System.Enum.IsDefined(typeof(T), n))
                return (T)(object)n;
            throw Fault(name, $"{v.GetRawText()} is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
        }

        /// <summary>
        /// Words for the fault messages. Field turns a null away as missing, so "null" shows up for
        /// list elements, which reach Child without passing through Field.
        /// </summary>
        private static string Kind(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "a text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true/false",
            _ => "null",
        };
    }
}
