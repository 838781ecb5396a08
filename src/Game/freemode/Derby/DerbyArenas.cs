/*
 * Ties each derby scene name to a build method, marked with that name and a number of its own from
 * 60 to 67. The methods ignore the scene they are handed and pass their constant to the shared
 * builder, so arenas differ only in their data.
 */
namespace CrumpleZone.Freemode.Derby;

/// <summary>The derby arenas, one scene each, every one built by <see cref="DerbyArenaBuilder"/> from its file in data/derby/.</summary>
public static class DerbyArenas
{
    /// <summary>
    /// The name also picks the data file, here derby/Derby_Airborne.json, so the two must be
    /// renamed together.
    /// </summary>
    public const string Airborne = "Derby_Airborne";
    public const string Construction = "Derby_Construction";
    public const string Spin = "Derby_Spin";
    public const string Sphere = "Derby_Sphere";
    public const string TestSite = "Derby_TestSite";
    public const string MegaSpin = "Derby_MegaSpin";
    public const string Jump = "Derby_Jump";
    public const string Gears = "Derby_Gears";

    /// <summary>
    /// Kept by hand: an arena left out here can still have a build method, but IsArena answers
    /// false for it.
    /// </summary>
    public static readonly IReadOnlyList<string> All = new[] { Airborne, Construction, Spin, Sphere, TestSite, MegaSpin, Jump, Gears };

    /// <summary>
    /// The match is exact and case-sensitive: "derby_jump" is no arena.
    /// </summary>
    public static bool IsArena(string scene) => All.Contains(scene);

    [GameScene(Airborne, 60)]
    public static void BuildAirborne(Scene scene) => DerbyArenaBuilder.Build(Airborne);

    [GameScene(Construction, 61)]
    public static void BuildConstruction(Scene scene) => DerbyArenaBuilder.Build(Construction);

    [GameScene(Spin, 62)]
    public static void BuildSpin(Scene scene) => DerbyArenaBuilder.Build(Spin);

    [GameScene(Sphere, 63)]
    public static void BuildSphere(Scene scene) => DerbyArenaBuilder.Build(Sphere);

    [GameScene(TestSite, 64)]
    public static void BuildTestSite(Scene scene) => DerbyArenaBuilder.Build(TestSite);

    [GameScene(MegaSpin, 65)]
    public static void BuildMegaSpin(Scene scene) => DerbyArenaBuilder.Build(MegaSpin);

    [GameScene(Jump, 66)]
    public static void BuildJump(Scene scene) => DerbyArenaBuilder.Build(Jump);

    [GameScene(Gears, 67)]
    public static void BuildGears(Scene scene) => DerbyArenaBuilder.Build(Gears);
}
