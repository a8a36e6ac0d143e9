using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zorblax.Game.Services;

/// <summary>
/// The mediation configuration file: network keys and ad-unit ids for the build tooling, kept as
/// one compact JSON record. An empty file is given the default record, written back at once.
/// </summary>
public static class NuvoMediation_Config
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterReset() => Foundation.GameStatics.Register(ResetStatics);

    public sealed class IronsourceSection
    {
        public string ironsource_key_android = "";
        public string ironsource_key_ios = "";

        /// <summary>
        /// A shallow clone is enough because the fields are strings, which cannot be modified in
        /// place.
        /// </summary>
        public IronsourceSection Copy() => (IronsourceSection)MemberwiseClone();
    }

    public sealed class MaxSection
    {
        public string MaxSdkKey = "";
        public string InterstitialAdUnitId = "";
        public string RewardedAdUnitId = "";
        public string RewardedInterstitialAdUnitId = "";
        public string BannerAdUnitId = "";
        public string MRecAdUnitId = "";

        public MaxSection Copy() => (MaxSection)MemberwiseClone();
    }

    public sealed class Config
    {
        public string fmediationVersion = "v2.6";
        public bool enableLogStatlume;
        public IronsourceSection ironsource = new();
        public MaxSection max = new();
    }

    /// <summary>The file, under the content folder unless a tool or test names another.</summary>
    public static string configPath { get; set; } = DefaultPath;

    public static string DefaultPath => Path.Combine(EngineServices.ContentPath, "mediation", "nuvo_mediation_config.txt");

    /// <summary>
    /// Null until the first read. It is not tied to a path, so after configPath changes, call
    /// ReadConfig to load the new file; Cached keeps returning the record already held.
    /// </summary>
    private static Config? cached;

    /// <summary>Reads the file (a missing file raises); empty text gives the default record, written back.</summary>
    public static Config ReadConfig()
    {
        bool made = false;
        using (var stream = new FileStream(configPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var reader = new StreamReader(stream))
        {
            string text = reader.ReadToEnd();
            if (string.IsNullOrWhiteSpace(text))
            {
                cached = new Config();
                made = true;
            }
            else
            {
                cached = JsonSerializer.Deserialize(text, MediationConfigJson.Default.Config) ?? new Config();
            }
        }
        if (made) WriteConfig();
        return cached;
    }

    public static void WriteConfig()
    {
        if (cached is null) return;
        File.WriteAllText(configPath, JsonSerializer.Serialize(cached, MediationConfigJson.Default.Config) + "\n");
    }

    /// <summary>
    /// Validation is a fresh read: it bypasses the cache, fills an empty file and raises on
    /// malformed JSON.
    /// </summary>
    public static Config ValidateConfig() => ReadConfig();

    public static string GetIronsourceVersion() => Platform.Ads.DesktopMediationNetwork.PluginVersion;

    /// <summary>
    /// The caller gets a copy, so edits to it take effect only when passed back through
    /// SetIronsourceConfig.
    /// </summary>
    public static IronsourceSection GetIronsourceConfig() => Cached().ironsource.Copy();

    public static MaxSection GetMaxConfig() => Cached().max.Copy();

    /// <summary>
    /// Copied on the way in too, so the caller can go on changing its section without altering the
    /// cache.
    /// </summary>
    public static void SetIronsourceConfig(IronsourceSection section) => Change(c => c.ironsource = section.Copy());

    public static void SetMaxConfig(MaxSection section) => Change(c => c.max = section.Copy());

    public static void SetSdkVersion(string version) => Change(c => c.fmediationVersion = version);

    public static void SetLogStatlume(bool enable) => Change(c => c.enableLogStatlume = enable);

    public static void ConfigIronsource(string ironsource_key_android, string ironsource_key_ios) => Change(c =>
    {
        c.ironsource.ironsource_key_android = ironsource_key_android;
        c.ironsource.ironsource_key_ios = ironsource_key_ios;
    });

    public static void ConfigMAX(string MaxSdkKey, string InterstitialAdUnitId, string RewardedAdUnitId,
        string RewardedInterstitialAdUnitId, string BannerAdUnitId, string MRecAdUnitId) => Change(c =>
    {
        c.max.MaxSdkKey = MaxSdkKey;
        c.max.InterstitialAdUnitId = InterstitialAdUnitId;
        c.max.RewardedAdUnitId = RewardedAdUnitId;
        c.max.RewardedInterstitialAdUnitId = RewardedInterstitialAdUnitId;
        c.max.BannerAdUnitId = BannerAdUnitId;
        c.max.MRecAdUnitId = MRecAdUnitId;
    });

    /// <summary>The network key the file holds for this desktop build, or "" when the file is missing or unreadable.</summary>
    public static string AppKeyOrEmpty()
    {
        // Missing files and folders arrive as IOException. A failed read leaves the cache null, so
        // a later call tries the file again.
        try
        {
            return Cached().ironsource.ironsource_key_android;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning($"{configPath}: the mediation configuration cannot be read ({e.Message})");
            return "";
        }
    }

    private static Config Cached() => cached ?? ReadConfig();

    /// <summary>
    /// Loads the record before changing it, so settings the caller does not touch survive the
    /// rewrite. The change reaches memory first and remains there if the write fails.
    /// </summary>
    private static void Change(Action<Config> change)
    {
        change(Cached());
        WriteConfig();
    }

    /// <summary>
    /// Path and cache are reset together, so a record read from another path cannot be served for
    /// the default one.
    /// </summary>
    internal static void ResetStatics()
    {
        cached = null;
        configPath = DefaultPath;
    }
}

/// <summary>
/// The mediation file's JSON, made at build time; a key the record does not have, or one given
/// twice, makes the file unreadable (named with the key) instead of being dropped.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, AllowDuplicateProperties = false)]
[JsonSerializable(typeof(NuvoMediation_Config.Config))]
internal sealed partial class MediationConfigJson : JsonSerializerContext
{
}
