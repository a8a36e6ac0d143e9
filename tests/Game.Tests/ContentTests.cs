/*
 * Checks that the shipped content loads and keeps its balance rules, and that broken content is
 * refused with a message naming the file, the entry and the field. The constructor copies the
 * shipped files to a temporary folder; a test then breaks a copy, through parsed JSON or as raw
 * text, loads the folder and compares the ContentException message. Tests that only read use the
 * shipped folder directly. Many expected texts quote shipped values, so changing the content can
 * mean changing them too.
 */
using System.Text.Json.Nodes;
using Zorblax.Game.Content;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so the constructor and Dispose give every case
/// its own fresh folder, and a fault written by one case cannot reach another.
/// </summary>
public sealed class ContentTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// The Guid keeps the folders of cases and of test runs going on at the same time apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zorblax-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder must exist before the copying, since File.Copy does not create it. The runner's
    /// file is not among those copied here; the one test that needs it adds it itself.
    /// </summary>
    public ContentTests()
    {
        Directory.CreateDirectory(folder);
        foreach (var file in new[] { ContentLoader.UnitsFile, ContentLoader.LevelsFile, ContentLoader.TuningFile, ContentLoader.TutorialFile, ContentLoader.BonusFile, ContentLoader.RewardsFile })
            File.Copy(Path.Combine(Shipped, file), Path.Combine(folder, file));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Multiplies the summed hit points by the summed damage, rather than adding up products per
    /// enemy: enemies of 10 hp, 2 damage and 20 hp, 3 damage give 30 * 5 = 150, not 80. The sums
    /// are long because the product can pass the 32-bit range, as 100000 * 100000 does.
    /// </summary>
    private static long Strength(AnimalLevelData units, level level)
    {
        long hp = 0, damage = 0;
        foreach (var e in level.enemies)
        {
            var (h, d, _, _) = units.getData(e.animal_type, e.evolution);
            hp += h;
            damage += d;
        }
        return hp * damage;
    }

    [Fact]
    public void The_shipped_content_loads_and_keeps_its_rules()
    {
        var content = ContentLoader.Load(Shipped);
        var units = content.Units;

        Assert.Equal(ContentLoader.EvolutionCount, units.animal_levels.Count);
        Assert.Equal(ContentLoader.EvolutionCount, units.human_levels.Count);
        // Both families are joined before counting, so a name may not be repeated within a family
        // or shared between the two.
        Assert.Equal(30, units.animal_levels.Concat(units.human_levels).Select(u => u.name).Distinct().Count());
        Assert.True(content.StartPriceAnimal >= 1 && content.StartPriceHuman >= 1);

        // Coins per hit multiply damage by both family levels in 32 bits; keep clear of overflow.
        Assert.All(units.animal_levels.Concat(units.human_levels), u => Assert.True((long)u.damage * 15 * 15 < int.MaxValue, u.name));

        // Levels are compared with the one before, so the first is checked only for its enemy
        // count. Equal gems or equal strength pass; only a drop fails. The messages count from 1:
        // at i = 5 they speak of level 6 against level 5.
        var levels = content.Levels.levels;
        Assert.True(levels.Count >= 60, $"{levels.Count} levels");
        for (var i = 0; i < levels.Count; i++)
        {
            Assert.InRange(levels[i].enemies.Count, 1, ContentLoader.EnemySlots);
            if (i == 0) continue;
            Assert.True(levels[i].gem >= levels[i - 1].gem, $"level {i + 1} pays fewer gems than level {i}");
            Assert.True(Strength(units, levels[i]) >= Strength(units, levels[i - 1]), $"level {i + 1} is weaker than level {i}");
        }
    }

    /// <summary>
    /// A row holds a label, an edit to the parsed units and levels, and the fragments the message
    /// must contain. Indexes count from 0 and names from 1, so animal_levels[3] is e4 and levels[9]
    /// is level 10. The two large numbers test different limits: 2147483000 still fits an int and
    /// fails the gem range, while 3000000000 does not fit an int at all.
    /// </summary>
    public static TheoryData<string, Action<JsonNode, JsonNode>, string[]> Faults() => new()
    {
        {
            "missing field",
            (units, _) => units["animal_levels"]![3]!.AsObject().Remove("hp"),
            ["units.json", "animal_levels[3] (e4)", "field \"hp\"", "is missing"]
        },
        {
            "out of range",
            (units, _) => units["human_levels"]![0]!["damage"] = 0,
            ["units.json", "human_levels[0] (e1)", "field \"damage\"", "0 is below 1"]
        },
        {
            "wrong kind",
            (units, _) => units["animal_levels"]![1]!["cost_gem"] = "ten",
            ["units.json", "animal_levels[1] (e2)", "field \"cost_gem\"", "whole number"]
        },
        {
            "a merge that is not stronger",
            (units, _) => units["animal_levels"]![5]!["hp"] = 1,
            ["units.json", "animal_levels[5] (e6)", "field \"hp\""]
        },
        {
            "missing family entry",
            (units, _) => units["human_levels"]!.AsArray().RemoveAt(14),
            ["units.json", "field \"human_levels\"", "has 14 entries"]
        },
        {
            "too many enemies",
            (_, levels) =>
            {
                // Fills up to 16, one more than the slots, however many enemies the level ships
                // with. The enemy is parsed anew on each pass because a JsonNode can have only one
                // parent.
                var enemies = levels["levels"]![9]!["enemies"]!.AsArray();
                while (enemies.Count < 16) enemies.Add(JsonNode.Parse("{\"animal_type\": \"animal\", \"evolution\": \"e1\"}"));
            },
            ["levels.json", "levels[9] (level 10)", "field \"enemies\"", "16 enemies", "15 enemy slots"]
        },
        {
            "unknown evolution",
            (_, levels) => levels["levels"]![4]!["enemies"]![0]!["evolution"] = "e16",
            ["levels.json", "levels[4] (level 5) enemies[0]", "field \"evolution\"", "\"e16\""]
        },
        {
            "unknown family",
            (_, levels) => levels["levels"]![2]!["enemies"]![1]!["animal_type"] = 2,
            ["levels.json", "levels[2] (level 3) enemies[1]", "field \"animal_type\""]
        },
        {
            "negative gems",
            (_, levels) => levels["levels"]![0]!["gem"] = -1,
            ["levels.json", "levels[0] (level 1)", "field \"gem\""]
        },
        {
            "a gem reward that cannot be paid safely",
            (_, levels) => levels["levels"]![0]!["gem"] = 2_147_483_000,
            ["levels.json", "levels[0] (level 1)", "field \"gem\"", "2147483000 is outside 0..1000000"]
        },
        {
            "a value too large for its field",
            (units, _) => units["human_levels"]![0]!["hp"] = 3_000_000_000,
            ["units.json", "human_levels[0] (e1)", "field \"hp\"", "3000000000 is above 2147483647"]
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_names_the_file_the_entry_and_the_field(string fault, Action<JsonNode, JsonNode> breakIt, string[] expected)
    {
        var unitsPath = Path.Combine(folder, ContentLoader.UnitsFile);
        var levelsPath = Path.Combine(folder, ContentLoader.LevelsFile);
        var units = JsonNode.Parse(File.ReadAllText(unitsPath))!;
        var levels = JsonNode.Parse(File.ReadAllText(levelsPath))!;
        // The edit changes the trees in memory only, so both files are written back before
        // loading, including the one the row left alone.
        breakIt(units, levels);
        File.WriteAllText(unitsPath, units.ToJsonString());
        File.WriteAllText(levelsPath, levels.ToJsonString());

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(folder));
        // Fragments are looked for one by one, so their order and the words between them are not
        // checked.
        foreach (var part in expected) Assert.Contains(part, e.Message);
        // The label takes no part in the fault; it tells the cases apart in the test results.
        Assert.False(string.IsNullOrEmpty(fault));
    }

    /// <summary>
    /// The path leads to the value to replace, with dots between names and an optional index in
    /// brackets. Here the whole message is compared, so a change of wording or of a layout's name
    /// breaks these rows.
    /// </summary>
    [Theory]
    [InlineData("tutorial.json", "move_target_cell", 2, "tutorial.json: field \"move_target_cell\": 2 is the starter's own cell")]
    [InlineData("tutorial.json", "reveal_seconds", -1, "tutorial.json: field \"reveal_seconds\": -1 is outside 0..10")]
    [InlineData("bonus_levels.json", "layouts[1].enemies[0].hp", 0, "bonus_levels.json: layouts[1] (Zigzag six) enemies[0]: field \"hp\": 0 is below 1")]
    [InlineData("bonus_levels.json", "layouts[0].allies[2].x", 40, "bonus_levels.json: layouts[0] (Four in a row) allies[2]: field \"x\": 40 is outside -6..6")]
    public void A_fault_in_the_tutorial_or_a_bonus_layout_names_its_place(string file, string path, int value, string expected)
    {
        var full = Path.Combine(folder, file);
        var root = JsonNode.Parse(File.ReadAllText(full))!;
        JsonNode node = root;
        var parts = path.Split('.');
        // Walks down to the parent of the value and leaves the last part for the assignment below.
        // That last part is used as a plain key, so a path must end in a field name, not in an
        // index.
        foreach (var part in parts[..^1])
        {
            int bracket = part.IndexOf('[');
            // For "layouts[1]" the bracket is at 7, so the name is "layouts" and the text between
            // the brackets gives index 1. A part without a bracket is a plain key.
            node = bracket < 0 ? node[part]! : node[part[..bracket]]![int.Parse(part[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!;
        }
        node[parts[^1]] = value;
        File.WriteAllText(full, root.ToJsonString());
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(folder));
        Assert.Equal("bad content: " + expected, e.Message);
    }

    /// <summary>
    /// These faults are spliced into the text, since a JsonObject cannot hold one key twice. The
    /// replacement ends with the key that was found, so the shipped value still follows it and the
    /// JSON stays well formed.
    /// </summary>
    [Theory]
    [InlineData("units.json", "\"hp\":", "\"hpp\": 5, \"hp\":", "units.json: animal_levels[0]: field \"hpp\": is not a known key")]
    [InlineData("units.json", "\"hp\":", "\"hp\": 5, \"hp\":", "units.json: animal_levels[0]: field \"hp\": is given twice")]
    [InlineData("levels.json", "\"gem\":", "\"gems\": 1, \"gem\":", "levels.json: levels[0]: field \"gems\": is not a known key")]
    [InlineData("tutorial.json", "\"first_level_coins\":", "\"first_level_coins\": 1, \"first_level_coins\":", "tutorial.json: field \"first_level_coins\": is given twice")]
    [InlineData("tuning.json", "\"e4\":", "\"e5\": 3, \"e4\":", "tuning.json: bonus_prices: field \"e5\": is not a known key")]
    [InlineData("tuning.json", "\"wheel_cooldown\":", "\"wheel_cooldwn\": 3, \"wheel_cooldown\":", "tuning.json: hub: field \"wheel_cooldwn\": is not a known key")]
    [InlineData("rewards.json", "\"full_day_minutes\":", "\"full_day_minute\": 3, \"full_day_minutes\":", "rewards.json: offline: field \"full_day_minute\": is not a known key")]
    [InlineData("runner.json", "\"forwardSpeed\":", "\"fowardSpeed\": 3, \"forwardSpeed\":", "runner.json: tuning: field \"fowardSpeed\": is not a known key")]
    public void A_key_no_loader_reads_or_one_given_twice_stops_the_load_naming_file_and_key(string file, string find, string replace, string expected)
    {
        // RunnerContent.Load below reads from the same folder, and the constructor does not put
        // this file there.
        File.Copy(Path.Combine(Shipped, Zorblax.Game.Runner.RunnerContent.File), Path.Combine(folder, Zorblax.Game.Runner.RunnerContent.File));
        var full = Path.Combine(folder, file);
        var text = File.ReadAllText(full);
        // Only the first occurrence is replaced, which is why the expected messages name entry 0
        // of a list. If the text is not found, the check below fails and shows what was sought,
        // before the slicing could use -1.
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, find);
        File.WriteAllText(full, text[..at] + replace + text[(at + find.Length)..]);
        // Both loaders run in one call, so the exception may come from either. ThrowsAny also
        // accepts types derived from ContentException, which Throws would refuse.
        var e = Assert.ThrowsAny<ContentException>(() =>
        {
            ContentLoader.Load(folder);
            Zorblax.Game.Runner.RunnerContent.Load(folder);
        });
        Assert.Equal("bad content: " + expected, e.Message);
    }

    [Fact]
    public void The_shipped_bonus_layouts_differ_in_size_and_one_links_twelve_or_more()
    {
        // Counts different ally totals, not layouts: sizes 4, 4 and 12 would be three layouts but
        // only two sizes, and would fail.
        var layouts = ContentLoader.Load(Shipped).BonusLayouts;
        Assert.True(layouts.Count >= 3);
        Assert.True(layouts.Select(l => l.allies.Count).Distinct().Count() >= 3);
        Assert.Contains(layouts, l => l.allies.Count >= 12);
        Assert.All(layouts, l => Assert.NotEmpty(l.enemies));
    }

    /// <summary>
    /// Rows of an edit and the fragments expected for it. Removing index 6 takes the seventh day
    /// and leaves six. The bundle's items are replaced by an empty array rather than removed, so
    /// the key is still present and the complaint is about emptiness, not absence.
    /// </summary>
    public static TheoryData<Action<JsonNode>, string[]> RewardFaults() => new()
    {
        { r => r["daily_gifts"]![2]!["items"]![0]!["evolution"] = "e99", ["rewards.json", "daily_gifts[2].items[0]", "field \"evolution\""] },
        { r => r["daily_gifts"]!.AsArray().RemoveAt(6), ["rewards.json", "field \"daily_gifts\"", "has 6 days; the cycle has 7"] },
        { r => r["one_time_bundle"]!["items"] = new JsonArray(), ["rewards.json", "one_time_bundle", "field \"items\"", "is empty"] },
        { r => r["gift_factor"]![0]!["from"] = 1, ["rewards.json", "field \"gift_factor\"", "must start at 0"] },
        { r => r["offline"]!["plain_divisor"] = 0, ["rewards.json", "offline", "field \"plain_divisor\""] },
    };

    [Theory]
    [MemberData(nameof(RewardFaults))]
    public void A_reward_fault_names_the_file_the_entry_and_the_field(Action<JsonNode> breakIt, string[] expected)
    {
        var path = Path.Combine(folder, ContentLoader.RewardsFile);
        // JsonNode.Parse refuses comments by default, so without Skip a commented file would fail
        // here, before the fault is made. The comments are dropped on parsing, so the file written
        // back has none.
        var rewards = JsonNode.Parse(File.ReadAllText(path), documentOptions: new System.Text.Json.JsonDocumentOptions
        {
            CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
        })!;
        breakIt(rewards);
        File.WriteAllText(path, rewards.ToJsonString());
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(folder));
        foreach (var part in expected) Assert.Contains(part, e.Message);
    }

    [Fact]
    public void A_missing_or_malformed_file_is_named()
    {
        // The comma followed by a closing bracket makes the JSON invalid on its first line. Only
        // the start of the message is compared, because the position and the parser's own words
        // come after it.
        File.WriteAllText(Path.Combine(folder, ContentLoader.LevelsFile), "{\"levels\": [ {\"name\": \"Level 1\", ]}");
        var malformed = Assert.Throws<ContentException>(() => ContentLoader.Load(folder));
        Assert.StartsWith("bad content: levels.json: line 1, position", malformed.Message);

        // The levels file is still malformed at this point, so the exact message below also shows
        // that a missing units file is reported ahead of it.
        File.Delete(Path.Combine(folder, ContentLoader.UnitsFile));
        var missing = Assert.Throws<ContentException>(() => ContentLoader.Load(folder));
        Assert.Equal("bad content: units.json: the file is missing", missing.Message);
    }

    /// <summary>
    /// Several rows lean on shipped tuning: e7 at 40 is refused because e4 costs 48, and the wheel
    /// at level 2 because its button shows from level 3. If those values change, the edits and the
    /// expected texts must follow.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string[]> TuningFaults() => new()
    {
        {
            "bands out of order",
            t => t["result_popup"]!["win_factor"]![3]!["from"] = 9,
            ["tuning.json", "result_popup.win_factor[3]", "field \"from\"", "does not come after"]
        },
        {
            "a factor of zero",
            t => t["result_popup"]!["loss_streak_bonus"]![0]!["value"] = 0,
            ["tuning.json", "result_popup.loss_streak_bonus[0]", "field \"value\""]
        },
        {
            "a negative delay",
            t => t["lifecycle"]!["win_popup_after"] = -1,
            ["tuning.json", "lifecycle", "field \"win_popup_after\""]
        },
        {
            "a result threshold left out",
            t => t["result_popup"]!.AsObject().Remove("rating_from_level"),
            ["tuning.json", "result_popup", "field \"rating_from_level\"", "is missing"]
        },
        {
            "a hub feature open before the first level",
            t => t["hub"]!["add_coin_from_level"] = 0,
            ["tuning.json", "hub", "field \"add_coin_from_level\"", "outside 1..100000"]
        },
        {
            "the wheel opening before its button shows",
            t => t["hub"]!["lucky_wheel_from_level"] = 2,
            ["tuning.json", "hub", "field \"lucky_wheel_from_level\"", "comes before lucky_wheel_button_from_level (3)"]
        },
        {
            "a banner try that is no number of seconds",
            t => t["hub"]!["banner_tries_after"]![1] = "soon",
            ["tuning.json", "hub", "field \"banner_tries_after[1]\"", "\"soon\""]
        },
        {
            "e7 cheaper than e4",
            t => t["bonus_prices"]!["e7"] = 40,
            ["tuning.json", "bonus_prices", "field \"e7\"", "not above e4's 48"]
        },
        {
            "a model part without a level",
            t => t["unit_models"]!["animal"]!.AsObject().Remove("mane"),
            ["tuning.json", "unit_models.animal", "field \"mane\"", "is missing"]
        },
        {
            "a part the models do not have",
            t => t["unit_models"]!["human"]!["jetpack"] = "e3",
            ["tuning.json", "unit_models.human", "field \"jetpack\"", "not a part of the model"]
        },
        {
            "an upgrade before its part",
            t => t["unit_models"]!["human"]!["long_cape"] = "e5",
            ["tuning.json", "unit_models.human", "field \"long_cape\"", "before cape"]
        },
    };

    [Theory]
    [MemberData(nameof(TuningFaults))]
    public void A_tuning_fault_names_the_file_the_entry_and_the_field(string fault, Action<JsonNode> breakIt, string[] expected)
    {
        var path = Path.Combine(folder, ContentLoader.TuningFile);
        // Comments are skipped here for the same reason as in the reward test, and the saved copy
        // holds only the data and the fault.
        var tuning = JsonNode.Parse(File.ReadAllText(path), documentOptions: new System.Text.Json.JsonDocumentOptions
        {
            CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
        })!;
        breakIt(tuning);
        File.WriteAllText(path, tuning.ToJsonString());

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(folder));
        foreach (var part in expected) Assert.Contains(part, e.Message);
        Assert.False(string.IsNullOrEmpty(fault));
    }

    /// <summary>
    /// Calls LoadLevels directly, since a catalogue this small would not pass the full load, which
    /// refuses even 14 entries in a family. With one entry per family, a shipped enemy above e1
    /// finds no match.
    /// </summary>
    [Fact]
    public void An_enemy_without_a_catalogue_entry_is_refused()
    {
        var small = new AnimalLevelData
        {
            animal_levels = { new dic_item { name = "a1", hp = 1, damage = 1, cost_gem = 1 } },
            human_levels = { new dic_item { name = "h1", hp = 1, damage = 1, cost_gem = 1 } },
        };
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadLevels(Path.Combine(folder, ContentLoader.LevelsFile), small));
        Assert.Contains("field \"evolution\"", e.Message);
        Assert.Contains("has no entry in the unit catalogue", e.Message);
        // File holds the bare file name, although a full path was passed in.
        Assert.Equal("levels.json", e.File);
    }
}
