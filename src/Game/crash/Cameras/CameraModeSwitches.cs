namespace CrumpleZone.Crash.Cameras;

/// <summary>The hood-view button: third person becomes the hood view, any other view third person.</summary>
public sealed class TPSHoodCameraSwitch : Component
{
    public VehicleCamera? Camera { get; private set; }

    public override void Start() => Camera = GameObject.FindObjectOfType<VehicleCamera>(true);

    public void SwitchCameraMode()
    {
        if (!Camera.Alive()) return;
        Camera!.ChangeCamera(Camera.Mode == VehicleCameraMode.ThirdPerson ? VehicleCameraMode.FirstPerson : VehicleCameraMode.ThirdPerson);
    }
}

/// <summary>A screen area whose drags orbit the scene camera (begin, drag and end go to its drag handlers).</summary>
public sealed class CameraDragEventTrigger : Component
{
    public EventTrigger? Trigger { get; set; }

    public override void Start()
    {
        var cam = SceneCameraController.Instance;
        if (!cam.Alive()) return;
        var trigger = Trigger.Alive() ? Trigger! : GetComponent<EventTrigger>() ?? GameObject.AddComponent<EventTrigger>();
        Trigger = trigger;
        trigger.AddListener(EventTriggerType.Drag, e => { if (cam.Alive()) cam!.OnDrag(e.Delta); });
        trigger.AddListener(EventTriggerType.EndDrag, _ => { if (cam.Alive()) cam!.OnEndDrag(); });
        trigger.AddListener(EventTriggerType.BeginDrag, _ => { if (cam.Alive()) cam!.OnBeginDrag(); });
    }
}

/// <summary>The garage camera's anchor points.</summary>
public sealed class CustomCamSystem : SceneInstance<CustomCamSystem>
{
    public Transform? StartCamPosition { get; set; }
    public Transform? WheelsCamPos { get; set; }
    public Transform? DriveCamPos { get; set; }
    public Transform? BodyColorCamPos { get; set; }
    public Transform? WheelsSmokeColorCamPos { get; set; }
}
