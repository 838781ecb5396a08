using CrumpleZone.Crash;
using CrumpleZone.Crash.Levels;
using CrumpleZone.Damage.Parts;

namespace CrumpleZone.Tests.Crash.Levels;

/// <summary>
/// A crash at over 100 km/h looks hard, into a wall, off the ramp or the glass jump, or into a parked car: the bumper and
/// at least one more part come off, the hood buckles, windows break.
/// </summary>
[Collection("Engine")]
public sealed class HardCrashTests
{
    [Theory]
    [InlineData(CrashTestCatalog.WallCrashTest)]
    [InlineData(CrashTestCatalog.HeadOnCrashTest)]
    [InlineData(CrashTestCatalog.RampCrashTest)]
    [InlineData(CrashTestCatalog.GlassWallCrashTest)]
    [InlineData(CrashTestCatalog.SideImpactCrashTest)]
    [InlineData(CrashTestCatalog.SideImpact2CarsCrashTest)]
    public void A_wall_crash_at_over_100_km_h_knocks_parts_off(string scene)
    {
        using var run = new CrashLevelRun(scene);
        Assert.True(run.PlayToRoundEnd());
        Assert.True(run.Level.RecordedSpeed >= 100f, $"the autopilot hit at only {run.Level.RecordedSpeed} km/h");
        var parts = CarContainer.Instance!.currCar!.GetComponent<DisassembleManager>()!.parts;

        Assert.Equal(DisassemblePart.State.disassembled, parts.frontBamper!.currState);
        Assert.True(parts.All().Count(p => p.currState == DisassemblePart.State.disassembled) >= 2, "only the bumper came off");
        Assert.NotEqual(DisassemblePart.State.assembled, parts.frontHood!.currState);
        var damage = RunReport.Build(0)["damage"]!;
        Assert.True((int)damage["detachedParts"]! >= 2);
        Assert.True((int)damage["brokenWindows"]! >= 1);
    }
}
