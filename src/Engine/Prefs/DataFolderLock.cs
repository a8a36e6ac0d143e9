namespace Zorblax.Engine.Prefs;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on a file in the folder, held for the
/// whole run. The operating system drops the lock with the process, so a copy that was killed
/// never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "zorblax.lock";

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>False when the folder cannot hold the lock file (read-only): nothing can be written there either.</summary>
    public bool Held => stream is not null;

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>; throws <see cref="DataFolderInUseException"/>
    /// when another process holds it.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return ReadOnlyFolder(path, folder);
        }
        catch (IOException) when (!File.Exists(path))
        {
            // No lock file and none can be made: a read-only folder.
            return new DataFolderLock(null);
        }
        catch (IOException e) when (IsReadOnlyFileSystem(e))
        {
            return ReadOnlyFolder(path, folder);
        }
        catch (IOException)
        {
            throw new DataFolderInUseException(folder);
        }
    }

    // A lock file in a folder that cannot be written still takes the lock through a read handle.
    private static DataFolderLock ReadOnlyFolder(string path, string folder)
    {
        if (!File.Exists(path)) return new DataFolderLock(null);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
        catch (IOException)
        {
            throw new DataFolderInUseException(folder);
        }
    }

    // EROFS (30) on Linux and macOS.
    private static bool IsReadOnlyFileSystem(IOException e) => (e.HResult & 0xFFFF) == 30;

    public void Dispose() => stream?.Dispose();
}

/// <summary>Another running copy of the game holds the data folder.</summary>
public sealed class DataFolderInUseException : Exception
{
    public DataFolderInUseException(string folder) : base("another copy of the game is using " + folder) => Folder = folder;

    public string Folder { get; }
}
