/*
 * Registers scenes that each build the normal garage and then steer its canvas to one window.
 * Every scene method hands its own name to Build, which sets the flags that would otherwise bring
 * popups over the window, builds the garage and adds a GarageWindowCheck carrying the action found
 * in Windows under that name. That component waits in Update for the canvas instance and runs the
 * action once. A new check therefore needs an entry in Windows and a scene method that use the
 * same name.
 */
using CrumpleZone.Core;

namespace CrumpleZone.Garage;

/// <summary>
/// Scenes that open the garage on one of its windows, for looking at them in a window (<c>--scene GarageBrowserCheck</c>
/// and so on): the browser on a car not owned, the upgrade window, the wheels and paint pages, the modes, settings and
/// the profile. The age question counts as answered.
/// </summary>
public static class GarageChecks
{
    /// <summary>
    /// Build indexes this by scene name, so a name without an entry throws KeyNotFoundException.
    /// The calls inside an action run in order: the wheels and paint checks open the upgrade window
    /// first, and stay on it if UpgradePanel has no instance by then.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Action<GarageCanvas>> Windows = new Dictionary<string, Action<GarageCanvas>>
    {
        ["GarageMainCheck"] = _ => { },
        ["GarageBrowserCheck"] = g => { g.ShowGarage(); g.SelectCarWithName("Camaro"); },
        ["GarageUpgradeCheck"] = g => { g.ShowGarage(); g.OpenUpgradesPanel(); },
        ["GarageWheelsCheck"] = g => { g.ShowGarage(); g.OpenUpgradesPanel(); UpgradePanel.Instance?.ShowWheelUpgrades(); },
        ["GaragePaintCheck"] = g => { g.ShowGarage(); g.OpenUpgradesPanel(); UpgradePanel.Instance?.ShowPaintUpgrades(); },
        ["GarageModesCheck"] = g => g.OpenModesPanel(),
        ["GarageSettingsCheck"] = g => g.OpenSettingsPanel(),
        ["GarageProfileCheck"] = g => g.OpenPlayerProfile(),
        ["GarageTrialsCheck"] = g => { g.OpenCrashArenaMapsPanel(); g.OpenCrashArenaTrialsPanel(); },
        ["GarageSeriesCheck"] = g => { g.OpenFreeRideMapsPanel(); g.OpenFreemodeAccTrialPanel(); },
        ["GarageSeriesPageCheck"] = g => { g.OpenFreeRideMapsPanel(); g.OpenFreemodeAccSerie1Panel(0); },
        ["GarageSlingshotCheck"] = g => g.OpenSlingshotMapsPanel(),
        ["GarageFreeRideCheck"] = g => g.OpenFreeRideMapsPanel(),
    };

    [GameScene("GarageMainCheck", 9507)]
    public static void Main(Scene scene) => Build(scene, "GarageMainCheck");

    [GameScene("GarageBrowserCheck", 9500)]
    public static void Browser(Scene scene) => Build(scene, "GarageBrowserCheck");

    [GameScene("GarageUpgradeCheck", 9501)]
    public static void Upgrade(Scene scene) => Build(scene, "GarageUpgradeCheck");

    [GameScene("GarageWheelsCheck", 9502)]
    public static void Wheels(Scene scene) => Build(scene, "GarageWheelsCheck");

    [GameScene("GaragePaintCheck", 9503)]
    public static void Paint(Scene scene) => Build(scene, "GaragePaintCheck");

    [GameScene("GarageModesCheck", 9504)]
    public static void Modes(Scene scene) => Build(scene, "GarageModesCheck");

    [GameScene("GarageSettingsCheck", 9505)]
    public static void Settings(Scene scene) => Build(scene, "GarageSettingsCheck");

    [GameScene("GarageProfileCheck", 9506)]
    public static void Profile(Scene scene) => Build(scene, "GarageProfileCheck");

    [GameScene("GarageTrialsCheck", 9508)]
    public static void Trials(Scene scene) => Build(scene, "GarageTrialsCheck");

    [GameScene("GarageSeriesCheck", 9509)]
    public static void Series(Scene scene) => Build(scene, "GarageSeriesCheck");

    [GameScene("GarageSeriesPageCheck", 9510)]
    public static void SeriesPage(Scene scene) => Build(scene, "GarageSeriesPageCheck");

    [GameScene("GarageSlingshotCheck", 9511)]
    public static void Slingshot(Scene scene) => Build(scene, "GarageSlingshotCheck");

    [GameScene("GarageFreeRideCheck", 9512)]
    public static void FreeRide(Scene scene) => Build(scene, "GarageFreeRideCheck");

    private static void Build(Scene scene, string check)
    {
        // GarageStart reads this flag in its Start and shows the age popup when it is false, so it
        // has to be set before the scene runs.
        GameData.AgeConsentAsked = true;
        // The daily-reward calendar would open over the window looked at.
        PlayerDataHooks.SetDailyRewardWasShown(true);
        GarageScene.Build(scene);
        // Open is filled in the initialiser, so the component already holds its action when its
        // first Update comes.
        new GameObject(check).AddComponent(new GarageWindowCheck { Open = Windows[check] });
    }
}

/// <summary>Opens a garage window once the screen has started.</summary>
public sealed class GarageWindowCheck : Component
{
    /// <summary>
    /// When null, the garage stays on the window it opened with, and the check still counts as
    /// done.
    /// </summary>
    public Action<GarageCanvas>? Open { get; set; }

    private bool _done;

    public override void Update()
    {
        // Without a canvas the check tries again on the next frame.
        if (_done || GarageCanvas.Instance == null) return;
        // Set before the call, so an action that throws is not run again each frame.
        _done = true;
        Open?.Invoke(GarageCanvas.Instance);
    }
}
