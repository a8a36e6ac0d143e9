/*
 * Checks that loading settings against a shape refuses unknown keys, repeated keys and values of
 * the wrong kind. Each test gets two temporary folders of its own: the constructor puts a copy of
 * the shipped settings into one, and the test writes an overlay into the other or spoils the copy.
 * xUnit builds a new instance for each case and disposes it afterwards, so no case sees another's
 * files.
 */
using Zorblax.App;
using Zorblax.Engine.Services;

namespace Zorblax.Desktop.Tests;

public sealed class SettingsShapeTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("zorblax-settings-content").FullName;
    private readonly string data = Directory.CreateTempSubdirectory("zorblax-settings-data").FullName;

    public SettingsShapeTests() =>
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", JsonSettings.FileName), Path.Combine(content, JsonSettings.FileName));

    public void Dispose()
    {
        Directory.Delete(content, true);
        Directory.Delete(data, true);
    }

    [Fact]
    public void The_shipped_settings_and_a_proper_overlay_fit()
    {
        File.WriteAllText(Path.Combine(data, JsonSettings.FileName), """{ "ads": { "failRate": 0.5 }, "analytics": { "dwhEndpoint": "" } }""");
        var s = JsonSettings.Load(content, data, SettingsShapes.Default.SettingsShape);
        Assert.Equal(0.5, s.GetNumber("ads.failRate"));
    }

    [Theory]
    [InlineData("""{ "ads": { "failRte": 0.5 } }""", "unknown key ads.failRte")]
    [InlineData("""{ "adz": { "failRate": 0.5 } }""", "unknown key adz")]
    [InlineData("""{ "ads": { "failRate": 0.5, "failRate": 0.2 } }""", "ads.failRate is given twice")]
    [InlineData("""{ "ads": { "failRate": 0.5 }, "ads": { } }""", "ads is given twice")]
    [InlineData("""{ "ads": 3 }""", "ads has the wrong kind of value")]
    public void A_typo_in_the_data_folders_settings_stops_the_load_naming_file_and_key(string overlay, string expected)
    {
        var file = Path.Combine(data, JsonSettings.FileName);
        File.WriteAllText(file, overlay);
        var e = Assert.Throws<SettingsException>(() => JsonSettings.Load(content, data, SettingsShapes.Default.SettingsShape));
        // The message has to open with the overlay's full path, not the shipped file's, so a
        // player knows which of the two to edit.
        Assert.StartsWith(file + ": " + expected, e.Message);
    }

    [Fact]
    public void A_typo_in_the_shipped_settings_names_that_file()
    {
        var file = Path.Combine(content, JsonSettings.FileName);
        // Only the case of one letter changes, so this passes only while keys are compared
        // case-sensitively. The null below leaves out the overlay.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"gameId\"", "\"gameID\"", StringComparison.Ordinal));
        var e = Assert.Throws<SettingsException>(() => JsonSettings.Load(content, null, SettingsShapes.Default.SettingsShape));
        Assert.Equal(file + ": unknown key analytics.gameID", e.Message);
    }

    // The README's settings table is what players write: every key in it must be one the shape takes.
    [Fact]
    public void Every_key_the_readme_offers_is_taken()
    {
        var readme = File.ReadAllLines(Repository.FileAt("README.md"));
        int start = Array.FindIndex(readme, l => l == "## Settings");
        var keys = readme.Skip(start + 1).TakeWhile(l => !l.StartsWith("## ", StringComparison.Ordinal))
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^\| `([a-zA-Z_]+)\.([a-zA-Z_]+)`"))
            .Where(m => m.Success).Select(m => (Section: m.Groups[1].Value, Key: m.Groups[2].Value)).ToList();
        // Without this check an empty list would pass the loop below with nothing tested.
        Assert.True(keys.Count >= 10, "the settings table was not found");
        // Misfit gives null for a fit. Each key is tried with the number 1, so the shape must take
        // a number there.
        foreach (var (section, key) in keys)
            Assert.Null(StrictJson.Misfit($"{{ \"{section}\": {{ \"{key}\": 1 }} }}", SettingsShapes.Default.SettingsShape));
    }
}
