namespace Zorblax.Game.Tests.Layers;

/// <summary>
/// A game source file stays small enough to read in one sitting: past the limit it is split by what
/// its parts do (a partial class per concern, or a class of its own).
/// </summary>
public class FileSizeTests
{
    public const int MaxLines = 600;

    [Fact]
    public void No_game_source_file_is_longer_than_the_limit()
    {
        var tooLong = SourceTree.GameFiles()
            .Select(f => (File: SourceTree.GameRelative(f), Lines: File.ReadLines(f).Count()))
            .Where(f => f.Lines > MaxLines)
            .Select(f => $"{f.File}: {f.Lines} lines")
            .ToList();
        Assert.True(tooLong.Count == 0, $"src/Game files over {MaxLines} lines (split them by concern):\n" + string.Join("\n", tooLong));
    }
}

/// <summary>The game's source files in the checkout the tests run from.</summary>
internal static class SourceTree
{
    public static string GameFolder => Repository.FileAt(Path.Combine("src", "Game"));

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
