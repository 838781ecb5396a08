/*
 * Loads the shipped data files through the readers the game itself uses and requires content from
 * each and a quiet log. The theory passes one name per run; a switch turns it into a load with a
 * check of its own, and the log is searched afterwards. The search matters because a corrected
 * value does not make a load fail.
 */
using CrumpleZone.App;
using CrumpleZone.Core;
using CrumpleZone.Crash.Levels;
using CrumpleZone.Crash.Levels.PileUp;
using CrumpleZone.App.Checks;
using CrumpleZone.Garage;
using CrumpleZone.Garage.Models;

namespace CrumpleZone.Tests.Platform.Storage;

/// <summary>
/// Every data file the game ships, read by its own reader: each reads cleanly and lies inside the loader's bounds, so
/// the bounds change nothing for the game as shipped.
/// </summary>
[Collection("Engine")]
public sealed class ShippedDataTests
{
    /// <summary>
    /// Each name selects a case in the switch below. A name without its own case is loaded as a
    /// crash level layout and must have blocks.
    /// </summary>
    public static TheoryData<string> Readers => new()
    {
        "WallCrashTest", "GlassWallCrashTest", "RampCrashTest", "SideImpactCrashTest", "HeadOnCrashTest", "SideImpact2CarsCrashTest",
        "ManyWallsCrashTest", "HeadOnCarCrashTest", "PileUp", "DestructionYard", "TestTrack", "hints", "derby", "words", "models", "stats", "physics",
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_shipped_file_reads_without_an_error_or_a_correction(string reader)
    {
        // Must come before the load, so that whatever is found in the log afterwards belongs to
        // this reader alone.
        DebugLog.Reset();
        // Only chooses the load; nothing is read until the action is called. The checks ask for
        // the part that sets a file apart, such as the wall row or the bot, so an empty result
        // does not pass.
        Action read = reader switch
        {
            "ManyWallsCrashTest" => () => Assert.NotNull(CrashLevelLayout.Load(reader).WallRow),
            "HeadOnCarCrashTest" => () => Assert.NotNull(CrashLevelLayout.Load(reader).Bot),
            "PileUp" => () => Assert.Equal(3, PileUpScene.Load().Setup.Cars.Count),
            "DestructionYard" => () => Assert.NotEmpty(DestructionYardScene.Load().Setup.Walls),
            "TestTrack" => () => Assert.NotEmpty(TestTrackScene.LoadLayout().Kerbs),
            "hints" => () => Assert.NotEmpty(StartupScreens.LoadHints()),
            "derby" => () => Assert.NotEmpty(DerbyTrialData.LoadList(DataFiles.Asset(DerbyTrialData.AssetPath))),
            "words" => () =>
            {
                // Load returns nothing, so its effect is checked on the static language list.
                Localization.Load();
                Assert.Contains(Localization.Languages, l => l.Code == "ru");
            },
            "models" => () => Assert.True(CarModelCatalog.LoadFile(DataFiles.Asset(CarModelCatalog.AssetPath)).Count > 10),
            "physics" => () => Assert.True(CarPhysicsTable.LoadFile(DataFiles.Asset(CarPhysicsTable.AssetPath)).For(BodyStyle.Saloon).Mass > 0),
            "stats" => () => Assert.True(CarStatsTable.LoadFile(DataFiles.Asset(CarStatsTable.AssetPath)).Count > 10),
            _ => () => Assert.NotEmpty(CrashLevelLayout.Load(reader).Blocks),
        };
        read();
        // Corrections are logged under the loader's tag, and load errors say what was "expected",
        // so either text means that a file was not clean.
        Assert.DoesNotContain(DebugLog.Recent, l => l.Contains("[DataFiles]", StringComparison.Ordinal) || l.Contains("expected", StringComparison.Ordinal));
    }
}
