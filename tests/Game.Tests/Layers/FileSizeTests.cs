namespace Zorblax.Game.Tests.Layers;

/// <summary>
/// A game source file stays small enough to read in one sitting: past the limit it is split by what
/// its parts do (a partial class per concern, or a class of its own).
/// </summary>
public class FileSizeTests
{
    public const int MaxLines = 600;

    // Files being split as this is written. An entry that fits the limit fails too, so the list only shrinks.
    private static readonly string[] BeingSplit = [];

    [Fact]
    public void NoGameSourceFileIsLongerThanTheLimit()
    {
        var files = SourceTree.GameFiles().Select(f => (File: SourceTree.GameRelative(f), Lines: File.ReadLines(f).Count())).ToList();
        var tooLong = files.Where(f => f.Lines > MaxLines && !BeingSplit.Contains(f.File)).Select(f => $"{f.File}: {f.Lines} lines").ToList();
        Assert.True(tooLong.Count == 0, $"src/Game files over {MaxLines} lines (split them by concern):\n" + string.Join("\n", tooLong));
        var done = files.Where(f => f.Lines <= MaxLines && BeingSplit.Contains(f.File)).Select(f => $"{f.File}: {f.Lines} lines").ToList();
        Assert.True(done.Count == 0, "split files still on the list of files being split (take them off):\n" + string.Join("\n", done));
    }
}

/// <summary>The repository's source files, found from the test's output folder.</summary>
internal static class SourceTree
{
    private static readonly Lazy<string> RootValue = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zorblax.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("the repository (Zorblax.slnx) is not above " + AppContext.BaseDirectory);
    });

    public static string Root => RootValue.Value;

    public static string GameFolder => Path.Combine(Root, "src", "Game");

    /// <summary>Every C# file of the game project, build output left out.</summary>
    public static IEnumerable<string> GameFiles()
    {
        string bin = Path.Combine(GameFolder, "bin") + Path.DirectorySeparatorChar;
        string obj = Path.Combine(GameFolder, "obj") + Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(GameFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(bin, StringComparison.Ordinal) && !f.StartsWith(obj, StringComparison.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal);
    }

    /// <summary>A path below src/Game with forward slashes, as a reader types it: "scenes/RunnerScene.cs".</summary>
    public static string GameRelative(string path) => Path.GetRelativePath(GameFolder, path).Replace('\\', '/');
}
