using CrumpleZone.Core;
using CrumpleZone.UI;

namespace CrumpleZone.Garage;

/// <summary>
/// The run report's "garage" section: the selected car, the open window, money and gold, the owned cars, the
/// selected car's upgrade levels, rims (the id stored under "{car}_Rims"), stance, and the quality, language and
/// render scale in use. Written in any scene (the window is "main" outside the garage).
/// </summary>
public static class GarageReport
{
    [BootStep(650)]
    internal static void AddSection(GameOptions options) => RunReport.AddSection("garage", Build);

    public static Dictionary<string, object?> Build()
    {
        var car = GarageCarSelection.Instance?.CurrentCarStats?.CarName ?? GameData.PlayerCar;
        int Level(string upgrade) => Math.Clamp(SettingsStore.GetInt(CarStats.UpgradeKey(car, upgrade)), 0, GameConstants.UpgradeTotalSteps);
        var defaultRims = CarStatsTable.Default.TryGet(car, out var entry) ? entry.DefaultRims : 0;
        return new Dictionary<string, object?>
        {
            ["selectedCar"] = car,
            ["window"] = (GarageCanvas.Instance?.MenuState ?? OpenedWindow.main).ToString(),
            ["money"] = GameData.Money,
            ["gold"] = GameData.Coins,
            ["ownedCars"] = GameData.OwnedCarNames(),
            ["upgrades"] = new Dictionary<string, object?>
            {
                ["engine"] = Level(GameConstants.EngineUpgradeName),
                ["nitro"] = Level(GameConstants.NitroUpgradeName),
                ["steer"] = Level(GameConstants.SteeringUpgradeName),
                ["durability"] = Level(GameConstants.DurabilityUpgradeName),
            },
            ["rims"] = SettingsStore.GetInt(car + CarStats.RimsKeySuffix, defaultRims),
            ["suspension"] = SettingsStore.GetFloat(car + CarStats.SuspensionDistanceKeySuffix, CarStats.DefaultSuspensionDistance),
            ["camber"] = SettingsStore.GetFloat(car + CarStats.CamberKeySuffix, CarStats.DefaultCamber),
            ["quality"] = GameSettings.Quality,
            ["language"] = Localization.CurrentLanguage,
            ["renderScale"] = RenderSettings.RenderScale,
        };
    }
}
