using CrumpleZone.Crash.Levels;

namespace CrumpleZone.Tests.Crash.Levels;

/// <summary>
/// Crash points go by the speed the car hit with (before the contact step that stopped it): half a point per km/h,
/// so a head-on wall crash at 125 km/h earns about 62, not the 3 or 4 of the speed left after the wall stopped it.
/// </summary>
[Collection("Engine")]
public sealed class CrashPointsTests
{
    [Theory]
    [InlineData(CrashTestCatalog.WallCrashTest)]
    [InlineData(CrashTestCatalog.HeadOnCrashTest)]
    [InlineData(CrashTestCatalog.SideImpactCrashTest)]
    public void A_wall_crash_scores_from_the_speed_it_hit_with(string scene)
    {
        using var run = new CrashLevelRun(scene);
        Assert.True(run.PlayToRoundEnd());
        var speed = run.Level.RecordedSpeed;
        var points = (float)RunReport.Build(0)["damage"]!["crashScore"]!;
        Assert.True(points >= 0.45f * speed, $"{points} crash points for a crash at {speed} km/h");
        Assert.True(points <= 0.5f * speed * 3f, $"{points} crash points for a crash at {speed} km/h");
    }
}
