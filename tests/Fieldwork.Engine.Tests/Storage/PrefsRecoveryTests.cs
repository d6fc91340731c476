/*
 * Checks what the preferences store does when its SQLite file is damaged, missing, partly
 * unreadable, full, deleted or read-only. The tests prepare the file directly, through RunSql or
 * plain file calls, or hook into the writer, then use PrefsStore as a game would and reopen it to
 * see what reached the disk. Save hands changes over and Flush tells whether they were committed,
 * so a test needs both before it judges a write. Log lines are part of the expected behaviour and
 * are filtered to this test's directory.
 */
using Microsoft.Data.Sqlite;

namespace Fieldwork.Engine.Tests.Storage;

public sealed class PrefsRecoveryTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string DbPath => _dir.File("prefs.db");

    // Lines about this test's files only: other tests may log at the same time.
    private List<string> PrefsLines(LogLevel level) =>
        _log.At(level).Where(m => m.StartsWith("Prefs:") && (m.Contains(_dir.Path) || m.Contains("stored key"))).ToList();

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file; a pooled handle
    /// could get in the way when the test or the store then overwrites or moves it.
    /// </summary>
    private void RunSql(params string[] statements)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        foreach (string sql in statements)
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    public static TheoryData<string> BadFiles => new() { "text", "garbage-bytes", "other-table", "wrong-columns", "damaged-pages" };

    private void WriteBadFile(string kind)
    {
        switch (kind)
        {
            case "text":
                File.WriteAllText(DbPath, "coins=100\nlevel=3\n");
                // A leftover write-ahead log has to move away together with the bad file, or it
                // would sit beside the fresh database.
                File.WriteAllText(DbPath + "-wal", "stray log");
                break;
            case "garbage-bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes in each run, so a failure can be repeated.
                new System.Random(7).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "other-table":
                // A valid SQLite file that has no prefs table.
                RunSql("CREATE TABLE scores (name TEXT, points INTEGER)", "INSERT INTO scores VALUES ('a', 1)");
                break;
            case "wrong-columns":
                // The table has the right name but not the key, type and value columns.
                RunSql("CREATE TABLE prefs (name TEXT, data BLOB)");
                break;
            case "damaged-pages":
                // With the DELETE journal the rows end up in the main file, where the overwrite
                // below can hit them, and not in a separate log.
                RunSql("PRAGMA journal_mode=DELETE", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)");
                // 200 rows of 200 characters come to some 40 KB, which spreads the table over
                // several pages.
                for (int i = 0; i < 200; i++)
                    RunSql($"INSERT INTO prefs VALUES ('key{i}', 'string', '{new string('v', 200)}')");
                // Keep the header, overwrite the b-tree pages behind it.
                using (var f = new FileStream(DbPath, FileMode.Open, FileAccess.ReadWrite))
                {
                    // Byte 4196 lies past the first 4096-byte page, so the file still opens as a
                    // database with a proper schema and the damage shows only when rows are read.
                    f.Position = 4096 + 100;
                    var junk = new byte[(int)f.Length - 4096 - 100];
                    new System.Random(3).NextBytes(junk);
                    f.Write(junk);
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unusable_file_is_set_aside_and_a_fresh_store_works(string kind)
    {
        WriteBadFile(kind);
        // Read before the store opens, because afterwards this path holds the fresh file.
        byte[] original = File.ReadAllBytes(DbPath);

        var store = PrefsStore.Open(_dir.Path);
        Assert.NotNull(store.FilePath);
        Assert.Empty(store.GetAll());
        store.SetInt("coins", 5);
        store.Close();

        // The -wal and -shm companions match the pattern too and are left out, so exactly one main
        // file must remain.
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Matches(@"prefs\.db\.corrupt-\d{14}$", aside);
        // The two kinds that are not databases must be preserved byte for byte; for the SQLite
        // kinds the content is not compared.
        if (kind is "text" or "garbage-bytes") Assert.Equal(original, File.ReadAllBytes(aside));
        if (kind == "text") Assert.Equal("stray log", File.ReadAllText(aside + "-wal"));
        Assert.Contains(PrefsLines(LogLevel.Warning), m => m.Contains("moved to prefs.db.corrupt-"));
        Assert.Empty(PrefsLines(LogLevel.Error));

        // Reopening shows that the replacement file kept the value and is not set aside in turn.
        store = PrefsStore.Open(_dir.Path);
        Assert.Equal(5, store.GetInt("coins"));
        store.Close();
    }

    [Fact]
    public void A_missing_directory_and_file_start_a_fresh_store()
    {
        // Neither "a" nor "b" exists, so opening has to create both levels, and without a warning,
        // as this is a normal first start.
        string nested = Path.Combine(_dir.Path, "a", "b");
        var store = PrefsStore.Open(nested);
        Assert.Empty(store.GetAll());
        store.SetInt("x", 1);
        store.Close();
        Assert.True(File.Exists(Path.Combine(nested, "prefs.db")));
        Assert.Empty(PrefsLines(LogLevel.Warning));
    }

    [Fact]
    public void Unreadable_rows_are_absent_with_a_warning_and_the_rest_loads()
    {
        // Opening and closing once creates the file and its table, so that the raw inserts have
        // somewhere to go.
        PrefsStore.Open(_dir.Path).Close();
        RunSql(
            "INSERT INTO prefs VALUES ('good-int', 'int', 3)",
            "INSERT INTO prefs VALUES ('good-float', 'float', '0.1')",
            "INSERT INTO prefs VALUES ('good-text', 'string', 'ok')",
            "INSERT INTO prefs VALUES ('bad-tag', 'vector', '1,2,3')",
            "INSERT INTO prefs VALUES ('bad-int', 'int', 'twelve')",
            "INSERT INTO prefs VALUES ('huge-int', 'int', 9999999999)",
            "INSERT INTO prefs VALUES ('bad-float', 'float', 'fast')",
            "INSERT INTO prefs VALUES ('null-text', 'string', NULL)");

        var store = PrefsStore.Open(_dir.Path);
        // The names come back sorted by key; the rows were inserted as int, float, text.
        Assert.Equal(new[] { "good-float", "good-int", "good-text" }, store.GetAll().Select(e => e.Key));
        Assert.Equal(0.1f, store.GetFloat("good-float"));
        Assert.False(store.HasKey("bad-int"));
        // 9999999999 is above the int limit of 2147483647. The row counts as absent and the
        // default is returned, not a wrapped number.
        Assert.Equal(-1, store.GetInt("huge-int", -1));
        var warnings = PrefsLines(LogLevel.Warning);
        foreach (string key in new[] { "bad-tag", "bad-int", "huge-int", "bad-float", "null-text" })
            Assert.Contains(warnings, m => m.Contains($"\"{key}\""));

        // Writing over an unreadable key replaces its row.
        store.SetInt("bad-int", 12);
        // Close writes the pending change without an explicit Save, as the value read after
        // reopening shows.
        store.Close();
        store = PrefsStore.Open(_dir.Path);
        Assert.Equal(12, store.GetInt("bad-int"));
        store.Close();
    }

    [Fact]
    public void A_failed_commit_is_logged_kept_pending_and_retried_by_the_next_save()
    {
        var store = PrefsStore.Open(_dir.Path);
        store.SetInt("before", 1);
        store.Save();
        // Commits "before" first, so that the page count measured next belongs to a file that
        // already has its table and a row.
        Assert.True(store.Flush());

        // Simulate a full disk: the file may not grow past its current size.
        store.Writer!.BeforeWrites = c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA page_count";
            long pages = (long)cmd.ExecuteScalar()!;
            // Capping the file at its present size makes SQLite report it as full once more pages
            // are needed; 200,000 characters take about 49 pages of 4096 bytes.
            cmd.CommandText = $"PRAGMA max_page_count = {pages}";
            cmd.ExecuteNonQuery();
        };
        store.SetString("big", new string('z', 200_000));
        store.SetInt("counter", 1);
        store.Save();
        Assert.False(store.Flush());
        Assert.Contains(PrefsLines(LogLevel.Error), m => m.Contains("failed"));
        // Reads are served from memory, so the game keeps its value although the commit failed.
        Assert.Equal(1, store.GetInt("counter"));

        // A newer value set while the old batch is pending must win over it.
        store.Writer.BeforeWrites = c =>
        {
            using var cmd = c.CreateCommand();
            // Lifts the cap again, since it would otherwise stay in force for as long as the
            // writer keeps this connection.
            cmd.CommandText = "PRAGMA max_page_count = 1073741823";
            cmd.ExecuteNonQuery();
        };
        store.SetInt("counter", 2);
        store.Save();
        Assert.True(store.Flush());
        store.Close();

        store = PrefsStore.Open(_dir.Path);
        Assert.Equal(1, store.GetInt("before"));
        // The failed batch held counter = 1 and is retried together with the newer 2, which has to
        // win; "big" comes only from the failed batch.
        Assert.Equal(2, store.GetInt("counter"));
        Assert.Equal(200_000, store.GetString("big").Length);
        store.Close();
    }

    [Fact]
    public void A_failed_commit_is_retried_by_a_save_with_nothing_new()
    {
        var store = PrefsStore.Open(_dir.Path);
        // Fails the write before it begins, without involving SQLite's own limits.
        store.Writer!.BeforeWrites = _ => throw new IOException("disk full");
        store.SetInt("coins", 10);
        store.Save();
        Assert.False(store.Flush());

        store.Writer.BeforeWrites = null;
        // Nothing was set since the failure, so this Save must write because of the pending batch
        // alone.
        store.Save();
        Assert.True(store.Flush());
        store.Close();

        store = PrefsStore.Open(_dir.Path);
        Assert.Equal(10, store.GetInt("coins"));
        store.Close();
    }

    [Fact]
    public void A_file_removed_while_open_is_written_again_in_full()
    {
        var store = PrefsStore.Open(_dir.Path);
        store.SetInt("old", 1);
        store.SetString("gone", "x");
        store.Save();
        Assert.True(store.Flush());

        // Takes the companion files along with the database, so nothing on disk is left to recover
        // from.
        foreach (string f in Directory.GetFiles(_dir.Path)) File.Delete(f);
        store.SetInt("new", 2);
        store.DeleteKey("gone");
        store.Save();
        Assert.True(store.Flush());
        // The loss is logged as an error, yet the flush succeeds because the store can rebuild the
        // file from memory.
        Assert.Contains(PrefsLines(LogLevel.Error), m => m.Contains("disappeared"));
        store.Close();

        store = PrefsStore.Open(_dir.Path);
        // "old" was not changed after the deletion, so its return proves a full rewrite and not
        // just the latest changes; "gone" must stay deleted.
        Assert.Equal(new[] { "new", "old" }, store.GetAll().Select(e => e.Key));
        store.Close();
    }

    [ReadOnlyDirFact]
    public void A_save_in_a_read_only_data_dir_is_read_as_it_is_and_nothing_is_kept_with_one_warning()
    {
        using (var store = PrefsStore.Open(_dir.Path))
        {
            store.SetInt("coins", 480);
            store.SetString("name", "farm");
            store.Save();
        }
        // Applied only after the first store is disposed, so that 480 is on disk. The finally
        // block has to undo it, or the later open and the clean-up of the directory would meet the
        // restriction.
        ReadOnlyDirectory.Apply(_dir.Path);
        try
        {
            using (var store = PrefsStore.Open(_dir.Path))
            {
                Assert.Equal(480, store.GetInt("coins"));
                Assert.Equal("farm", store.GetString("name"));
                store.SetInt("coins", 10);
                store.Save();
                // True although nothing reaches the disk: in this mode a dropped write does not
                // count as a failure, and no error is logged.
                Assert.True(store.Flush());
                Assert.Equal(10, store.GetInt("coins")); // the run goes on with its own values
            }
            var warnings = PrefsLines(LogLevel.Warning);
            // One warning covers the whole run; the save must not add another.
            Assert.Single(warnings);
            Assert.Contains("cannot be written", warnings[0]);
            Assert.Empty(PrefsLines(LogLevel.Error));
        }
        finally { ReadOnlyDirectory.Undo(_dir.Path); }

        // the file is as it was before the run
        using var after = PrefsStore.Open(_dir.Path);
        // The value is 480 and not the 10 set during the read-only run, and the file was not
        // mistaken for a damaged one and set aside.
        Assert.Equal(480, after.GetInt("coins"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.db.corrupt*"));
    }
}
