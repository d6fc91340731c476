namespace Fieldwork.Desktop;

/// <summary>
/// One running game per data dir: an exclusive lock on the file "instance.lock" in it, held for the whole run, so a
/// second instance on the same save stops at start instead of overwriting what the first one writes. The lock is
/// the operating system's (released when the process ends, however it ends); the file itself stays.
/// </summary>
public sealed class DataDirLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream? _file;

    private DataDirLock(FileStream? file) => _file = file;

    /// <summary>Whether the lock is held (false for a data dir where no lock file can be made or opened).</summary>
    public bool Held => _file != null;

    /// <summary>
    /// Takes the lock on <paramref name="dataDir"/>. Returns null when another process holds it. In a directory that
    /// cannot be written and has no lock file yet, nothing can be locked and nothing will be written either: the
    /// returned lock is not held.
    /// </summary>
    public static DataDirLock? TryAcquire(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            return new DataDirLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            // a read-only data dir: an existing lock file can still be locked for reading
            try { return new DataDirLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None)); }
            catch (FileNotFoundException) { return new DataDirLock(null); }
            catch (UnauthorizedAccessException) { return new DataDirLock(null); }
            catch (IOException e) when (e is not DirectoryNotFoundException) { return null; }
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            // held by another process
            return null;
        }
    }

    public void Dispose() => _file?.Dispose();
}
