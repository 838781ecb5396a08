/*
 * Damages a real save folder in different ways and checks what survives the next start. Most tests
 * begin with WithProgress, change the SQLite settings table or the key file by hand, start again,
 * and then look at the loaded GameData, the numbered copies and the lines in DebugLog. Raw SQL
 * runs only while no store holds the folder, so the order is close, edit, start. Triggers that
 * raise an error play the part of a disk that refuses a write.
 */
using CrumpleZone.Core;

namespace CrumpleZone.Tests.Core;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// The player's progress is never lost without a word: a stray flag row does not re-run the migration over a record,
/// a record that cannot be read is kept (numbered, the last few) before anything writes over it, amounts are finite
/// and in range, and a save that cannot be written says so.
/// </summary>
[Collection("Engine")]
public sealed class SaveSafetyTests
{
    /// <summary>
    /// Key of the nth copy in the settings store; numbering starts at 1.
    /// </summary>
    private static string Copy(int n) => UnreadableSave.CopyPrefix + n;

    /// <summary>A run with some progress saved: "Kept", 5000 money, the Golf owned.</summary>
    private static PlayerSession WithProgress()
    {
        var run = new PlayerSession();
        GameData.PlayerName = "Kept";
        GameData.Money = 5000;
        GameData.UnlockCar("Golf");
        GameData.Save(false);
        return run;
    }

    /// <summary>Stops the run, edits the database by hand, starts the game again.</summary>
    private static void EditAndRestart(PlayerSession run, string sql)
    {
        // Closes the store so that the SQL works on a released database. Start follows instead of
        // Restart, because Restart would close the store a second time.
        PlayerDataStartup.ClosePlayerData();
        run.Folder.Sql(sql);
        run.Start();
    }

    /// <summary>
    /// The flag row fails to be the integer 1 in six ways: absent, NULL, a string, 0, 2 and the
    /// float 1.0. In each case the readable record decides, and the flag is set back to true.
    /// </summary>
    [Theory]
    [InlineData("DELETE FROM settings WHERE key = 'RestoreLegacySaves'")]
    [InlineData("UPDATE settings SET value = NULL WHERE key = 'RestoreLegacySaves'")]
    [InlineData("UPDATE settings SET kind = 'string', value = '1' WHERE key = 'RestoreLegacySaves'")]
    [InlineData("UPDATE settings SET value = 0 WHERE key = 'RestoreLegacySaves'")]
    [InlineData("UPDATE settings SET value = 2 WHERE key = 'RestoreLegacySaves'")]
    [InlineData("UPDATE settings SET kind = 'float', value = 1.0 WHERE key = 'RestoreLegacySaves'")]
    public void A_flag_row_that_is_not_exactly_1_never_migrates_over_a_readable_record(string flagEdit)
    {
        using var run = WithProgress();
        EditAndRestart(run, flagEdit);

        Assert.Equal("Kept", GameData.PlayerName);
        Assert.Equal(5000f, GameData.Money);
        Assert.True(GameData.IsCarOpened("Golf"));
        // Reads the record from the store as well, because the values in memory could be right
        // while the stored ones had been replaced.
        Assert.Equal(5000f, GameData.ReadStoredRecord().Money);
        Assert.True(SettingsStore.GetBool(GameConstants.RestoreLegacySaves), "the flag is mended");
        Assert.Contains(DebugLog.Recent, l => l.StartsWith("[GameData].Load() RestoreLegacySaves is", StringComparison.Ordinal));
        Assert.Null(UnreadableSave.PendingNotice);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    /// <summary>
    /// The second argument is the text expected in the copy. A number that fits its kind is kept
    /// plainly, as 5 or 2.5; a value that does not fit, or one of an unknown kind, is kept with the
    /// kind in front, as int:abc.
    /// </summary>
    [Theory]
    [InlineData("UPDATE settings SET kind = 'int', value = 5 WHERE key = 'SavedValues'", "5")]
    [InlineData("UPDATE settings SET kind = 'float', value = 2.5 WHERE key = 'SavedValues'", "2.5")]
    [InlineData("UPDATE settings SET kind = 'int', value = 'abc' WHERE key = 'SavedValues'", "int:abc")]
    [InlineData("UPDATE settings SET kind = 'blob', value = 'xyz' WHERE key = 'SavedValues'", "blob:xyz")]
    public void A_record_of_another_kind_is_kept_as_a_copy_and_the_player_is_told(string recordEdit, string kept)
    {
        using var run = WithProgress();
        // With the flag missing as well, the old code migrated over it; now the record counts as there.
        EditAndRestart(run, recordEdit + "; DELETE FROM settings WHERE key = 'RestoreLegacySaves'");

        Assert.Equal(kept, SettingsStore.GetString(Copy(1), "none"));
        Assert.Contains(DebugLog.Recent, l => l.StartsWith("[GameData].LoadComplete(SaveResult.Error)", StringComparison.Ordinal));
        Assert.Contains(DebugLog.Recent, l => l == "[GameData].Save() kept the unreadable record under " + Copy(1));
        Assert.Contains(Copy(1), UnreadableSave.PendingNotice);
        Assert.Equal("PLAYER", GameData.PlayerName);

        // The game goes on with a fresh record that saves and loads again; the copy stays.
        GameData.Money = 10;
        GameData.Save(false);
        run.Restart();
        Assert.Equal(10f, GameData.Money);
        Assert.Equal(kept, SettingsStore.GetString(Copy(1), "none"));
        // The notice belongs to the run that met the bad record; a start that loads a good one
        // leaves none.
        Assert.Null(UnreadableSave.PendingNotice);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void While_no_copy_of_an_unreadable_record_can_be_written_nothing_is_saved_over_it()
    {
        using var run = WithProgress();
        PlayerDataStartup.ClosePlayerData();
        // The trigger refuses only new rows with a copy's key. The record's own row could still be
        // updated, so it is the game's rule and not the database that protects it here.
        run.Folder.Sql("UPDATE settings SET value = 'scribbled' WHERE key = 'SavedValues'; " +
                       "CREATE TRIGGER refuse_copies BEFORE INSERT ON settings WHEN NEW.key LIKE 'SavedValues_backup_%' BEGIN SELECT RAISE(FAIL, 'disk full'); END");
        run.Start();
        GameData.Money = 10;
        GameData.Save(false);
        Assert.Contains(DebugLog.Recent, l => l == "[GameData].Save() the unreadable record could not be copied, so it is not saved over");

        // Room again: the next save keeps the copy first, then writes.
        PlayerDataStartup.ClosePlayerData();
        run.Folder.Sql("DROP TRIGGER refuse_copies");
        // Has to be read between the two runs: with the trigger gone, the next run is free to copy
        // the record and write over it.
        Assert.Equal("scribbled", RawRecord(run.Folder));
        run.Start();
        GameData.Money = 20;
        GameData.Save(false);
        Assert.Equal("scribbled", SettingsStore.GetString(Copy(1), "none"));
        run.Restart();
        Assert.Equal(20f, GameData.Money);
    }

    /// <summary>
    /// Opens a store of its own, so it may be called only while no run holds the folder. Disposing
    /// the store on return frees the folder for the next start.
    /// </summary>
    private static string RawRecord(TempDataFolder folder)
    {
        using var store = KeyValueStore.Open(folder.Path);
        return store.GetString(GameData.path, "none");
    }

    /// <summary>
    /// The record is readable here, yet a direct call to RestoreLegacySaves still copies it first.
    /// </summary>
    [Fact]
    public void The_migration_run_by_hand_over_a_record_keeps_the_record_first()
    {
        using var run = WithProgress();
        var stored = SettingsStore.GetString(GameData.path);
        GameData.RestoreLegacySaves();
        Assert.Equal(stored, SettingsStore.GetString(Copy(1), "none"));
        Assert.Contains(DebugLog.Recent, l => l.StartsWith("[GameData].RestoreLegacySaves() a save record existed; kept it under " + Copy(1), StringComparison.Ordinal));
    }

    [Fact]
    public void Every_unreadable_record_gets_its_own_numbered_copy_and_only_the_last_few_are_kept()
    {
        using var run = WithProgress();
        var damaged = new List<string>();
        // Each pass damages the record and restarts, which makes copy number i. If Keep were 3,
        // five passes would make copies 1 to 5, and 3, 4 and 5 would remain.
        for (var i = 1; i <= KeptCopies.Keep + 2; i++)
        {
            var text = "not a save " + i;
            damaged.Add(text);
            SettingsStore.SetString(GameData.path, text);
            run.Restart();
        }
        var copies = KeptCopies.Numbers(SettingsStore.Current.Keys, UnreadableSave.CopyPrefix).Order().ToList();
        Assert.Equal(Enumerable.Range(3, KeptCopies.Keep), copies);
        // The list counts from 0 and the copies from 1, so copy 3 must hold damaged[2].
        foreach (var n in copies) Assert.Equal(damaged[n - 1], SettingsStore.GetString(Copy(n)));
    }

    [Fact]
    public void A_damaged_key_moved_aside_twice_in_one_second_keeps_both_copies()
    {
        using var run = WithProgress();
        var keyFile = run.Folder.File(SaveKeyFile.FileName);
        var contents = new List<string>();
        // Each pass makes copy i + 1 of the key file. If Keep were 3, four passes would make
        // copies 1 to 4, and 2, 3 and 4 would remain.
        for (var i = 0; i < KeptCopies.Keep + 1; i++)
        {
            var damage = "damaged key " + i;
            contents.Add(damage);
            File.WriteAllText(keyFile, damage);
            run.Restart();
            Assert.Equal(run.Folder.File(SaveKeyFile.CopyPrefix + (i + 1)), SaveKeyFile.MovedAsideThisRun);
            // The record sealed with the lost key is kept too, and the notice names both copies.
            Assert.Contains(SaveKeyFile.MovedAsideThisRun!, UnreadableSave.PendingNotice);
        }
        var kept = Directory.GetFiles(run.Folder.Path, SaveKeyFile.CopyPrefix + "*").Select(Path.GetFileName).Order().ToList();
        // Both lists are sorted as text, where 10 comes before 2, so they match whatever number of
        // digits the copies reach.
        Assert.Equal(Enumerable.Range(2, KeptCopies.Keep).Select(n => SaveKeyFile.CopyPrefix + n).Order(), kept);
        Assert.Equal(contents[^1], File.ReadAllText(run.Folder.File(SaveKeyFile.CopyPrefix + (KeptCopies.Keep + 1))));
    }

    /// <summary>
    /// How a bad amount gets in: the Legacy cases are rows of the old layout that the first start
    /// migrates, the Set cases go through the GameData properties during a run.
    /// </summary>
    public enum Entry
    {
        LegacyNullFloat,
        LegacyHugeExperience,
        LegacyNegativeGold,
        SetInfiniteMoney,
        SetNaNExperience,
        SetHugeGold,
    }

    /// <summary>
    /// The expected money, gold and experience. NULL and negative amounts become 0, infinite or too
    /// large ones become the maximum, and NaN is ignored, so the 300 set just before it stays.
    /// </summary>
    [Theory]
    [InlineData(Entry.LegacyNullFloat, 0f, 0f, 0f)]
    [InlineData(Entry.LegacyHugeExperience, 0f, 0f, GameConstants.MaxExperience)]
    [InlineData(Entry.LegacyNegativeGold, 0f, 0f, 0f)]
    [InlineData(Entry.SetInfiniteMoney, GameConstants.MaxMoney, 0f, 0f)]
    [InlineData(Entry.SetNaNExperience, 0f, 0f, 300f)]
    [InlineData(Entry.SetHugeGold, 0f, GameConstants.MaxMoney, 0f)]
    public void Amounts_enter_the_record_finite_and_in_range_so_saving_always_works(Entry entry, float money, float gold, float exp)
    {
        using var folder = new TempDataFolder();
        if (entry is Entry.LegacyNullFloat or Entry.LegacyHugeExperience or Entry.LegacyNegativeGold)
        {
            // Opening a store once creates the database with its settings table, which the inserts
            // below need. Closing it at once releases the folder for the session.
            using (KeyValueStore.Open(folder.Path)) { }
            folder.Sql(entry switch
            {
                Entry.LegacyNullFloat => "INSERT INTO settings VALUES ('PlayerMoney', 'float', NULL)",
                Entry.LegacyHugeExperience => "INSERT INTO settings VALUES ('PlayerExperience', 'float', 1e300)",
                _ => "INSERT INTO settings VALUES ('PlayerCoins', 'float', -5)",
            });
        }
        using var run = new PlayerSession(folder);
        switch (entry)
        {
            case Entry.SetInfiniteMoney: GameData.Money = float.PositiveInfinity; break;
            case Entry.SetNaNExperience: GameData.TotalExp = 300; GameData.TotalExp = float.NaN; break;
            case Entry.SetHugeGold: GameData.Coins = 1e30f; break;
        }
        GameData.Save(false);

        Assert.DoesNotContain(DebugLog.Recent, l => l.StartsWith("[GameData].SaveComplete(SaveResult.Error)", StringComparison.Ordinal));
        var stored = GameData.ReadStoredRecord();
        // The same three amounts must come back from the stored record, from the report and, after
        // a restart, from GameData.
        Assert.Equal((money, gold, exp), (stored.Money, stored.Coins, stored.TotalExp));
        var report = PlayerDataStartup.BuildReport();
        Assert.Equal((money, gold, exp), (report.money, report.gold, report.exp));
        Assert.InRange(report.level, 1, 1000);
        run.Restart();
        Assert.Equal((money, gold, exp), (GameData.Money, GameData.Coins, GameData.TotalExp));
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void A_save_that_cannot_be_written_reports_an_error_with_its_log_line_and_keeps_the_record_in_memory()
    {
        using var run = WithProgress();
        // The disk refuses the record from now on (as a full disk or a read-only store would).
        PlayerDataStartup.ClosePlayerData();
        // WithProgress has already stored a record, so the next save updates that row and meets
        // the trigger. Rows with other keys can still be updated.
        run.Folder.Sql("CREATE TRIGGER refuse_save BEFORE UPDATE ON settings WHEN NEW.key = 'SavedValues' BEGIN SELECT RAISE(FAIL, 'disk full'); END");
        run.Start();
        GameData.Money = 7000;
        GameData.Save(false);
        Assert.Contains(DebugLog.Recent, l => l.StartsWith("[GameData].SaveComplete(SaveResult.Error)", StringComparison.Ordinal));
        Assert.Equal(7000f, GameData.Money);

        // The package itself answers Error (never throws) for a record it cannot write.
        SaveResult? result = null;
        // SavedValues accepts NaN, which the GameData setters would have kept out. The name Probe
        // does not match the trigger, so the error comes from the amount itself.
        SavePackage.Save(new SavedValues { Money = float.NaN }, "Probe", (r, _) => result = r);
        Assert.Equal(SaveResult.Error, result);
        Assert.Equal(0, Engine.ExceptionCount);

        // What reached the disk is the last record that could be written.
        run.Restart();
        // The 7000 was only in memory and is gone after the restart; 5000 is what WithProgress
        // saved.
        Assert.Equal(5000f, GameData.Money);
    }
}
