/*
 * Tests GameData by setting values, restarting a PlayerSession on the same data and reading them
 * back. Record fields such as money, name and cars reach the store only through Save, while
 * settings values such as the best crash or the stars are written at once. A start migrates legacy
 * entries, loads the stored record or falls back to a default one, and the tests pick the path by
 * preparing or deleting entries before it. Achievements, graphics presets and the reward calendar
 * are checked as side effects, and the static state behind them all is why the class belongs to
 * the Engine collection.
 */
using System.Text.RegularExpressions;
using CrumpleZone.Core;

namespace CrumpleZone.Tests.Core;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class GameDataTests
{
    /// <summary>Where the first unreadable record of a folder is kept.</summary>
    private const string FirstCopy = UnreadableSave.CopyPrefix + "1";

    /// <summary>
    /// The order matters to the comparisons: owned cars come in the order of the car list, where
    /// CYBERTRUCK is last, and not in the order of GameConstants.DefaultCars, which names it first.
    /// </summary>
    private static readonly string[] DefaultOwned = { "L06", "CYBERTRUCK" };

    [Fact]
    public void First_start_migrates_from_nothing_and_stores_a_numbered_player()
    {
        using var run = new PlayerSession();
        var m = Regex.Match(GameData.PlayerName, @"^Player(\d+)$");
        Assert.True(m.Success, GameData.PlayerName);
        Assert.InRange(int.Parse(m.Groups[1].Value), 1000, 99998);
        Assert.Equal("home_usa", GameData.PlayerHome);
        Assert.Equal(0f, GameData.Money);
        Assert.Equal(0f, GameData.Coins);
        Assert.Equal(0f, GameData.TotalExp);
        Assert.Equal(DefaultOwned, GameData.OwnedCarNames());
        Assert.Equal(GameConstants.Cars.Select(c => c.carName), GameData.GetSavedCars().Select(c => c.name));
        // The flag is set even though there was nothing to migrate, so a later start can tell that
        // this step is done.
        Assert.True(SettingsStore.GetBool("RestoreLegacySaves"));

        // The stored record is the same player.
        var stored = GameData.ReadStoredRecord();
        Assert.Equal(GameData.PlayerName, stored.PlayerName);
        Assert.Equal(DefaultOwned, stored.savedCars!.Where(c => c.opened).Select(c => c.name));
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Legacy_entries_move_into_the_record_but_car_ownership_does_not()
    {
        using var folder = new TempDataFolder();
        // The block closes the legacy store before the session opens the same folder, so the
        // entries are in place when the first start looks for them.
        using (var legacy = KeyValueStore.Open(folder.Path))
        {
            legacy.SetFloat("PlayerMoney", 1200);
            legacy.SetFloat("PlayerExperience", 5000);
            legacy.SetString("PlayerName", "Anna");
            legacy.SetString("PlayerHome", "home_rus");
            legacy.SetInt("Golf_opened", 1); // an unlock entry, not record ownership
        }
        using var run = new PlayerSession(folder);
        Assert.Equal("Anna", GameData.PlayerName);
        Assert.Equal("home_rus", GameData.PlayerHome);
        Assert.Equal(1200f, GameData.Money);
        Assert.Equal(5000f, GameData.TotalExp);
        // Level 1 takes 2000 and level 2 another 4000, so 5000 lies between 2000 and 6000, which
        // is level 2.
        Assert.Equal(2, GameData.Level);
        Assert.Equal(DefaultOwned, GameData.OwnedCarNames());
        // The old entry still says 1200 after the migration, so the 50 read after the restart
        // below can only come from the record.
        Assert.True(SettingsStore.HasKey("PlayerMoney")); // legacy entries stay

        // The next start loads the record instead of migrating again.
        GameData.Money = 50;
        GameData.Save(false);
        run.Restart();
        Assert.Equal(50f, GameData.Money);
        Assert.Equal("Anna", GameData.PlayerName);
    }

    [Fact]
    public void Changes_reach_the_next_run_only_through_Save()
    {
        using var run = new PlayerSession();
        GameData.Money = 700;
        GameData.PlayerName = "Kept";
        GameData.UnlockCar("Golf");
        GameData.Save(false);
        GameData.Money = 9999; // not saved
        GameData.BestCrash = 321; // settings values are written at once
        run.Restart();
        Assert.Equal(700f, GameData.Money);
        // The total counts rises and is kept in the record: 0 to 700 was saved, while the later
        // rise to 9999 was lost together with the money.
        Assert.Equal(700f, GameData.TotalMoney);
        Assert.Equal("Kept", GameData.PlayerName);
        Assert.True(GameData.IsCarOpened("Golf"));
        Assert.Equal(321, GameData.BestCrash);
    }

    [Fact]
    public void A_save_before_the_first_frame_keeps_the_stored_player()
    {
        using var run = new PlayerSession();
        GameData.Money = 5000;
        GameData.Save(false);
        // Without the first frame the record has not been loaded yet, which is the state other
        // components may meet during start-up.
        run.Restart(runFirstFrame: false);
        // Another start-up component earns money before GameData's first frame has come.
        Assert.False(run.GameData.IsLoaded);
        // This reads before it writes, so the stored record has to be loaded on demand. Starting
        // from an empty record would give 10, and the Save after it would overwrite the 5000.
        GameData.Money += 10;
        GameData.Save(false);
        // The normal load comes with these frames and must leave 5000 + 10 in memory; the restart
        // afterwards checks the stored value.
        Engine.RunFrames(2);
        Assert.Equal(5010f, GameData.Money);
        run.Restart();
        Assert.Equal(5010f, GameData.Money);
    }

    [Fact]
    public void A_stored_record_without_the_newest_cars_gets_them_appended()
    {
        using var run = new PlayerSession();
        // The record holds four cars, one of which, RETIRED, is no longer in the car list. It has
        // to survive with its ownership, because loading adds entries and drops none.
        var old = new SavedValues
        {
            PlayerName = "Old",
            savedCars = new List<SavedValues.SavedCar> { new("Golf", true), new("GT", false), new("RETIRED", true), new("CYBERTRUCK", true) },
        };
        SavePackage.Save(old, GameData.path, null);
        run.Restart();
        var names = GameData.GetSavedCars().Select(c => c.name).ToList();
        Assert.Equal(new[] { "Golf", "GT", "RETIRED", "CYBERTRUCK" }, names.Take(4));
        // The missing cars follow in car-list order. Three of the 38 are already stored, so 35 are
        // appended and the record ends with 39 entries.
        var expectedTail = GameConstants.Cars.Select(c => c.carName).Where(n => n is not ("Golf" or "GT" or "CYBERTRUCK"));
        Assert.Equal(expectedTail, names.Skip(4));
        // L06 was missing from the record but is a default car, so it is appended as owned; GT was
        // stored as not owned and stays that way.
        Assert.Equal(new[] { "Golf", "RETIRED", "CYBERTRUCK", "L06" }, GameData.OwnedCarNames());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stored_record_with_no_car_list_gets_one_entry_per_car(bool emptyRather)
    {
        using var run = new PlayerSession();
        // A null list and an empty one take the same path: a full list in car-list order with only
        // the default cars owned.
        SavePackage.Save(new SavedValues { PlayerName = "NoCars", savedCars = emptyRather ? new List<SavedValues.SavedCar>() : null }, GameData.path, null);
        run.Restart();
        Assert.Equal("NoCars", GameData.PlayerName);
        Assert.Equal(GameConstants.Cars.Select(c => c.carName), GameData.GetSavedCars().Select(c => c.name));
        Assert.Equal(DefaultOwned, GameData.OwnedCarNames());
    }

    [Fact]
    public void The_record_keeps_the_version_that_wrote_it()
    {
        using var run = new PlayerSession();
        Assert.Equal(GameVersion.Number, GameData.ReadStoredRecord().Version);

        // A record written by an older build (or one from before versions were kept) says so until it is saved again.
        SavePackage.Save(new SavedValues { PlayerName = "Old", Version = null }, GameData.path, null);
        run.Restart();
        // Loading does not write the record back, so the missing version is still missing after a
        // start. Only the Save below stamps the current number.
        Assert.Null(GameData.ReadStoredRecord().Version);
        GameData.Money = 10;
        GameData.Save(false);
        Assert.Equal(GameVersion.Number, GameData.ReadStoredRecord().Version);
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Number);
    }

    [Fact]
    public void A_missing_record_after_the_migration_gives_the_default_record()
    {
        using var run = new PlayerSession();
        // Only the record is deleted and the migration flag stays, so this start does not migrate
        // again. That is why the name is the fixed PLAYER and not a numbered one.
        SettingsStore.DeleteKey(GameData.path);
        run.Restart();
        Assert.Equal("PLAYER", GameData.PlayerName);
        Assert.Equal(DefaultOwned, GameData.OwnedCarNames());
        // A missing record is not an unreadable one, so no copy is put aside.
        Assert.False(SettingsStore.HasKey(FirstCopy));
    }

    [Fact]
    public void ResetAllGameData_starts_a_new_player_at_the_next_start()
    {
        using var run = new PlayerSession();
        GameData.PlayerName = "Before";
        GameData.Money = 10;
        GameData.Save(false);
        GameData.ResetAllGameData();
        Assert.Equal("Before", GameData.PlayerName); // memory untouched
        // The whole settings store is emptied, the migration flag included, so the next start
        // takes the first-start path and makes a new numbered name.
        Assert.Equal(0, SettingsStore.Current.Count);
        run.Restart();
        Assert.Matches(@"^Player\d+$", GameData.PlayerName);
        Assert.Equal(0f, GameData.Money);
    }

    /// <summary>
    /// Level n takes 2000 × n, so the levels up to n take 1000 × n × (n + 1) together. The boundary
    /// belongs to the lower level: 6000 is still level 2 with all 4000 of its step done, and 6001
    /// is level 3 with 1. For 12001, 2000 + 4000 + 6000 are used up, which leaves 1 in level 4,
    /// whose step is 8000.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 0f, 2000f)]
    [InlineData(2000f, 1, 2000f, 2000f)]
    [InlineData(2001f, 2, 1f, 4000f)]
    [InlineData(6000f, 2, 4000f, 4000f)]
    [InlineData(6001f, 3, 1f, 6000f)]
    [InlineData(12001f, 4, 1f, 8000f)]
    [InlineData(870000f, 29, 58000f, 58000f)]
    [InlineData(870001f, 30, 1f, 60000f)]
    [InlineData(-50f, 1, 0f, 2000f)] // the record keeps no negative experience
    public void Experience_levels_follow_the_curve(float total, int level, float inLevel, float step)
    {
        using var run = new PlayerSession();
        GameData.TotalExp = total;
        Assert.Equal(level, GameData.Level);
        Assert.Equal(inLevel, GameData.CurrentLevelExp);
        Assert.Equal(step, GameData.ExpForNextLevel);
    }

    [Fact]
    public void A_huge_experience_total_still_gives_an_answer()
    {
        // Walking the curve step by step in single precision never ends here.
        var p = ExperienceLevels.Compute(1e30f);
        Assert.True(p.Level > 1_000_000);
        // A level above a million makes the step larger than 2 billion, where neighbouring floats
        // lie at least 128 apart, so this tolerance amounts to exact equality.
        Assert.Equal(2000f * p.Level, p.ExpForNextLevel, 1e-3);
    }

    [Fact]
    public void Money_and_gold_totals_grow_only_with_rises()
    {
        using var run = new PlayerSession();
        GameData.Money = 500;
        GameData.Money = 300;
        // Only the rise from 0 to 500 has counted so far. The fall to 300 takes nothing away, and
        // the next rise, 300 to 1800, adds 1500 to make 2000.
        Assert.Equal(500f, GameData.TotalMoney);
        GameData.Money = 1800;
        Assert.Equal(2000f, GameData.TotalMoney);
        Assert.Equal(1800f, GameData.Money);

        GameData.Coins = 5;
        GameData.Coins = 2;
        GameData.Coins = 4;
        // The rises are 0 to 5 and 2 to 4, so the total is 5 + 2 = 7 although only 4 are held.
        Assert.Equal(7f, GameData.TotalCoins);
        GameData.TotalCoins = 1; // a plain set
        Assert.Equal(1f, GameData.TotalCoins);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(12)]
    public void Fuel_never_runs_out_but_the_set_is_stored(int fuel)
    {
        using var run = new PlayerSession();
        GameData.Fuel = fuel;
        Assert.Equal(10, GameData.Fuel);
        // The default of -1 tells a stored 0 from an entry that was never written.
        Assert.Equal(fuel, SettingsStore.GetInt("PlayerFuel", -1));
    }

    [Fact]
    public void Unlocking_a_sixth_car_sends_the_first_two_car_achievements_only()
    {
        using var run = new PlayerSession();
        foreach (var car in new[] { "Golf", "GT", "TT" }) GameData.UnlockCar(car);
        // Two default cars and three unlocked ones make five, so the next unlock is the sixth.
        Assert.Equal(5, GameData.OwnedCarNames().Count);
        // Clearing here leaves only what the sixth car sends, so the list can be compared exactly.
        GameServices.ClearSubmissions();
        GameData.UnlockCar("Lambo");
        Assert.Equal(new[] { "FirstPurchase", "NeedABiggerGarage" }, GameServices.SubmittedThisRun);
        Assert.True(GameServices.IsAchievementGranted("NeedABiggerGarage"));
        Assert.False(GameServices.IsAchievementGranted("VehicleFleet"));

        GameServices.ClearSubmissions();
        GameData.UnlockCar("NO SUCH CAR");
        Assert.Empty(GameServices.SubmittedThisRun);
        Assert.False(GameData.IsCarOpened("NO SUCH CAR"));
        Assert.False(GameData.IsCarOpened("golf")); // names are exact
    }

    [Fact]
    public void Level_achievements_go_out_once_per_level_in_a_run_and_again_in_the_next_run()
    {
        using var run = new PlayerSession();
        GameServices.ClearSubmissions();
        GameData.TotalExp = 12001; // level 4
        Assert.Equal(new[] { "FirstSteps" }, GameServices.SubmittedThisRun);
        // Still level 4, which runs from 12001 to 20000, so nothing more is sent.
        GameData.TotalExp = 12500;
        Assert.Equal(new[] { "FirstSteps" }, GameServices.SubmittedThisRun);
        GameData.TotalExp = 1000 * 30 * 29 + 1; // level 30
        // A new level sends the achievements for all the levels reached, not just the newest,
        // which is why FirstSteps appears a second time.
        Assert.Equal(new[] { "FirstSteps", "FirstSteps", "Amateur", "Pro", "Master" }, GameServices.SubmittedThisRun);
        Assert.Contains("[GameData].SubmitLevelAchieve() lastlevel >= 30", DebugLog.Recent);
        GameData.Save(false);

        run.Restart();
        GameServices.ClearSubmissions();
        // The level last sent is remembered for the run only, so after the restart the same level
        // 30 goes out in full again.
        GameData.SubmitLevelAchieveNow();
        Assert.Equal(new[] { "FirstSteps", "Amateur", "Pro", "Master" }, GameServices.SubmittedThisRun);
    }

    [Theory]
    [InlineData(3000, 0)]
    [InlineData(3001, 1)]
    [InlineData(4000, 1)]
    [InlineData(4001, 2)]
    public void Graphics_quality_defaults_by_memory_and_a_set_applies_its_preset(int memoryMb, int expected)
    {
        using var run = new PlayerSession();
        // The override comes after start-up and still decides the result, so the default is worked
        // out when it is read. The limits belong to the lower step: 3000 gives 0 and 3001 gives 1.
        DeviceInfo.SystemMemoryOverrideMb = memoryMb;
        Assert.Equal(expected, GameData.GraphicQuality);
        // Reading the default must not store it, or a computed value would pass for the player's
        // own choice.
        Assert.False(SettingsStore.HasKey("GraphicQuality"));

        GameData.GraphicQuality = 0;
        Assert.Equal(0.6f, RenderSettings.RenderScale);
        Assert.False(RenderSettings.SkidMarks);
        Assert.Equal(0, RenderSettings.ShadowQuality);
        GameData.GraphicQuality = 1;
        Assert.Equal(0.8f, RenderSettings.RenderScale);
        Assert.True(RenderSettings.SkidMarks);
        Assert.False(GraphicsPresets.VehicleParticles);
        GameData.GraphicQuality = 2;
        Assert.Equal(1f, RenderSettings.RenderScale);
        Assert.True(GraphicsPresets.VehicleParticles);
        GameData.GraphicQuality = 7; // stored, nothing else changes
        Assert.Equal(7, GameData.GraphicQuality);
        Assert.Equal(1f, RenderSettings.RenderScale);
    }

    [Fact]
    public void The_stored_graphics_level_is_applied_when_the_game_boots()
    {
        using var run = new PlayerSession();
        GameData.GraphicQuality = 0;
        run.Restart();
        Assert.Equal(0.6f, RenderSettings.RenderScale);
        Assert.False(RenderSettings.AntiAliasing);
    }

    [Fact]
    public void The_daily_reward_calendar_is_offered_once_per_run_and_not_after_day_14()
    {
        using var run = new PlayerSession();
        var shown = 0;
        PlayerDataHooks.ShowDailyRewardCalendar = () => shown++;
        GameData.ShowSessionFirstDailyRewardPopup();
        GameData.ShowSessionFirstDailyRewardPopup();
        Assert.Equal(1, shown);

        run.Restart();
        shown = 0;
        // The hook is set anew for the second run, so a call in that run would be counted from
        // zero.
        PlayerDataHooks.ShowDailyRewardCalendar = () => shown++;
        GameData.DalyRewardDayCollected = 14;
        GameData.ShowSessionFirstDailyRewardPopup();
        Assert.Equal(0, shown);
        // After day 14 nothing is displayed, yet the calendar still counts as shown for this run.
        Assert.True(PlayerDataHooks.GetDailyRewardWasShown());
    }

    [Fact]
    public void Keyed_values_use_their_keys_and_bools_read_true_only_for_one()
    {
        using var run = new PlayerSession();
        GameData.SetTrialStarsCount(12, 3);
        GameData.SetDerbyTrialStarsCount(2, 1);
        GameData.SetSlingshotTrialStarsCount(0, 2);
        GameData.SetFreemodeAccTrialStarsCount(9, 3);
        GameData.SetCollectedLootBoxes(3, 7, true);
        GameData.SetBestPlayerTimeOnMission(5, 61.25f);
        GameData.TestDriveCar = "WORLD ROVER";
        GameData.UnlockItem("rim_3");
        // The values are read back under their raw keys, bypassing GameData, so a changed key
        // fails here even if its getter and setter still agree.
        var s = SettingsStore.Current;
        Assert.Equal(3, s.GetInt("stars_trial_12"));
        Assert.Equal(1, s.GetInt("stars_trial_derby_2"));
        Assert.Equal(2, s.GetInt("stars_trial_slingshot_0"));
        Assert.Equal(3, s.GetInt("stars_trial_freemodeacc_9"));
        Assert.Equal(1, s.GetInt("LootBoxCollected37"));
        Assert.Equal(61.25f, s.GetFloat("PlayerTimeOnMission_5"));
        // Setting the test-drive car writes two entries: the current car's name, and a flag under
        // that car's own key.
        Assert.Equal(1, s.GetInt("WORLD ROVER_test_drive_was_taken"));
        Assert.Equal("WORLD ROVER", s.GetString("TestDriveCar"));
        Assert.Equal(1, s.GetInt("rim_3_opened"));

        Assert.Equal("CYBERTRUCK", GameData.PlayerCar);
        s.SetInt("AgeConsent", 2);
        Assert.False(GameData.AgeConsent); // only 1 is true
        s.SetInt("paint_opened", 2);
        Assert.True(GameData.IsItemUnlocked("paint")); // unlocks count anything but 0
        s.SetInt("coins_collected_on_map_Freemode_Acc", 17);
        Assert.Equal(17, GameData.GetCoinsCollectedOnMap("Freemode_Acc"));
    }

    [Fact]
    public void The_run_report_names_the_player_and_the_owned_cars()
    {
        using var run = new PlayerSession();
        GameData.PlayerName = "Reporter";
        GameData.Coins = 3;
        GameData.TotalExp = 2500;
        GameData.UnlockCar("Golf");
        var json = RunReport.Build(0)["player"]!;
        Assert.Equal("Reporter", (string?)json["name"]);
        Assert.Equal("home_usa", (string?)json["home"]);
        Assert.Equal(3f, (float)json["gold"]!);
        Assert.Equal(2, (int)json["level"]!);
        // Golf was unlocked last but stands between the default cars, because the report follows
        // the car list and not the order of unlocking.
        Assert.Equal(new[] { "L06", "Golf", "CYBERTRUCK" }, json["ownedCars"]!.AsArray().Select(n => (string?)n));

        // Written after the exit steps too, from what the player had at exit.
        PlayerDataStartup.ClosePlayerData();
        Assert.Equal("Reporter", (string?)RunReport.Build(0)["player"]!["name"]);
    }
}
