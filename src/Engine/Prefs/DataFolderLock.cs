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
        ClearStaleEntry(path);
        DataFolderLock held;
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            held = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            held = ReadOnlyFolder(path, folder);
        }
        catch (IOException) when (!File.Exists(path))
        {
            // No lock file and none can be made: a read-only folder.
            return new DataFolderLock(null);
        }
        catch (IOException e) when (IsReadOnlyFileSystem(e))
        {
            held = ReadOnlyFolder(path, folder);
        }
        catch (IOException)
        {
            throw new DataFolderInUseException(folder);
        }
        if (held.stream is { } s && !IsRegularFile(s))
        {
            held.Dispose();
            throw new DataFolderLockException(path, "it is not a regular file (a pipe, a socket or a device); remove it");
        }
        return held;
    }

    // What sits at the lock's place before it is taken: a link left pointing nowhere is stale and
    // goes (opening it would make its target elsewhere); a live link or a folder is refused, since
    // locking either would not stop a second copy, or would lock a file outside the folder.
    private static void ClearStaleEntry(string path)
    {
        var entry = new FileInfo(path);
        if (entry.LinkTarget is not null)
        {
            FileSystemInfo? target = null;
            try
            {
                target = entry.ResolveLinkTarget(returnFinalTarget: true);
            }
            catch (IOException)
            {
                // A loop of links: nothing to lock behind it either.
            }
            if (target is not null && (File.Exists(target.FullName) || Directory.Exists(target.FullName)))
                throw new DataFolderLockException(path, $"it is a link (to {entry.LinkTarget}), not a file; remove it");
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataFolderLockException(path, $"it is a link to nowhere ({entry.LinkTarget}) that cannot be removed ({e.Message})");
            }
            return;
        }
        if (Directory.Exists(path)) throw new DataFolderLockException(path, "it is a folder, not a file; remove it");
    }

    // Only a regular file can be cut to its own length; a pipe, a socket or a device cannot.
    private static bool IsRegularFile(FileStream stream)
    {
        if (!stream.CanSeek) return false;
        if (!stream.CanWrite) return true;
        try
        {
            stream.SetLength(stream.Length);
            return true;
        }
        catch (IOException)
        {
            return false;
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

/// <summary>What sits at the lock file's place cannot hold the lock; the message names the path and why.</summary>
public sealed class DataFolderLockException : Exception
{
    public DataFolderLockException(string path, string problem) : base($"cannot lock {path}: {problem}") => Path = path;

    public string Path { get; }
}
