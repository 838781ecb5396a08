namespace CrumpleZone.Crash.RampJump;

/// <summary>
/// A volume along the ramp that switches the extra down force of the ramp jump: an entry volume switches it on (the
/// car keeps to the deck at speed), an exit volume off (before the lip, so the car flies freely).
/// </summary>
public sealed class DownForceSwitcher : Component, IBodyTriggerReceiver
{
    public bool ExitTrigger { get; set; }

    public void OnBodyTriggerEnter(Rigidbody? body, Collider firstCollider)
    {
        if (body == null || body.GetComponent<VehicleController>() == null) return;
        var game = RampJumpGameController.Instance;
        if (game != null) game.enableDownForce = !ExitTrigger;
    }

    public void OnBodyTriggerExit(Rigidbody? body, Collider lastCollider) { }
}
