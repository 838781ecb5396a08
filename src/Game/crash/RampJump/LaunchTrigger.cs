namespace CrumpleZone.Crash.RampJump;

/// <summary>The launch point at the ramp's lip: a car driving through it is launched (once; later passes are ignored).</summary>
public sealed class LaunchTrigger : Component, IBodyTriggerReceiver
{
    public void OnBodyTriggerEnter(Rigidbody? body, Collider firstCollider)
    {
        if (body == null || body.GetComponent<VehicleController>() == null) return;
        RampJumpGameController.Instance?.Launch();
    }

    public void OnBodyTriggerExit(Rigidbody? body, Collider lastCollider) { }
}
