using Microsoft.Data.Sqlite;

namespace Fieldwork.Engine;

/// <summary>
/// The single background thread that commits saved batches to prefs.db. Batches queue up and coalesce
/// (newer values win, order of wipes and writes kept), each commit is one transaction, and a failed batch is
/// kept and folded under the next one so nothing saved is dropped while the game runs.
/// </summary>
internal sealed class PrefsWriter : IDisposable
{
    private readonly string _path;
    private readonly object _gate = new();
    private readonly Thread _thread;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert, _delete, _clear;
    private SqliteParameter? _pKey, _pType, _pValue, _pDeleteKey;

    // Guarded by _gate.
    private PrefsBatch? _queued;
    private PrefsBatch? _failed;
    private bool _busy;
    private bool _stopping;

    // Writer thread only: what the file holds after the last successful commit, so the file can be
    // written again in full if it disappears while the game runs.
    private readonly Dictionary<string, PrefsValue> _committed;
    private bool _reopen;

    /// <summary>Runs on the writer thread at the start of each transaction. Tests use it to inject faults.</summary>
    internal Action<SqliteConnection>? BeforeWrites;

    public PrefsWriter(string path, SqliteConnection connection, Dictionary<string, PrefsValue> committed)
    {
        _path = path;
        _connection = connection;
        _committed = new Dictionary<string, PrefsValue>(committed, StringComparer.Ordinal);
        PrepareCommands();
        _thread = new Thread(Run) { IsBackground = true, Name = "Prefs writer" };
        _thread.Start();
    }

    public void Enqueue(PrefsBatch batch)
    {
        lock (_gate)
        {
            _queued = _queued == null ? batch : PrefsBatch.Merge(_queued, batch);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Schedules one more attempt at a batch that failed before, if there is one.</summary>
    public void RetryFailed()
    {
        lock (_gate)
        {
            if (_failed == null || _queued != null || _busy) return;
            _queued = new PrefsBatch(false, new Dictionary<string, PrefsValue?>(StringComparer.Ordinal));
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits until everything enqueued so far has been attempted (a failed batch is retried once).
    /// True when all of it is committed.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        RetryFailed();
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_queued != null || _busy)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_thread.IsAlive) return false;
                Monitor.Wait(_gate, left);
            }
            return _failed == null;
        }
    }

    /// <summary>Stops the thread once the queue is empty and closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        if (!_thread.Join(TimeSpan.FromSeconds(30)))
        {
            Debug.LogError("Prefs: the writer did not finish within 30 s; the file is left to the process exit.");
            return;
        }
        CloseConnection();
    }

    private void Run()
    {
        while (true)
        {
            PrefsBatch batch;
            lock (_gate)
            {
                while (_queued == null && !_stopping) Monitor.Wait(_gate);
                if (_queued == null) return;
                batch = _failed == null ? _queued : PrefsBatch.Merge(_failed, _queued);
                _failed = null;
                _queued = null;
                _busy = true;
            }

            bool ok = Commit(batch);

            lock (_gate)
            {
                if (!ok) _failed = batch;
                _busy = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private bool Commit(PrefsBatch batch)
    {
        try
        {
            bool rewrite = false;
            if (_reopen || !File.Exists(_path))
            {
                if (!_reopen)
                    Debug.LogError($"Prefs: {_path} disappeared while the game was running; writing every value again.");
                _reopen = true;
                CloseConnection();
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                _connection = PrefsDatabase.OpenFile(_path);
                PrefsDatabase.Prepare(_connection);
                PrepareCommands();
                _reopen = false;
                rewrite = true;
            }

            var connection = _connection!;
            using (var tx = connection.BeginTransaction())
            {
                _upsert!.Transaction = tx;
                _delete!.Transaction = tx;
                _clear!.Transaction = tx;
                BeforeWrites?.Invoke(connection);

                if (batch.ClearAll || rewrite) _clear.ExecuteNonQuery();
                if (rewrite && !batch.ClearAll)
                {
                    foreach (var (key, value) in _committed)
                    {
                        if (!batch.Changes.ContainsKey(key)) Upsert(key, value);
                    }
                }
                foreach (var (key, value) in batch.Changes)
                {
                    if (value is { } v) Upsert(key, v);
                    else
                    {
                        _pDeleteKey!.Value = key;
                        _delete.ExecuteNonQuery();
                    }
                }
                tx.Commit();
            }

            if (batch.ClearAll) _committed.Clear();
            foreach (var (key, value) in batch.Changes)
            {
                if (value is { } v) _committed[key] = v;
                else _committed.Remove(key);
            }
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError($"Prefs: saving to {_path} failed; the changes stay pending and the next save retries. {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    private void Upsert(string key, PrefsValue value)
    {
        _pKey!.Value = key;
        _pType!.Value = value.Tag;
        _pValue!.Value = value.DbValue;
        _upsert!.ExecuteNonQuery();
    }

    private void PrepareCommands()
    {
        var connection = _connection!;
        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            $"INSERT INTO {PrefsDatabase.Table} (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;";
        _pKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _pType = _upsert.Parameters.Add("$type", SqliteType.Text);
        _pValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });

        _delete = connection.CreateCommand();
        _delete.CommandText = $"DELETE FROM {PrefsDatabase.Table} WHERE key = $key;";
        _pDeleteKey = _delete.Parameters.Add("$key", SqliteType.Text);

        _clear = connection.CreateCommand();
        _clear.CommandText = $"DELETE FROM {PrefsDatabase.Table};";
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _clear?.Dispose();
        _upsert = _delete = _clear = null;
        try { _connection?.Dispose(); }
        catch (Exception e) { Debug.LogError($"Prefs: closing {_path} failed: {e.Message}"); }
        _connection = null;
    }
}
