/*
 * Proves that a player's action saves its keys together, by running the home scene on a store that
 * tags each write with the transaction it fell in. Home builds the scene on such a store and
 * forgets the writes of the setup; a test then acts, and OneCommit checks the tags and clears them
 * for the next action. Where an action has effects that go on for a while, the test lets them run
 * out and drops their writes before it goes on. One test uses a plain fixture to check a stored
 * level beyond the content.
 */
using Zorblax.Game.Foundation;
using Zorblax.Game.Merge;
using static Zorblax.Game.Data.animal_type;
using static Zorblax.Game.Data.evolution;

namespace Zorblax.Game.Tests.Merge;

/// <summary>Every player action that changes several keys writes them in one transaction.</summary>
public class ActionCommitTests
{
    /// <summary>A memory store that notes, for every write, which transaction it fell in (0: none).</summary>
    private sealed class AuditStore : IPrefStore
    {
        private readonly MemoryPrefStore inner = new();
        /// <summary>
        /// Counts the open transactions, which may nest. Only the outermost takes a new number,
        /// from 1 up, which leaves 0 for writes outside.
        /// </summary>
        private int depth;
        private int transaction;

        public List<(string Key, int Transaction, string Action)> Writes { get; } = new();
        private string action = "";

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public bool HasKey(string key) => inner.HasKey(key);
        public long? GetDecimal(string key) => inner.GetDecimal(key);

        public void SetInt(string key, int value)
        {
            Note(key);
            inner.SetInt(key, value);
        }

        public void SetString(string key, string value)
        {
            Note(key);
            inner.SetString(key, value);
        }

        public void SetDecimal(string key, long value)
        {
            Note(key);
            inner.SetDecimal(key, value);
        }

        public void BeginTransaction(string name)
        {
            // A "buy" with another transaction inside takes depth to 2, but the number and the
            // name stay those of "buy", so the writes of both count as one commit.
            if (depth++ == 0)
            {
                transaction++;
                action = name;
            }
        }

        /// <summary>
        /// The number and name keep their last values after the end, which is why Note looks at the
        /// depth before it uses them.
        /// </summary>
        public void EndTransaction() => depth--;

        private void Note(string key) => Writes.Add((key, depth > 0 ? transaction : 0, depth > 0 ? action : ""));
    }

    private static (HomeFixture F, AuditStore Store) Home(params (animal_type, evolution, int)[] units)
    {
        var store = new AuditStore();
        var f = new HomeFixture(prefs: store);
        PrefData.long_coin = 100_000;
        PrefData.gem = 10_000;
        f.Arrange(3, units);
        f.H.RunFrames(2);
        // Filling the purse, arranging the board and the first frames may all write; dropping
        // those notes leaves only what the action itself writes.
        store.Writes.Clear();
        return (f, store);
    }

    // The action's writes: all of them in one transaction of that name, touching the given keys.
    private static void OneCommit(AuditStore store, string action, params string[] keys)
    {
        Assert.NotEmpty(store.Writes);
        // Zero is ruled out first: writes outside a transaction share that number and would pass
        // the next check as a single commit.
        Assert.All(store.Writes, w => Assert.True(w.Transaction != 0, $"\"{w.Key}\" was written outside a transaction"));
        Assert.Single(store.Writes.Select(w => w.Transaction).Distinct());
        Assert.Equal(action, store.Writes[0].Action);
        // The given keys must be among the writes; the action may write others too.
        foreach (var key in keys) Assert.Contains(store.Writes, w => w.Key == key);
        store.Writes.Clear();
    }

    [Fact]
    public void Buying_merging_and_a_unit_reward_each_write_in_one_commit()
    {
        var (f, store) = Home((animal, e1, 0), (animal, e1, 1));

        f.Lc.BuyAnimal();
        OneCommit(store, "buy", PrefData.Keys.long_coin, PrefData.Keys.current_team, PrefData.Keys.animal_spawn_count);
        f.Lc.BuyBow();
        OneCommit(store, "buy", PrefData.Keys.long_coin, PrefData.Keys.current_team, PrefData.Keys.human_spawn_count);
        f.Lc.BuyBowGem(2);
        OneCommit(store, "buy", PrefData.Keys.gem, PrefData.Keys.current_team);

        f.H.RunSeconds(8f);
        store.Writes.Clear();
        // The two e1 animals join on cell 1 into a level this player has not had, so the animal
        // level is stored along with the team.
        f.DragCell(0, 1);
        OneCommit(store, "merge", PrefData.Keys.current_team, PrefData.Keys.animal_level);

        f.H.RunSeconds(8f);
        store.Writes.Clear();
        // Three units are placed by one call, and they still have to share one commit.
        f.Lc.SpawnMultipleAlly(human, e1, 3);
        OneCommit(store, "reward", PrefData.Keys.current_team, PrefData.Keys.human_spawn_count);
    }

    [Fact]
    public void A_stored_level_beyond_the_content_plays_the_last_level_and_keeps_the_progress()
    {
        var f = new HomeFixture();
        int count = LevelControl.levelCount;
        PrefData.level_unlock = count + 40;
        // Loaded twice on purpose: the last level is played, the stored number stays 40 beyond it,
        // and the log may mention it only once.
        f.Lc.LoadLevel(PrefData.level_unlock);
        f.Lc.LoadLevel(PrefData.level_unlock);
        f.H.RunFrames(2);

        Assert.Equal(count, f.Lc.cur_level);
        Assert.NotEmpty(f.Lc.enemies);
        Assert.Equal(count + 40, PrefData.level_unlock);
        Assert.Single(f.H.Log.Lines, l => l.Message.Contains("beyond the", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_players_first_unit_and_its_count_are_one_commit()
    {
        // Home would clear the writes this test is about: the first unit arrives while the scene
        // starts.
        var store = new AuditStore();
        var f = new HomeFixture(prefs: store);
        f.H.RunFrames(2);

        var team = Assert.Single(store.Writes, w => w.Key == PrefData.Keys.current_team);
        var count = Assert.Single(store.Writes, w => w.Key == PrefData.Keys.animal_spawn_count);
        // Equal numbers alone would also accept two writes outside a transaction, both marked 0.
        Assert.NotEqual(0, team.Transaction);
        Assert.Equal(team.Transaction, count.Transaction);
    }

    [Theory]
    [InlineData(Zorblax.Game.Rewards.LuckyReward.type.coin, PrefData.Keys.long_coin)]
    [InlineData(Zorblax.Game.Rewards.LuckyReward.type.key, PrefData.Keys.key_count)]
    public void A_video_spin_stores_its_prize_in_the_commit_that_counts_the_video(Zorblax.Game.Rewards.LuckyReward.type prize, string key)
    {
        var (f, store) = Home((human, e1, 0));
        var net = Services.TestAds.Start();
        net.IsRewardedVideoAvailable = true;
        var wheel = Zorblax.Game.UI.UIController.instace!.LuckyWheelPopup!;
        wheel.Show(false);
        // All slots get the same prize, so the test does not depend on where the wheel stops.
        foreach (var s in wheel.rewards) { s._type = prize; s.count = 700; s.priority = true; }
        f.H.RunFrames(1);
        store.Writes.Clear();

        wheel.SpinVideo();
        // Stands for the ad network reporting a watched video; the seconds after it let the wheel
        // come to rest.
        net.EarnReward();
        f.H.RunSeconds(3f);

        Assert.True(wheel.spin_completed);
        var count = Assert.Single(store.Writes, w => w.Key == PrefData.Keys.ads_count);
        var paid = Assert.Single(store.Writes, w => w.Key == key);
        Assert.Equal("ad reward btn_spin_by_video", count.Action);
        // Were the prize stored in a later commit, closing the game in between would keep the
        // counted video and lose the prize.
        Assert.True(count.Transaction == paid.Transaction, string.Join(", ", store.Writes));
    }
}
