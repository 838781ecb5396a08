/*
 * Records a wall crash in one engine run, then boots the game again with that recording on the
 * command line and compares what is played back with what was saved. The recording is copied out
 * of the first run before it is disposed, because the second boot gets its own data folder.
 * Engine, host, player and recorder are reached through static state, so a reset has to come
 * between the two runs and again after the second. The remaining tests cover a file with a foreign
 * format number and the way from the garage to the gallery and back.
 */
using System.Numerics;
using CrumpleZone.Crash.Lab;
using CrumpleZone.Damage.Deformation;
using CrumpleZone.Desktop;
using CrumpleZone.Tests.Core;
using CrumpleZone.Tests.Crash.Levels;

namespace CrumpleZone.Tests.Crash.Lab;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// A replay saved by a headless wall crash, played as <c>--replay FILE</c> plays it: its level comes up, the car
/// follows the recorded poses to the last frame and the run stops by itself; the gallery lists it beside an older
/// version's file, which is not played.
/// </summary>
[Collection("Engine")]
public sealed class ReplayPlayTests
{
    [Fact]
    public void A_saved_wall_crash_plays_back_to_its_end_and_the_gallery_lists_it()
    {
        // Declared outside the using block because they must outlive the recording run: the second
        // boot plays the copied bytes, and the asserts compare against the parsed replay.
        byte[] bytes;
        string folder;
        CrashReplay saved;
        using (var run = new CrashLevelRun("WallCrashTest"))
        {
            Assert.True(run.PlayToRoundEnd());
            Engine.RunFrames(2);
            bytes = File.ReadAllBytes(ReplayRecorder.Last!.Path!);
            saved = CrashReplay.FromBytes(bytes).Replay!;
            folder = Path.Combine(Path.GetTempPath(), "cz-replay-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, "crash.replay.json"), bytes);
        }
        Engine.Reset();
        try
        {
            // Goes through the real argument parser, so the next assert proves that the replay
            // flag by itself selects the loader scene.
            var options = CommandLine.Parse(new[] { "--headless", "--replay", Path.Combine(folder, "crash.replay.json") }).Options;
            Assert.Equal(ReplayLoader.SceneName, options.Scene);
            using var data = new TempDataFolder();
            GameHost.Boot(options with { DataDir = data.Path });
            Screen.SetSize(1280, 720);
            // Playback time in seconds: frames times step, divided by the player's default speed.
            // 600 frames at a step of 0.01 are 6 s; at a speed of 0.5 they would last 12 s, so the
            // limit below would be 12 * 60 + 900 = 1620 engine frames, with the 900 as slack for
            // loading and stopping.
            var played = saved.Frames.Count * saved.Step / new ReplayPlayer().Speed;
            Assert.True(Engine.RunUntil(() => GameHost.StopRequested, (int)(played * 60) + 900), "the replay never ended");
            var player = ReplayPlayer.Instance!;
            Assert.True(player.Finished);
            // The loader scene must have handed over to the level named in the recording.
            Assert.Equal("WallCrashTest", SceneManager.ActiveScene.Name);
            // The car is where the recording left it, not where the level would have put it.
            var last = saved.Frames[^1];
            // A frame is a flat row of floats, seven to a body: position at 0 to 2, rotation at 3
            // to 6. The car is body 0, so its position is the first three numbers.
            var car = CrumpleZone.Core.PlayerCar.Current!;
            Assert.True(Vector3.Distance(new Vector3(last[0], last[1], last[2]), car.Transform.Position) < 0.05f);
            // The same dents, the same parts off and swinging, the same broken windows: the damage section of the run it came from.
            Assert.True(saved.Damage! is { DeformedVertices: > 0, CrashScore: > 0, DetachedParts: > 0, SwayingParts: > 0 }, saved.Damage.ToString());
            // Compares the whole report at once. The check above comes first so that two empty
            // reports can't pass as a match.
            Assert.Equal(saved.Damage, DamageReport.ForPlayer());
            // The parts that came off lie where they fell.
            var parts = GameObject.FindObjectsOfType<CrumpleZone.Damage.Parts.DisassemblePart>();
            var flown = 0;
            for (var i = 0; i < saved.Bodies.Count; i++)
            {
                // Body i starts at i * 7, so body 2 has its position at 14 to 16 and its rotation
                // at 17 to 20. An all-zero rotation marks a body that was out of play; w at 0 can
                // also be a real half turn, which is why x is tested as well.
                if (!saved.Bodies[i].StartsWith(ReplayRecorder.PartPrefix) || last[i * 7 + 6] == 0f && last[i * 7 + 3] == 0f) continue;
                // The recorded name is the prefix, "Model/" and the part's name. Single throws if
                // no part or more than one fits, so a renamed or doubled part fails here.
                var part = parts.Single(p => ReplayRecorder.PartPrefix + "Model/" + p.Name == saved.Bodies[i]);
                // Parts that merely swing are recorded too, but they don't count as detached.
                if (part.currState != CrumpleZone.Damage.Parts.DisassemblePart.State.disassembled) continue;
                flown++;
                Assert.True(Vector3.Distance(new Vector3(last[i * 7], last[i * 7 + 1], last[i * 7 + 2]), part.Transform.Position) < 0.05f, part.Name);
            }
            // Wheels that came off are in the detached total but are added here by their own
            // state, not through the loop. If wheels were ever recorded under the part prefix,
            // they would be counted twice.
            Assert.Equal(saved.Damage.DetachedParts, flown + parts.Count(p => p.IsWheel && p.currState == CrumpleZone.Damage.Parts.DisassemblePart.State.disassembled));
            // The replay run itself saves nothing.
            Assert.Null(ReplayRecorder.Last);
            Assert.True(Engine.ExceptionCount == 0, string.Join("\n", DebugLog.Recent.TakeLast(30)));

            // The gallery: the saved crash, and a file of another version that is listed but not opened.
            var crashes = Path.Combine(data.Path, ReplayFiles.Folder);
            Directory.CreateDirectory(crashes);
            // The stamp in the file name decides the order, newest first: the 2030 file must come
            // out as entry 0 and the 2020 file as entry 1.
            File.WriteAllBytes(Path.Combine(crashes, "crash-20300101-000000-001" + CrashReplay.Extension), bytes);
            File.WriteAllText(Path.Combine(crashes, "crash-20200101-000000-001" + CrashReplay.Extension), "{\"format\":0}");
            var entries = CrashGalleryScene.Entries();
            Assert.Equal(2, entries.Count);
            Assert.True(entries[0].Playable);
            Assert.Contains("125 km/h", entries[0].Text);
            Assert.Contains("HIC", entries[0].Text);
            Assert.False(entries[1].Playable);
            Assert.Contains("another version", entries[1].Text);
        }
        finally
        {
            // Runs after a failed assert too, so the next test in the collection doesn't inherit a
            // booted host.
            GameHost.Shutdown();
            Engine.Reset();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Scrubbing_back_before_the_impact_shows_the_car_whole_and_forward_again_its_damage()
    {
        string path;
        CrashReplay saved;
        using (var run = new CrashLevelRun("WallCrashTest"))
        {
            Assert.True(run.PlayToRoundEnd());
            Engine.RunFrames(2);
            var bytes = File.ReadAllBytes(ReplayRecorder.Last!.Path!);
            saved = CrashReplay.FromBytes(bytes).Replay!;
            path = Path.Combine(Path.GetTempPath(), "cz-scrub-" + Guid.NewGuid().ToString("N") + CrashReplay.Extension);
            File.WriteAllBytes(path, bytes);
        }
        Engine.Reset();
        try
        {
            using var data = new TempDataFolder();
            GameHost.Boot(CommandLine.Parse(new[] { "--headless", "--replay", path }).Options with { DataDir = data.Path });
            Screen.SetSize(1280, 720);
            // A position above 0 means the level is up and playback has begun, so the player and
            // the car can be fetched below.
            Assert.True(Engine.RunUntil(() => ReplayPlayer.Instance is { Position: > 0 }, 900), "the replay never started");
            var player = ReplayPlayer.Instance!;
            // Without the pause, playback would move on during the frames run after a seek, and
            // the state checked would belong to a later frame.
            player.Paused = true;
            var car = CrumpleZone.Core.PlayerCar.Current!;
            // Collected once, while the parts are still under the car: after a seek past the
            // impact, a detached part might no longer be found among its children. Inactive parts
            // are included.
            var parts = car.GetComponentsInChildren<CrumpleZone.Damage.Parts.DisassemblePart>(true);
            // Jumps both ways and returns to the end three times, so damage has to be undone and
            // applied again. With the impact at frame 300 the second stop is frame 250, half a
            // second earlier at a step of 0.01.
            foreach (var frame in new[] { player.FrameCount - 1, saved.ImpactFrame - 50, player.FrameCount - 1, 0, player.FrameCount - 1 })
            {
                player.Seek(frame);
                Engine.RunFrames(2);
                // Frame 0 is named separately so that it counts as undamaged even if the impact
                // index were 0.
                if (frame == 0 || frame < saved.ImpactFrame)
                {
                    Assert.Equal(new DamageReport(0, 0, 0, 0, 0, 0), DamageReport.ForPlayer());
                    Assert.All(parts, p => Assert.True(p.Transform.IsChildOf(car.Transform), p.Name + " is off the car before the impact"));
                }
                else
                {
                    Assert.Equal(saved.Damage, DamageReport.ForPlayer());
                }
            }
            // Seeking to the last frame while paused doesn't count as having played to the end.
            Assert.False(player.Finished);
            Assert.True(Engine.ExceptionCount == 0, string.Join("\n", DebugLog.Recent.TakeLast(30)));
        }
        finally
        {
            GameHost.Shutdown();
            Engine.Reset();
            File.Delete(path);
        }
    }

    [Fact]
    public void A_replay_of_another_version_says_so_and_the_run_ends_without_an_error()
    {
        using var data = new TempDataFolder();
        var path = Path.Combine(data.Path, "old.replay.json");
        File.WriteAllText(path, "{\"format\":0,\"frames\":[]}");
        GameHost.Boot(CommandLine.Parse(new[] { "--headless", "--replay", path }).Options with { DataDir = data.Path });
        // The run must stop by itself although nothing can be played; otherwise a headless run
        // would hang on a bad file.
        Assert.True(Engine.RunUntil(() => GameHost.StopRequested, 600));
        Assert.Contains("another version", ReplayLoader.Problem);
        Assert.Contains("another version", UiTestDriver.TextOf(ReplayLoader.MessageName));
        Assert.Equal(0, Engine.ExceptionCount);
        GameHost.Shutdown();
        Engine.Reset();
    }

    [Fact]
    public void The_garage_button_opens_the_crash_gallery_and_back_returns()
    {
        using var garage = new CrumpleZone.Tests.Garage.GarageRun();
        Engine.RunFrames(5);
        Assert.True(UiTestDriver.Click("CrashGalleryButton"), UiTestDriver.LastFailure);
        // Waits for the button as well as the scene name, because the click further down needs the
        // gallery's controls to exist.
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == CrashGalleryScene.Name && UiTestDriver.Find<UiButton>(CrashGalleryScene.BackButtonName) != null, 900));
        Engine.RunFrames(5);
        Assert.Equal("No crashes yet: play a crash test and its replay is saved here.", UiTestDriver.TextOf("CrashGalleryEmpty"));
        Assert.True(UiTestDriver.Click(CrashGalleryScene.BackButtonName), UiTestDriver.LastFailure);
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == "Garage", 900));
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
