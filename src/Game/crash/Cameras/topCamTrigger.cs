namespace CrumpleZone.Crash.Cameras;

/// <summary>A trigger volume that switches the chase camera to the top view (start) or back to third person (end).</summary>
public sealed class topCamTrigger : Component
{
    public enum StartEnd
    {
        start = 0,
        end = 1,
    }

    public StartEnd triggerType { get; set; }

    public override void OnTriggerEnter(Collider other)
    {
        var cam = GameObject.FindObjectOfType<VehicleCamera>();
        if (cam == null) return;
        cam.ChangeCamera(triggerType == StartEnd.start ? VehicleCameraMode.Top : VehicleCameraMode.ThirdPerson);
    }
}
