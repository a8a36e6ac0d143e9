/*
 * Defines the concrete record kinds, which differ in their fields, their path and the rules their
 * constructors enforce. The base constructor copies the header first; then the kind checks its
 * arguments, and a broken rule throws DwhMessageException. Some constructors also change lasting
 * state: ads raise counters, funnel steps and passed levels leave marks in VantorData, and the
 * first session record draws a session number. Those changes come after the checks, so a rejected
 * record leaves them undone, but they happen on construction, whether or not the record is ever
 * sent.
 */
using System.Text.Json.Serialization;
using Zorblax.Analytics.Core;
using Zorblax.Analytics.Counters;

namespace Zorblax.Analytics.Dwh;

public sealed class DwhActionLog : DwhMessage
{
    /// <summary>
    /// Two days: 2 * 24 * 3600 = 172800. DwhSessionLog uses the same limit.
    /// </summary>
    public const int TwoDaysSeconds = 172800;

    public DwhActionLog(string? from, string? to, int time, int priority)
    {
        Require(priority >= 0, "Action priority must not be negative");
        Require(LengthIn(from, 2, 50), "Action Log from length must be between 2 and 50");
        Require(LengthIn(to, 2, 50), "Action Log to length must be between 2 and 50");
        // The limit itself passes; 172801 is rejected.
        Require(time <= TwoDaysSeconds, "Action time too large");
        AFrom = from;
        ATo = to;
        ATime = time;
        Priority = priority;
    }

    /// <summary>
    /// Fractions of a second are cut off, so 1.9 seconds is logged as 1. The checks run in the
    /// constructor called here.
    /// </summary>
    public DwhActionLog(string? from, string? to, TimeSpan time, int priority)
        : this(from, to, (int)time.TotalSeconds, priority)
    {
    }

    [JsonPropertyName("aFrom")] public string? AFrom { get; }
    [JsonPropertyName("aTo")] public string? ATo { get; }
    [JsonPropertyName("aTime")] public int ATime { get; }
    [JsonPropertyName("priority")] public int Priority { get; }
    protected override string Path => "/action-log";
}

public sealed class DwhAdsLog : DwhMessage
{
    public DwhAdsLog(int maxPassedLevel, AdType type, string? adWhere)
    {
        Require(LengthIn(adWhere, 2, 50), "Ad Log where length must be between 2 and 50");
        // Counted after the check, so a rejected record leaves the counters alone. Any type other
        // than Interstitial counts as a rewarded ad.
        if (type == AdType.Interstitial)
            AnalyticData.InterstitialAdCount += 1;
        else
            AnalyticData.RewardAdCount += 1;
        Type = type.Name();
        AdWhere = adWhere;
        Level = maxPassedLevel;
    }

    [JsonPropertyName("type")] public string Type { get; }
    [JsonPropertyName("adWhere")] public string? AdWhere { get; }
    [JsonPropertyName("level")] public int Level { get; }
    protected override string Path => "/ads-log";
}

/// <summary>
/// One step of a funnel, accepted once and only after the step before it. Step 2 of "shop" needs
/// the stored key "shop1" and is refused if "shop2" exists; step 0 needs no predecessor.
/// </summary>
public sealed class DwhFunnelLog : DwhMessage
{
    public DwhFunnelLog(string? funnelName, string? action, int priority, int level)
    {
        Require(LengthIn(funnelName, 2, 200), "Funnel Log funnelName length must be between 2 and 200");
        Require(LengthIn(action, 2, 200), "Funnel Log action length must be between 2 and 200");
        Require(priority >= 0, "Funnel priority must not be negative");
        var store = VantorData.Instance;
        Require(priority == 0 || store.HasKey(funnelName + (priority - 1)), "Funnel not created in order in this device instance");
        Require(!store.HasKey(funnelName + priority), "This device already joined the funnel");
        // Saved only after both order checks, so a refused step leaves no mark. An accepted step
        // can't be built a second time, so build the record only when it is meant to be logged.
        store.Save(funnelName + priority, VantorTimeUtils.UtcNow());
        // Step 0 finds the time saved just above, and later steps find the one step 0 left.
        // FunnelDay is therefore the local day the funnel was entered, not the day of the current
        // step.
        var first = store.GetOrSet(funnelName + "0", VantorTimeUtils.UtcNow().Date);
        Action = action;
        FunnelName = funnelName;
        Priority = priority;
        FunnelDay = VantorTimeUtils.DateToString(VantorTimeUtils.ToLocal(first).Date);
        Level = level;
    }

    [JsonPropertyName("action")] public string? Action { get; }
    [JsonPropertyName("funnelName")] public string? FunnelName { get; }
    [JsonPropertyName("priority")] public int Priority { get; }
    [JsonPropertyName("funnelDay")] public string FunnelDay { get; }
    [JsonPropertyName("level")] public int Level { get; }
    protected override string Path => "/funnel-log";
}

public sealed class DwhInAppLog : DwhMessage
{
    public DwhInAppLog(int maxPassedLevel, string? productId, string? currencyCode, string? price, string? transactionId, string? purchaseToken, string? where)
    {
        // The only argument that is checked; the product, currency and transaction values pass
        // through even when null.
        Require(LengthIn(where, 2, 200), "InApp Log where length must be between 2 and 200");
        ProductId = productId;
        CurrencyCode = currencyCode;
        // A label that can't be parsed comes back as it was, so Price isn't guaranteed to be a
        // plain decimal.
        Price = PriceText.Normalise(price, currencyCode);
        TransactionId = transactionId;
        PurchaseToken = purchaseToken ?? string.Empty;
        Where = where;
        Level = maxPassedLevel;
    }

    [JsonPropertyName("productId")] public string? ProductId { get; }
    [JsonPropertyName("currencyCode")] public string? CurrencyCode { get; }
    [JsonPropertyName("price")] public string? Price { get; }
    [JsonPropertyName("transactionId")] public string? TransactionId { get; }
    [JsonPropertyName("purchaseToken")] public string PurchaseToken { get; }
    [JsonPropertyName("where")] public string? Where { get; }
    [JsonPropertyName("level")] public int Level { get; }
    protected override string Path => "/iap-log";
}

/// <summary>
/// An attempt at a level, which may be logged repeatedly until the level is passed.
/// </summary>
public sealed class DwhLevelLog : DwhMessage
{
    public const string PassedKey = "HasPassedLevel";

    public DwhLevelLog(int level, int duration, int wave, string? difficulty, LevelStatus status)
    {
        Require(LengthIn(difficulty, 2, 20), "Level difficulty length must be between 2 and 20");
        var store = VantorData.Instance;
        Require(!store.HasKey(PassedKey, level), "Already passed the level before");
        // Only a pass leaves the mark. Level 7 can fail several times, but once "HasPassedLevel7"
        // is saved, another record for level 7 throws whatever its status.
        if (status == LevelStatus.Pass)
            store.Save(PassedKey + level, VantorTimeUtils.CurrentTimeSec());
        // The maximum only rises here, whatever the status: with 7 stored, a record for level 5
        // leaves 7 and one for level 8 makes it 8.
        if (AnalyticData.MaxLevel < level)
            AnalyticData.MaxLevel = level;
        Level = level;
        Duration = duration;
        Wave = wave;
        Difficulty = difficulty;
        Status = status.Name();
    }

    public DwhLevelLog(int level, TimeSpan duration, int wave, string? difficulty, LevelStatus status)
        : this(level, (int)duration.TotalSeconds, wave, difficulty, status)
    {
    }

    [JsonPropertyName("level")] public int Level { get; }
    [JsonPropertyName("duration")] public int Duration { get; }
    [JsonPropertyName("wave")] public int Wave { get; }
    [JsonPropertyName("difficulty")] public string? Difficulty { get; }
    [JsonPropertyName("status")] public string Status { get; }
    protected override string Path => "/level-log";
}

/// <summary>
/// Name and value both need 2 to 50 characters, so a one-digit value such as "5" is rejected, as is
/// null.
/// </summary>
public sealed class DwhPropertyLog : DwhMessage
{
    public DwhPropertyLog(string? name, string? value, int priority)
    {
        Require(priority >= 0, "Property priority must not be negative");
        Require(LengthIn(name, 2, 50), "Property Log name length must be between 2 and 50");
        Require(LengthIn(value, 2, 50), "Property Log value length must be between 2 and 50");
        PName = name;
        PValue = value;
        Priority = priority;
    }

    [JsonPropertyName("pName")] public string? PName { get; }
    [JsonPropertyName("pValue")] public string? PValue { get; }
    [JsonPropertyName("priority")] public int Priority { get; }
    protected override string Path => "/property-log";
}

public sealed class DwhResourceLog : DwhMessage
{
    public DwhResourceLog(int maxPassedLevel, FlowType flowType, string? itemType, string? itemId, string? currency, long amount)
    {
        Require(LengthIn(itemType, 2, 20), "Resource Log itemType length must be between 2 and 20");
        // Item ids up to 50 characters pass; the rejection text keeps its historical 20.
        Require(LengthIn(itemId, 2, 50), "Resource Log itemId length must be between 2 and 20");
        Require(LengthIn(currency, 2, 20), "Resource Log currency length must be between 2 and 20");
        // The smallest amount accepted is 1; zero is rejected too.
        Require(amount > 0, "Amount must not be negative");
        FlowType = flowType.Name();
        ItemType = itemType;
        ItemId = itemId;
        Currency = currency;
        Amount = amount;
        Level = maxPassedLevel;
    }

    [JsonPropertyName("flowType")] public string FlowType { get; }
    [JsonPropertyName("itemType")] public string? ItemType { get; }
    [JsonPropertyName("itemId")] public string? ItemId { get; }
    [JsonPropertyName("currency")] public string? Currency { get; }
    [JsonPropertyName("amount")] public long Amount { get; }
    [JsonPropertyName("level")] public int Level { get; }
    protected override string Path => "/resource-log";
}

/// <summary>
/// Takes its arguments unchecked and formats the date as given, so the caller must already have
/// converted it to local time. DataWrapper.IsLegal tests for this type by name and keeps it
/// whatever its failure count.
/// </summary>
public sealed class DwhRetentionLog : DwhMessage
{
    public DwhRetentionLog(int day, DateTime localDate)
    {
        Day = day;
        LocalDate = VantorTimeUtils.DateToString(localDate);
    }

    [JsonPropertyName("day")] public int Day { get; }
    [JsonPropertyName("localDate")] public string LocalDate { get; }
    protected override string Path => "/retention-log";
}

public sealed class DwhSessionLog : DwhMessage
{
    public const string SessionCountKey = "Session_Count";

    /// <summary>
    /// The session number shared by the session records of one run; -1 means none has been drawn
    /// yet. Read and written under sessionGate.
    /// </summary>
    private static int sessionId = -1;
    private static readonly object sessionGate = new();

    public DwhSessionLog(int maxPassedLevel, int sessionTime, string? gameMode)
    {
        // Exactly 5 seconds passes. Both checks stand before the draw below, so a session that is
        // too short uses up no number.
        Require(sessionTime >= 5, "Session time must be greater than 5");
        Require(sessionTime <= DwhActionLog.TwoDaysSeconds, "Session time too large");
        // The lock keeps two threads from both drawing a number. With 4 stored, the first record
        // takes 5 and saves it, and later records in the run reuse 5 without touching the store.
        lock (sessionGate)
        {
            if (sessionId == -1)
            {
                sessionId = VantorData.Instance.GetOrDefault(SessionCountKey, 0) + 1;
                VantorData.Instance.Save(SessionCountKey, sessionId);
            }
            SessionId = sessionId;
        }
        SessionTime = sessionTime;
        GameMode = gameMode;
        Level = maxPassedLevel;
    }

    public DwhSessionLog(int maxPassedLevel, TimeSpan sessionTime, string? gameMode)
        : this(maxPassedLevel, (int)sessionTime.TotalSeconds, gameMode)
    {
    }

    [JsonPropertyName("sessionTime")] public int SessionTime { get; }
    [JsonPropertyName("gameMode")] public string? GameMode { get; }
    [JsonPropertyName("level")] public int Level { get; }
    [JsonPropertyName("sessionId")] public int SessionId { get; }
    protected override string Path => "/session-log";

    /// <summary>
    /// Makes the next session record draw a new number; the stored count is kept, so numbering
    /// continues from it.
    /// </summary>
    internal static void ResetSessionId()
    {
        lock (sessionGate)
            sessionId = -1;
    }
}
