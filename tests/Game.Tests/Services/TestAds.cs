using Zorblax.Game.Services;
using Zorblax.Platform;
using Zorblax.Platform.Doubles;

namespace Zorblax.Game.Tests.Services;

/// <summary>The ads facade started over scripted services, as the consent step starts it for a player who answered before.</summary>
internal static class TestAds
{
    public static ScriptedMediationNetwork Start(PlatformServices? services = null)
    {
        services ??= PlatformServices.Scripted();
        PlatformServices.Current = services;
        PopupGDPR.rate_gdpr = true;
        PopupGDPR.rate_gdpr_value = true;
        var facade = AdsAdapter.instance ?? new GameObject("Ads").AddComponent<AdsAdapter>();
        facade.Init();
        var net = (ScriptedMediationNetwork)services.Mediation;
        net.CompleteInit();
        return net;
    }
}
