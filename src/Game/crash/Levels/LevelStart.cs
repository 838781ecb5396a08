using CrumpleZone.Damage;

namespace CrumpleZone.Crash.Levels;

/// <summary>
/// Puts the player's car on the start line that suits it: the run-up has several lines, the shorter ones for cars
/// that cannot go fast anyway, so every car reaches its best speed at the trigger without a long cruise first.
/// Runs on the first frame, once the car's stats have set its top speed.
/// </summary>
public sealed class StartGrid : Component
{
    /// <summary>The lines (distance to the trigger and the top speed each is for).</summary>
    public List<StartLineLayout> Lines { get; set; } = new();
    /// <summary>Height the car is put down at (a little above the road).</summary>
    public float DropHeight { get; set; } = 0.25f;

    public StartLineLayout? Chosen { get; private set; }

    public override void Start()
    {
        var container = GetComponent<CarContainer>() ?? CarContainer.Instance;
        var car = container?.currCar;
        if (car == null) return;
        var controller = car.GetComponent<VehicleController>();
        var layout = new CrashLevelLayout { StartLines = Lines };
        Chosen = layout.StartLineFor(controller?.MaxSpeed ?? 0f);
        car.Transform.SetPositionAndRotation(new Vector3(0, DropHeight, -Chosen.Distance), Quaternion.Identity);
        var body = car.GetComponent<Rigidbody>();
        if (body.Alive())
        {
            body!.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        DebugLog.Log($"[StartGrid].Start() '{car.Name}' (top {controller?.MaxSpeed ?? 0:0} km/h) starts {Chosen.Distance:0} m out");
    }
}

/// <summary>
/// A car parked as an obstacle: no driver, engine off, brakes held, heavier than it was, and tagged "wall" all
/// through so that hitting it throws the player's dummy out. Its health goes, so it never burns or counts as a
/// wrecked opponent.
/// </summary>
public sealed class ParkedCar : Component
{
    public float Mass { get; set; } = 4000f;

    public override void Start()
    {
        var controller = GetComponent<VehicleController>();
        if (controller.Alive())
        {
            controller!.IsPlayerCar = false;
            controller.CanControl = false;
            controller.KillEngine();
            controller.SetInputs(0, 0, 0, true);
        }
        var health = GetComponent<CarHealth>();
        if (health != null) GameObject.Destroy(health);
        // Nor does it show a health bar floating over it.
        foreach (var bar in GetComponentsInChildren<BotHPSlider>(true)) GameObject.Destroy(bar.GameObject);
        var body = GetComponent<Rigidbody>();
        if (body.Alive() && Mass > 0) body!.Mass = Mass;
        TagAll(Transform);
    }

    private static void TagAll(Transform t)
    {
        t.GameObject.Tag = CrashGroundBuilder.WallTag;
        foreach (var child in t.Children) TagAll(child);
    }
}

/// <summary>The level's run-up progress bar: how far the player's car has come from its start line towards the trigger.</summary>
public sealed class RunUpProgress : Component
{
    public UiImage? Fill { get; set; }
    public UiText? Label { get; set; }

    private StartGrid? _grid;
    private int _nextSearchFrame;

    public override void Update()
    {
        var car = CarContainer.Instance?.currCar;
        if (car == null) return;
        var line = Grid()?.Chosen;
        var total = MathF.Max(1f, line?.Distance ?? 1f);
        var left = MathF.Max(0f, -car.Transform.Position.Z);
        if (Fill.Alive()) Fill!.FillAmount = Math.Clamp(1f - left / total, 0f, 1f);
        if (Label.Alive()) Label!.Text = left.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " m";
    }

    /// <summary>The level's start grid, looked up once (and again about once a second while there is none).</summary>
    private StartGrid? Grid()
    {
        if (_grid.Alive() && _grid!.GameObject.ActiveInHierarchy) return _grid;
        _grid = null;
        if (Time.FrameCount < _nextSearchFrame) return null;
        _grid = GameObject.FindObjectOfType<StartGrid>();
        if (_grid == null) _nextSearchFrame = Time.FrameCount + 60;
        return _grid;
    }
}
