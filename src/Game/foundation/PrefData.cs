#pragma warning disable CS8981 // property names follow the stored keys

using System.Globalization;
using Zorblax.Engine.Services;

namespace Zorblax.Game.Foundation;

/// <summary>
/// The player's progress, one property per stored key. Nothing is cached: every read goes to
/// the store, so it always sees the last write.
/// </summary>
public static class PrefData
{
    /// <summary>Every key of the player store, so that no key is used twice.</summary>
    public static class Keys
    {
        public const string level_unlock = "level_unlock";
        public const string long_coin = "long_coin";
        public const string gem = "gem";
        public const string animal_level = "animal_level";
        public const string human_level = "human_level";
        public const string animal_spawn_count = "animal_spawn_count";
        public const string human_spawn_count = "human_spawn_count";
        public const string current_team = "current_team";
        public const string sound = "sound";
        public const string music = "music";
        public const string on_off_CMP = "on_off_CMP";
        public const string rated = "rate_use";
        public const string login_day = "login_day";
        public const string day_claimed = "day_claimed";
        public const string day_count_from_install = "day_count_from_install";
        public const string login_time = "login_time";

        // Owned by other features; listed here so they stay distinct.
        public const string play_bonus_level_count = "play_bonus_level_count";
        public const string key_count = "key_count";
        public const string ads_count = "ads_count";
        public const string rate_gdpr = "rate_gdpr";
        public const string rate_gdpr_value = "rate_gdpr_value";
        public const string cmp_is_showed = "cmp_is_showed";
        public const string run_handed_level = "run_handed_level";
        public const string run_survivors_uncounted = "run_survivors_uncounted";
    }

    private static IPrefStore Store => EngineServices.Prefs;

    // A stored number is read inside the range play can reach, so a hostile or damaged save
    // (level_unlock=2147483647) never wraps when the game adds one to it.

    /// <summary>The furthest level index a save may name: far beyond any level list, with room to add.</summary>
    public const int MaxLevelIndex = 99_999;

    /// <summary>The most any count (units added, days, bonus levels, ads) reads as.</summary>
    public const int MaxCount = 1_000_000_000;

    /// <summary>The highest evolution a family can reach.</summary>
    public const int MaxFamilyLevel = 15;

    /// <summary>The stored integer under <paramref name="key"/>, read inside <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static int Bounded(string key, int defaultValue, int min, int max) => Math.Clamp(Store.GetInt(key, defaultValue), min, max);

    /// <summary>
    /// One player action, one commit. Wrap every action that changes more than one key (a
    /// purchase, a merge, a win, a reward claim) so a kill leaves it undone or done, never half:
    /// <code>using (PrefData.Transaction("reward")) { PrefData.long_coin += coins; key_count = 0; }</code>
    /// Scopes nest; reads inside see the scope's writes. Show the new balance after the scope.
    /// </summary>
    public static PrefTransaction Transaction(string action) => new(Store, action);

    /// <summary>0-based index of the level the player is on.</summary>
    public static int level_unlock
    {
        get => Bounded(Keys.level_unlock, 0, 0, MaxLevelIndex);
        set => Store.SetInt(Keys.level_unlock, value);
    }

    /// <summary>The coins, stored as decimal text; unreadable or negative text reads 0.</summary>
    public static long long_coin
    {
        get => Store.GetDecimal(Keys.long_coin) is long v && v >= 0 ? v : 0;
        set => Store.SetDecimal(Keys.long_coin, value);
    }

    public static int gem
    {
        get => Bounded(Keys.gem, 0, 0, int.MaxValue);
        set => Store.SetInt(Keys.gem, value);
    }

    /// <summary>Highest animal evolution reached, counted from 1.</summary>
    public static int animal_level
    {
        get => Bounded(Keys.animal_level, 1, 1, MaxFamilyLevel);
        set => Store.SetInt(Keys.animal_level, value);
    }

    /// <summary>Highest human evolution reached, counted from 1.</summary>
    public static int human_level
    {
        get => Bounded(Keys.human_level, 1, 1, MaxFamilyLevel);
        set => Store.SetInt(Keys.human_level, value);
    }

    public static int animal_spawn_count
    {
        get => Bounded(Keys.animal_spawn_count, 0, 0, MaxCount);
        set => Store.SetInt(Keys.animal_spawn_count, value);
    }

    public static int human_spawn_count
    {
        get => Bounded(Keys.human_spawn_count, 0, 0, MaxCount);
        set => Store.SetInt(Keys.human_spawn_count, value);
    }

    /// <summary>The saved board as compact JSON; empty until a team is saved.</summary>
    public static string current_team
    {
        get => Store.GetString(Keys.current_team, "");
        set => Store.SetString(Keys.current_team, value);
    }

    public static int sound
    {
        get => Store.GetInt(Keys.sound, 1);
        set => Store.SetInt(Keys.sound, value);
    }

    public static int music
    {
        get => Store.GetInt(Keys.music, 1);
        set => Store.SetInt(Keys.music, value);
    }

    /// <summary>Vibration has no switch; it is always on.</summary>
    public static int vibrate => 1;

    /// <summary>Whether the consent flow may be shown; only a stored 1 reads true.</summary>
    public static bool on_off_CMP
    {
        get => Store.GetInt(Keys.on_off_CMP, 1) == 1;
        set => Store.SetInt(Keys.on_off_CMP, value ? 1 : 0);
    }

    /// <summary>Whether the player has pressed the rating button; any non-zero reads true.</summary>
    public static bool rated
    {
        get => Store.GetInt(Keys.rated, 0) != 0;
        set => Store.SetInt(Keys.rated, value ? 1 : 0);
    }

    public static int login_day
    {
        get => Store.GetInt(Keys.login_day, -1);
        set => Store.SetInt(Keys.login_day, value);
    }

    public static int day_claimed
    {
        get => Bounded(Keys.day_claimed, -1, -1, MaxCount);
        set => Store.SetInt(Keys.day_claimed, value);
    }

    public static int day_count_from_install
    {
        get => Bounded(Keys.day_count_from_install, -1, -1, MaxCount);
        set => Store.SetInt(Keys.day_count_from_install, value);
    }

    /// <summary>The last time the player was seen, in minutes since 1 January of year 1, local time.</summary>
    public static long get_login_time() =>
        ParseLong(Store.GetString(Keys.login_time, "")) ?? NowInMinutes();

    /// <summary>Stores the present local time in whole minutes.</summary>
    public static void set_login_time() =>
        Store.SetString(Keys.login_time, NowInMinutes().ToString(CultureInfo.InvariantCulture));

    private static long NowInMinutes() => EngineServices.Clock.Now.Ticks / TimeSpan.TicksPerMinute;

    // Decimal digits with an optional leading minus sign, nothing else.
    private static long? ParseLong(string text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null;
}
