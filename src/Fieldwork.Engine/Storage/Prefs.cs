namespace Fieldwork.Engine;

/// <summary>
/// The typed key-value preferences store game code calls: int, float and string values by key.
/// <para>
/// Values: each key holds one type; reading it as another type, or reading an absent key, returns the
/// default (0, 0f, "" unless given). Every value is in memory from <see cref="Open"/> on, so reads and writes
/// never wait for the disk.
/// </para>
/// <para>
/// Durability: <see cref="Save"/> takes the keys changed (and deleted) since the previous save and hands
/// them to one background writer thread; it returns at once, whatever the size of the values. The writer
/// commits each batch as one SQLite transaction on prefs.db (WAL mode, synchronous=FULL); batches that queue
/// up while it is busy are merged into one transaction, in order, newest value winning. A save is committed
/// once its transaction is: from then on it survives a killed process (WAL pages are written to the file
/// before the commit returns) and, because FULL syncs the log at every commit, also an OS crash or a power
/// loss. A kill at any other moment leaves the last committed state, never a half-written one.
/// <see cref="Flush"/> waits until everything saved so far is committed; <see cref="Close"/> saves what is
/// left, flushes and closes, and is what the hosts call on quit.
/// </para>
/// <para>
/// Failures never reach the caller: an unreadable file is set aside and a fresh store started (warning), a save
/// that cannot be written (read-only data dir) is read and nothing of the run is kept (warning), a
/// stored row that cannot be read is treated as absent (warning), and a failed commit is logged as an error
/// and kept pending, so the next save (or the flush on quit) tries again. Errors of the writer are logged from
/// its thread.
/// </para>
/// <para>
/// Threading: every member may be called from any thread; the game calls it from the main thread. Used before
/// <see cref="Open"/>, the store lives in memory only (with one warning).
/// </para>
/// </summary>
public static class Prefs
{
    private static readonly object Gate = new();
    private static PrefsStore? _store;

    /// <summary>The open store; a memory-only one is made (with a warning) if none was opened.</summary>
    public static PrefsStore Store
    {
        get
        {
            var store = Volatile.Read(ref _store);
            if (store != null) return store;
            lock (Gate)
            {
                if (_store == null)
                {
                    Debug.LogWarning("Prefs: used before Prefs.Open; values are kept in memory only.");
                    _store = PrefsStore.OpenInMemory();
                }
                return _store;
            }
        }
    }

    public static bool IsOpen => Volatile.Read(ref _store) != null;

    /// <summary>Opens prefs.db in <paramref name="dataDir"/> (closing any store open before).</summary>
    public static void Open(string dataDir) => Replace(PrefsStore.Open(dataDir));

    /// <summary>Starts a store with no file (closing any store open before).</summary>
    public static void OpenInMemory() => Replace(PrefsStore.OpenInMemory());

    /// <summary>Saves, waits for the commit and closes the store. Called on quit.</summary>
    public static void Close() => Replace(null);

    private static void Replace(PrefsStore? next)
    {
        PrefsStore? previous;
        lock (Gate)
        {
            previous = _store;
            _store = next;
        }
        previous?.Close();
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Commits every change since the last save in the background; returns at once.</summary>
    public static void Save() => Store.Save();

    /// <summary>Waits until everything saved is committed; false if a commit failed or took over 30 s.</summary>
    public static bool Flush() => Store.Flush();

    /// <summary>Every key with its type and value, in key order (for dumps and script checks).</summary>
    public static IReadOnlyList<PrefsEntry> GetAll() => Store.GetAll();
}
