namespace CrumpleZone.Crash.Hud;

/// <summary>
/// Puts the player's car back on its wheels: at the last checkpoint while a mission runs, otherwise where it is
/// (the controller's manual reset). The button can be pressed only while the reset is not cooling down.
/// </summary>
public sealed class ResetCarButton : Component
{
    public UiButton? Button { get; set; }

    public override void Awake() => Button ??= GetComponent<UiButton>();

    public override void Update()
    {
        var car = CarContainer.Instance?.GetCurrCarControllerV3() ?? VehicleController.FindPlayerCar();
        if (car == null || !Button.Alive()) return;
        Button!.Interactable = car.CanManualReset;
    }

    public void ResetCar()
    {
        if (LevelHudHooks.ResetToCheckpoint?.Invoke() == true) return;
        var car = CarContainer.Instance?.GetCurrCarControllerV3() ?? VehicleController.FindPlayerCar();
        car?.ManualReset();
    }
}

/// <summary>
/// The camera button: where the scene has an orbit/follow scene camera it switches that between its first- and
/// third-person views, otherwise the chase camera goes to its next view.
/// </summary>
public sealed class ChangeCameraButton : Component
{
    public SceneCameraController? Controller { get; private set; }

    public override void Start() => Controller = SceneCameraController.Instance;

    public void ChangeCameraMode()
    {
        if (!Controller.Alive()) Controller = SceneCameraController.Instance;
        if (Controller.Alive())
        {
            Controller!.SwitchFirstThirdPerson();
            return;
        }
        var cam = GameObject.FindObjectOfType<VehicleCamera>();
        if (cam.Alive()) cam!.CycleMode();
    }
}

/// <summary>Reloads the level being played.</summary>
public sealed class RestartButton : Component
{
    public void RestartScene() => HudNavigation.Reload();
}
