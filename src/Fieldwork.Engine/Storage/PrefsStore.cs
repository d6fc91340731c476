using Microsoft.Data.Sqlite;

namespace Fieldwork.Engine;

/// <summary>
/// One preferences store: every value in memory, changes committed to prefs.db by <see cref="Save"/> on a
/// background writer. <see cref="Prefs"/> is the facade game code uses; hosts and tests create stores.
/// All members are thread-safe; reads and writes never touch the disk.
/// </summary>
public sealed class PrefsStore : IDisposable
{
    public const string FileName = "prefs.db";

    private static readonly TimeSpan DefaultFlushTimeout = TimeSpan.FromSeconds(30);

    private readonly object _gate = new();
    private readonly Dictionary<string, PrefsValue> _values;
    private Dictionary<string, PrefsValue?> _dirty = new(StringComparer.Ordinal);
    private bool _clearPending;
    private readonly PrefsWriter? _writer;
    private bool _closed;
    private HashSet<(string, PrefsValueType)>? _typeWarnings;

    private PrefsStore(string? path, Dictionary<string, PrefsValue> values, PrefsWriter? writer)
    {
        FilePath = path;
        _values = values;
        _writer = writer;
    }

    /// <summary>The database file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    internal PrefsWriter? Writer => _writer;

    /// <summary>
    /// Opens (or creates) prefs.db in <paramref name="dataDir"/> and loads every value. A file that is not a
    /// usable database is renamed to prefs.db.corrupt-&lt;yyyyMMddHHmmss&gt; and a fresh store is started; when
    /// even that is impossible the store keeps its values in memory only. A save in a place that cannot be written is
    /// read as it is and this run's changes stay in memory. Each case is logged; this never throws for a bad file
    /// or directory.
    /// </summary>
    public static PrefsStore Open(string dataDir)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        string path;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        }
        catch (Exception e)
        {
            Debug.LogError($"Prefs: cannot use the data directory {dataDir} ({e.Message}); values will not be kept after this run.");
            return OpenInMemory();
        }

        if (File.Exists(path) && !CanWrite(dataDir, path)) return OpenReadOnly(path);

        var values = new Dictionary<string, PrefsValue>(StringComparer.Ordinal);
        try
        {
            if (PrefsDatabase.HasForeignHeader(path)) SetAside(path, "it is not a database");
            SqliteConnection connection;
            try
            {
                connection = OpenAndLoad(path, values);
            }
            catch (Exception e) when (PrefsDatabase.IsCorruption(e))
            {
                SetAside(path, e.Message);
                values.Clear();
                connection = OpenAndLoad(path, values);
            }
            return new PrefsStore(path, values, new PrefsWriter(path, connection, values));
        }
        catch (Exception e)
        {
            Debug.LogError($"Prefs: cannot open {path} ({e.GetType().Name}: {e.Message}); values will not be kept after this run.");
            return OpenInMemory();
        }
    }

    /// <summary>Whether the directory takes new files (SQLite's journal) and the file can be written.</summary>
    private static bool CanWrite(string dataDir, string path)
    {
        try
        {
            var probe = Path.Combine(dataDir, ".write-check-" + Guid.NewGuid().ToString("N"));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// A save that cannot be written (a read-only medium or folder): its values are read from a copy (the file and
    /// its write-ahead log, so what was committed last is there), the store keeps this run's changes in memory
    /// only, and one warning says so. The file is left as it is.
    /// </summary>
    private static PrefsStore OpenReadOnly(string path)
    {
        var values = new Dictionary<string, PrefsValue>(StringComparer.Ordinal);
        var copyDir = Path.Combine(Path.GetTempPath(), "fieldwork-readonly-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(copyDir);
            string copy = Path.Combine(copyDir, FileName);
            File.Copy(path, copy);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal");
            if (PrefsDatabase.HasForeignHeader(copy)) throw new PrefsSchemaException("it is not a database");
            OpenAndLoad(copy, values).Dispose();
        }
        catch (Exception e)
        {
            Debug.LogError($"Prefs: {path} cannot be written and could not be read ({e.GetType().Name}: {e.Message}); this run starts fresh and nothing will be kept.");
            return new PrefsStore(path, new Dictionary<string, PrefsValue>(StringComparer.Ordinal), null) { IsReadOnly = true };
        }
        finally
        {
            try { Directory.Delete(copyDir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a temp copy left behind */ }
        }
        Debug.LogWarning($"Prefs: {path} cannot be written; the save is read as it is and nothing from this run will be kept.");
        return new PrefsStore(path, values, null) { IsReadOnly = true };
    }

    /// <summary>True for a save opened from a place that cannot be written: changes stay in memory.</summary>
    public bool IsReadOnly { get; private init; }

    private static void SetAside(string path, string reason)
    {
        string aside = PrefsDatabase.MoveAside(path);
        Debug.LogWarning($"Prefs: {path} could not be read ({reason}); it was moved to {Path.GetFileName(aside)} and a fresh store was started.");
    }

    /// <summary>A store with no file: Save only marks the values clean. For tools and tests that need no disk.</summary>
    public static PrefsStore OpenInMemory() => new(null, new Dictionary<string, PrefsValue>(StringComparer.Ordinal), null);

    private static SqliteConnection OpenAndLoad(string path, Dictionary<string, PrefsValue> values)
    {
        var connection = PrefsDatabase.OpenFile(path);
        try
        {
            PrefsDatabase.Prepare(connection);
            PrefsDatabase.Load(connection, values);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return TryGet(key, PrefsValueType.Int, out var v) ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return TryGet(key, PrefsValueType.Float, out var v) ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return TryGet(key, PrefsValueType.String, out var v) ? v.Text! : defaultValue;
    }

    /// <summary>Under the lock. A key of another type reads as absent, with one warning per key and type.</summary>
    private bool TryGet(string key, PrefsValueType type, out PrefsValue value)
    {
        if (key == null || !_values.TryGetValue(key, out value))
        {
            value = default;
            return false;
        }
        if (value.Type == type) return true;
        if ((_typeWarnings ??= new HashSet<(string, PrefsValueType)>()).Add((key, type)))
            Debug.LogWarning($"Prefs: key \"{key}\" holds {value.Tag}, not {PrefsValue.TagOf(type)}; read as absent.");
        return false;
    }

    public void SetInt(string key, int value) => Set(key, PrefsValue.FromInt(value));
    public void SetFloat(string key, float value) => Set(key, PrefsValue.FromFloat(value));
    public void SetString(string key, string value) => Set(key, PrefsValue.FromString(value ?? ""));

    private void Set(string key, PrefsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            _dirty[key] = value;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return key != null && _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        if (key == null) return;
        lock (_gate)
        {
            _values.Remove(key);
            // Marked even when absent in memory: the file may hold an unreadable row under this key.
            _dirty[key] = null;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _dirty.Clear();
            _clearPending = true;
        }
    }

    /// <summary>The type of a key, or null when it is absent.</summary>
    public PrefsValueType? GetValueType(string key)
    {
        lock (_gate) return key != null && _values.TryGetValue(key, out var v) ? v.Type : null;
    }

    /// <summary>Every key with its type and value, in ordinal key order.</summary>
    public IReadOnlyList<PrefsEntry> GetAll()
    {
        lock (_gate)
        {
            return _values.OrderBy(p => p.Key, StringComparer.Ordinal)
                .Select(p => new PrefsEntry(p.Key, p.Value.Type, p.Value.Boxed))
                .ToList();
        }
    }

    /// <summary>
    /// Hands every change since the last save to the writer and returns at once; the writer commits them
    /// as one transaction. The cost does not depend on the size of the values.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            if (_closed) return;
            if (_writer == null)
            {
                _dirty.Clear();
                _clearPending = false;
                return;
            }
            if (_dirty.Count == 0 && !_clearPending)
            {
                _writer.RetryFailed();
                return;
            }
            var batch = new PrefsBatch(_clearPending, _dirty);
            _dirty = new Dictionary<string, PrefsValue?>(StringComparer.Ordinal);
            _clearPending = false;
            // Enqueued under the store lock so that batches reach the writer in the order they were taken.
            _writer.Enqueue(batch);
        }
    }

    /// <summary>Waits until everything saved so far is committed; false on a failed commit or a timeout.</summary>
    public bool Flush() => Flush(DefaultFlushTimeout);

    public bool Flush(TimeSpan timeout) => _writer?.Flush(timeout) ?? true;

    /// <summary>Saves what is still unsaved, waits for the writer and closes the file. Later saves are ignored.</summary>
    public void Close()
    {
        lock (_gate)
        {
            if (_closed) return;
        }
        Save();
        bool ok = Flush();
        lock (_gate) _closed = true;
        if (!ok && _writer != null)
            Debug.LogError($"Prefs: some changes could not be written to {FilePath} before closing.");
        _writer?.Dispose();
    }

    public void Dispose() => Close();
}
