namespace CrumpleZone.Crash.Props;

/// <summary>A gravity-free zone: the player's car floats while inside it and falls again once it leaves.</summary>
public sealed class NoGravityTrigger : Component
{
    /// <summary>The body whose gravity is off.</summary>
    public Rigidbody? Captured { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        if (!PropTargets.HasTag(other, PropTargets.PlayerTag)) return;
        var car = other.GameObject.GetComponentInParent<VehicleController>();
        var body = car.Alive() ? car!.Rigidbody : null;
        if (body == null) return;
        if (Captured.Alive() && Captured != body) Captured!.UseGravity = true;
        body.UseGravity = false;
        Captured = body;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (Captured.Alive()) Captured!.UseGravity = true;
        Captured = null;
    }

    public override void OnDisable()
    {
        if (Captured.Alive()) Captured!.UseGravity = true;
        Captured = null;
    }
}
