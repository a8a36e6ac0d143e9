namespace Zorblax.Tests.Shared;

/// <summary>The checkout the tests run from, for tests that read its documents.</summary>
public static class Repository
{
    /// <summary>The folder that holds Zorblax.slnx, found from the test's own folder up.</summary>
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zorblax.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("no Zorblax.slnx above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A file of the checkout by its path from the root ("docs/layers.dot").</summary>
    public static string FileAt(string path) => Path.Combine(Root, path);
}
