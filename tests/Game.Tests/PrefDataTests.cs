/*
 * Pins how player preferences are stored and read back: defaults, bounds, text forms, the login
 * minute and the saved team's JSON. PrefData is static, so its values come from whichever store is
 * in place; each test gets its own RealStore, because xUnit builds a new instance per case, and
 * Dispose releases it. Tests either write through PrefData and inspect the raw store, or plant raw
 * values and read through PrefData. Reopen separates what was really saved from what was only held
 * in memory.
 */
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;

namespace Zorblax.Game.Tests;

/// <summary>
/// Sharing a named collection keeps xUnit from running this class in parallel with others of that
/// collection, which matters because PrefData is static state.
/// </summary>
[Collection(ServiceState.Name)]
public sealed class PrefDataTests : IDisposable
{
    private readonly RealStore store = new();

    public void Dispose() => store.Dispose();

    [Fact]
    public void A_fresh_install_reads_every_default()
    {
        Assert.Equal(0, PrefData.level_unlock);
        Assert.Equal(0L, PrefData.long_coin);
        Assert.Equal(0, PrefData.gem);
        Assert.Equal(1, PrefData.animal_level);
        Assert.Equal(1, PrefData.human_level);
        Assert.Equal(0, PrefData.animal_spawn_count);
        Assert.Equal(0, PrefData.human_spawn_count);
        Assert.Equal("", PrefData.current_team);
        Assert.Equal(1, PrefData.sound);
        Assert.Equal(1, PrefData.music);
        Assert.Equal(1, PrefData.vibrate);
        Assert.True(PrefData.on_off_CMP);
        Assert.False(PrefData.rated);
        Assert.Equal(-1, PrefData.login_day);
        Assert.Equal(-1, PrefData.day_claimed);
        Assert.Equal(-1, PrefData.day_count_from_install);

        // Nothing is written by reading.
        Assert.False(store.Store.HasKey("level_unlock"));
        Assert.False(store.Store.HasKey("long_coin"));
    }

    /// <summary>
    /// Each row plants a number outside its range and expects the nearest bound: animal_level 0
    /// reads as 1, day_claimed falls no lower than -1, and key_count 1000 reads as 3.
    /// </summary>
    [Theory]
    [InlineData("level_unlock", int.MaxValue, PrefData.MaxLevelIndex)]
    [InlineData("level_unlock", -5, 0)]
    [InlineData("gem", int.MinValue, 0)]
    [InlineData("animal_level", 0, 1)]
    [InlineData("human_level", 99, PrefData.MaxFamilyLevel)]
    [InlineData("animal_spawn_count", int.MaxValue, PrefData.MaxCount)]
    [InlineData("human_spawn_count", -3, 0)]
    [InlineData("day_count_from_install", int.MaxValue, PrefData.MaxCount)]
    [InlineData("day_claimed", int.MinValue, -1)]
    [InlineData("key_count", 1_000, 3)]
    [InlineData("ads_count", int.MaxValue, PrefData.MaxCount)]
    public void A_stored_number_beyond_what_play_reaches_reads_bounded_so_adding_one_never_wraps(string key, int stored, int read)
    {
        // The raw store is written directly, so the bounds being tested are those applied on
        // reading.
        store.Store.SetInt(key, stored);
        store.Reopen();

        // The last arm serves ads_count. A new row whose key has no arm of its own would silently
        // read the ad counter instead.
        int value = key switch
        {
            "level_unlock" => PrefData.level_unlock,
            "gem" => PrefData.gem,
            "animal_level" => PrefData.animal_level,
            "human_level" => PrefData.human_level,
            "animal_spawn_count" => PrefData.animal_spawn_count,
            "human_spawn_count" => PrefData.human_spawn_count,
            "day_count_from_install" => PrefData.day_count_from_install,
            "day_claimed" => PrefData.day_claimed,
            "key_count" => Zorblax.Game.Rewards.LuckyBoxPopup.key_count,
            _ => Zorblax.Game.Services.AdsAdapter.adscount,
        };
        Assert.Equal(read, value);
        // A value below int.MaxValue can still take one more without overflowing to a negative
        // number.
        Assert.True(value < int.MaxValue);
    }

    [Fact]
    public void Every_value_survives_closing_and_reopening_the_store()
    {
        PrefData.level_unlock = 12;
        // Larger than an int can hold, so a store or a reader that narrowed the coins to 32 bits
        // would fail here.
        PrefData.long_coin = 9_876_543_210_123L;
        PrefData.gem = 345;
        PrefData.animal_level = 5;
        PrefData.human_level = 4;
        PrefData.animal_spawn_count = 40;
        PrefData.human_spawn_count = 17;
        PrefData.current_team = "{\"positions\":[]}";
        PrefData.sound = 0;
        PrefData.music = 0;
        PrefData.on_off_CMP = false;
        PrefData.rated = true;
        PrefData.login_day = 45000;
        PrefData.day_claimed = 3;
        PrefData.day_count_from_install = 6;
        PrefData.set_login_time();

        store.Reopen();

        Assert.Equal(12, PrefData.level_unlock);
        Assert.Equal(9_876_543_210_123L, PrefData.long_coin);
        Assert.Equal(345, PrefData.gem);
        Assert.Equal(5, PrefData.animal_level);
        Assert.Equal(4, PrefData.human_level);
        Assert.Equal(40, PrefData.animal_spawn_count);
        Assert.Equal(17, PrefData.human_spawn_count);
        Assert.Equal("{\"positions\":[]}", PrefData.current_team);
        Assert.Equal(0, PrefData.sound);
        Assert.Equal(0, PrefData.music);
        Assert.False(PrefData.on_off_CMP);
        Assert.True(PrefData.rated);
        Assert.Equal(45000, PrefData.login_day);
        Assert.Equal(3, PrefData.day_claimed);
        Assert.Equal(6, PrefData.day_count_from_install);
        // The test clock is not moved between saving and checking, so the expected minute can be
        // computed afterwards.
        Assert.Equal(store.Clock.Now.Ticks / TimeSpan.TicksPerMinute, PrefData.get_login_time());

        // The stored forms other code relies on.
        Assert.Equal("9876543210123", store.Store.GetString("long_coin"));
        Assert.Equal(1, store.Store.GetInt("rate_use"));
        Assert.Equal(0, store.Store.GetInt("on_off_CMP"));
    }

    /// <summary>
    /// Text that is not a whole, non-negative number reads as zero. A number too big for a long
    /// also gives zero instead of the maximum, while the largest long itself is still accepted.
    /// </summary>
    [Theory]
    [InlineData("-5", 0L)]
    [InlineData("abc", 0L)]
    [InlineData("", 0L)]
    [InlineData("12.5", 0L)]
    [InlineData("99999999999999999999", 0L)]
    [InlineData("0", 0L)]
    [InlineData("1240", 1240L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    public void Coins_read_back_from_their_text(string stored, long expected)
    {
        store.Store.SetString("long_coin", stored);
        Assert.Equal(expected, PrefData.long_coin);
    }

    /// <summary>
    /// Writing keeps the sign and only reading raises the value to zero, so the stored text and the
    /// property differ here.
    /// </summary>
    [Fact]
    public void Negative_coins_are_written_with_a_minus_sign_and_read_as_zero()
    {
        PrefData.long_coin = -42;
        Assert.Equal("-42", store.Store.GetString("long_coin"));
        Assert.Equal(0L, PrefData.long_coin);
    }

    /// <summary>
    /// The two switches read the same number differently: 2 turns consent off but counts as rated.
    /// The null row stores nothing and so shows the defaults, consent on and not rated.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData(1, true, true)]
    [InlineData(0, false, false)]
    [InlineData(2, false, true)]
    [InlineData(-1, false, true)]
    public void Consent_is_on_only_for_exactly_one_and_rated_for_any_non_zero(int? stored, bool cmp, bool rated)
    {
        // The pattern does not match null, so that row leaves both keys absent.
        if (stored is int v)
        {
            store.Store.SetInt("on_off_CMP", v);
            store.Store.SetInt("rate_use", v);
        }
        Assert.Equal(cmp, PrefData.on_off_CMP);
        Assert.Equal(rated, PrefData.rated);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("soon")]
    public void Login_time_without_a_readable_value_is_the_present_minute(string? stored)
    {
        if (stored is not null) store.Store.SetString("login_time", stored);
        // This must equal the time at which the store's test clock starts, since the fallback is
        // the clock's present minute.
        var now = new DateTime(2025, 6, 1, 12, 30, 0).Ticks / TimeSpan.TicksPerMinute;

        Assert.Equal(now, PrefData.get_login_time());
        // When nothing was stored, falling back to the present must not create the key.
        Assert.False(store.Store.HasKey("login_time") && stored is null);
    }

    [Fact]
    public void Login_time_is_whole_minutes_since_year_one_of_the_local_clock()
    {
        // One full day is 1440 minutes, one more minute makes 1441, and the 59 seconds are
        // dropped.
        store.Clock.Now = new DateTime(1, 1, 2, 0, 1, 59);
        PrefData.set_login_time();
        Assert.Equal("1441", store.Store.GetString("login_time"));

        // Five hours later the same 1441 comes back, so a readable stored value wins over the
        // clock.
        store.Clock.Advance(TimeSpan.FromHours(5));
        Assert.Equal(1441L, PrefData.get_login_time());
    }

    [Fact]
    public void The_saved_team_is_compact_json_in_declaration_order()
    {
        var team = new current_team();
        team.positions.Add(new team_position(animal_type.animal, evolution.e1, 2));
        team.positions.Add(new team_position(animal_type.human, evolution.e3, 7));
        PrefData.current_team = team.ToJson();

        store.Reopen();

        // Enums are written as numbers: animal is 0 and human is 1, e1 is 0 and e3 is 2.
        // Reordering the enum members or renaming the fields would change how existing saves are
        // read.
        const string expected = "{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2},{\"type\":1,\"evolution\":2,\"index_pos\":7}]}";
        Assert.Equal(expected, PrefData.current_team);
        var read = current_team.FromJson(PrefData.current_team)!;
        Assert.Equal([(animal_type.animal, evolution.e1, 2), (animal_type.human, evolution.e3, 7)],
            read.positions.Select(p => (p.type, p.evolution, p.index_pos)));
        // An empty team still writes its positions list, which keeps it different from the empty
        // text of a player with no team.
        Assert.Equal("{\"positions\":[]}", new current_team().ToJson());
    }

    [Fact]
    public void No_team_yet_differs_from_a_saved_empty_team_and_a_damaged_one_reads_empty()
    {
        // Null stands for no team yet, while a saved empty team gives an object without positions,
        // so callers can tell the two apart.
        Assert.Null(current_team.FromJson(""));
        Assert.Empty(current_team.FromJson("{\"positions\":[]}")!.positions);

        // The text breaks off in the middle of a unit. Instead of throwing, FromJson returns an
        // empty team and leaves a line in the log.
        var damaged = current_team.FromJson("{\"positions\":[{\"type\":0,");
        Assert.NotNull(damaged);
        Assert.Empty(damaged.positions);
        Assert.Contains(store.Log.Lines, l => l.Message.Contains("Saved team cannot be read"));
    }
}
