/*
 * At boot, in roam mode only, this creates one host object that outlives scene changes and from
 * then on looks after the current car frame by frame.
 */
using CrumpleZone.Crash;

namespace CrumpleZone.Freemode.Autopilot;

/// <summary>With <c>--autopilot roam</c>, puts the roam driver on the player's car of every free-roam map.</summary>
public sealed class RoamAutopilotHost : Component
{
    [BootStep(670)]
    private static void Boot(GameOptions options)
    {
        if (AutopilotModes.Find(options.Autopilot ?? "") != AutopilotModes.Roam) return;
        var host = new GameObject("RoamAutopilotHost");
        GameObject.DontDestroyOnLoad(host);
        host.AddComponent<RoamAutopilotHost>();
    }

    public override void Update()
    {
        var car = CarContainer.Instance?.currCar;
        if (car == null || !Maps.MapScenes.IsMap(SceneManager.ActiveScene.Name)) return;
        // Tested every frame, so a car that becomes current later gets its driver too, and none
        // gets two.
        if (car.GetComponent<RoamAutopilot>() == null) car.AddComponent<RoamAutopilot>();
    }
}
