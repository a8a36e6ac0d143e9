/*
 * Turns each ad-quality call into one "adquality" line through the EventFile it is given, which
 * does the formatting, the size limit and the handling of write errors.
 */
namespace Zorblax.Platform.Events;

/// <summary>The desktop's ad-quality module: every revenue report goes to events/adquality.log.</summary>
public sealed class DesktopAdQuality : Ads.IAdQuality
{
    private readonly EventFile file;

    public DesktopAdQuality(EventFile file) => this.file = file;

    public void Initialize(string appKey) => file.Write("adquality", "init", new[] { new KeyValuePair<string, object?>("appKey", appKey) });

    /// <summary>
    /// The ad type is logged by its enum name, such as "Rewarded", so renaming a member changes the
    /// log; revenue stays a double and becomes a JSON number.
    /// </summary>
    public void SendCustomMediationRevenue(string mediationNetwork, Ads.AdQualityAdType adType, double revenue) =>
        file.Write("adquality", "custom_mediation_revenue", new[]
        {
            new KeyValuePair<string, object?>("mediationNetwork", mediationNetwork),
            new KeyValuePair<string, object?>("adType", adType.ToString()),
            new KeyValuePair<string, object?>("revenue", revenue),
        });
}
