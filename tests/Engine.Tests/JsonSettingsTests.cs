/*
 * Checks how JsonSettings.Load reads settings.json from a content folder, lays an optional second
 * settings.json from a data folder over it, and answers dotted paths with typed values. The
 * constructor runs before each test case and makes a content folder with a unique name, so cases
 * never see each other's files. Tests write one or both files, call Load and query the result;
 * only the shipped-file test reads the content folder beside the test binaries.
 */
using Zorblax.Engine.Services;

namespace Zorblax.Engine.Tests;

public sealed class JsonSettingsTests : IDisposable
{
    private readonly string content = Path.Combine(Path.GetTempPath(), "zorblax-tests", Guid.NewGuid().ToString("N"));
    private readonly string data;

    public JsonSettingsTests()
    {
        // The data folder sits inside the content folder, so one call creates both and the
        // recursive delete in Dispose removes both.
        data = Path.Combine(content, "data");
        Directory.CreateDirectory(data);
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    [Fact]
    public void The_shipped_file_has_every_fixed_key()
    {
        // A null data folder means no overlay, so these values come from the shipped file alone.
        var settings = JsonSettings.Load(Path.Combine(AppContext.BaseDirectory, "content"), null);

        // Shipped to players, the game sends nothing until a studio points it at a collector.
        Assert.Equal("", settings.GetString("analytics.dwhEndpoint"));
        Assert.Equal("", settings.GetString("analytics.abGatewayEndpoint"));
        Assert.False(string.IsNullOrEmpty(settings.GetString("analytics.gameId")));
        Assert.StartsWith("https://", settings.GetString("store.pageUrl"));
        Assert.Equal(1.0, settings.GetNumber("ads.rewardedFill"));
        Assert.Equal(1.0, settings.GetNumber("ads.interstitialFill"));
        Assert.Equal(0.0, settings.GetNumber("ads.failRate"));
    }

    [Fact]
    public void The_data_folder_file_replaces_values_key_by_key()
    {
        File.WriteAllText(Path.Combine(content, "settings.json"), """
            {"analytics": {"dwhEndpoint": "http://a", "gameId": "g"},
             "ads": {"rewardedFill": 1.0, "failRate": 0.0, "keys": {"banner": "b1", "video": "v1"}},
             "flag": true}
            """);
        File.WriteAllText(Path.Combine(data, "settings.json"), """
            {"analytics": {"dwhEndpoint": "http://127.0.0.1:9999"},
             "ads": {"failRate": 0.5, "keys": "none"},
             "extra": {"deep": {"value": "x"}}}
            """);

        var settings = JsonSettings.Load(content, data);

        Assert.Equal("http://127.0.0.1:9999", settings.GetString("analytics.dwhEndpoint"));
        Assert.Equal("g", settings.GetString("analytics.gameId"));
        Assert.Equal(1.0, settings.GetNumber("ads.rewardedFill"));
        Assert.Equal(0.5, settings.GetNumber("ads.failRate"));
        // A text laid over an object replaces all of it: "keys" was {banner, video} and is now
        // "none", so the path to banner leads nowhere and reads as null.
        Assert.Equal("none", settings.GetString("ads.keys"));
        Assert.Null(settings.GetString("ads.keys.banner"));
        Assert.Equal("x", settings.GetString("extra.deep.value"));
        Assert.True(settings.GetBool("flag"));
        Assert.Null(settings.GetString("missing.key"));
        // The key exists but holds the text "g"; asking for a number gives null, not an exception.
        Assert.Null(settings.GetNumber("analytics.gameId"));
    }

    [Theory]
    [InlineData(true, "{\"ads\": {\"failRate\": 0.5,,}", "settings.json")]
    [InlineData(false, "[1, 2]", "top level")]
    public void A_broken_file_names_itself(bool inDataFolder, string text, string expected)
    {
        // When the overlay is the broken file, the shipped one is a valid empty object, so the
        // error can only come from the overlay.
        File.WriteAllText(Path.Combine(content, "settings.json"), inDataFolder ? "{}" : text);
        if (inDataFolder) File.WriteAllText(Path.Combine(data, "settings.json"), text);

        var e = Assert.Throws<SettingsException>(() => JsonSettings.Load(content, data));
        Assert.Contains(expected, e.Message);
        Assert.Contains(inDataFolder ? data : content, e.Message);
    }

    [Fact]
    public void A_missing_shipped_file_is_an_error_and_a_missing_overlay_is_not()
    {
        Assert.Throws<SettingsException>(() => JsonSettings.Load(content, data));
        // The data folder still has no settings.json here, so this Load succeeds on the shipped
        // file alone.
        File.WriteAllText(Path.Combine(content, "settings.json"), "{\"a\": {\"b\": \"c\"}}");
        Assert.Equal("c", JsonSettings.Load(content, data).GetString("a.b"));
    }
}
