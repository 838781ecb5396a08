namespace CrumpleZone.Damage.Dummy;

/// <summary>
/// The ground-contact sensor of the finish levels on a driver figure; a wreck switches it off (the component that
/// implements it is disabled) before the figure is thrown out, so the flying dummy does not end the run.
/// </summary>
public interface IDummyFallSensor
{
}

/// <summary>
/// What has been thrown out so far, and the shared rules of a throw: the launch velocity from the car's heading and
/// speed, and the crash-test camera steps (slow motion, the look-at camera on the dummy, the slide after it).
/// </summary>
public static class DummyEjection
{
    /// <summary>Slow motion after a dummy is thrown out in a crash test.</summary>
    public const float SlowMotionScale = 0.4f;
    /// <summary>How far a crash-test ejector carries the dummy along the world z axis before the camera slide.</summary>
    public const float CrashTestShift = 5f;
    /// <summary>Lift of a wall ejection and of a wreck ejection, as shares of the speed.</summary>
    public const float WallLift = 0.7f;
    public const float WreckLift = 0.2f;
    public const string WallTag = "wall";

    private static Scene? _countedScene;

    static DummyEjection() => Engine.ResetHooks += Reset;

    /// <summary>Dummies thrown out since the game started (every car).</summary>
    public static int Count { get; private set; }

    /// <summary>Dummies of the player's car (tagged "Player") thrown out since the game started.</summary>
    public static int PlayerCount { get; private set; }

    /// <summary>A dummy of the player's car has been thrown out in this run.</summary>
    public static bool EjectedThisRun => PlayerCount > 0;

    /// <summary>Dummies of the player's car thrown out since the current scene was loaded (a restart starts again at 0).</summary>
    public static int SceneCount => ReferenceEquals(_countedScene, SceneManager.ActiveScene) ? _sceneCount : 0;
    private static int _sceneCount;

    /// <summary>The dummy thrown out last.</summary>
    public static Character? Last { get; private set; }

    /// <summary>Raised when a dummy leaves its car.</summary>
    public static event Action<Character>? Ejected;

    internal static void Record(Character dummy)
    {
        Count++;
        Last = dummy;
        var car = dummy.HomeCar;
        if (car != null && car.CompareTag("Player"))
        {
            PlayerCount++;
            if (!ReferenceEquals(_countedScene, SceneManager.ActiveScene))
            {
                _countedScene = SceneManager.ActiveScene;
                _sceneCount = 0;
            }
            _sceneCount++;
        }
        DebugLog.Log($"[DummyEjection].Record() '{car?.Name ?? dummy.Name}' dummy thrown out at {dummy.LaunchVelocity.Length().ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} m/s");
        try
        {
            Ejected?.Invoke(dummy);
        }
        catch (Exception ex)
        {
            Engine.ReportException(dummy, "Ejected", ex);
        }
    }

    private static void Reset()
    {
        Count = 0;
        PlayerCount = 0;
        _sceneCount = 0;
        _countedScene = null;
        Last = null;
        Ejected = null;
    }

    /// <summary>
    /// The velocity a thrown dummy gets: (f × v + up × lift × |v|) × mult, f being the car's heading (zero when it
    /// has no length) and v its speed in km/h. Backing into a wall still throws the dummy up, not into the ground.
    /// </summary>
    public static Vector3 LaunchVelocity(Vector3 forward, float speedKmh, float lift, float mult)
    {
        if (!float.IsFinite(speedKmh)) speedKmh = 0f;
        var f = forward.Length() > 0.00001f ? Vector3.Normalize(forward) : Vector3.Zero;
        return (f * speedKmh + Vector3.UnitY * (lift * MathF.Abs(speedKmh))) * mult;
    }

    /// <summary>True when the collision is with an object tagged "wall" (the collider's object or its body's).</summary>
    public static bool IsWall(Collision collision)
    {
        if (collision.GameObject.CompareTag(WallTag)) return true;
        var body = collision.Rigidbody;
        return body != null && body.GameObject.CompareTag(WallTag);
    }

    /// <summary>The scene's chase camera when it is active.</summary>
    public static VehicleCamera? ActiveVehicleCamera()
    {
        var cam = GameObject.FindObjectOfType<VehicleCamera>();
        return cam != null && cam.IsActiveAndEnabled ? cam : null;
    }

    /// <summary>
    /// The crash-test ejection after the slow motion: hide the seated dummy; swap the chase camera for the look-at
    /// camera on the dummy's hips; throw the dummy out, carry it <see cref="CrashTestShift"/> m along z, and start the
    /// level's camera slide towards its hips.
    /// </summary>
    internal static void CrashTestThrow(Component ejector, GameObject? driver, Character? ejectedDriver, IDummyLookCamera? look, IDummySlideCamera? slide, Vector3 velocity)
    {
        ejector.GetComponent<CarManeken>()?.HideManeken();
        var hips = ejectedDriver.Alive() ? ejectedDriver!.hips : null;
        var chase = ActiveVehicleCamera();
        if (chase != null)
        {
            chase.ChangeCamera(VehicleCameraMode.Top);
            // Without a look-at camera to take over the chase camera stays: a scene without a camera shows nothing.
            if (look is { IsAvailable: true })
            {
                chase.GameObject.SetActive(false);
                look.Watch(hips.Alive() ? hips!.Transform : null);
            }
        }
        if (driver.Alive()) driver!.SetActive(false);
        if (!ejectedDriver.Alive()) return;
        ejectedDriver!.Release(velocity);
        ejectedDriver.Shift(new Vector3(0, 0, CrashTestShift));
        // The slide camera is the look-at camera's partner: it is up once the look-at camera has taken over.
        if (slide is not { IsAvailable: true }) slide = GameObject.FindObjectOfType<IDummySlideCamera>();
        if (slide is { IsAvailable: true } && hips.Alive()) slide.StartSlide(hips!.Transform);
    }

    /// <summary>Sets the slow motion of a throw: through the level when there is one (it keeps it while paused), else at once.</summary>
    internal static void SlowMotion(IDummyEjectionHost? host)
    {
        if (host != null) host.SetTimeScale(SlowMotionScale);
        else Time.TimeScale = SlowMotionScale;
    }
}

/// <summary>
/// The speed a car had going into the latest physics step: an ejection on a wall contact is reported after the
/// step that stopped the car, and must use the speed it hit with.
/// </summary>
internal struct ImpactSpeedTracker
{
    private float _beforeStep;

    /// <summary>Call in FixedUpdate (before the step).</summary>
    public void Sample(VehicleController? car) => _beforeStep = car.Alive() ? car!.Speed : 0f;

    /// <summary>The larger (by size) of the speed before the step and the speed now, in km/h.</summary>
    public readonly float Current(VehicleController? car)
    {
        var now = car.Alive() ? car!.Speed : 0f;
        return MathF.Abs(_beforeStep) > MathF.Abs(now) ? _beforeStep : now;
    }
}
