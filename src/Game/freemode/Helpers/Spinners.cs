namespace CrumpleZone.Freemode.Helpers;

/// <summary>Turns its object by <see cref="m_EulerAngleVelocity"/> (degrees per second) every frame.</summary>
public sealed class RotateGameObj : Component
{
    public Vector3 m_EulerAngleVelocity { get; set; }

    public override void Update() => Transform.Rotation *= MathUtil.FromEulerDegrees(m_EulerAngleVelocity * Time.DeltaTime);
}

/// <summary>
/// Turns a kinematic, weightless body in its own frame every physics step (a spinning blade that hits what it meets).
/// </summary>
public sealed class RotateRigidbody : Component
{
    private Rigidbody? _body;

    public Vector3 m_EulerAngleVelocity { get; set; }

    public override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (_body == null) return;
        _body.IsKinematic = true;
        _body.UseGravity = false;
    }

    public override void FixedUpdate()
    {
        var delta = MathUtil.FromEulerDegrees(m_EulerAngleVelocity * Time.FixedDeltaTime);
        if (_body.Alive()) _body!.MoveRotation(_body.Rotation * delta);
        else Transform.Rotation *= delta;
    }
}

/// <summary>Turns about one of its own axes at a steady rate (degrees per second): cranes, the sky dome, wind wheels.</summary>
public abstract class AxisSpinner : Component
{
    protected abstract Vector3 Axis { get; }
    protected abstract float DegreesPerSecond { get; }

    public override void Update() =>
        Transform.Rotation *= Quaternion.CreateFromAxisAngle(Axis, DegreesPerSecond * Time.DeltaTime * MathUtil.Deg2Rad);
}

/// <summary>A crane's slow turn about its own y axis.</summary>
public sealed class CraneRotate : AxisSpinner
{
    public float speed { get; set; } = 5f;
    protected override Vector3 Axis => Vector3.UnitY;
    protected override float DegreesPerSecond => speed;
}

/// <summary>The sky's slow turn about its own z axis.</summary>
public sealed class SkyRotate : AxisSpinner
{
    public float speed { get; set; } = 1f;
    protected override Vector3 Axis => Vector3.UnitZ;
    protected override float DegreesPerSecond => speed;
}

/// <summary>A wind wheel: 200 degrees per second about its own x axis.</summary>
public sealed class WindRotate : AxisSpinner
{
    public const float Speed = 200f;
    protected override Vector3 Axis => Vector3.UnitX;
    protected override float DegreesPerSecond => Speed;
}
