/*
 * Builds the registered configuration objects and fills their fields by reflection from gateway
 * answers. Init first applies the answer saved under Config, then UpdateFromWeb sends a
 * SendConfig, validates the reply with Problem, applies it and saves it for the next start. The
 * state is static, so Init on any one instance loads the configuration for all, and game code
 * reads its values through Instance after that.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Zorblax.Analytics.Core;
using Zorblax.Analytics.Dwh;

namespace Zorblax.Analytics.Config;

/// <summary>
/// Tunable game parameters: a subclass declares them as fields, and the A/B gateway's answer sets
/// the fields whose names it sends. The previous answer is in force until a new one arrives.
/// </summary>
public abstract class VantorConfig : IVantorInit
{
    public const string Config = "VANTOR_CONFIG";

    /// <summary>The configuration classes that take part; a game adds its own here before start-up.</summary>
    public static readonly List<Func<VantorConfig>> Registrations = new() { () => new RealConfig() };

    public static List<VantorConfig> Configs { get; private set; } = new();
    /// <summary>
    /// Means that an update attempt has got far enough for waiters to go on, not that it succeeded.
    /// It is volatile because the loading thread writes it while a coroutine polls it.
    /// </summary>
    public static volatile bool UpdatedFromNet;
    /// <summary>
    /// Replaced as a whole and not edited in place, so a reader going through the old list is not
    /// disturbed.
    /// </summary>
    public static List<ConfigObject> TestingConfigs { get; private set; } = new();
    /// <summary>
    /// Sent back to the gateway by SendConfig. It is empty after Init finds no usable stored
    /// answer, and null after ResetStatics.
    /// </summary>
    public static string? RunningAbTesting;
    private static bool _inited;

    protected VantorConfig()
    {
    }

    public void Init()
    {
        var configs = Configs;
        lock (configs)
        {
            // A second Init must stop here, or each registered class would be added to the list
            // again.
            if (_inited)
                return;
            TestingConfigs = new List<ConfigObject>();
            foreach (var make in Registrations)
            {
                // One try per factory, so a class whose constructor throws is logged and left out
                // while the others still load.
                try
                {
                    configs.Add(make());
                }
                catch (Exception e)
                {
                    VantorLogUtils.Error(e, VantorLogUtils.AnalyticsColor);
                }
            }
            try
            {
                var stored = VantorData.Instance.GetOrDefault<ReceiveConfig?>(Config, null);
                if (stored != null && Problem(stored) is string storedProblem)
                {
                    VantorLogUtils.Warning("Stored A/B configuration ignored: " + storedProblem, VantorLogUtils.AnalyticsColor);
                    stored = null;
                }
                if (stored != null)
                {
                    // The stored answer goes in before UpdateFromWeb because SendConfig reports
                    // this test name and its values, and because these values remain in force if
                    // the request fails.
                    RunningAbTesting = stored.RunningAbTesting;
                    UpdateFromReceivedConfigObjList(stored.Configs);
                }
                else
                {
                    RunningAbTesting = string.Empty;
                }
                UpdateFromWeb();
            }
            catch (Exception e)
            {
                VantorLogUtils.Error(e, VantorLogUtils.AnalyticsColor);
            }
            _inited = true;
        }
    }

    public int GetPriority() => 60;

    /// <summary>
    /// Init waits for the gateway's reply, which would stall the main thread.
    /// </summary>
    public bool InitInMainThread() => false;

    /// <summary>
    /// Compares exact types, so asking for a base class finds nothing. The result is null before
    /// Init or when the factory failed.
    /// </summary>
    public static T? Instance<T>() where T : VantorConfig =>
        Configs.FirstOrDefault(c => c.GetType() == typeof(T)) as T;

    public static void UpdateFromWeb()
    {
        try
        {
            // Even this early return passes through the finally block, so code waiting on
            // UpdatedFromNet does not hang when the gateway is disabled.
            if (!VantorSettings.AbGatewayEnabled)
                return;
            var answer = new SendConfig().Connect();
            if (answer == null)
                throw new JsonException("empty answer from the A/B gateway");
            // An answer is applied whole or not at all: a bad item must not leave the new test's
            // name over the old test's values.
            if (Problem(answer) is string problem)
            {
                VantorLogUtils.Warning("A/B answer ignored: " + problem, VantorLogUtils.AnalyticsColor);
                return;
            }
            RunningAbTesting = answer.RunningAbTesting;
            UpdatedFromNet = true;
            UpdateFromReceivedConfigObjList(answer.Configs);
            // Saved only after the fields were set without an exception, so an answer that fails
            // while being applied does not replace the stored one.
            VantorData.Instance.Save(Config, answer);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or VantorHttpException)
        {
            VantorLogUtils.NetworkError(e, VantorLogUtils.AnalyticsColor);
        }
        catch (Exception e)
        {
            VantorLogUtils.Error(e, VantorLogUtils.AnalyticsColor);
        }
        finally
        {
            UpdatedFromNet = true;
        }
    }

    /// <summary>What makes an answer unusable (an item without a name or a value), or null.</summary>
    public static string? Problem(ReceiveConfig answer)
    {
        // A missing list counts as empty and is acceptable: such an answer sets no field and
        // leaves TestingConfigs empty.
        var list = answer.Configs ?? new List<ReceiveConfigObject>();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == null)
                return $"config item {i} is empty";
            if (string.IsNullOrEmpty(list[i].Name))
                return $"config item {i} has no \"name\"";
            // An explicit JSON null passes this test; TryConvert later decides whether the field
            // can hold it.
            if (list[i].Value.ValueKind == JsonValueKind.Undefined)
                return $"config item {i} (\"{list[i].Name}\") has no \"value\"";
        }
        return null;
    }

    /// <summary>
    /// Works in two passes: the first sets matching fields on each configuration object, the second
    /// collects the test items, including those that match no field. Fields that no item names keep
    /// their current value.
    /// </summary>
    public static void UpdateFromReceivedConfigObjList(List<ReceiveConfigObject>? list)
    {
        var testing = new List<ConfigObject>();
        list ??= new List<ReceiveConfigObject>();
        foreach (var config in Configs)
        {
            foreach (var item in list)
            {
                if (item.Name == null)
                    continue;
                // The match is case-sensitive and covers private and static fields of the class
                // itself. Without FlattenHierarchy, statics inherited from VantorConfig are not
                // found, so an item named RunningAbTesting cannot overwrite that state.
                var field = config.GetType().GetField(item.Name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static);
                // Readonly and const fields are passed over, since they are not meant to be set at
                // run time.
                if (field == null || field.IsInitOnly || field.IsLiteral)
                    continue;
                if (TryConvert(item.Value, field.FieldType, out var value))
                    field.SetValue(field.IsStatic ? null : config, value);
            }
        }
        foreach (var item in list)
        {
            if (item.AbTesting)
                testing.Add(new ConfigObject(item.Name, item.Value));
        }
        TestingConfigs = testing;
    }

    /// <summary>
    /// Converts a received value to a field's type; numbers and booleans may come as text.
    /// False when it cannot be converted, and the field is then left alone.
    /// </summary>
    public static bool TryConvert(JsonElement value, Type type, out object? result)
    {
        result = null;
        // An int? field is parsed as int; the boxed int can be assigned to either type.
        var target = Nullable.GetUnderlyingType(type) ?? type;
        var text = value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();
        var inv = CultureInfo.InvariantCulture;
        switch (value.ValueKind)
        {
            case JsonValueKind.Undefined:
                return false;
            case JsonValueKind.Null:
                // Null is refused for a plain int but accepted, with a null result, for a string
                // or an int?.
                if (type.IsValueType && Nullable.GetUnderlyingType(type) == null)
                    return false;
                return true;
        }
        if (target == typeof(string))
        {
            // A value that is not a JSON string is stored as its raw text, so the number 5 becomes
            // "5".
            result = text;
            return true;
        }
        // A failed parse falls through the chain to the primitive test and gives false. For an int
        // field "12" works, while "12.5" and 3000000000 are refused. Primitive types without a
        // branch here, and decimal, are refused as well.
        if (target == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i))
            result = i;
        else if (target == typeof(long) && long.TryParse(text, NumberStyles.Integer, inv, out var l))
            result = l;
        else if (target == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out var d))
            result = d;
        else if (target == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f))
            result = f;
        else if (target == typeof(bool) && bool.TryParse(text, out var b))
            result = b;
        else if (target.IsPrimitive || target == typeof(decimal))
            return false;
        else
        {
            try
            {
                // Reached for the remaining types, such as enums, lists and classes; a value of
                // the wrong shape throws and counts as not convertible.
                result = value.Deserialize(type, VantorJson.Store);
            }
            catch (Exception)
            {
                return false;
            }
        }
        return result != null;
    }

    /// <summary>
    /// Lets Init run again from scratch; Registrations is left as it is, so classes added by the
    /// game are built anew.
    /// </summary>
    public static void ResetStatics()
    {
        Configs = new List<VantorConfig>();
        UpdatedFromNet = false;
        TestingConfigs = new List<ConfigObject>();
        RunningAbTesting = null;
        _inited = false;
    }
}

/// <summary>The game's A/B-tunable parameters.</summary>
public sealed class RealConfig : VantorConfig
{
    /// <summary>
    /// Field names are the keys the gateway must send, so renaming one breaks its link to the
    /// remote value. The initializers apply until an answer sets the field: "7" sets config1 to 7,
    /// while "7.5" leaves it unchanged.
    /// </summary>
    public int config1 = 0;
    public string config2 = "ashdgauig";
    public double configFloat = 1.0;
    /// <summary>
    /// Being a string, this field also accepts an explicit null from the gateway.
    /// </summary>
    public string? configTest2 = null;
    public int dayCalculationChange = 0;
}
