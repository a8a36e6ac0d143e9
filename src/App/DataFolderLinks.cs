namespace Zorblax.App;

/// <summary>
/// The files the game writes in the data folder must be the folder's own: a link at one of their
/// places would make the game create or write a file wherever it points (opening a link to nowhere
/// creates its target). The start refuses such a link with one line naming it.
/// </summary>
public static class DataFolderLinks
{
    // Read only, never written: a link here is the player's choice.
    private static readonly string[] ReadOnlyEntries = ["settings.json"];

    // Folders the game writes into: everything in them is checked.
    private static readonly string[] WrittenFolders = ["logs", "events", "data"];

    /// <summary>The first link found where the game writes in <paramref name="folder"/>, as a line; null when there is none.</summary>
    public static string? Problem(string folder)
    {
        if (!Directory.Exists(folder)) return null;
        foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos())
        {
            if (Array.IndexOf(ReadOnlyEntries, entry.Name) >= 0) continue;
            if (Link(entry) is string line) return line;
            if (entry is DirectoryInfo sub && Array.IndexOf(WrittenFolders, entry.Name) >= 0 && Inside(sub, depth: 0) is string deeper) return deeper;
        }
        return null;
    }

    private static string? Inside(DirectoryInfo folder, int depth)
    {
        if (depth > 4) return null;
        foreach (var entry in folder.EnumerateFileSystemInfos())
        {
            if (Link(entry) is string line) return line;
            if (entry is DirectoryInfo sub && Inside(sub, depth + 1) is string deeper) return deeper;
        }
        return null;
    }

    private static string? Link(FileSystemInfo entry) =>
        entry.LinkTarget is { } target
            ? $"{entry.FullName} is a link (to {target}); the data folder's files must be its own, so remove the link"
            : null;
}
