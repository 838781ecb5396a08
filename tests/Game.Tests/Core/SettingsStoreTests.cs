/*
 * Runs the key-value store against real SQLite files, with a temporary folder for each test that
 * needs one. The usual path is to write through KeyValueStore, let it close so that its lock and
 * connection are gone, and then judge the result through a second Open or through raw SQL. RawRows
 * and ExecRaw give that raw view and bypass the store's own code. The order matters: a folder
 * whose store is still open refuses another Open, so a test that forgets to close would fail with
 * StoreLockedException.
 */
using Microsoft.Data.Sqlite;

namespace CrumpleZone.Tests.Core;

public sealed class SettingsStoreTests
{
    /// <summary>
    /// Reads the table through its own read-only connection, so a fault in the store's reader
    /// cannot hide a fault in its writer. Pooling is off because a pooled connection would keep the
    /// file open after Dispose.
    /// </summary>
    private static List<(string Key, string Kind, object? Value)> RawRows(string dbPath)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM settings ORDER BY key";
        using var r = cmd.ExecuteReader();
        // A database NULL becomes a C# null. Other values come boxed in the type SQLite holds them
        // in, such as long or double, so expected rows must use those types.
        var rows = new List<(string, string, object?)>();
        while (r.Read()) rows.Add((r.GetString(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetValue(2)));
        return rows;
    }

    /// <summary>
    /// Runs one or more SQL statements. The default open mode creates a missing database file,
    /// which the "other-shape" case relies on.
    /// </summary>
    private static void ExecRaw(string dbPath, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_symbolic_link_in_place_of_the_lock_file_is_not_followed(bool targetExists)
    {
        // Creating a symbolic link on Windows needs a special privilege, so the test returns early
        // there and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDataFolder();
        using var elsewhere = new TempDataFolder();
        var target = elsewhere.File("precious.txt");
        // With false the link dangles. Opening the store through it would create the target, and
        // the later existence check would catch that; with true, the content check catches a write
        // into the target.
        if (targetExists) File.WriteAllText(target, "precious");
        File.CreateSymbolicLink(dir.File(KeyValueStore.LockFileName), target);

        using (var s = KeyValueStore.Open(dir.Path))
        {
            s.SetInt("kept", 1);
            Assert.Throws<StoreLockedException>(() => KeyValueStore.Open(dir.Path)); // still one copy at a time
        }

        Assert.Equal(targetExists, File.Exists(target));
        if (targetExists) Assert.Equal("precious", File.ReadAllText(target));
        // LinkTarget is null for a path that is not a link, so the link itself must be gone by
        // now.
        Assert.Null(new FileInfo(dir.File(KeyValueStore.LockFileName)).LinkTarget);
        using var again = KeyValueStore.Open(dir.Path);
        Assert.Equal(1, again.GetInt("kept"));
    }

    [Fact]
    public void Values_survive_a_reopen_and_read_plainly_with_sqlite()
    {
        using var dir = new TempDataFolder();
        using (var s = KeyValueStore.Open(dir.Path))
        {
            s.SetInt("coins", 42);
            s.SetFloat("PlayerTimeOnMission_3", 12.34f);
            s.SetString("PlayerCar", "WORLD ROVER");
            s.SetInt("doomed", 1);
            s.DeleteKey("doomed");
            s.SetInt("coins", -7); // overwrite
        }
        // Capitals sort before lower case in SQLite's default byte order, so "coins" comes last.
        // The float is widened before comparing, because (double)12.34f is not the same number as
        // the double 12.34. The missing "doomed" row and the single "coins" row show that a delete
        // and an overwrite reach the file.
        Assert.Equal(new[] { ("PlayerCar", "string", (object?)"WORLD ROVER"), ("PlayerTimeOnMission_3", "float", (double)12.34f), ("coins", "int", (long)-7) },
            RawRows(dir.File(KeyValueStore.DatabaseFileName)));

        using var again = KeyValueStore.Open(dir.Path);
        Assert.Equal(-7, again.GetInt("coins"));
        Assert.Equal(12.34f, again.GetFloat("PlayerTimeOnMission_3"));
        Assert.Equal("WORLD ROVER", again.GetString("PlayerCar"));
        Assert.False(again.HasKey("doomed"));
        Assert.Equal("ok", again.IntegrityCheck());
    }

    [Fact]
    public void A_read_of_another_kind_gives_the_default()
    {
        using var dir = new TempDataFolder();
        using var s = KeyValueStore.Open(dir.Path);
        s.SetFloat("f", 2.5f);
        s.SetString("t", "7");
        // A value is not converted between kinds: 2.5 is not cut to 2 and the text "7" is not
        // parsed to 7. The caller's default comes back, just as for a missing key.
        Assert.Equal(9, s.GetInt("f", 9));
        Assert.Equal(9, s.GetInt("t", 9));
        Assert.Equal("x", s.GetString("f", "x"));
        Assert.Equal(1.5f, s.GetFloat("missing", 1.5f));
    }

    [Fact]
    public void DeleteAll_empties_the_database_too()
    {
        using var dir = new TempDataFolder();
        using (var s = KeyValueStore.Open(dir.Path))
        {
            for (var i = 0; i < 20; i++) s.SetInt("k" + i, i);
            // The write after DeleteAll shows that the store stays usable, and the reopen shows
            // that the twenty keys left the file and not only memory.
            s.DeleteAll();
            s.SetInt("after", 1);
        }
        using var again = KeyValueStore.Open(dir.Path);
        Assert.Equal(new[] { "after" }, again.Keys);
    }

    [Fact]
    public void Floats_keep_every_bit_and_ignore_the_machine_locale()
    {
        using var dir = new TempDataFolder();
        // Chosen for what gets lost easily: 0.1 and 1/3 have no exact binary form, Epsilon is the
        // smallest positive float, and SQLite turns a NaN stored as a real number into NULL.
        var values = new[] { 0.1f, 1f / 3f, -123456.79f, float.Epsilon, float.MaxValue, float.PositiveInfinity, float.NaN };
        // German number format uses a comma for decimals and a point for grouping, so parsing
        // '2.5' by the current culture could give 25.
        CultureScope.Run("de-DE", () =>
        {
            using (var s = KeyValueStore.Open(dir.Path))
            {
                for (var i = 0; i < values.Length; i++) s.SetFloat("f" + i, values[i]);
            }
            // Rows written by hand with sqlite3 hold numbers as text with a point.
            ExecRaw(dir.File(KeyValueStore.DatabaseFileName),
                "INSERT INTO settings VALUES ('hand_float', 'float', '2.5'), ('hand_int', 'int', '12'), ('hand_whole', 'int', 3.0), ('bad_kind', 'bool', 1)");
            // The hand-made rows show what loading accepts: numeric text for a float or an int,
            // and 3.0 for an int because it is whole. A row of the unknown kind 'bool' does not
            // appear as a key, and the store still opens.
            using var again = KeyValueStore.Open(dir.Path);
            // Bit patterns also tell apart two NaNs with different payloads, which Equals treats
            // as the same.
            for (var i = 0; i < values.Length; i++) Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(again.GetFloat("f" + i)));
            Assert.Equal(2.5f, again.GetFloat("hand_float"));
            Assert.Equal(12, again.GetInt("hand_int"));
            Assert.Equal(3, again.GetInt("hand_whole"));
            Assert.False(again.HasKey("bad_kind"));
        });
    }

    [Fact]
    public void A_second_open_of_the_same_folder_is_refused_until_the_first_closes()
    {
        using var dir = new TempDataFolder();
        // Has no using, because the Close halfway through is the event under test.
        var first = KeyValueStore.Open(dir.Path);
        first.SetInt("a", 1);
        var ex = Assert.Throws<StoreLockedException>(() => KeyValueStore.Open(dir.Path));
        Assert.Equal(Path.GetFullPath(dir.Path), ex.Folder);
        Assert.Equal(1, first.GetInt("a")); // the refused open did not disturb the holder
        first.Close();
        using var second = KeyValueStore.Open(dir.Path);
        Assert.Equal(1, second.GetInt("a"));
    }

    [Fact]
    public async Task A_lock_let_go_a_moment_after_the_open_begins_is_taken_not_reported_as_another_copy()
    {
        // A process starting another program shares the lock file with it for a moment; the open waits that out.
        using var dir = new TempDataFolder();
        // Takes the lock directly, without a store, so that the Open below meets a lock already
        // held.
        var holder = LockFile.Open(Path.Combine(dir.Path, KeyValueStore.LockFileName));
        // Lets go after about 120 ms on another thread while Open is waiting. Open must keep
        // trying for longer than that, or it throws StoreLockedException; shortening its wait
        // breaks this test.
        var release = Task.Run(async () =>
        {
            await Task.Delay(120);
            holder.Dispose();
        });
        using var store = KeyValueStore.Open(dir.Path);
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        // Surfaces an exception from the release task, and makes sure it has finished before the
        // folder is deleted.
        await release;
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("other-shape")]
    public void An_unreadable_database_is_moved_aside_and_a_fresh_store_starts(string damage)
    {
        using var dir = new TempDataFolder();
        var db = dir.File(KeyValueStore.DatabaseFileName);
        // Three ways to be unreadable: text with no database header, a database cut short so that
        // pages are missing, and a sound SQLite file whose settings table has the wrong columns.
        switch (damage)
        {
            case "garbage":
                File.WriteAllText(db, "this is not a database, just some text a tool left behind");
                break;
            case "truncated":
                using (var s = KeyValueStore.Open(dir.Path))
                {
                    for (var i = 0; i < 400; i++) s.SetString("key" + i, new string('x', 200));
                }
                var bytes = File.ReadAllBytes(db);
                // Makes sure there is enough to cut. Half the length plus 100 bytes never falls on
                // a page boundary, so the last page is torn: 12288 bytes would leave 6244.
                Assert.True(bytes.Length > 8192);
                File.WriteAllBytes(db, bytes[..(bytes.Length / 2 + 100)]);
                break;
            case "other-shape":
                ExecRaw(db, "CREATE TABLE settings(name TEXT, amount INTEGER); INSERT INTO settings VALUES ('a', 1)");
                break;
        }
        // Taken after the damage and before Open, so the later comparison shows that the file was
        // moved with its bytes unchanged.
        var original = File.ReadAllBytes(db);

        using var store = KeyValueStore.Open(dir.Path);
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(original, File.ReadAllBytes(store.MovedAsidePath!));
        // Expects eight digits, a dash and six digits after the prefix. The pattern is not
        // anchored, so extra characters after them would pass too.
        Assert.Matches(@"settings\.db\.unreadable-\d{8}-\d{6}", Path.GetFileName(store.MovedAsidePath!));
        Assert.Equal(0, store.Count);
        store.SetInt("fresh", 1);
        Assert.Equal("ok", store.IntegrityCheck());
        // Frees the lock for the reopen. The using disposes the store again at the end, so Dispose
        // has to accept a closed store. The next open reports no moved file, because the fresh
        // database is readable.
        store.Close();
        using var again = KeyValueStore.Open(dir.Path);
        Assert.Null(again.MovedAsidePath);
        Assert.Equal(1, again.GetInt("fresh"));
    }

    [Fact]
    public void A_memory_store_writes_nothing()
    {
        var s = KeyValueStore.InMemory();
        s.SetInt("a", 3);
        // Flush has no file behind it here and must simply return, with the value still readable
        // afterwards.
        s.Flush();
        Assert.Equal(3, s.GetInt("a"));
        Assert.Null(s.Folder);
        Assert.Equal("ok", s.IntegrityCheck());
    }
}
