using CrumpleZone.Damage;

namespace CrumpleZone.Crash;

/// <summary>The scene's traffic system, told which car is the player's.</summary>
public interface ITrafficSystem
{
    void InitPlayer(Transform player);
}

/// <summary>The scene's water effects, told which car to splash and where the bottom of its body is.</summary>
public interface IWaterHeightEffects
{
    void InitCar(Transform car, float lowestBodyPoint);
}

/// <summary>
/// The access point to the player's car in every driving scene. The scene holds a copy of every car the player can
/// select as children; at creation the container keeps the one the player selected (or the test-drive car),
/// deactivates the others, places it on a spawn point and hooks it up to the cameras, the traffic, the score counter
/// and the water effects. It also writes the car's name under "carName" for the parts of the game that read it.
/// </summary>
public sealed class CarContainer : SceneInstance<CarContainer>, IPlayerCarSource
{
    /// <summary>Settings key holding the name of the car in play.</summary>
    public const string CarNameKey = PlayerCar.CarNameKey;

    /// <summary>
    /// Switches on the one of <paramref name="cars"/> named like the player's chosen car (a bot's or an obstacle's
    /// copy of it); none, with a log line of <paramref name="owner"/>'s, when no car is named so.
    /// </summary>
    public static GameObject? SwitchOnChosen(IEnumerable<GameObject> cars, string owner, string what)
    {
        var name = SettingsStore.GetString(CarNameKey, "");
        var car = cars.FirstOrDefault(c => c.Alive() && string.Equals(c.Name, name, StringComparison.Ordinal));
        if (car == null)
        {
            DebugLog.Log($"[{owner}].Start() no {what} named '{name}'");
            return null;
        }
        car.SetActive(true);
        return car;
    }
    public const float CameraSettleDelay = 0.3f;
    public const float ReleaseDelay = 3f;

    private readonly List<GameObject> _cars = new();
    private GameObject? _currCar;
    private VehicleController? _currCarControllerV3;
    private Random _random = new(1);

    static CarContainer()
    {
        Engine.ResetHooks += () => ScoreCounterAdder = null;
    }

    /// <summary>Adds the score counter to the chosen car (the score system sets it); unset, no counter is added.</summary>
    public static Action<GameObject>? ScoreCounterAdder { get; set; }

    // ---- settings (scene data) ----

    /// <summary>Candidate spawn points.</summary>
    public List<Transform> SpawnPositions { get; set; } = new();
    /// <summary>Use the spawn point with the session's location index instead of a random one.</summary>
    public bool _concreteSpawnPoint { get; set; }
    /// <summary>Remove the chosen car's health, making it indestructible.</summary>
    public bool DisableCarHealth { get; set; }
    public bool AddScoreCounter { get; set; }
    public SceneCameraController? cameraController { get; set; }
    /// <summary>The scene's chase camera; found in the scene when not set.</summary>
    public VehicleCamera? vehicleCamera { get; set; }
    public ITrafficSystem? _trafficComponent { get; set; }
    public bool _needWaterEffects { get; set; }
    public IWaterHeightEffects? _waterEffect { get; set; }
    public FollowTarget? _followTarget { get; set; }
    /// <summary>Seed of the random spawn choice (runs are repeatable).</summary>
    public int RandomSeed { get; set; } = 1;


    // ---- state ----

    /// <summary>Every car found under the container, in scene order.</summary>
    public IReadOnlyList<GameObject> cars => _cars;
    /// <summary>The chosen, active car; null until chosen.</summary>
    public GameObject? currCar => _currCar.Alive() ? _currCar : null;

    GameObject? IPlayerCarSource.CurrentCar => currCar;
    VehicleController? IPlayerCarSource.CurrentController => GetCurrCarControllerV3();

    public override void Awake()
    {
        base.Awake();
        PlayerCar.Source = this;
        _random = new Random(RandomSeed);
        VehicleController.PlayerCarResolver = () => Instance?.GetCurrCarControllerV3();

        _cars.Clear();
        foreach (var c in GetComponentsInChildren<VehicleController>(true))
        {
            if (!_cars.Contains(c.GameObject)) _cars.Add(c.GameObject);
        }
        foreach (var car in _cars) car.SetActive(false);

        var wanted = GameData.IsTestDrive ? GameData.TestDriveCar : GameData.PlayerCar;
        var chosen = FindCar(wanted);
        if (chosen == null)
        {
            foreach (var fallback in GameConstants.DefaultCars)
            {
                chosen = FindCar(fallback);
                if (chosen != null) break;
            }
            chosen ??= _cars.Count > 0 ? _cars[0] : null;
            DebugLog.Log(chosen != null
                ? $"[CarContainer].Awake() no car named '{wanted}' here; using '{chosen.Name}'"
                : $"[CarContainer].Awake() no car named '{wanted}' here and no car to fall back to");
        }
        if (chosen != null) Choose(chosen);

        if (DisableCarHealth && currCar != null)
        {
            var health = currCar.GetComponent<CarHealth>();
            if (health != null) GameObject.Destroy(health);
        }
        if (_followTarget.Alive() && currCar != null) _followTarget!.Target = currCar.Transform;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(PlayerCar.Source, this)) PlayerCar.Source = null;
    }

    private GameObject? FindCar(string name)
    {
        foreach (var car in _cars)
        {
            if (string.Equals(car.Name, name, StringComparison.Ordinal)) return car;
        }
        return null;
    }

    private void Choose(GameObject car)
    {
        // Placed before it is switched on, so its body starts where it belongs.
        if (SpawnPositions.Count > 0) SpawnCarAtSpawnPoint(car.Transform);
        car.SetActive(true);
        _currCar = car;
        _currCarControllerV3 = car.GetComponent<VehicleController>();
        SettingsStore.SetString(CarNameKey, car.Name);

        if (cameraController.Alive())
        {
            cameraController!.Target = car.Transform;
            cameraController.CarController = _currCarControllerV3;
        }
        var cam = FindVehicleCamera();
        if (cam != null && cam.PlayerCar == null) cam.SetTarget(_currCarControllerV3);
        _trafficComponent?.InitPlayer(car.Transform);
        if (AddScoreCounter) ScoreCounterAdder?.Invoke(car);
        if (_needWaterEffects && _waterEffect != null)
        {
            var view = car.GetComponent<CarViewConfig>();
            _waterEffect.InitCar(car.Transform, view != null ? view.BodyLowestPoint : 0f);
        }
    }

    /// <summary>The chosen car's controller; null when there is none or it was removed (a wreck).</summary>
    public VehicleController? GetCurrCarControllerV3() => _currCarControllerV3.Alive() ? _currCarControllerV3 : null;

    /// <summary>
    /// The car the driving screen shows: the container's chosen car, or in a scene without a container (the test
    /// track) the car marked as the player's.
    /// </summary>
    public static VehicleController? ShownCar() => Instance is { } container ? container.GetCurrCarControllerV3() : VehicleController.FindPlayerCar();

    /// <summary>
    /// A spawn point: the one at the session's location index when <see cref="_concreteSpawnPoint"/> is set and the
    /// index is valid, otherwise a random one. Null when the container has no spawn points.
    /// </summary>
    public Transform? GetSpawnPoint()
    {
        var count = SpawnPositions.Count;
        if (count == 0) return null;
        if (_concreteSpawnPoint)
        {
            var location = SessionData.Instance is { } session ? session.Location : -1;
            if (location >= 0 && location < count) return SpawnPositions[location];
        }
        return SpawnPositions[_random.Next(count)];
    }

    /// <summary>Moves a car to the position and rotation of a spawn point (nothing happens without spawn points).</summary>
    public void SpawnCarAtSpawnPoint(Transform car)
    {
        var point = GetSpawnPoint();
        if (point == null) return;
        car.SetPositionAndRotation(point.Position, point.Rotation);
        var body = car.GameObject.GetComponent<Rigidbody>();
        if (body.Alive())
        {
            body!.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
    }

    /// <summary>The chosen car's own view settings on the chase camera, in third-person mode.</summary>
    public void SetTPSCam()
    {
        var cam = FindVehicleCamera();
        if (cam == null) return;
        var controller = GetCurrCarControllerV3();
        if (controller != null)
        {
            if (cam.PlayerCar != controller) cam.SetTarget(controller);
            else cam.ApplyCarConfig();
        }
        cam.ChangeCamera(VehicleCameraMode.ThirdPerson);
    }

    /// <summary>Holds the car still while the camera settles, then releases it (3.3 s of game time).</summary>
    public void StartCountDown()
    {
        if (currCar == null) return;
        StartCoroutine(ReleaseCountdown());
    }

    private IEnumerator ReleaseCountdown()
    {
        var body = currCar?.GetComponent<Rigidbody>();
        if (body.Alive()) body!.IsKinematic = true;
        yield return new WaitForSeconds(CameraSettleDelay);
        FindVehicleCamera()?.ChangeCamera(VehicleCameraMode.ThirdPerson);
        yield return new WaitForSeconds(ReleaseDelay);
        if (body.Alive()) body!.IsKinematic = false;
    }

    private VehicleCamera? FindVehicleCamera()
    {
        if (vehicleCamera.Alive()) return vehicleCamera;
        vehicleCamera = GameObject.FindObjectOfType<VehicleCamera>();
        return vehicleCamera;
    }
}
