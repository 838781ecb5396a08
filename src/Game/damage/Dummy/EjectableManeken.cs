using CrumpleZone.Crash.Cameras;

namespace CrumpleZone.Damage.Dummy;

/// <summary>
/// The general ejector on every car with a dummy: a hit on a "wall" throws the dummy out along the car's heading
/// at half the car's speed (km/h read as m/s) with a lift of 0.7 of it; a wreck throws it out lower, with no camera
/// change. In a finish level whose sliding camera exists, a wall ejection hands the view to that camera following
/// the dummy. The dummy is thrown out once per round: further wall contacts and a later wreck leave it be.
/// </summary>
public sealed class EjectableManeken : Component, ICarDriverEjector
{
    private VehicleController? _car;
    private ImpactSpeedTracker _speed;
    private bool _ejected;
    private bool _wreckEjected;

    /// <summary>Share of the car's speed given to the dummy.</summary>
    public float force_mult { get; set; } = 0.5f;

    /// <summary>The seated figure (taken from <see cref="CarManeken"/> on the first frame).</summary>
    public GameObject? driver { get; set; }

    /// <summary>The ragdoll (taken from <see cref="CarManeken"/> on the first frame).</summary>
    public Character? ejectedDriver { get; set; }

    /// <summary>This ejector has thrown (or tried to throw) the dummy out on a wall hit.</summary>
    public bool HasEjected => _ejected;

    public override void Awake() => _car = GetComponent<VehicleController>();

    public override void Start() => TakeDummy();

    public override void FixedUpdate() => _speed.Sample(Car);

    public override void OnCollisionEnter(Collision collision)
    {
        if (_ejected || !DummyEjection.IsWall(collision)) return;
        DebugLog.Log("[EjectableManeken].OnCollisionEnter() EJECT COLLISION");
        EjectDriver();
    }

    /// <summary>Throws the dummy out after a wall hit (once per round).</summary>
    public void EjectDriver()
    {
        if (_ejected) return;
        _ejected = true;
        TakeDummy();
        GetComponent<CarManeken>()?.HideManeken();
        var hips = ejectedDriver.Alive() ? ejectedDriver!.hips : null;
        var chase = DummyEjection.ActiveVehicleCamera();
        var finishCam = FinishFollowingCamera.Instance.Alive() ? FinishFollowingCamera.Instance : GameObject.FindObjectOfType<FinishFollowingCamera>(true);
        if (chase != null && finishCam.Alive() && hips.Alive())
        {
            chase.GameObject.SetActive(false);
            finishCam!.GameObject.SetActive(true);
            finishCam.StartFollow(hips!.Transform);
        }
        if (driver.Alive()) driver!.SetActive(false);
        Throw(DummyEjection.WallLift, force_mult);
    }

    /// <summary>Throws the dummy out of a wrecked car: lower, at half the speed, without a camera change.</summary>
    public void EjectDriverWOFallDetection()
    {
        if (_wreckEjected) return;
        _wreckEjected = true;
        TakeDummy();
        GetComponent<CarManeken>()?.HideManeken();
        // The fall sensor may sit on the seated figure or on the ragdoll; either way it must not end the run.
        if (driver.Alive()) DisableFallSensors(driver!);
        if (ejectedDriver.Alive()) DisableFallSensors(ejectedDriver!.GameObject);
        if (driver.Alive()) driver!.SetActive(false);
        Throw(DummyEjection.WreckLift, 0.5f);
    }

    private void Throw(float lift, float mult)
    {
        if (!ejectedDriver.Alive() || ejectedDriver!.Released) return;
        var forward = _car.Alive() ? _car!.Transform.Forward : Transform.Forward;
        ejectedDriver.Release(DummyEjection.LaunchVelocity(forward, _speed.Current(Car), lift, mult));
    }

    private static void DisableFallSensors(GameObject figure)
    {
        foreach (var sensor in figure.GetComponentsInChildren<IDummyFallSensor>(true))
        {
            if (sensor is Component c) c.Enabled = false;
        }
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
