namespace CrumpleZone.Crash;

/// <summary>The level's start control: starts the player's engine and the release countdown.</summary>
public sealed class StartEngineButton : Component
{
    public const string GameStartTrigger = "gamestart";

    /// <summary>Name of the cinematic intro camera whose animator gets the start trigger.</summary>
    public string CinematicCameraName { get; set; } = "CinematicCamera";

    /// <summary>Normal (delayed) engine start, the release countdown and the intro camera's start trigger.</summary>
    public void StartEngineButtonClick()
    {
        var container = CarContainer.Instance;
        container?.GetCurrCarControllerV3()?.StartEngine();
        container?.StartCountDown();
        var cine = GameObject.Find(CinematicCameraName);
        cine?.GetComponentInChildren<UiAnimator>(true)?.SetTrigger(GameStartTrigger);
    }

    /// <summary>Starts the engine at once and puts the chase camera in third person.</summary>
    public void StartEngineInstant()
    {
        CarContainer.Instance?.GetCurrCarControllerV3()?.StartEngineInstant();
        GameObject.FindObjectOfType<VehicleCamera>()?.ChangeCamera(VehicleCameraMode.ThirdPerson);
    }
}
