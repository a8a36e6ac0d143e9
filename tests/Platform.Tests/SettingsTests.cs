/*
 * Tests how platform settings are read from JSON: defaults for missing keys, a clear refusal of
 * bad values, and the validity of the settings file in the content folder.
 */
using Zorblax.Engine.Services;

namespace Zorblax.Platform.Tests;

public class SettingsTests
{
    /// <summary>
    /// The fail rate is written as the whole number 1 and must still be read as a fraction. The
    /// keys left out fall back to their defaults.
    /// </summary>
    [Fact]
    public void DefaultsWhenAKeyIsMissingAndValuesWhenPresent()
    {
        var s = PlatformSettings.Read(JsonSettings.FromJson("""{"ads": {"rewardedFill": 0.25, "failRate": 1}, "update": {"manifest": "u.json"}}"""));
        Assert.Equal(0.25, s.RewardedFill);
        Assert.Equal(1.0, s.FailRate);
        Assert.Equal(1.0, s.InterstitialFill);
        Assert.Equal("u.json", s.UpdateManifest);
        Assert.True(s.RemoteOnOffCmp);
    }

    /// <summary>
    /// Covers wrong types as well as values out of range. The message must name the full key, so
    /// that the faulty entry can be found.
    /// </summary>
    [Theory]
    [InlineData("""{"ads": {"rewardedFill": 1.5}}""", "ads.rewardedFill must lie between 0 and 1")]
    [InlineData("""{"ads": {"interstitialFill": -0.1}}""", "ads.interstitialFill must lie between 0 and 1")]
    [InlineData("""{"ads": {"failRate": "often"}}""", "ads.failRate must be a number")]
    [InlineData("""{"ads": {"failRate": true}}""", "ads.failRate must be a number")]
    [InlineData("""{"ads": {"loadSeconds": -1}}""", "ads.loadSeconds must be seconds")]
    [InlineData("""{"ads": {"interstitialSeconds": 45}}""", "ads.interstitialSeconds must be seconds between 0 and 30")]
    [InlineData("""{"remote": {"on_off_CMP": 1}}""", "remote.on_off_CMP must be true or false")]
    [InlineData("""{"update": {"manifest": 3}}""", "update.manifest must be text")]
    public void ABadValueStopsTheStartWithItsKey(string json, string message)
    {
        var e = Assert.Throws<SettingsException>(() => PlatformSettings.Read(JsonSettings.FromJson(json)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void TheShippedSettingsAreValid()
    {
        // Climbs from the test output folder to the first parent that holds content/settings.json,
        // so the tests must run somewhere below it.
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "content", "settings.json"))) dir = Path.GetDirectoryName(dir)!;
        var s = PlatformSettings.Read(JsonSettings.Load(Path.Combine(dir, "content"), null));
        Assert.Equal(9, s.AppKey.Length);
        Assert.NotEmpty(s.AppOpenAdUnitId);
    }
}
