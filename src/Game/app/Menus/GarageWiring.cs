using CrumpleZone.Crash;
using CrumpleZone.Garage;
using CrumpleZone.UI;
using CrumpleZone.Promo;

namespace CrumpleZone.App;

/// <summary>
/// Joins the garage to the layers above it: its scene changes go through the scene loader, offers that need the
/// network show the no-internet popup, and every car the factory builds, in any scene, gets its rim sets and wears
/// the chosen dummy; dynamic resolution runs in driving scenes and stops on the level's pause and results panels;
/// the garage's daily-bonus and free-money buttons reach the calendar and the rewarded free money.
/// </summary>
public static class GarageWiring
{
    [BootStep(62)]
    internal static void Connect(GameOptions options)
    {
        GarageHooks.LoadScene = name => SceneLoader.Instance?.LoadLevelByName(name);
        GarageHooks.ShowNoInternetPopup = () => NoInternetPopup.Show();
        CarFactory.CarAssembled += CarRims.AttachTo;
        CarFactory.CarAssembled += (car, _) => DummyChoice.DressChosen(car);
        // The render scale follows the frame rate while a car is driven; the pause and results panels stop it.
        Crash.Hud.LevelHudHooks.SetDynamicResolution = on => DynamicResolution.Instance?.SetAllowed(on);
        SceneManager.SceneLoaded += _ => DynamicResolution.Instance?.SetAllowed(CarContainer.Instance != null);

        // The daily-reward calendar (once a run from the garage, and its button) and the free money and gold.
        PlayerDataHooks.ShowDailyRewardCalendar = DailyRewardCalendar.Show;
        GarageHooks.OpenDailyBonus = DailyRewardCalendar.Show;
        GarageHooks.FreeMoney = () => FreeMoneyButton.Find(FreeMoneyButton.FreeMoneyType.Money)?.WatchAdAndGetFreeMoney();
        GarageHooks.FreeGold = () => FreeMoneyButton.Find(FreeMoneyButton.FreeMoneyType.Gold)?.WatchAdAndGetFreeMoney();
        FreeMoneyButton.Paid += () => GarageCanvas.Instance?.UpdateSelectedCarUI();
        SceneManager.SceneLoaded += _ => AddFreeMoneyButtons();
    }

    /// <summary>The garage screen's free money and gold buttons pay through a free-money requester each.</summary>
    private static void AddFreeMoneyButtons()
    {
        var garage = GarageCanvas.Instance;
        if (!garage.Alive()) return;
        foreach (var type in new[] { FreeMoneyButton.FreeMoneyType.Money, FreeMoneyButton.FreeMoneyType.Gold })
            garage!.GameObject.AddComponent(new FreeMoneyButton { _freeMoneyType = type, location = FreeMoneyButton.FreeMoneyButtonLocation.GARAGE });
    }
}
