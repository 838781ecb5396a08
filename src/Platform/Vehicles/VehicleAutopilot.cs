namespace CrumpleZone.Platform.Vehicles;

/// <summary>
/// Marks a level's start control for the autopilot: pressing it runs <see cref="Press"/>, or clicks the UI control
/// named <see cref="ButtonName"/>. Levels whose start control is a UI button named "StartButton" need no marker.
/// </summary>
public sealed class StartControlMarker : Component
{
    /// <summary>What pressing the control does (when set).</summary>
    public Action? Press { get; set; }
    /// <summary>UI control to click instead (when <see cref="Press"/> is not set).</summary>
    public string? ButtonName { get; set; }
}

/// <summary>
/// The built-in driver of <c>--autopilot straight</c>: it presses the level's start control when there is one, then
/// holds full throttle along the heading the car had when it set off, with a little steering to keep that heading.
/// </summary>
public sealed class VehicleAutopilot : Component
{
    /// <summary>UI control pressed to start a level when no <see cref="StartControlMarker"/> says otherwise.</summary>
    public const string DefaultStartButton = "StartButton";

    private VehicleController? _car;
    private float _elapsed;
    private bool _started;
    private bool _pressed;
    private Vector3 _heading;
    private bool _haveHeading;

    /// <summary>Seconds the driver keeps trying to press the start control before it sets off anyway.</summary>
    public float StartControlWait { get; set; } = 1.5f;
    /// <summary>Throttle held (0..1).</summary>
    public float Throttle { get; set; } = 1f;
    /// <summary>Press the nitro as well.</summary>
    public bool UseNitro { get; set; }

    public bool PressedStartControl => _pressed;
    public bool Driving => _started;
    /// <summary>The heading held (flat, unit), once driving.</summary>
    public Vector3 Heading => _heading;

    public override void Awake() => _car = GetComponent<VehicleController>();

    public override void OnDisable() => Release();

    public override void OnDestroy() => Release();

    private void Release()
    {
        if (_car.Alive() && _car!.IsPlayerCar)
        {
            Input.SetVirtualAxis(InputAction.Throttle, 0);
            Input.SetVirtualAxis(InputAction.Steer, 0);
            Input.SetVirtualButton(InputAction.Nitro, false);
        }
        else if (_car.Alive())
        {
            _car!.SetInputs(0, 0, 0);
        }
    }

    public override void Update()
    {
        if (!_car.Alive()) { _car = GetComponent<VehicleController>(); if (_car == null) return; }
        _elapsed += Time.UnscaledDeltaTime;
        if (!_started)
        {
            if (!_pressed) _pressed = TryPressStartControl();
            if (_pressed || _elapsed >= StartControlWait)
            {
                _started = true;
                if (!_car!.EngineRunning && !_car.EngineStarting) _car.StartEngineInstant();
            }
        }
        if (!_started) return;

        var tf = _car!.Transform;
        var fwd = tf.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        if (!_haveHeading && flat.LengthSquared() > 1e-4f)
        {
            _heading = Vector3.Normalize(flat);
            _haveHeading = true;
        }
        var steer = 0f;
        if (_haveHeading && flat.LengthSquared() > 1e-4f)
        {
            var error = MathUtil.SignedAngle(Vector3.Normalize(flat), _heading, Vector3.UnitY);
            var yawRate = _car.Rigidbody != null ? Vector3.Dot(_car.Rigidbody.AngularVelocity, Vector3.UnitY) * MathUtil.Rad2Deg : 0f;
            steer = Math.Clamp(error * 0.06f - yawRate * 0.02f, -0.3f, 0.3f);
        }
        if (_car.IsPlayerCar)
        {
            Input.SetVirtualAxis(InputAction.Throttle, Throttle);
            Input.SetVirtualAxis(InputAction.Steer, steer);
            Input.SetVirtualButton(InputAction.Nitro, UseNitro);
        }
        else
        {
            _car.SetInputs(Throttle, 0, steer, false, UseNitro);
        }
    }

    /// <summary>Presses the marked start control, or the UI button "StartButton"; answers whether something was pressed.</summary>
    public static bool TryPressStartControl()
    {
        var marker = GameObject.FindObjectOfType<StartControlMarker>();
        if (marker != null)
        {
            if (marker.Press != null)
            {
                marker.Press();
                return true;
            }
            if (!string.IsNullOrEmpty(marker.ButtonName) && ClickUi(marker.ButtonName)) return true;
        }
        return GameObject.Find(DefaultStartButton) != null && ClickUi(DefaultStartButton);
    }

    /// <summary>Clicks a UI control by name through the UI toolkit's test driver.</summary>
    private static bool ClickUi(string name)
    {
        try
        {
            return UiTestDriver.Click(name);
        }
        catch (Exception ex)
        {
            DebugLog.Log($"[VehicleAutopilot].ClickUi() '{name}': {ex.Message}");
            return false;
        }
    }
}
