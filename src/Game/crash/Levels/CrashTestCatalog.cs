namespace CrumpleZone.Crash.Levels;

/// <summary>
/// One crash test as the level list sees it: its place in the list, its scene, and its rules (read from the level's
/// data file): the words shown for it, the best result its level keeps and how that turns into stars.
/// </summary>
public sealed record CrashTestEntry(int LevelId, string Scene, CrashLevelRules Rules)
{
    public string Name => Rules.Name;
    public string Description => Rules.Description;
    public string BestKey => Rules.BestKey;
    public int RequiredStars => Rules.RequiredStars;

    /// <summary>The stored best as a whole number (a float best is truncated first), 0 when none is stored.</summary>
    public int ReadBest() => Rules.ReadBest();

    /// <summary>Stars of the stored best (0..3).</summary>
    public int Stars() => Rules.StarsForBest(ReadBest());

    /// <summary>"progress: 131/200 km/h".</summary>
    public string ProgressText() => "progress: " + Rules.BestAgainstMark(ReadBest());
}

/// <summary>The crash tests in list order, with the keys their levels store their bests under.</summary>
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
    public const string FinishZoneCrashTest = "FinishZoneCrashTest";

    public const string CrashTestWallMaxSpeed = "CrashTestWallMaxSpeed";
    public const string WallsCrashed = "WallsCrashed";
    public const string JumpSpeed = "JumpSpeed";
    public const string HeadOnCarCrashSpeed = "HeadOnCarCrashSpeed";
    public const string RampImpactSpeed = "RampImpactSpeed";
    public const string SideImpactSpeed = "SideImpactSpeed";
    public const string HeadOnCrashSpeed = "HeadOnCrashSpeed";
    public const string SideImpact2CarsCrashSpeed = "SideImpact2CarsCrashSpeed";
    public const string FinishZoneSpeed = "FinishZoneSpeed";

    /// <summary>The scenes in list order.</summary>
    public static readonly IReadOnlyList<string> Scenes = new[]
    {
        WallCrashTest, ManyWallsCrashTest, GlassWallCrashTest, HeadOnCarCrashTest,
        RampCrashTest, SideImpactCrashTest, HeadOnCrashTest, SideImpact2CarsCrashTest, FinishZoneCrashTest,
    };

    private static IReadOnlyList<CrashTestEntry>? _levels;

    /// <summary>The levels in list order, with the rules of each level's data file (read once).</summary>
    public static IReadOnlyList<CrashTestEntry> Levels =>
        _levels ??= Scenes.Select((scene, i) => new CrashTestEntry(i, scene, CrashLevelLayout.Load(scene).Rules)).ToArray();

    /// <summary>The entry of a level number, or null outside the list.</summary>
    public static CrashTestEntry? ById(int levelId) => levelId >= 0 && levelId < Levels.Count ? Levels[levelId] : null;

    /// <summary>The entry whose scene has that name, or null.</summary>
    public static CrashTestEntry? ByScene(string? scene) => Levels.FirstOrDefault(l => string.Equals(l.Scene, scene, StringComparison.Ordinal));
}
