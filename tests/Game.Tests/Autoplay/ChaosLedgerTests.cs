/*
 * Checks that ChaosLedger, put in front of the preference store, reports a change made outside a
 * named action and a taking that gives nothing back. The constructor seeds a memory store, wraps
 * it and installs the ledger as EngineServices.Prefs, so writes through PrefData reach it; Dispose
 * puts the previous store back. Act runs a change inside a named transaction, and the tests then
 * read Broken, or Unexplained for a write that went round the ledger.
 */
using Zorblax.Game.Autoplay;
using Zorblax.Game.Foundation;

namespace Zorblax.Game.Tests.Autoplay;

/// <summary>
/// EngineServices.Prefs is shared by the whole process, and xUnit does not run the classes of one
/// collection in parallel, so no other class in it meets this ledger.
/// </summary>
[Collection(ServiceState.Name)]
public sealed class ChaosLedgerTests : IDisposable
{
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body replaces the shared
    /// store.
    /// </summary>
    private readonly IPrefStore before = EngineServices.Prefs;
    private readonly MemoryPrefStore store = new();
    private int units;
    private readonly ChaosLedger ledger;

    public ChaosLedgerTests()
    {
        store.SetDecimal(PrefData.Keys.long_coin, 1000);
        store.SetInt(PrefData.Keys.gem, 50);
        store.SetInt(PrefData.Keys.key_count, 2);
        store.SetInt(PrefData.Keys.level_unlock, 4);
        store.SetInt(PrefData.Keys.day_claimed, 1);
        // The seeds are already in the store here, so the ledger opens with them. Units are passed
        // as a function, so a units++ inside an action is seen when the ledger asks again.
        ledger = new ChaosLedger(store, () => units);
        EngineServices.Prefs = ledger;
    }

    public void Dispose() => EngineServices.Prefs = before;

    // One player action as the game commits it: a name, what it writes, the units it places.
    public static TheoryData<string, string?> Actions() => new()
    {
        { "buy: 20 coins for a unit", null },
        { "buy: 20 coins for nothing", "20 coins taken with nothing given for them (buy)" },
        { "buy: 5 gems for nothing", "5 gems taken with nothing given for them (buy)" },
        { "open_lucky_box: a key for coins", null },
        { "open_lucky_box: a key for nothing", "1 keys taken with nothing given for them (open_lucky_box)" },
        { "daily_reward: a claim for two units", null },
        { "daily_reward: a claim for coins", null },
        { "daily_reward: a claim for nothing", "a daily claim taken with nothing given for them (daily_reward)" },
        { "ad reward btn_one1time: a nested offer for nothing", "100 coins taken with nothing given for them (ad reward btn_one1time)" },
        { "enemy_die: coins for a hit", null },
        { "win: the next level and gems", null },
        { "none: coins from nowhere", "coins changed by +5 with no cause" },
        { "none: a key from nowhere", "keys changed by +1 with no cause" },
        { "reset: the level falls", "level_unlock fell from 4 to 3 (reset)" },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void EveryChangeHasACauseAndEveryTakingGivesSomething(string action, string? broken)
    {
        // The labels must match the row names in Actions exactly; the name the ledger reports
        // comes from the Act call, not from the label.
        switch (action)
        {
            case "buy: 20 coins for a unit":
                Act("buy", () => { PrefData.long_coin -= 20; units++; });
                break;
            case "buy: 20 coins for nothing":
                Act("buy", () => PrefData.long_coin -= 20);
                break;
            case "buy: 5 gems for nothing":
                Act("buy", () => PrefData.gem -= 5);
                break;
            case "open_lucky_box: a key for coins":
                // Keys go from 2 to 1, and the 300 coins count as what was given for the key; the
                // next case, without them, is reported.
                Act("open_lucky_box", () => { ledger.SetInt(PrefData.Keys.key_count, 1); PrefData.long_coin += 300; });
                break;
            case "open_lucky_box: a key for nothing":
                Act("open_lucky_box", () => ledger.SetInt(PrefData.Keys.key_count, 1));
                break;
            case "daily_reward: a claim for two units":
                Act("daily_reward", () => { PrefData.day_claimed = 2; units += 2; });
                break;
            case "daily_reward: a claim for coins":
                Act("daily_reward", () => { PrefData.day_claimed = 2; PrefData.long_coin += 500; });
                break;
            case "daily_reward: a claim for nothing":
                Act("daily_reward", () => PrefData.day_claimed = 2);
                break;
            case "ad reward btn_one1time: a nested offer for nothing":
                // Nothing is given in either transaction, yet the report names the outer action,
                // ad reward btn_one1time, and not only_1_time.
                Act("ad reward btn_one1time", () => Act("only_1_time", () => PrefData.long_coin -= 100));
                break;
            case "enemy_die: coins for a hit":
                Act("enemy_die", () => PrefData.long_coin += 7);
                break;
            case "win: the next level and gems":
                Act("win", () => { PrefData.gem += 12; PrefData.level_unlock = 5; });
                break;
            case "none: coins from nowhere":
                PrefData.long_coin += 5;
                break;
            case "none: a key from nowhere":
                ledger.SetInt(PrefData.Keys.key_count, 3);
                break;
            case "reset: the level falls":
                // A falling level is reported even inside a named action: 4 to 3.
                Act("reset", () => PrefData.level_unlock = 3);
                break;
        }
        Assert.Equal(broken, ledger.Broken);
    }

    [Fact]
    public void TheLedgerFollowsTheStoreAndSeesAWriteBehindIt()
    {
        Act("enemy_die", () => PrefData.long_coin += 7);
        Act("buy", () => { PrefData.gem -= 5; units++; });
        // 1000 + 7 coins, 50 - 5 gems, and the 2 keys untouched.
        Assert.Equal((1007L, 45L, 2L), (ledger.Coins, ledger.Gems, ledger.Keys));
        Assert.Null(ledger.Unexplained());

        // A copy of the store kept from before the ledger stood in front of it.
        store.SetDecimal(PrefData.Keys.long_coin, 1107);
        Assert.Equal("coins changed by +100 with no cause (stored 1107, ledger 1007)", ledger.Unexplained());
        // The mismatch is told by Unexplained alone; Broken stays empty, as the two actions that
        // passed through the ledger were in order.
        Assert.Null(ledger.Broken);
    }

    [Theory]
    [InlineData(true, "System.InvalidOperationException: Collection was modified\n   at Zorblax.Game.Battle.Ally.Update()")]
    [InlineData(true, "WinPopup: System.NullReferenceException: Object reference not set\n   at Zorblax.Game.UI.WinPopup.Next()")]
    [InlineData(false, "System.Net.Http.HttpRequestException: Connection refused (127.0.0.1:8077)")]
    [InlineData(false, "preferences cannot be saved in the data folder")]
    public void OnlyAThrownExceptionCountsAsOne(bool thrown, string line) => Assert.Equal(thrown, ChaosLog.IsException(line));

    private static void Act(string action, Action body)
    {
        // The using ends the transaction even when body throws. A body may call Act again, which
        // nests one transaction in another.
        using (PrefData.Transaction(action)) body();
    }
}
