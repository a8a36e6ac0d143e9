using System.Security.Cryptography;
using System.Text;
using Zorblax.Engine.Core;

namespace Zorblax.Analytics.Core;

/// <summary>The identity of the game, the device and the player, read once.</summary>
public sealed class VantorInfoUtils : IVantorInit
{
    public const string SdkCoreVersion = "2.1.5";
    public const string AccountIdKey = "VANTOR_SDK_account_id";
    public const string FirstDateKey = "FIRST_DATE";
    public const string CreateDateKey = "CREATE_DATE";
    public const string InstallIdKey = "VANTOR_SDK_install_id";

    private static Identity? identity;
    private static DateTime? firstLogInDateTime;
    private static long? firstLogInMillis;
    private static string? installId;

    public static string GameId => Id.GameId;
    public static string GameName => Id.GameName;
    public static string Platform => Id.Platform;
    public static string AppVersion => Id.AppVersion;
    public static string DeviceName => Id.DeviceName;
    public static string DeviceId => Id.DeviceId;

    /// <summary>Local date-time of the first start, stored on the first run.</summary>
    public static DateTime FirstLogInDateTime =>
        firstLogInDateTime ??= VantorData.Instance.GetOrSet(FirstDateKey, VantorTimeUtils.LocalNow());

    /// <summary>Unix milliseconds (UTC) of the first start, stored on the first run.</summary>
    public static long FirstLogInMillis =>
        firstLogInMillis ??= VantorData.Instance.GetOrSet(CreateDateKey, VantorTimeUtils.CurrentTimeMillis());

    /// <summary>
    /// A random id made on the first start in this data folder. Two folders on one machine share
    /// <see cref="DeviceId"/> but not this, so the collector tells their records apart.
    /// </summary>
    public static string InstallId =>
        installId ??= VantorData.Instance.GetOrSet(InstallIdKey, Guid.NewGuid().ToString("N"));

    public static string AccountID
    {
        get => VantorData.Instance.GetOrDefault<string?>(AccountIdKey, null) ?? DeviceId;
        set => VantorThreadUtils.Execute(() => VantorData.Instance.Save(AccountIdKey, value));
    }

    /// <summary>Where the identity comes from; the host fills it from the engine's application data.</summary>
    public static Func<Identity> IdentitySource = DefaultIdentity;

    public void Init()
    {
        const string c = VantorLogUtils.CoreColor;
        VantorLogUtils.Info("GameId :" + GameId, c);
        VantorLogUtils.Info("GameName :" + GameName, c);
        VantorLogUtils.Info("Platform :" + Platform, c);
        VantorLogUtils.Info("AppVersion :" + AppVersion, c);
        VantorLogUtils.Info("SdkCoreVersion :" + SdkCoreVersion, c);
        VantorLogUtils.Info("DeviceName :" + DeviceName, c);
        VantorLogUtils.Info("DeviceId :" + DeviceId, c);
        // Read both first-start values now, so the first run stores them at once.
        _ = FirstLogInDateTime;
        _ = FirstLogInMillis;
        _ = InstallId;
    }

    public int GetPriority() => 30;

    public bool InitInMainThread() => true;

    public static void Reset()
    {
        identity = null;
        firstLogInDateTime = null;
        firstLogInMillis = null;
        installId = null;
    }

    private static Identity Id => identity ??= Normalise(IdentitySource());

    private static Identity Normalise(Identity raw)
    {
        // The game id of the settings wins over the application identifier.
        var gameId = VantorSettings.GameId.Length > 0 ? VantorSettings.GameId : raw.GameId;
        return new Identity(
            gameId.ToLowerInvariant(),
            raw.GameName.ToLowerInvariant(),
            raw.Platform.ToLowerInvariant(),
            raw.AppVersion.ToLowerInvariant(),
            raw.DeviceName.ToLowerInvariant(),
            raw.DeviceId);
    }

    public static Identity DefaultIdentity()
    {
        return new Identity(
            Application.identifier,
            Application.productName,
            Application.platform.ToString(),
            Application.version,
            Environment.MachineName,
            StableDeviceId());
    }

    /// <summary>
    /// A device id that stays the same across runs on one machine and user, without sending either
    /// name: a hash of the two.
    /// </summary>
    public static string StableDeviceId()
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(Environment.MachineName + "/" + Environment.UserName));
        return Convert.ToHexString(bytes, 0, 16).ToLowerInvariant();
    }

    public sealed record Identity(string GameId, string GameName, string Platform, string AppVersion, string DeviceName, string DeviceId);
}
