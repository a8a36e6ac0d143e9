/*
 * Pins down which messages the constructors accept, the exact rejection texts, and the state that
 * building a message leaves behind. A table of builders covers the fixed limits, while separate
 * tests cover rules that depend on earlier messages: funnel steps, closed levels and the session
 * number. The remaining tests cover price labels and the A/B part of the message header. Each test
 * opens its own Sdk without starting it, so the store begins empty and no start-up record
 * interferes.
 */
using System.Text.Json;
using Zorblax.Analytics.Counters;
using Zorblax.Analytics.Dwh;

namespace Zorblax.Analytics.Tests;

/// <summary>The rules every message kind checks before it is queued.</summary>
public class MessageRuleTests
{
    /// <summary>
    /// Lengths exactly at the upper limits of 20 and 50 and one past them.
    /// </summary>
    private static readonly string L50 = new('x', 50), L51 = new('x', 51), L20 = new('x', 20), L21 = new('x', 21);

    /// <summary>
    /// Each row holds a delegate, not a message, because the constructor itself throws: the message
    /// must be built inside the test, once the Sdk exists. A null third value means the message is
    /// accepted. Limits are tested from both sides, for example session times 5 and 172800 pass
    /// while 4 and 172801 are refused.
    /// </summary>
    public static TheoryData<string, Func<DwhMessage>, string?> Rules => new()
    {
        { "session 4", () => new DwhSessionLog(1, 4, "main"), "Session time must be greater than 5" },
        { "session 5", () => new DwhSessionLog(1, 5, "main"), null },
        { "session 172800", () => new DwhSessionLog(1, 172800, "main"), null },
        { "session 172801", () => new DwhSessionLog(1, 172801, "main"), "Session time too large" },
        { "action priority -1", () => new DwhActionLog("home", "shop", 3, -1), "Action priority must not be negative" },
        { "action from 1", () => new DwhActionLog("h", "shop", 3, 0), "Action Log from length must be between 2 and 50" },
        { "action from 50", () => new DwhActionLog(L50, "shop", 3, 0), null },
        { "action to 51", () => new DwhActionLog("home", L51, 3, 0), "Action Log to length must be between 2 and 50" },
        { "action from null", () => new DwhActionLog(null, "shop", 3, 0), "Action Log from length must be between 2 and 50" },
        { "action time 172801", () => new DwhActionLog("home", "shop", 172801, 0), "Action time too large" },
        { "ads where 1", () => new DwhAdsLog(1, AdType.Reward, "x"), "Ad Log where length must be between 2 and 50" },
        { "level difficulty 1", () => new DwhLevelLog(1, 10, 0, "n", LevelStatus.Fail), "Level difficulty length must be between 2 and 20" },
        { "level difficulty 20", () => new DwhLevelLog(1, 10, 0, L20, LevelStatus.Fail), null },
        { "level difficulty 21", () => new DwhLevelLog(1, 10, 0, L21, LevelStatus.Fail), "Level difficulty length must be between 2 and 20" },
        { "property priority -1", () => new DwhPropertyLog("name", "value", -1), "Property priority must not be negative" },
        { "property value 51", () => new DwhPropertyLog("name", L51, 0), "Property Log value length must be between 2 and 50" },
        { "resource amount 0", () => new DwhResourceLog(1, FlowType.Sink, "spin", "spin", "coin", 0), "Amount must not be negative" },
        { "resource amount 1", () => new DwhResourceLog(1, FlowType.Sink, "spin", "spin", "coin", 1), null },
        { "resource item type 21", () => new DwhResourceLog(1, FlowType.Sink, L21, "spin", "coin", 1), "Resource Log itemType length must be between 2 and 20" },
        { "resource item id 50", () => new DwhResourceLog(1, FlowType.Sink, "spin", L50, "coin", 1), null },
        { "resource item id 51", () => new DwhResourceLog(1, FlowType.Sink, "spin", L51, "coin", 1), "Resource Log itemId length must be between 2 and 20" },
        { "resource currency 1", () => new DwhResourceLog(1, FlowType.Sink, "spin", "spin", "c", 1), "Resource Log currency length must be between 2 and 20" },
        { "funnel step 1 first", () => new DwhFunnelLog("tutorial", "open", 1, 1), "Funnel not created in order in this device instance" },
        { "funnel negative", () => new DwhFunnelLog("tutorial", "open", -1, 1), "Funnel priority must not be negative" },
        { "in-app where 1", () => new DwhInAppLog(1, "pack", "USD", "1.99", "t1", null, "x"), "InApp Log where length must be between 2 and 200" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_message_is_accepted_or_rejected_with_its_text(string name, Func<DwhMessage> build, string? rejection)
    {
        // The empty store matters to the funnel row: step 1 is out of order only because step 0
        // has not been joined on this store.
        using var sdk = new Sdk();
        if (rejection == null)
        {
            Assert.NotNull(build());
            return;
        }
        var e = Assert.Throws<DwhMessageException>(build);
        // Compares by hand instead of with Assert.Equal so that a failure shows the row's name
        // beside the text received.
        Assert.True(e.Message == "Vantor Log detect error : " + rejection, name + ": " + e.Message);
    }

    [Fact]
    public void A_funnel_is_joined_in_order_and_once()
    {
        using var sdk = new Sdk();
        // Building the message is enough to join a step; nothing is wrapped or queued here. After
        // steps 0, 1 and 2 the next one allowed is 3.
        for (var step = 0; step <= 2; step++)
            Assert.NotNull(new DwhFunnelLog("tutorial", "step", step, 1));
        // Step 2 was joined by the loop, so repeating it gives the "already joined" text, not the
        // one about order.
        Assert.Equal("Vantor Log detect error : This device already joined the funnel",
            Assert.Throws<DwhMessageException>(() => new DwhFunnelLog("tutorial", "step", 2, 1)).Message);
        // Step 4 would skip step 3, so it is refused for its order.
        Assert.Equal("Vantor Log detect error : Funnel not created in order in this device instance",
            Assert.Throws<DwhMessageException>(() => new DwhFunnelLog("tutorial", "step", 4, 1)).Message);
    }

    [Fact]
    public void A_passed_level_closes_it_and_raises_the_max_level_and_a_rejection_leaves_no_trace()
    {
        using var sdk = new Sdk();
        // A failed level stays open, so the pass for the same level 3 on the next line is still
        // accepted. Each Wrap takes a sequence number, here 0 and then 1.
        new DwhLevelLog(3, 10, 0, "normal", LevelStatus.Fail).Wrap();
        new DwhLevelLog(3, 10, 0, "normal", LevelStatus.Pass).Wrap();
        Assert.Equal(3, AnalyticData.MaxLevel);
        // Level 3 has been passed, so even a failed attempt at it is now refused.
        Assert.Throws<DwhMessageException>(() => new DwhLevelLog(3, 10, 0, "normal", LevelStatus.Fail));

        // A rejected message takes no sequence number.
        DWHLog.Log.LevelLog(4, 10, 0, "n", LevelStatus.Fail);
        // The stored counter is the next number to hand out: 2 after the numbers 0 and 1. The
        // level 4 message has a one-letter difficulty, so it is refused before taking number 2,
        // and LevelLog does not pass the exception on to its caller.
        Assert.Equal(2, sdk.Store.GetOrDefault("DwhLevelLogapp_id", 0));
        Assert.Equal(3, AnalyticData.MaxLevel);
    }

    [Fact]
    public void A_session_number_is_drawn_once_per_run()
    {
        using var sdk = new Sdk();
        // Seeds the count as if six sessions had gone before, so this run draws 7.
        sdk.Store.Save(DwhSessionLog.SessionCountKey, 6);
        Assert.Equal(7, new DwhSessionLog(0, 10, "main").SessionId);
        // The second message has another session time but reuses the number drawn by the first.
        // Drawing again would give 8 and would count one run as two sessions.
        Assert.Equal(7, new DwhSessionLog(0, 12, "main").SessionId);
        Assert.Equal(7, sdk.Store.GetOrDefault(DwhSessionLog.SessionCountKey, 0));
    }

    /// <summary>
    /// Every result has a dot as its decimal mark and two decimals, whatever the label's format.
    /// "1.234,56 ₫" loses its grouping dot and its comma becomes the decimal mark, "1,5" is padded
    /// to 1.50, and the full stop that ends "US$ 4.99." is ignored. Arabic-Indic digits come out as
    /// ASCII ones, and the currency code may be in lower case.
    /// </summary>
    [Theory]
    [InlineData("$1.99", "USD", "1.99")]
    [InlineData("1,99 €", "EUR", "1.99")]
    [InlineData("US$ 4.99.", "USD", "4.99")]
    [InlineData("1.234,56 ₫", "VND", "1234.56")]
    [InlineData("1,5", "USD", "1.50")]
    [InlineData("1234", "JPY", "1234.00")]
    [InlineData("\u0661\u0662\u066B\u0665\u0660", "SAR", "12.50")]
    [InlineData("0.5", "usd", "0.50")]
    public void A_price_label_becomes_a_plain_decimal(string label, string currency, string expected)
    {
        using var sdk = new Sdk();
        Assert.Equal(expected, PriceText.Normalise(label, currency));
    }

    [Fact]
    public void A_price_that_does_not_parse_is_kept_and_warned_about()
    {
        using var sdk = new Sdk();
        // A label without a number comes back unchanged instead of throwing, so the purchase
        // record keeps what the shop displayed.
        Assert.Equal("free", PriceText.Normalise("free", "USD"));
        // Checks only that some warning was logged, so rewording it does not break the test.
        Assert.Contains(sdk.Log.Lines, l => l.Level == Engine.Services.LogLevel.Warning);
    }

    [Fact]
    public void The_header_lists_the_tested_values_in_order()
    {
        using var sdk = new Sdk();
        Config.VantorConfig.RunningAbTesting = "t";
        Config.VantorConfig.UpdateFromReceivedConfigObjList(new List<Config.ReceiveConfigObject>
        {
            new() { Name = "a", Value = JsonSerializer.SerializeToElement(1), AbTesting = true },
            new() { Name = "b", Value = JsonSerializer.SerializeToElement("x"), AbTesting = true },
            new() { Name = "c", Value = JsonSerializer.SerializeToElement("y"), AbTesting = false },
        });
        // The header holds a copy taken by Init; changes to the configuration show in it only
        // after another Init.
        new DwhMessage.VantorMessageInit().Init();
        Assert.Equal("t", DwhMessage.Static.AbTestingVariable);
        // Pairs are written name:value and joined by underscores in list order. Strings appear
        // without JSON quotes, and "c" is left out because it is not under test.
        Assert.Equal("a:1_b:x", DwhMessage.Static.AbTestingValue);

        // An empty list replaces the former one instead of merging with it, so the header's value
        // becomes an empty string, not null.
        Config.VantorConfig.UpdateFromReceivedConfigObjList(new List<Config.ReceiveConfigObject>());
        new DwhMessage.VantorMessageInit().Init();
        Assert.Equal("", DwhMessage.Static.AbTestingValue);
    }
}
