/*
 * Runs the game's entry point inside the test process and checks its exit code and console text,
 * once on a damaged copy of the content and once for the version switch. Both tests swap a
 * process-wide console writer and put it back in a finally block, so the class joins a named xunit
 * collection, whose tests do not run in parallel with each other.
 */
using Zorblax.App;

namespace Zorblax.Desktop.Tests;

[Collection("Console")]
public class StartupTests
{
    [Fact]
    public void ABrokenContentFileStopsTheGameWithItsFileEntryAndField()
    {
        string root = Path.Combine(Path.GetTempPath(), "zorblax-startup-" + Guid.NewGuid().ToString("N"));
        string content = Path.Combine(root, "content");
        CopyDir(Path.Combine(AppContext.BaseDirectory, "content"), content);
        string levels = Path.Combine(content, "levels.json");
        // Renaming the key keeps the JSON well formed, so the run fails on a field of an entry and
        // not on the parse.
        File.WriteAllText(levels, File.ReadAllText(levels).Replace("\"gem\":", "\"gemz\":", StringComparison.Ordinal));

        var err = new StringWriter();
        TextWriter old = Console.Error;
        Console.SetError(err);
        int code;
        try
        {
            code = Program.Main(new[] { "--headless", "--frames", "1", "--content-dir", content, "--data-dir", Path.Combine(root, "data") });
        }
        finally
        {
            Console.SetError(old);
            // A file still in use leaves the folder behind and does not hide the test's own
            // result.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }

        Assert.NotEqual(0, code);
        string message = err.ToString();
        Assert.Contains("levels.json", message);
        Assert.Contains("levels[0]", message);
        Assert.Contains("gem", message);
    }

    [Fact]
    public void VersionPrintsThePlainVersionTheBuildCarries()
    {
        var output = new StringWriter();
        TextWriter old = Console.Out;
        Console.SetOut(output);
        int code;
        try
        {
            code = Program.Main(new[] { "--version" });
        }
        finally
        {
            Console.SetOut(old);
        }

        Assert.Equal(0, code);
        // A plain number: the commit the SDK appends to the informational version stays out of sight.
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Current);
        Assert.Equal("Zorblax " + GameVersion.Current, output.ToString().Trim());
        Assert.Equal("Zorblax " + GameVersion.Current, GameVersion.Title);
    }

    /// <summary>
    /// Recursive; File.Copy without overwrite throws on an existing file, so the target must be
    /// fresh, as the GUID in the root makes it.
    /// </summary>
    private static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDir(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
