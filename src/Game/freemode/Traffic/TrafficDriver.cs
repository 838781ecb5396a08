namespace CrumpleZone.Freemode.Traffic;

/// <summary>
/// The manners of a traffic car, on top of its AI driver's lane following: it brakes for a car ahead in its lane
/// and gives way to a car crossing from its right (so of two cars meeting at a crossing exactly one waits).
/// </summary>
public sealed class TrafficDriver : Component
{
    /// <summary>Gap (m) kept to the car ahead at a stand; it grows with speed.</summary>
    public const float StandingGap = 7f;
    public const float CrossingRadius = 16f;

    private VehicleController? _car;

    /// <summary>Whether the car held back in the last step (for tests and the report).</summary>
    public bool Yielding { get; private set; }

    public override void Awake() => _car = GetComponent<VehicleController>();

    public override void FixedUpdate()
    {
        if (!_car.Alive() || !_car!.IsActiveAndEnabled) return;
        Yielding = ShouldHold(_car);
        if (Yielding) _car.SetInputs(0f, MathF.Abs(_car.Speed) > 1.5f ? 1f : 0f, _car.SteerInput, handbrake: MathF.Abs(_car.Speed) <= 1.5f);
    }

    private bool ShouldHold(VehicleController car)
    {
        var tf = car.Transform;
        var speed = MathF.Abs(car.Speed) / 3.6f;
        var gap = StandingGap + speed * 1.4f;
        foreach (var other in VehicleController.All)
        {
            if (other == car || !other.IsActiveAndEnabled) continue;
            var local = tf.InverseTransformPoint(other.Transform.Position);
            if (local.Z <= 0f || local.Z > MathF.Max(gap, CrossingRadius)) continue;
            // Ahead in the lane.
            if (MathF.Abs(local.X) < 2.6f && local.Z < gap) return true;
            // Crossing from the right: ahead-right, heading across our way, close to the crossing.
            var across = MathF.Abs(Vector3.Dot(tf.Forward, other.Transform.Forward)) < 0.5f;
            if (across && local.X > 1.5f && local.X < CrossingRadius && local.Z < CrossingRadius && MathF.Abs(other.Speed) > 3f) return true;
        }
        return false;
    }
}
