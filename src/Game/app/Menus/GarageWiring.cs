using CrumpleZone.Crash;
using CrumpleZone.Garage;

namespace CrumpleZone.App;

/// <summary>
/// Joins the garage to the layers above it: its scene changes go through the scene loader, offers that need the
/// network show the no-internet popup, and every car the factory builds, in any scene, gets its rim sets and wears
/// the chosen dummy.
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
    }
}
