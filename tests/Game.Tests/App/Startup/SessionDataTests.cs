/*
 * Checks which values live as long as one run of the game and which outlast it. Session values
 * must survive a scene load on the same object, yet begin again after a restart, while settings
 * are kept until the developer key wipes them. Other tests feed the start-up from files in the
 * data folder, remote switches and derby trials, including missing and damaged ones. Files that
 * the boot should read have to be written before the run is created, because its constructor
 * already boots the game.
 */
using CrumpleZone.App;
using CrumpleZone.Core;

namespace CrumpleZone.Tests.App.Startup;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>What lasts one run: session values across loads and restarts, the remote switches, the derby trials, the developer reset.</summary>
[Collection("Engine")]
public sealed class SessionDataTests
{
    [Fact]
    public void Values_written_before_a_load_are_there_after_it_and_a_restart_brings_the_start_values()
    {
        using var run = new StartupRun(language: "ru");
        run.RunUntilIn("Garage");
        var session = SessionData.Instance!;
        // Each value differs from its start value, so the checks after the restart can tell a new
        // session from a kept one.
        session.LastMap = LastMapChoosePosition.MainPage;
        session.StartMission = true;
        session.Mission2Start = 7;
        session.Location = 2;
        session.IsStartDerbyTrial = true;
        session.DerbyTrial2StartIndex = 4;

        run.Loader.LoadLevelByName("Garage");
        run.RunUntilIdle();

        Assert.Same(session, SessionData.Instance);
        Assert.Equal(LastMapChoosePosition.MainPage, session.LastMap);
        Assert.True(session.StartMission);
        Assert.Equal(7, session.Mission2Start);
        Assert.Equal(2, session.Location);
        Assert.True(session.IsStartDerbyTrial);
        Assert.Equal(4, session.DerbyTrial2StartIndex);
        // The test never sets this one; entering the garage did, and the load must not clear it.
        Assert.True(session.DailyRewardWasShown);

        run.Restart();
        run.RunUntilIn("Garage");
        var fresh = SessionData.Instance!;
        Assert.NotSame(session, fresh);
        Assert.Equal(LastMapChoosePosition.Garage, fresh.LastMap);
        Assert.False(fresh.StartMission);
        Assert.Equal(0, fresh.Mission2Start);
        // Location starts at -1, while the other numbers checked here start at 0.
        Assert.Equal(-1, fresh.Location);
        Assert.False(fresh.IsStartDerbyTrial);
        Assert.Equal(0, fresh.DerbyTrial2StartIndex);
        Assert.Equal(0, fresh.GarageSceneLoads);
    }

    [Fact]
    public void The_three_remote_switches_are_copied_at_creation_with_their_defaults_when_nothing_was_delivered()
    {
        // The block ends the first run before the second one boots, since both use the same static
        // engine and session instance.
        using (var plain = new StartupRun())
        {
            var s = SessionData.Instance!;
            Assert.False(s.ShowCrossPromo);
            Assert.True(s.ShowBanner);
            Assert.Equal(3, s.GarageLoadsDelay);
        }

        using var folder = new Core.TempDataFolder();
        // Each value is the opposite of its default or differs from it, so a switch that was not
        // read would show.
        File.WriteAllText(folder.File(RemoteSettings.FileName), """{"ShowCrossPromo": true, "ShowBanner": false, "GarageLoadsDelay": 5}""");
        // Declared after the folder, the run is disposed first, and it leaves a folder it was
        // handed for the test to delete.
        using var run = new StartupRun(folder: folder);
        var session = SessionData.Instance!;
        Assert.True(session.ShowCrossPromo);
        Assert.False(session.ShowBanner);
        Assert.Equal(5, session.GarageLoadsDelay);
    }

    [Fact]
    public void The_derby_trials_come_from_the_data_file_and_an_index_outside_them_is_skipped_with_a_line()
    {
        using var run = new StartupRun();
        var session = SessionData.Instance!;

        Assert.Equal(GameConstants.DerbyTrialsCount, session.derbyTrialDatas.Count);
        // The ids must run 0, 1, 2… in list order, so an id can double as an index into the list.
        Assert.Equal(Enumerable.Range(0, GameConstants.DerbyTrialsCount), session.derbyTrialDatas.Select(d => d.DerbyTialId));
        Assert.All(session.derbyTrialDatas, d =>
        {
            Assert.False(string.IsNullOrWhiteSpace(d.DerbyMapName));
            Assert.InRange(d.DerbyTrialBotNames.Count, 1, GameConstants.MaxDerbyEnemiesCount);
            Assert.All(d.DerbyTrialBotNames, b => Assert.Contains(GameConstants.Cars, c => c.carName == b));
            Assert.True(d.Reward > 0);
        });

        session.DerbyTrial2StartIndex = 3;
        Assert.Same(session.derbyTrialDatas[3], session.CurrentDerbyTrial);
        // One below the range, the first index past its end, and one far outside. Each must give
        // null and a log line but no exception.
        foreach (var bad in new[] { -1, GameConstants.DerbyTrialsCount, 999 })
        {
            Assert.Null(session.GetDerbyTrial(bad));
            Assert.True(StartupRun.LogHas($"[SessionData].GetDerbyTrial() index {bad} is outside"));
        }
        Assert.Equal(0, Engine.ExceptionCount);

        var copy = new DerbyTrialData(session.derbyTrialDatas[0]);
        // Adding to the copy shows whether the two share one list; a copy that only took over the
        // reference would change the loaded trial as well.
        copy.DerbyTrialBotNames.Add("Extra");
        Assert.Equal(session.derbyTrialDatas[0].DerbyTialId, copy.DerbyTialId);
        Assert.DoesNotContain("Extra", session.derbyTrialDatas[0].DerbyTrialBotNames);
    }

    [Fact]
    public void A_broken_derby_file_gives_no_trials_instead_of_stopping_the_start()
    {
        using var folder = new Core.TempDataFolder();
        var path = folder.File("derby.json");
        // Only the first of the three entries is usable: the second has text for an id and the
        // third is a bare number. Bad entries are skipped one by one and do not cost the good one.
        File.WriteAllText(path, """{"trials": [{"id": 0, "map": "Derby_A", "bots": ["GAZ24"], "reward": 100}, {"id": "x"}, 5]}""");
        Assert.Single(DerbyTrialData.LoadList(path));
        // Text that cannot be parsed at all, like a missing file, gives an empty list rather than
        // an exception.
        File.WriteAllText(path, "{ not json");
        Assert.Empty(DerbyTrialData.LoadList(path));
        Assert.Empty(DerbyTrialData.LoadList(folder.File("missing.json")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_p_key_wipes_every_setting_only_in_dev_mode(bool devMode)
    {
        using var run = new StartupRun(language: "ru", devMode: devMode);
        run.RunUntilIn("Garage");
        SettingsStore.SetInt("some_progress", 42);
        // More than one setting must exist, so the wipe is shown to reach beyond the key written
        // here.
        Assert.True(SettingsStore.Current.Count > 1);

        // The key is down for exactly one frame and then released, which makes a single press.
        run.Input.SetKey(Key.P, true);
        Engine.RunFrames(1);
        run.Input.SetKey(Key.P, false);
        Engine.RunFrames(1);

        if (devMode)
        {
            // The count is read after the release frame, so nothing may have written a setting
            // back by then.
            Assert.Equal(0, SettingsStore.Current.Count);
            Assert.True(StartupRun.LogHas("[ResetAll].Update()"));
        }
        else
        {
            Assert.Equal(42, SettingsStore.GetInt("some_progress"));
            Assert.True(GameData.AgeConsentAsked);
        }
    }

    [Fact]
    public void AddListener_puts_a_new_entry_on_the_trigger_that_hands_over_the_pointer_data()
    {
        using var run = new StartupRun(language: "ru");
        run.RunUntilIn("Garage");
        var canvas = Ui.Canvas("TriggerCanvas", 50);
        var area = Ui.Image(canvas, "TriggerArea", Color.White).At(UiAnchor.TopLeft, 100, 300, 200, 200);
        var trigger = area.GameObject.AddComponent<EventTrigger>();
        var got = new List<(string Which, PointerEventData Data)>();

        // Both listeners use the same event type: the second must get its own entry, not replace
        // the first, and they must run in the order they were added.
        trigger.AddListener(EventTriggerType.PointerClick, e => got.Add(("a", e)));
        trigger.AddListener(EventTriggerType.PointerClick, e => got.Add(("b", e)));
        Engine.RunFrames(1);
        var centre = area.Rect.ScreenRect.Center;
        Assert.True(UiTestDriver.ClickAt(centre));

        Assert.Equal(2, trigger.Triggers.Count);
        Assert.Equal(new[] { "a", "b" }, got.Select(g => g.Which));
        // The position in the event data must be the clicked point itself, which shows that the
        // pointer data is passed through to each listener.
        Assert.All(got, g => Assert.Equal(centre, g.Data.Position));
    }
}
