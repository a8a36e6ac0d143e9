using Zorblax.Engine.Services;
using Zorblax.Platform.Ads;
using Zorblax.Platform.Consent;
using Zorblax.Platform.Doubles;
using Zorblax.Platform.Events;
using Zorblax.Platform.Notifications;
using Zorblax.Platform.Remote;
using Zorblax.Platform.Update;

namespace Zorblax.Platform;

/// <summary>
/// The outside services the game calls on, made once by the executable (the desktop stand-ins)
/// or by a test (the doubles) and handed to the game before the first scene loads.
/// </summary>
public sealed class PlatformServices
{
    public required IMediationNetwork Mediation { get; init; }
    public required IAdQuality AdQuality { get; init; }
    public required IAttribution Attribution { get; init; }
    public required IAnalyticsEvents Analytics { get; init; }
    public required IRemoteConfig RemoteConfig { get; init; }
    public required IConsentService Consent { get; init; }
    public required IAppOpenAds AppOpenAds { get; init; }
    public required INotificationService Notifications { get; init; }
    public required IAppUpdateService AppUpdate { get; init; }

    /// <summary>The mediation network's application key (ads.appKey, or the mediation configuration file).</summary>
    public string AppKey { get; init; } = "";

    /// <summary>The app-open ad unit (ads.appOpenAdUnitId).</summary>
    public string AppOpenAdUnitId { get; init; } = "";

    /// <summary>The services in force; a fresh set of doubles until the executable or a test installs others.</summary>
    public static PlatformServices Current { get; set; } = Scripted();

    /// <summary>The desktop's stand-ins, reading the settings and keeping their files in the data folder.</summary>
    public static PlatformServices Desktop(PlatformSettings settings, string dataFolder, IClock clock, IRandomSource random, ILogger log)
    {
        var notifications = new DesktopNotifications(settings, dataFolder, clock, log);
        return new PlatformServices
        {
            Mediation = new DesktopMediationNetwork(settings, random, log),
            AdQuality = new DesktopAdQuality(new EventFile(dataFolder, "adquality.log", clock, log)),
            Attribution = new DesktopAttribution(new EventFile(dataFolder, "attribution.log", clock, log)),
            Analytics = new DesktopAnalyticsEvents(new EventFile(dataFolder, "analytics.log", clock, log)),
            RemoteConfig = new DesktopRemoteConfig(settings),
            Consent = new DesktopConsentService(settings, dataFolder, log),
            AppOpenAds = new DesktopAppOpenAds(settings, random),
            Notifications = notifications,
            AppUpdate = new DesktopAppUpdate(settings, dataFolder, log),
            AppKey = settings.AppKey,
            AppOpenAdUnitId = settings.AppOpenAdUnitId,
        };
    }

    /// <summary>Doubles for every service, none of which answers until a test tells it to.</summary>
    public static PlatformServices Scripted() => new()
    {
        Mediation = new ScriptedMediationNetwork(),
        AdQuality = new RecordingAdQuality(),
        Attribution = new RecordingAttribution(),
        Analytics = new RecordingAnalyticsEvents(),
        RemoteConfig = new ScriptedRemoteConfig(),
        Consent = new ScriptedConsentService(),
        AppOpenAds = new ScriptedAppOpenAds(),
        Notifications = new RecordingNotifications(),
        AppUpdate = new ScriptedAppUpdate(),
        AppKey = "test0key1",
        AppOpenAdUnitId = "test-app-open",
    };
}
