/*
 * Registers the free-roam scenes and ties each to its layout through one string: the constant
 * names the scene in its GameScene attribute and is also what the method hands to
 * MapBuilder.Build. The build methods do not use their Scene argument. A new map needs a constant,
 * an entry in All and an attributed build method, and these must agree.
 */
namespace CrumpleZone.Freemode.Maps;

/// <summary>The free-roam maps, one scene each, every one built by <see cref="MapBuilder"/> from its file in data/maps/.</summary>
public static class MapScenes
{
    /// <summary>
    /// These must stay const, because attribute arguments have to be compile-time constants. The
    /// value, not the identifier, names the scene: FreemodeAcc stands for "Freemode_Acc".
    /// </summary>
    public const string NEWFREEMODE = "NEWFREEMODE";
    public const string FreemodeAcc = "Freemode_Acc";
    public const string FreemodeAcc4 = "Freemode_Acc_4";
    public const string FreemodeAcc5 = "Freemode_Acc_5";
    public const string FreemodeAccCrater = "Freemode_Acc_Crater";
    public const string FreemodeAccKnifes = "Freemode_Acc_Knifes";
    public const string FreemodeAccCity = "Freemode_Acc_City";
    public const string FREEMODEINDUSTRIAL = "FREEMODE_INDUSTRIAL";
    public const string CRASHARENA1 = "CRASHARENA1";

    /// <summary>
    /// Written out by hand and read by IsMap, so a scene left out here still has its builder but
    /// does not count as a map.
    /// </summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        NEWFREEMODE, FreemodeAcc, FreemodeAcc4, FreemodeAcc5, FreemodeAccCrater, FreemodeAccKnifes, FreemodeAccCity, FREEMODEINDUSTRIAL, CRASHARENA1,
    };

    /// <summary>
    /// Compares exactly, including case: "freemode_acc" is not a map, and neither is null.
    /// </summary>
    public static bool IsMap(string scene) => All.Contains(scene);

    [GameScene(NEWFREEMODE, 40)]
    public static void BuildNewFreemode(Scene scene) => MapBuilder.Build(NEWFREEMODE);

    [GameScene(FreemodeAcc, 41)]
    public static void BuildAcc(Scene scene) => MapBuilder.Build(FreemodeAcc);

    [GameScene(FreemodeAcc4, 42)]
    public static void BuildAcc4(Scene scene) => MapBuilder.Build(FreemodeAcc4);

    [GameScene(FreemodeAcc5, 43)]
    public static void BuildAcc5(Scene scene) => MapBuilder.Build(FreemodeAcc5);

    [GameScene(FreemodeAccCrater, 44)]
    public static void BuildCrater(Scene scene) => MapBuilder.Build(FreemodeAccCrater);

    [GameScene(FreemodeAccKnifes, 45)]
    public static void BuildKnifes(Scene scene) => MapBuilder.Build(FreemodeAccKnifes);

    [GameScene(FreemodeAccCity, 46)]
    public static void BuildCity(Scene scene) => MapBuilder.Build(FreemodeAccCity);

    [GameScene(FREEMODEINDUSTRIAL, 47)]
    public static void BuildIndustrial(Scene scene) => MapBuilder.Build(FREEMODEINDUSTRIAL);

    [GameScene(CRASHARENA1, 48)]
    public static void BuildArena(Scene scene) => MapBuilder.Build(CRASHARENA1);
}
