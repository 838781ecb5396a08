using CrumpleZone.Crash.Cameras;

namespace CrumpleZone.Damage.Dummy;

/// <summary>
/// The wall test's component on the player's car (added by the crash-test controller with <see cref="CamFol"/>,
/// <see cref="impactCamPivot"/> and <see cref="GameController"/>). The first trigger volume the car enters records
/// its speed as the launch speed; the first contact with a "wall" (or the space key) throws the dummy out as the
/// crash-test ejector does, hiding the driving controls as well. Once per round.
/// </summary>
public sealed class impactBehaviour : Component
{
    public const string GameControllerTag = "GameController";

    private VehicleController? _car;
    private ImpactSpeedTracker _speed;

    public float force_mult { get; set; } = 0.5f;
    public GameObject? driver { get; set; }
    public Character? ejectedDriver { get; set; }
    /// <summary>The level camera's pivot (scene data; kept for the level).</summary>
    public Transform? impactCamPivot { get; set; }
    /// <summary>The wall's place (scene data; kept for the level).</summary>
    public Transform? wallPos { get; set; }
    /// <summary>The crash-test controller; found on the object tagged "GameController" when not set.</summary>
    public ICrashTestController? GameController { get; set; }
    /// <summary>The dummy has been thrown out this round.</summary>
    public bool firstCollision { get; set; }
    public CameraFollow? CamFol { get; set; }
    /// <summary>The launch speed has been recorded.</summary>
    public bool check { get; set; }

    public override void Awake() => _car = GetComponent<VehicleController>();

    public override void Start()
    {
        TakeDummy();
        GameController ??= FindController();
    }

    public override void FixedUpdate() => _speed.Sample(Car);

    public override void Update()
    {
        if (!firstCollision && Input.GetKeyDown(Key.Space)) EjectDriver();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (check) return;
        check = true;
        var speed = Car.Alive() ? Car!.Speed : 0f;
        (GameController ??= FindController())?.RecordLaunchSpeed(speed);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (firstCollision || !DummyEjection.IsWall(collision)) return;
        EjectDriver();
    }

    /// <summary>Throws the dummy out with slow motion and the crash cameras, and hides the driving controls (once per round).</summary>
    public void EjectDriver()
    {
        if (firstCollision) return;
        firstCollision = true;
        TakeDummy();
        DummyEjection.SlowMotion();
        (GameController ??= FindController())?.HideDrivingControls();
        var forward = Car.Alive() ? Car!.Transform.Forward : Transform.Forward;
        var velocity = DummyEjection.LaunchVelocity(forward, _speed.Current(Car), DummyEjection.WallLift, force_mult);
        DummyEjection.CrashTestThrow(this, driver, ejectedDriver, CamFol, velocity);
    }

    private static ICrashTestController? FindController() =>
        GameObject.FindWithTag(GameControllerTag)?.GetComponent<ICrashTestController>();

    private VehicleController? Car => _car.Alive() ? _car : _car = GetComponent<VehicleController>();

    private void TakeDummy()
    {
        var m = GetComponent<CarManeken>();
        if (m == null) return;
        driver ??= m.Maneken;
        ejectedDriver ??= m.EjectManeken;
    }
}
