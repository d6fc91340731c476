/*
 * Exercises a preferences store against a real database file in a temporary directory that belongs
 * to a single test, since xUnit builds a new instance of the class for each one. The usual path is
 * to write through the store, save, close and reopen it on the same directory, and read the values
 * back. One test goes around the store and reads the table through its own connection, to see what
 * has really reached the file. The last test uses the static facade instead, whose open state is
 * shared by the whole process and so has to be closed even on failure.
 */
using Microsoft.Data.Sqlite;

namespace Fieldwork.Engine.Tests.Storage;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Closes the given store and opens another on the same directory, so later reads depend on
    /// what the file holds. The old store is finished afterwards, so callers assign the result back
    /// to their variable. Close also saves pending changes, so a reopen alone does not prove that
    /// an earlier Save worked.
    /// </summary>
    private PrefsStore Reopen(PrefsStore store)
    {
        store.Close();
        return PrefsStore.Open(_dir.Path);
    }

    /// <summary>
    /// Expects the keys "i", "f", "s" and "retyped" as the first test writes them. It makes six
    /// reads with a mismatched type: "i" as float and string, "f" as int and string, "s" as int,
    /// and "retyped" as int. The warning count in that test depends on this number.
    /// </summary>
    private static void AssertTypedValues(PrefsStore s)
    {
        Assert.Equal(42, s.GetInt("i"));
        Assert.Equal(2.5f, s.GetFloat("f"));
        Assert.Equal("hello", s.GetString("s"));

        // Absent keys give the defaults, or the caller's default.
        Assert.Equal(0, s.GetInt("none"));
        Assert.Equal(0f, s.GetFloat("none"));
        Assert.Equal("", s.GetString("none"));
        Assert.Equal(-1, s.GetInt("none", -1));
        Assert.False(s.HasKey("none"));

        // A key read as another type is the default, not a conversion.
        Assert.Equal(0f, s.GetFloat("i"));
        Assert.Equal("", s.GetString("i"));
        Assert.Equal(0, s.GetInt("f"));
        Assert.Equal(7, s.GetInt("s", 7));
        Assert.Equal("dflt", s.GetString("f", "dflt"));

        // Writing a key with another type replaces its type.
        Assert.Equal(0, s.GetInt("retyped"));
        Assert.Equal("now text", s.GetString("retyped"));
        Assert.True(s.HasKey("retyped"));
        Assert.Equal(PrefsValueType.String, s.GetValueType("retyped"));
    }

    [Fact]
    public void Typed_values_defaults_and_wrong_type_reads_hold_before_and_after_reopen()
    {
        using var log = new LogCapture();
        var store = PrefsStore.Open(_dir.Path);
        store.SetInt("i", 42);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "hello");
        store.SetInt("retyped", 5);
        store.SetString("retyped", "now text");
        AssertTypedValues(store);
        // Repeating the reads shows that warnings are remembered: without that, the count below
        // would be 12 instead of 6.
        AssertTypedValues(store);
        var warnings = log.At(LogLevel.Warning).Where(m => m.EndsWith("; read as absent.")).ToList();
        Assert.Equal(6, warnings.Count); // one per key and asked type, however often it is read
        Assert.Contains("Prefs: key \"i\" holds int, not float; read as absent.", warnings);
        store.Save();

        // The warnings were collected before this point, so those of the reopened store do not
        // enter the count.
        store = Reopen(store);
        AssertTypedValues(store);
        store.Close();
    }

    [Fact]
    public void Floats_and_awkward_strings_round_trip_exactly()
    {
        float[] floats = { 0.1f, 1e-7f, -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
            float.MaxValue, float.Epsilon, 123456.79f, -3.4028235e38f, 1f / 3f };
        string[] texts = { "", "héllo wörld 🌿", "quote ' and \" and \\", "'; DROP TABLE prefs; --", "line\nbreak\0nul" };

        var store = PrefsStore.Open(_dir.Path);
        for (int i = 0; i < floats.Length; i++) store.SetFloat("f" + i, floats[i]);
        // The text is part of the key as well, so keys go through the same quoting and encoding
        // test as values. The suffix keeps the key non-empty when the text is "".
        for (int i = 0; i < texts.Length; i++) store.SetString(texts[i] + "#key", texts[i]);
        store.Save();

        store = Reopen(store);
        // Bit patterns are compared because ordinary float equality takes -0f and 0f as equal and
        // would miss a lost sign.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(store.GetFloat("f" + i)));
        for (int i = 0; i < texts.Length; i++)
            Assert.Equal(texts[i], store.GetString(texts[i] + "#key"));
        store.Close();
    }

    [Fact]
    public void Deletions_are_persisted_and_later_writes_survive_a_delete_all()
    {
        var store = PrefsStore.Open(_dir.Path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "three");
        store.Save();

        store = Reopen(store);
        store.DeleteKey("a");
        store.DeleteKey("never-set");
        store.Save();

        store = Reopen(store);
        Assert.False(store.HasKey("a"));
        Assert.Equal(2, store.GetInt("b"));
        // The deletion and the new key go into one save. The clear has to take effect before "d"
        // is written, or "d" would be lost with "b".
        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        store.SetInt("d", 4);
        store.Save();

        store = Reopen(store);
        Assert.Equal(new[] { "d" }, store.GetAll().Select(e => e.Key));
        Assert.Equal(4, store.GetInt("d"));
        store.Close();
    }

    [Fact]
    public void Saves_queued_behind_each_other_are_applied_in_order()
    {
        var store = PrefsStore.Open(_dir.Path);
        store.SetInt("a", 1);
        store.SetInt("b", 1);
        // No Flush comes between the saves. The state after each is a=1 b=1, then b=2, then a=3
        // b=2, then a=3 c="x", and last a=3 c="y"; applying them out of order would bring back "b"
        // or an older value.
        store.Save();
        store.DeleteAll();
        store.SetInt("b", 2);
        store.Save();
        store.SetInt("a", 3);
        store.Save();
        store.DeleteKey("b");
        store.SetString("c", "x");
        store.Save();
        store.SetString("c", "y");
        store.Save();
        Assert.True(store.Flush());

        store = Reopen(store);
        Assert.Equal(
            new[] { new PrefsEntry("a", PrefsValueType.Int, 3), new PrefsEntry("c", PrefsValueType.String, "y") },
            store.GetAll());
        store.Close();
    }

    [Fact]
    public void Only_saved_changes_reach_the_file_until_close_saves_the_rest()
    {
        var store = PrefsStore.Open(_dir.Path);
        store.SetInt("saved", 1);
        store.Save();
        store.SetInt("unsaved", 2);
        // Flush commits what Save has handed over and no more, so "unsaved" must still be missing
        // from the file here.
        Assert.True(store.Flush());

        Assert.Equal(new[] { "saved" }, ReadKeysFromFile());

        store.Close();
        Assert.Equal(new[] { "saved", "unsaved" }, ReadKeysFromFile());
    }

    [Fact]
    public void A_pending_2MB_value_is_committed_by_flush()
    {
        // The 26-letter cycle does not divide any power-of-two block size, so a shifted or swapped
        // block would show up as well as a truncated value.
        string big = string.Create(2 * 1024 * 1024, 0, (span, _) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = (char)('a' + i % 26);
        });
        var store = PrefsStore.Open(_dir.Path);
        store.SetString("big", big);
        store.SetInt("small", 9);
        store.Save();
        Assert.True(store.Flush());

        store = Reopen(store);
        Assert.Equal(big, store.GetString("big"));
        Assert.Equal(9, store.GetInt("small"));
        store.Close();
    }

    [Fact]
    public void Facade_persists_through_open_and_close()
    {
        try
        {
            Prefs.Open(_dir.Path);
            Prefs.SetInt("coins", 250);
            Prefs.SetFloat("sound", 0.75f);
            Prefs.SetString("name", "farm");
            Prefs.Save();
            Assert.True(Prefs.Flush());
            Prefs.Close();
            Assert.False(Prefs.IsOpen);

            Prefs.Open(_dir.Path);
            Assert.Equal(250, Prefs.GetInt("coins"));
            Assert.Equal(0.75f, Prefs.GetFloat("sound"));
            Assert.Equal("farm", Prefs.GetString("name"));
            Assert.True(Prefs.HasKey("coins"));
            Prefs.DeleteKey("coins");
            Assert.False(Prefs.HasKey("coins"));
        }
        finally
        {
            // Runs after a failed assertion too; otherwise the static facade would stay open on
            // this directory and carry over into later tests.
            Prefs.Close();
        }
    }

    private List<string> ReadKeysFromFile()
    {
        // Pooling is off so that disposing the connection really releases the file, which lets the
        // temporary directory be deleted.
        using var connection = new SqliteConnection($"Data Source={_dir.File("prefs.db")};Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key FROM prefs ORDER BY key";
        using var reader = cmd.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read()) keys.Add(reader.GetString(0));
        return keys;
    }
}
