/*
 * Boots the whole game headless on an empty data folder, lets a seeded monkey play it to the end
 * and checks the monkey section of the run report. Both tests go through one helper that boots,
 * runs frames until the game asks to stop, reads the report and tears everything down again, so a
 * test can play twice in a row. The seed and the network state are the only things that differ
 * between runs.
 */
using System.Text.Json.Nodes;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.App.Startup;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The monkey plays the game from a fresh data folder: thousands of random presses and not one exception.</summary>
[Collection("Engine")]
public sealed class MonkeyRunTests
{
    /// <summary>
    /// This is also the frame budget: a run gets 3000 + 10 = 3010 frames, so a monkey that stalls
    /// fails the run instead of hanging it.
    /// </summary>
    private const int Actions = 3000;

    /// <summary>Boots a monkey run as the program does and plays it to its end; answers the report's monkey section.</summary>
    private static JsonObject Play(int seed, bool online = true)
    {
        using var folder = new TempDataFolder();
        try
        {
            GameHost.Boot(new GameOptions { DataDir = folder.Path, Headless = true, Monkey = Actions, Seed = seed });
            Input.Backend = new SyntheticInput();
            // These overrides come after Boot, because booting resets the engine, and before the
            // first frame, so start-up already sees them.
            Reachability.Override = online;
            DeviceInfo.SystemLanguageOverride = "en";
            Screen.SetSize(1280, 720);
            Assert.True(Engine.RunUntil(() => GameHost.StopRequested, Actions + 10), "the monkey did not finish");

            // Meanwhile quitting and links are only logged.
            SystemActions.Quit("a test");
            SystemActions.OpenLink("https://example.org/", "a test");
            Assert.False(SystemActions.QuitRequested);
            Assert.Contains(DebugLog.Recent, l => l.StartsWith("[SystemActions].Quit() asked by a test", StringComparison.Ordinal));
            Assert.Contains(DebugLog.Recent, l => l.StartsWith("[SystemActions].OpenLink() https://example.org/ asked by a test", StringComparison.Ordinal));
            // The section is built before the finally block shuts the game down.
            return RunReport.Build(0)["monkey"]!.AsObject();
        }
        finally
        {
            // Runs after a failed assert too, so the static engine state does not reach the next
            // test; the folder is deleted only after this, once the game has stopped.
            GameHost.Shutdown();
            Engine.Reset();
        }
    }

    [Fact]
    public void Thousands_of_random_actions_from_a_fresh_folder_end_without_an_exception_and_a_seed_repeats_its_run()
    {
        var first = Play(seed: 7);
        Assert.Equal(Actions, first["actions"]!.GetValue<int>());
        Assert.Equal(0, first["exceptions"]!.GetValue<int>());
        var scenes = first["scenes"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        Assert.Equal("Startup", scenes[0]);
        Assert.Contains("Garage", scenes);
        Assert.True(scenes.Count >= 3, "the monkey went no further than " + string.Join(", ", scenes));

        var again = Play(seed: 7);
        // Comparing the whole JSON text means a change in any reported value or in the scene order
        // counts as a broken repeat.
        Assert.Equal(first.ToJsonString(), again.ToJsonString());
    }

    [Fact]
    public void Without_a_network_the_monkey_gets_past_start_up_and_plays_on_without_an_exception()
    {
        var run = Play(seed: 11, online: false);
        Assert.Equal(0, run["exceptions"]!.GetValue<int>());
        var scenes = run["scenes"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        Assert.True(scenes.Count >= 3, "the monkey went no further than " + string.Join(", ", scenes));
    }
}
