using CrumpleZone.App;
using CrumpleZone.Crash.Levels;
using CrumpleZone.Tests.Core;
using Xunit.Abstractions;

namespace CrumpleZone.Tests.App.Startup;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// Round after round the game holds the same number of things: ten restarts of a level, and ten trips garage → level
/// → garage, leave every registry (renderers, bodies, colliders, cars, canvases, tweens, sequences…) where it was
/// after the first round.
/// </summary>
[Collection("Engine")]
public sealed class RoundsLeaveNothingTests
{
    private readonly ITestOutputHelper _out;

    public RoundsLeaveNothingTests(ITestOutputHelper output) => _out = output;

    private const string Level = "WallCrashTest";

    private static void Boot(TempDataFolder folder)
    {
        GameHost.Boot(new GameOptions { DataDir = folder.Path, Headless = true, Autopilot = AutopilotModes.Straight });
        Reachability.Override = true;
        DeviceInfo.SystemLanguageOverride = "en";
        Screen.SetSize(1280, 720);
    }

    private static void Settle(string scene)
    {
        Assert.True(Engine.RunUntil(() => SceneManager.ActiveScene.Name == scene && SceneLoader.Instance is { Busy: false }, 900), "never reached " + scene);
    }

    /// <summary>Plays the level until its round ends (the crash, the dummy, the round-end panel).</summary>
    private static void PlayRound()
    {
        Settle(Level);
        Assert.True(Engine.RunUntil(() => LevelRun.Current is { RoundEnded: true }, 2700), "the round never ended");
        Engine.RunFrames(120);
    }

    public static TheoryData<string> Ways => new() { "restart", "garage and back" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Ten_rounds_leave_every_registry_where_the_first_left_it(string way)
    {
        using var folder = new TempDataFolder();
        try
        {
            Boot(folder);
            Settle("Garage");
            SceneLoader.Instance!.LoadLevelByName(Level);
            PlayRound();
            SortedDictionary<string, int>? first = null;
            for (var round = 1; round <= 10; round++)
            {
                if (way == "restart")
                {
                    LevelNavigation.Reload();
                    Engine.RunFrames(2);
                }
                else
                {
                    LevelNavigation.Load(LevelNavigation.GarageMenu);
                    Settle("Garage");
                    Engine.RunFrames(30);
                    SceneLoader.Instance!.LoadLevelByName(Level);
                }
                PlayRound();
                var now = LiveCounts.Snapshot();
                _out.WriteLine($"round {round}: " + string.Join(", ", now.Select(kv => $"{kv.Key} {kv.Value}")));
                if (round == 1) first = now;
            }
            var last = LiveCounts.Snapshot();
            // Parts that fall off differ a little from round to round; a leak of one thing a round shows as nine.
            Assert.All(first!, kv => Assert.True(last[kv.Key] <= kv.Value + 2, $"{kv.Key}: {kv.Value} after the first round, {last[kv.Key]} after the tenth"));
            Assert.Equal(0, Engine.ExceptionCount);
        }
        finally
        {
            GameHost.Shutdown();
            Engine.Reset();
        }
    }
}
