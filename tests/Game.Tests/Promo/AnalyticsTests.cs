/*
 * Checks the event file in the player's data folder from three sides: a real start into the
 * garage, the naming and rounding of level times, and the size limit of the file. The first test
 * plays through the startup and reads the lines back with AnalyticsLines, while the other two call
 * the helper classes directly.
 */
using CrumpleZone.Core;
using CrumpleZone.Promo;
using CrumpleZone.Tests.App.Startup;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Promo;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Analytics go to a file of the player's own, on by default, off when the player says so.</summary>
[Collection("Engine")]
public sealed class AnalyticsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_plain_start_to_the_garage_writes_events_unless_switched_off(bool enabled)
    {
        using var run = new StartupRun(language: "ru");
        // Switched off after the run is set up but before it starts, so not even the first events
        // may be written.
        if (!enabled) Analytics.Enabled = false;
        run.RunUntilIn("Garage");
        Engine.RunFrames(30);
        // Leaving the garage tells how long it lasted.
        SceneNavigation.Load("LevelSelect", "test");
        Engine.RunUntil(() => SceneManager.ActiveScene.Name == "LevelSelect", 600);
        Engine.RunFrames(5);

        var lines = AnalyticsLines.Read(run.Folder.Path);
        if (!enabled)
        {
            // A file that was never created also reads as an empty list, so this holds with or
            // without one.
            Assert.Empty(lines);
            return;
        }
        Assert.Contains(lines, l => l.GetProperty("name").GetString() == "Age consent : True");
        // Exactly one such line may exist; a garage time written twice would fail here.
        var garageTime = Assert.Single(lines, l => l.GetProperty("name").GetString() == "Level_time" &&
                                                   l.GetProperty("values").GetProperty("sceneName").GetString() == "Garage");
        Assert.True(garageTime.GetProperty("values").GetProperty("levelTime").GetSingle() >= 0f);
    }

    /// <summary>
    /// 95 s are 1.583 minutes, shown as 1.6. The mission number joins the label only when a mission
    /// was started.
    /// </summary>
    [Theory]
    [InlineData(95f, false, 0, "NEWFREEMODE", 1.6f)]
    [InlineData(95f, true, 12, "NEWFREEMODE mission_12", 1.6f)]
    [InlineData(9f, false, 0, "NEWFREEMODE", 0.2f)] // 0.15 goes to the even neighbour
    [InlineData(0f, true, 3, "NEWFREEMODE mission_3", 0f)]
    public void Level_time_is_named_by_scene_and_mission_in_minutes(float seconds, bool mission, int id, string label, float minutes)
    {
        Engine.Reset();
        var session = new GameObject("Session").AddComponent(new SessionData());
        session.StartMission = mission;
        session.Mission2Start = id;
        Assert.Equal(label, LevelAnalizer.SceneLabel("NEWFREEMODE", session));
        Assert.Equal(minutes, LevelAnalizer.Minutes(seconds));
        Engine.Reset();
    }

    [Fact]
    public void The_event_file_is_rotated_at_its_cap()
    {
        using var folder = new TempDataFolder();
        GamePaths.DataDir = folder.Path;
        var log = new EventLogFile("events.jsonl", 4096);
        // Each line has 56 to 58 characters plus its line end, so 200 lines come to nearly three
        // times the cap and the file has to be rotated more than once.
        for (var i = 0; i < 200; i++) log.Append($"{{\"n\":{i},\"pad\":\"{new string('x', 40)}\"}}");
        var current = new FileInfo(log.FilePath);
        var older = new FileInfo(log.FilePath + ".1");
        Assert.True(current.Length <= 4096);
        Assert.True(older.Exists && older.Length <= 4096);
        // The newest line must be the last one in the current file, so rotating may not lose it or
        // move it to the older file.
        Assert.EndsWith("\"n\":199,\"pad\":\"" + new string('x', 40) + "\"}", File.ReadAllLines(log.FilePath)[^1]);
    }
}
