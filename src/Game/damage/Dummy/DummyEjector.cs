namespace CrumpleZone.Damage.Dummy;

/// <summary>
/// What every dummy ejector on a car shares: the seated figure and the ragdoll (taken from the car's
/// <see cref="CarManeken"/>), the share of the car's speed the dummy gets, and the car's speed going into the physics
/// step that ends in a wall contact (the contact is reported after the step that stopped the car).
/// </summary>
public abstract class DummyEjector : Component
{
    private VehicleController? _car;
    private ImpactSpeedTracker _speed;

    /// <summary>Share of the car's speed given to the dummy.</summary>
    public float force_mult { get; set; } = 0.5f;

    /// <summary>The seated figure (taken from <see cref="CarManeken"/> on the first frame).</summary>
    public GameObject? driver { get; set; }

    /// <summary>The ragdoll (taken from <see cref="CarManeken"/> on the first frame).</summary>
    public Character? ejectedDriver { get; set; }

    public override void Awake() => _car = GetComponent<VehicleController>();

    public override void Start() => TakeDummy();

    public override void FixedUpdate() => _speed.Sample(Car);

    protected VehicleController? Car => _car.Alive() ? _car : _car = GetComponent<VehicleController>();

    /// <summary>The car's heading (its own when it has lost its controller).</summary>
    protected System.Numerics.Vector3 Heading => Car.Alive() ? Car!.Transform.Forward : Transform.Forward;

    /// <summary>The car's speed (km/h) at the contact being handled.</summary>
    protected float ImpactSpeed => _speed.Current(Car);

    protected void TakeDummy()
    {
        var m = GetComponent<CarManeken>();
        if (m == null) return;
        driver ??= m.Maneken;
        ejectedDriver ??= m.EjectManeken;
    }
}

/// <summary>
/// The ejector a crash test adds to the player's car: on the car's first contact with a "wall" the game goes into
/// slow motion (0.4), the chase camera hands over to the level's look-at camera watching the dummy's hips, the dummy
/// is thrown out along the car's heading, carried 5 m along z, and the level's camera slides after it. Once per
/// round: later wall contacts (the slowed car touching the wall again) do nothing. The eject key throws it out too.
/// </summary>
public abstract class CrashTestEjector : DummyEjector
{
    /// <summary>The dummy has been thrown out this round.</summary>
    public bool firstCollision { get; set; }

    /// <summary>The level's look-at camera (set by the level).</summary>
    public IDummyLookCamera? CamFol { get; set; }

    /// <summary>The level's slide camera (set by the level; otherwise the one showing when the dummy flies).</summary>
    public IDummySlideCamera? Slide { get; set; }

    /// <summary>The level that added the ejector.</summary>
    public IDummyEjectionHost? Host { get; set; }

    /// <summary>
    /// The eject key (its own: E or the right stick's press, never the handbrake's Space) throws the dummy out of the
    /// player's car at once.
    /// </summary>
    public override void Update()
    {
        if (!firstCollision && !Input.KeyboardCaptured && Input.GetButtonDown(InputAction.Eject)) EjectDriver();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (firstCollision || !DummyEjection.IsWall(collision)) return;
        OnWallContact();
        EjectDriver();
    }

    /// <summary>A wall contact is about to throw the dummy out.</summary>
    protected virtual void OnWallContact() { }

    /// <summary>The slow motion has begun; the dummy goes next.</summary>
    protected virtual void BeforeThrow() { }

    /// <summary>Throws the dummy out with slow motion and the crash cameras (once per round).</summary>
    public void EjectDriver()
    {
        if (firstCollision) return;
        firstCollision = true;
        TakeDummy();
        DummyEjection.SlowMotion(Host);
        BeforeThrow();
        var velocity = DummyEjection.LaunchVelocity(Heading, ImpactSpeed, DummyEjection.WallLift, force_mult);
        DummyEjection.CrashTestThrow(this, driver, ejectedDriver, CamFol, Slide, velocity);
    }
}
