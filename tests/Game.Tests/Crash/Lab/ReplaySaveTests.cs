using CrumpleZone.Crash.Lab;
using CrumpleZone.Damage.Deformation;
using CrumpleZone.Tests.Crash.Levels;
using CrumpleZone.Tests.Platform.Rendering;

namespace CrumpleZone.Tests.Crash.Lab;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>A headless crash saves its replay in the data folder's crashes folder; the file reads back as the crash it was.</summary>
[Collection("Engine")]
public sealed class ReplaySaveTests
{
    [Fact]
    public void A_headless_wall_crash_saves_its_replay_and_keeps_the_newest_fifty()
    {
        using var run = new CrashLevelRun("WallCrashTest");
        // Older replays beyond the cap go when a new one is saved.
        var crashes = Path.Combine(run.Folder.Path, ReplayFiles.Folder);
        Directory.CreateDirectory(crashes);
        for (var i = 0; i < ReplayRecorder.KeptReplays + 3; i++) File.WriteAllText(Path.Combine(crashes, $"crash-20000101-0000{i:00}-000{CrashReplay.Extension}"), "{}");
        // The oldest one's picture goes with it.
        var oldPicture = Path.Combine(crashes, "crash-20000101-000000-000" + ReplayRecorder.ThumbnailExtension);
        File.WriteAllText(oldPicture, "old");
        // As in a window, a picture of the moment after the impact is kept beside the replay.
        Graphics.Device = new CapturingGraphics();
        Assert.True(run.PlayToRoundEnd());
        Engine.RunFrames(2);

        var saved = ReplayRecorder.Last!;
        Assert.True(saved.Saved);
        Assert.StartsWith(crashes, saved.Path);
        var names = ReplayFiles.List(CrashReplay.Extension);
        Assert.Equal(ReplayRecorder.KeptReplays, names.Count);
        Assert.Equal(Path.GetFileName(saved.Path), names[0]);
        Assert.False(File.Exists(oldPicture));
        var picture = saved.Path![..^CrashReplay.Extension.Length] + ReplayRecorder.ThumbnailExtension;
        Assert.Equal(CapturingGraphics.Png, File.ReadAllBytes(picture));
        Assert.Equal(picture, CrashGalleryScene.Entries()[0].Thumbnail);
        Assert.Null(CrashGalleryScene.Entries()[1].Thumbnail);

        var read = CrashReplay.FromBytes(ReplayFiles.Read(names[0]));
        Assert.Null(read.Problem);
        var replay = read.Replay!;
        Assert.Equal("WallCrashTest", replay.Scene);
        Assert.Equal(saved.Frames, replay.Frames.Count);
        // From three seconds before the impact to the round's end.
        Assert.InRange(replay.ImpactFrame, 295, 305);
        Assert.True(replay.Frames.Count > replay.ImpactFrame + 100);
        Assert.True(replay.Bodies.Contains("."), string.Join(", ", replay.Bodies));
        Assert.Contains("Model/DummySeat/EjectManeken/Head", replay.Bodies);
        // The ragdoll is out of play until the throw, then in play.
        var head = replay.Bodies.IndexOf("Model/DummySeat/EjectManeken/Head");
        Assert.Equal(0f, replay.Frames[0][head * 7 + 6]);
        Assert.NotEqual(0f, replay.Frames[^1][head * 7 + 6]);
        Assert.Equal(DamageReport.ForPlayer(), replay.Damage);
        Assert.Equal(TelemetryBoot.Report()! with { Samples = 0 }, replay.Telemetry! with { Samples = 0 });

        // An older file, or a broken one, says so and is no error of the game.
        Assert.Contains("another version", CrashReplay.FromBytes(File.ReadAllBytes(Path.Combine(crashes, names[1]))).Problem);
        Assert.Contains("damaged", CrashReplay.FromBytes("{\"format\":2,\"bodies\":[\"a\"],\"frames\":[[1,2]]}"u8.ToArray()).Problem);
        Assert.Contains("damaged", CrashReplay.FromBytes("not json"u8.ToArray()).Problem);
        Assert.Contains("damaged", CrashReplay.FromBytes("{\"format\":2,\"step\":0.01,\"bodies\":[\"a\"],\"frames\":[[1,2,3,0,0,0,\"NaN\"]]}"u8.ToArray()).Problem);
        Assert.Contains("damaged", CrashReplay.FromBytes("{\"format\":2,\"step\":0,\"bodies\":[\"a\"],\"frames\":[[1,2,3,0,0,0,1]]}"u8.ToArray()).Problem);
        Assert.Null(CrashReplay.FromBytes("{\"format\":2,\"step\":0.01,\"bodies\":[\"a\"],\"frames\":[[1,2,3,0,0,0,1]]}"u8.ToArray()).Problem);
        Assert.NotNull(CrashReplay.FromBytes(null).Problem);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
