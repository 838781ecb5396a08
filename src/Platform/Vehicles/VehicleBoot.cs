namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// Boot-time wiring of the vehicle package: the run report's "car" section, the <c>--autopilot</c> driver and the
/// CZ_CAMERA_MODE switch (a camera mode name, e.g. "top", that every chase camera keeps; for screenshots).
/// </summary>
public static class VehicleBoot
{
    public const string CameraModeVariable = "CZ_CAMERA_MODE";

    [BootStep(500)]
    internal static void Boot(GameOptions options)
    {
        VehicleCamera.ForcedMode = VehicleCamera.ParseMode(EnvironmentSwitches.Get(CameraModeVariable));
        var autopilot = options.Autopilot?.Trim().ToLowerInvariant();
        if (!string.IsNullOrEmpty(autopilot) && AutopilotModes.Find(autopilot) == null)
            DebugLog.Log($"[VehicleBoot].Boot() unknown autopilot '{options.Autopilot}'; driving is left to the player");
        var host = new GameObject("VehicleRunHost");
        GameObject.DontDestroyOnLoad(host);
        host.AddComponent(new VehicleRunHost { Autopilot = autopilot == AutopilotModes.Straight });
        RunReport.AddSection("car", () => VehicleRunHost.Instance?.Report());
    }
}

/// <summary>The car line of the run report.</summary>
public sealed record CarReport(string Name, float SpeedKmh, float Hp, float MaxHp, bool Wrecked, CarReportPosition Position);

public sealed record CarReportPosition(float X, float Y, float Z);

/// <summary>
/// Kept alive across scenes: remembers the player's car (also after its controller was removed by a wreck) for the
/// report, and puts the autopilot on it when the run asked for one.
/// </summary>
public sealed class VehicleRunHost : Component
{
    private GameObject? _lastCar;
    private VehicleController? _lastController;

    static VehicleRunHost() => Engine.ResetHooks += () => Instance = null;

    public static VehicleRunHost? Instance { get; private set; }

    /// <summary>Put the straight-line autopilot on the player's car.</summary>
    public bool Autopilot { get; set; }

    /// <summary>The player's car object as last seen.</summary>
    public GameObject? PlayerCar => _lastCar.Alive() ? _lastCar : null;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Update() => Track();

    public override void LateUpdate() => Track();

    private void Track()
    {
        var car = VehicleController.FindPlayerCar();
        if (car == null) return;
        _lastCar = car.GameObject;
        _lastController = car;
        if (Autopilot && car.GetComponent<VehicleAutopilot>() == null) car.GameObject.AddComponent<VehicleAutopilot>();
    }

    /// <summary>The "car" section: the player's car, or null when the scene has none.</summary>
    public CarReport? Report()
    {
        Track();
        var go = PlayerCar;
        if (go == null) return null;
        var controller = _lastController.Alive() ? _lastController : go.GetComponent<VehicleController>();
        var health = go.GetComponent<IVehicleHealthInfo>() ?? go.GetComponentInChildren<IVehicleHealthInfo>(true);
        var speed = controller != null ? controller.Speed : go.GetComponent<Rigidbody>()?.Speed * 3.6f ?? 0f;
        var p = go.Transform.Position;
        return new CarReport(
            go.Name,
            Round(speed),
            health != null ? Round(health.Hp) : 0f,
            health != null ? Round(health.MaxHp) : 0f,
            health?.Wrecked ?? false,
            new CarReportPosition(Round(p.X), Round(p.Y), Round(p.Z)));
    }

    private static float Round(float v) => float.IsFinite(v) ? MathF.Round(v, 2) : 0f;
}
