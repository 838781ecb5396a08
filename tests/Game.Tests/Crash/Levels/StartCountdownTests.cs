/*
 * Plays the start of each scene in the crash test catalog with no autopilot: it presses START
 * through the scene's marker, then samples the countdown text and the lamps after each of 300
 * frames. Only changes are recorded, so the two lists keep the order of what was shown and not how
 * long it lasted.
 */
using CrumpleZone.Crash;
using CrumpleZone.Crash.Levels;

namespace CrumpleZone.Tests.Crash.Levels;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Every crash level shows the 3-2-1-GO and lights its start lights red, red, yellow, green while the car is held.</summary>
[Collection("Engine")]
public sealed class StartCountdownTests
{
    public static TheoryData<string> Scenes => new(CrashTestCatalog.Scenes);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_start_shows_the_countdown_and_its_lamps(string scene)
    {
        using var run = new CrashLevelRun(scene, autopilot: null);
        Engine.RunFrames(3);
        var level = CrashLevelController.Instance!;
        var lamps = level.Lamps!;
        GameObject.FindObjectOfType<StartControlMarker>()!.Press!();
        var text = level.Countdown!.timerText!;
        var body = level.PlayerCar!.GetComponent<Rigidbody>()!;

        var seen = new List<string>();
        var lit = new List<string>();
        for (var f = 0; f < 300; f++)
        {
            Engine.RunFrames(1);
            var shown = text.GameObject.ActiveInHierarchy ? text.Text : "";
            // Blanks are skipped and repeats dropped, so a "3" shown for many frames is one entry,
            // while a "3" coming back after "2" would be listed again and fail the comparison.
            if (shown.Length > 0 && (seen.Count == 0 || seen[^1] != shown)) seen.Add(shown);
            // Red wins over yellow and yellow over green when several are lit, and both red steps
            // merge into one entry.
            var on = lamps.red.Any(l => l.IsLit) ? "red" : lamps.yellow.Any(l => l.IsLit) ? "yellow" : lamps.green.Any(l => l.IsLit) ? "green" : "";
            if (on.Length > 0 && (lit.Count == 0 || lit[^1] != on)) lit.Add(on);
            // The car is held (from the moment the level holds it) until the lights go green.
            if (lamps.Counter > 0 && f > 30) Assert.True(body.IsKinematic, $"the car moved at lamp {lamps.Counter}");
        }

        Assert.Equal(new[] { "3", "2", "1", "GO!" }, seen);
        Assert.Equal(new[] { "red", "yellow", "green" }, lit);
        Assert.False(text.GameObject.ActiveInHierarchy);
        Assert.True(level.Released);
        Assert.True(GameObject.FindObjectOfType<StartLights>()!.Placed);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
