using CrumpleZone.Crash;
using CrumpleZone.Garage;
using CrumpleZone.UI;

namespace CrumpleZone.App;

/// <summary>
/// Joins the garage to the layers above it: its scene changes go through the scene loader, offers that need the
/// network show the no-internet popup, and every car the factory builds, in any scene, gets its rim sets and wears
/// the chosen dummy; dynamic resolution runs in driving scenes and stops on the level's pause and results panels.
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
        // The render scale follows the frame rate while a car is driven; the pause and results panels stop it themselves.
        SceneManager.SceneLoaded += _ => DynamicResolution.Instance?.SetAllowed(CarContainer.Instance != null);
    }
}
