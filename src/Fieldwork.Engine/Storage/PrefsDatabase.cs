using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Fieldwork.Engine;

/// <summary>Thrown when prefs.db is a database but not one of ours (or not in a shape we can use).</summary>
internal sealed class PrefsSchemaException(string message) : Exception(message);

/// <summary>Opening, checking and loading the SQLite file behind <see cref="PrefsStore"/>.</summary>
internal static class PrefsDatabase
{
    public const string Table = "prefs";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    public static SqliteConnection OpenFile(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, Dispose really closes the file, so a bad file can be moved aside at once.
            Pooling = false,
            // Busy waits (another process holding the lock) give up after this many seconds.
            DefaultTimeout = 5,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Switches the file to WAL with synchronous=FULL, checks that it is a sound database and that its table
    /// has our columns, and creates the table in a new file. Throws <see cref="SqliteException"/> or
    /// <see cref="PrefsSchemaException"/> when the file cannot be used.
    /// </summary>
    public static void Prepare(SqliteConnection connection)
    {
        string mode = Scalar(connection, "PRAGMA journal_mode=WAL;") as string ?? "";
        if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
            Debug.LogWarning($"Prefs: the file system refused WAL mode (journal mode is \"{mode}\"); saves stay atomic but are slower.");
        Execute(connection, "PRAGMA synchronous=FULL;");

        string check = Scalar(connection, "PRAGMA quick_check;") as string ?? "";
        if (!check.Equals("ok", StringComparison.OrdinalIgnoreCase))
            throw new PrefsSchemaException($"integrity check failed: {check}");

        var tables = new List<string>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%';";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }

        if (!tables.Contains(Table))
        {
            if (tables.Count > 0)
                throw new PrefsSchemaException($"the database holds other tables ({string.Join(", ", tables)}) and no \"{Table}\" table");
            Execute(connection, $"CREATE TABLE {Table} (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value);");
            return;
        }

        bool hasKey = false, hasType = false, hasValue = false;
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = $"PRAGMA table_info({Table});";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                string name = reader.GetString(1);
                long pk = reader.GetInt64(5);
                if (name == "key" && pk == 1) hasKey = true;
                else if (name == "type") hasType = true;
                else if (name == "value") hasValue = true;
            }
        }
        if (!hasKey || !hasType || !hasValue)
            throw new PrefsSchemaException($"the \"{Table}\" table does not have the columns key (primary key), type and value");
    }

    /// <summary>Reads every row; rows that cannot be understood are left out with a warning.</summary>
    public static void Load(SqliteConnection connection, Dictionary<string, PrefsValue> into)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT key, type, value FROM {Table};";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
            string key = reader.GetValue(0) as string ?? Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? "";
            string tag = reader.IsDBNull(1) ? "" : Convert.ToString(reader.GetValue(1), CultureInfo.InvariantCulture) ?? "";
            object? raw = reader.IsDBNull(2) ? null : reader.GetValue(2);
            if (PrefsValue.TryFromDb(tag, raw, out var value, out string problem))
                into[key] = value;
            else
                Debug.LogWarning($"Prefs: ignoring stored key \"{key}\" of type \"{tag}\": {problem}.");
        }
    }

    /// <summary>
    /// True when the file exists, is not empty and does not start with the SQLite header. Checked before
    /// SQLite opens it, because closing a connection to such a file deletes its -wal and -shm companions.
    /// </summary>
    public static bool HasForeignHeader(string path)
    {
        if (!File.Exists(path)) return false;
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (f.Length == 0) return false;
        Span<byte> header = stackalloc byte[16];
        int read = f.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        return read < header.Length || !header.SequenceEqual("SQLite format 3\0"u8);
    }

    public static bool IsCorruption(Exception e) =>
        e is PrefsSchemaException ||
        e is SqliteException se && (se.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>Renames the file and its -wal/-shm companions to prefs.db.corrupt-&lt;stamp&gt;; returns the new name.</summary>
    public static string MoveAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        File.Move(path, aside);
        foreach (string suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        return aside;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
