using CrumpleZone.Crash.Levels;
using Xunit.Abstractions;

namespace CrumpleZone.Tests.Crash.Levels;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The six impact tests played end to end by the straight-line autopilot with the default car.</summary>
[Collection("Engine")]
public sealed class CrashLevelPlayTests
{
    private readonly ITestOutputHelper _out;

    public CrashLevelPlayTests(ITestOutputHelper output) => _out = output;

    public static readonly TheoryData<string> Scenes = new()
    {
        CrashTestCatalog.WallCrashTest,
        CrashTestCatalog.HeadOnCrashTest,
        CrashTestCatalog.SideImpactCrashTest,
        CrashTestCatalog.SideImpact2CarsCrashTest,
        CrashTestCatalog.RampCrashTest,
        CrashTestCatalog.GlassWallCrashTest,
    };

    /// <summary>Key, whether it holds a float, km/h per star and three-star mark of each test.</summary>
    private static (string Key, bool IsFloat, int PerStar, int Mark) Rules(string scene) => scene switch
    {
        CrashTestCatalog.WallCrashTest => ("CrashTestWallMaxSpeed", false, 66, 200),
        CrashTestCatalog.HeadOnCrashTest => ("HeadOnCrashSpeed", true, 70, 210),
        CrashTestCatalog.SideImpactCrashTest => ("SideImpactSpeed", true, 70, 210),
        CrashTestCatalog.SideImpact2CarsCrashTest => ("SideImpact2CarsCrashSpeed", true, 70, 210),
        CrashTestCatalog.RampCrashTest => ("RampImpactSpeed", true, 70, 210),
        CrashTestCatalog.GlassWallCrashTest => ("JumpSpeed", true, 50, 150),
        _ => throw new ArgumentException(scene),
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_autopilot_plays_the_level_to_its_round_end_panel_from_a_fresh_folder(string scene)
    {
        using var run = new CrashLevelRun(scene);
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        Assert.Equal(0, SettingsStore.GetInt(ImpactRules.SessionLevelsCompletedKey));

        Assert.True(run.PlayToRoundEnd(), $"no round-end panel within {CrashLevelRun.FrameBudget} frames");
        _out.WriteLine($"{scene}: round end after {run.FramesToRoundEnd} frames at {run.Level.RecordedSpeed:0.0} km/h; {RunReport.Build(0)["level"]!.ToJsonString()}");

        var (key, isFloat, perStar, mark) = Rules(scene);
        var speed = run.Level.RecordedSpeed;
        // The default car goes flat out along the run-up: it hits at well over 60 km/h.
        Assert.InRange(speed, 60f, 400f);
        var whole = (int)speed;
        // A fresh folder: the run's speed becomes the best, under the level's own key.
        if (isFloat) Assert.Equal(speed, SettingsStore.GetFloat(key));
        else Assert.Equal(whole, SettingsStore.GetInt(key));
        var shown = scene == CrashTestCatalog.WallCrashTest ? (int)MathF.Round(speed, MidpointRounding.ToEven) : whole;
        var stars = Math.Min(shown / perStar, 3);
        Assert.Equal(stars, run.Level.ShownStars);
        Assert.Equal($"result: {shown}/{mark}km/h\nbest: {whole}/{mark}km/h", UiTestDriver.TextOf("CurrAndBestResultText"));
        Assert.EndsWith(shown + "km/h", UiTestDriver.TextOf("CrashSpeedString"));
        // Percentages are whole numbers, never "81.186844%".
        Assert.Matches(@"(^|[^\d.])\d{1,3}%$", UiTestDriver.TextOf("CarDeformString"));
        Assert.Matches(@"(^|[^\d.])\d{1,3}%$", UiTestDriver.TextOf("ChanceToSurviveString"));

        // The panel opened once and stays the only one, however long the level runs on.
        Engine.RunFrames(600);
        Assert.Equal(1, LevelRun.ResultsShown);
        Assert.Equal(1, SettingsStore.GetInt(ImpactRules.SessionLevelsCompletedKey));
        Assert.Contains(CrashLevelHud.RoundEndPanelName, ActiveNames());

        var report = RunReport.Build(0)["level"]!;
        Assert.Equal(MathF.Round(speed, 2), (float)report["impactSpeed"]!);
        Assert.Equal(1, (int)report["resultsShown"]!);
        Assert.Equal(stars, (int)report["stars"]!);
        // The dummy left the car once, at the crash (the glass-wall test's by the car's own ejector).
        Assert.True((bool)report["dummyEjected"]!);
        Assert.Equal(1, CrumpleZone.Damage.Dummy.DummyEjection.SceneCount);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(CrashTestCatalog.WallCrashTest)]
    [InlineData(CrashTestCatalog.SideImpactCrashTest)]
    public void A_slower_run_keeps_the_stored_best_and_shows_it(string scene)
    {
        var (key, isFloat, _, mark) = Rules(scene);
        using var run = new CrashLevelRun(scene, seed: () =>
        {
            if (isFloat) SettingsStore.SetFloat(key, 250.75f);
            else SettingsStore.SetInt(key, 250);
            SettingsStore.SetInt(ImpactRules.SessionLevelsCompletedKey, 4);
        });
        Engine.RunFrames(90);
        // The start view shows the stored best with its stars.
        Assert.Equal($"250/{mark} km/h", GameObject.FindObjectsOfType<UiText>(includeInactive: true).Single(t => string.Equals(t.Name, "startRecord", StringComparison.OrdinalIgnoreCase)).Text);

        Assert.True(run.PlayToRoundEnd());
        Assert.True(run.Level.RecordedSpeed < 250f);
        if (isFloat) Assert.Equal(250.75f, SettingsStore.GetFloat(key));
        else Assert.Equal(250, SettingsStore.GetInt(key));
        Assert.EndsWith($"best: 250/{mark}km/h", UiTestDriver.TextOf("CurrAndBestResultText"));
        Assert.Equal(5, SettingsStore.GetInt(ImpactRules.SessionLevelsCompletedKey));
    }

    [Fact]
    public void The_report_has_no_level_outside_a_crash_level()
    {
        using var run = new CrashLevelRun("LevelSelect", autopilot: null);
        Engine.RunFrames(5);
        var level = RunReport.Build(0)["level"]!;
        Assert.Null(level["impactSpeed"]);
        Assert.Equal(0, (int)level["resultsShown"]!);
    }

    private static List<string> ActiveNames() =>
        Engine.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.Name).ToList();
}
