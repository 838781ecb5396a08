using CrumpleZone.Crash.Cameras;

namespace CrumpleZone.Damage.Dummy;

/// <summary>
/// The ejector the head-on-wall, side-impact and ramp tests add to the player's car (with <see cref="CamFol"/>, the
/// level's look-at camera). On the car's first contact with a "wall": slow motion (0.4), the chase camera hands over
/// to <see cref="CamFol"/> watching the dummy's hips, the dummy is thrown out along the car's heading, carried 5 m
/// along z, and the level's camera slide starts after it. Once per round: <see cref="firstCollision"/> is set by the
/// first throw, and later wall contacts (the slowed car touching the wall again) do nothing.
/// </summary>
public sealed class ejectManeken : Component
{
    private VehicleController? _car;
    private ImpactSpeedTracker _speed;

    public float force_mult { get; set; } = 0.5f;
    public GameObject? driver { get; set; }
    public Character? ejectedDriver { get; set; }
    /// <summary>The dummy has been thrown out this round.</summary>
    public bool firstCollision { get; set; }
    /// <summary>The level's look-at camera (set by the level controller).</summary>
    public CameraFollow? CamFol { get; set; }

    public override void Awake() => _car = GetComponent<VehicleController>();

    public override void Start() => TakeDummy();

    public override void FixedUpdate() => _speed.Sample(Car);

    public override void OnCollisionEnter(Collision collision)
    {
        if (firstCollision || !DummyEjection.IsWall(collision)) return;
        DebugLog.Log("[ejectManeken].OnCollisionEnter() EJECT COLLISION");
        EjectDriver();
    }

    /// <summary>Throws the dummy out with slow motion and the crash cameras (once per round).</summary>
    public void EjectDriver()
    {
        if (firstCollision) return;
        firstCollision = true;
        TakeDummy();
        DummyEjection.SlowMotion();
        var forward = Car.Alive() ? Car!.Transform.Forward : Transform.Forward;
        var velocity = DummyEjection.LaunchVelocity(forward, _speed.Current(Car), DummyEjection.WallLift, force_mult);
        DummyEjection.CrashTestThrow(this, driver, ejectedDriver, CamFol, velocity);
    }

    private VehicleController? Car => _car.Alive() ? _car : _car = GetComponent<VehicleController>();

    private void TakeDummy()
    {
        var m = GetComponent<CarManeken>();
        if (m == null) return;
        driver ??= m.Maneken;
        ejectedDriver ??= m.EjectManeken;
    }
}
