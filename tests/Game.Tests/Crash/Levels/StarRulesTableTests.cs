using CrumpleZone.App.LevelSelect;
using CrumpleZone.Crash.Levels;

namespace CrumpleZone.Tests.Crash.Levels;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// Every crash level, played headless: a best on each side of each star boundary shows the same stars in the level
/// list, on the level's start view and on its round-end panel, all read from the level's data file.
/// </summary>
[Collection("Engine")]
public sealed class StarRulesTableTests
{
    public static readonly TheoryData<string, int> Levels = new()
    {
        { CrashTestCatalog.WallCrashTest, 66 },
        { CrashTestCatalog.ManyWallsCrashTest, 4 },
        { CrashTestCatalog.GlassWallCrashTest, 50 },
        { CrashTestCatalog.HeadOnCarCrashTest, 50 },
        { CrashTestCatalog.RampCrashTest, 70 },
        { CrashTestCatalog.SideImpactCrashTest, 70 },
        { CrashTestCatalog.HeadOnCrashTest, 70 },
        { CrashTestCatalog.SideImpact2CarsCrashTest, 70 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_best_on_each_star_boundary_shows_the_same_stars_everywhere(string scene, int perStar)
    {
        using var run = new CrashLevelRun(scene, autopilot: null);
        // The start view of the head-on test comes a second after the level opens.
        Engine.RunFrames(90);
        var level = CrashLevelController.Instance!;
        var entry = CrashTestCatalog.ByScene(scene)!;
        Assert.Equal(entry.Rules, level.Rules);
        Assert.Equal(perStar, level.Rules.PerStar);

        foreach (var best in new[] { 0, perStar - 1, perStar, 2 * perStar - 1, 2 * perStar, 3 * perStar - 1, 3 * perStar, 5 * perStar })
        {
            var expected = Math.Min(best / perStar, 3);
            Store(level.Rules, best);

            var listed = levelSelect.LevelStarCount(entry.LevelId);
            level.ShowStartView();
            var started = level.Stars.Count(s => s.Sprite == level.fullStar);
            var ended = RoundEndStars(level.Rules, best);

            Assert.True(expected == listed && listed == started && started == ended,
                $"{scene} best {best}: list {listed}, start view {started}, round end {ended}, expected {expected}");
        }
        Assert.Equal(level.Rules.BestAgainstMark(5 * perStar), level.startRecord!.Text);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void The_wall_test_counts_66_km_h_a_star_against_200()
    {
        var rules = CrashTestCatalog.ByScene(CrashTestCatalog.WallCrashTest)!.Rules;
        Assert.Equal(66, rules.PerStar);
        Assert.Equal(200, rules.Mark);
        Assert.Equal(3, rules.StarsFor(198));
        Assert.Equal(2, rules.StarsFor(197));
        // A best of 135 km/h shows two stars before a round and after it.
        Assert.Equal(2, rules.StarsForBest(135));
    }

    private static void Store(CrashLevelRules rules, int best)
    {
        if (rules.BestKind == BestKind.Float) SettingsStore.SetFloat(rules.BestKey, best);
        else SettingsStore.SetInt(rules.BestKey, best);
    }

    /// <summary>A round of the level's rules whose result is <paramref name="result"/>: the stars its round-end panel shows.</summary>
    private static int RoundEndStars(CrashLevelRules rules, int result)
    {
        var go = new GameObject("Round " + result);
        go.SetActive(false);
        var full = CrashLevelArt.FullStar;
        var images = Enumerable.Range(0, 3).Select(i => Ui.Image(go, "Star" + i, Color.White)).ToList();
        var panel = go.AddComponent(new GameEndPanel { StarsImages = images, fullStar = full });
        var round = go.AddComponent(new CrashLevelController { Rules = rules });
        if (rules.Unit == "walls")
        {
            var root = new GameObject("Pieces", go.Transform);
            for (var i = 0; i < result; i++) new GameObject("Wall " + i, root.Transform);
            go.AddComponent(new WallsBroken { TotalWallsCount = 13, FractureRoot = root.Transform });
        }
        go.SetActive(true);
        Engine.RunFrames(1);
        round.RecordSpeed(result);
        round.ShowRoundStat();
        var shown = images.Count(i => i.Sprite == full);
        Assert.Equal(shown, round.ShownStars);
        GameObject.Destroy(go);
        Engine.RunFrames(1);
        return shown;
    }
}
