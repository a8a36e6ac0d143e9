/*
 * Polls VantorConfig.UpdatedFromNet once per frame in a coroutine, then logs RealConfig as JSON.
 * The flag is also raised after a failed or disabled request, so the logged values may be stored
 * ones or defaults.
 */
using System.Collections;
using Zorblax.Analytics.Core;
using Zorblax.Engine.Core;

namespace Zorblax.Analytics.Config;

/// <summary>Logs the tuned parameters once the A/B gateway has answered.</summary>
public sealed class VantorAbConfig : MonoBehaviour
{
    protected override void Start() => StartCoroutine(LogWhenUpdated());

    private static IEnumerator LogWhenUpdated()
    {
        while (!VantorConfig.UpdatedFromNet)
            yield return null;
        var config = VantorConfig.Instance<RealConfig>();
        if (config != null)
            VantorLogUtils.Info(VantorJson.Serialize(config), VantorLogUtils.AnalyticsColor);
    }
}
