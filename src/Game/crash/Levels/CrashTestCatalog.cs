namespace CrumpleZone.Crash.Levels;

/// <summary>
/// One crash test as the level list sees it: its scene, the words shown for it, the best result that its level
/// keeps in the settings store and how that result turns into stars and a progress line.
/// </summary>
public sealed record CrashTestEntry(
    int LevelId,
    string Scene,
    string Name,
    string Description,
    string BestKey,
    bool BestIsFloat,
    int PerStar,
    int ProgressMark,
    string Unit,
    int RequiredStars)
{
    /// <summary>The stored best as a whole number (a float best is truncated first), 0 when none is stored.</summary>
    public int ReadBest() => BestIsFloat
        ? ImpactRules.Whole(SettingsStore.GetFloat(BestKey))
        : SettingsStore.GetInt(BestKey);

    /// <summary>Stars of the stored best (0..3).</summary>
    public int Stars() => ImpactRules.StartViewStars(ReadBest(), PerStar);

    /// <summary>"progress: 131/200 km/h".</summary>
    public string ProgressText() => "progress: " + ImpactRules.Int(ReadBest()) + "/" + ImpactRules.Int(ProgressMark) + " " + Unit;
}

/// <summary>The eight crash tests in list order, with the keys their levels store their bests under.</summary>
public static class CrashTestCatalog
{
    public const string WallCrashTest = "WallCrashTest";
    public const string ManyWallsCrashTest = "ManyWallsCrashTest";
    public const string GlassWallCrashTest = "GlassWallCrashTest";
    public const string HeadOnCarCrashTest = "HeadOnCarCrashTest";
    public const string RampCrashTest = "RampCrashTest";
    public const string SideImpactCrashTest = "SideImpactCrashTest";
    public const string HeadOnCrashTest = "HeadOnCrashTest";
    public const string SideImpact2CarsCrashTest = "SideImpact2CarsCrashTest";

    public const string CrashTestWallMaxSpeed = "CrashTestWallMaxSpeed";
    public const string WallsCrashed = "WallsCrashed";
    public const string JumpSpeed = "JumpSpeed";
    public const string HeadOnCarCrashSpeed = "HeadOnCarCrashSpeed";
    public const string RampImpactSpeed = "RampImpactSpeed";
    public const string SideImpactSpeed = "SideImpactSpeed";
    public const string HeadOnCrashSpeed = "HeadOnCrashSpeed";
    public const string SideImpact2CarsCrashSpeed = "SideImpact2CarsCrashSpeed";

    public static readonly IReadOnlyList<CrashTestEntry> Levels = new[]
    {
        new CrashTestEntry(0, WallCrashTest, "crash test", "smash the car against the wall", CrashTestWallMaxSpeed, false, 66, 200, "km/h", 0),
        new CrashTestEntry(1, ManyWallsCrashTest, "wall crash", "destroy as many walls as you can", WallsCrashed, false, 4, 13, "walls", 0),
        new CrashTestEntry(2, GlassWallCrashTest, "jump crash", "avoid glasses on your way and jump into the wall", JumpSpeed, true, 50, 150, "km/h", 0),
        new CrashTestEntry(3, HeadOnCarCrashTest, "Head On Car Crash", "check the car in the head on crash", HeadOnCarCrashSpeed, true, 50, 150, "km/h", 5),
        new CrashTestEntry(4, RampCrashTest, "Ramp Crash", "jump from the insane ramp and get to the finish", RampImpactSpeed, true, 70, 210, "km/h", 7),
        new CrashTestEntry(5, SideImpactCrashTest, "Side Impact Test", "check the car in the side impact test", SideImpactSpeed, true, 70, 210, "km/h", 9),
        new CrashTestEntry(6, HeadOnCrashTest, "Head On Crash", "check the car in the head on collision with a wall", HeadOnCrashSpeed, true, 70, 210, "km/h", 12),
        new CrashTestEntry(7, SideImpact2CarsCrashTest, "side impact 2 cars", "check the car in the side impact with 2 cars", SideImpact2CarsCrashSpeed, true, 70, 210, "km/h", 15),
    };

    /// <summary>The entry of a level number, or null outside 0..7.</summary>
    public static CrashTestEntry? ById(int levelId) => levelId >= 0 && levelId < Levels.Count ? Levels[levelId] : null;

    /// <summary>The entry whose scene has that name, or null.</summary>
    public static CrashTestEntry? ByScene(string? scene) => Levels.FirstOrDefault(l => string.Equals(l.Scene, scene, StringComparison.Ordinal));
}
