namespace CrumpleZone.Crash.Cameras;

/// <summary>
/// The chase camera of the ramp-jump map. Before the game starts it circles the waiting car slowly; once started it
/// follows behind and above along the way the car travels (so it keeps looking down the ramp through a tumble);
/// after the launch ("Launch") it drops back to the follow distance the game sets, swings a little to the side and
/// widens its view for a moment; when the game is finished it circles the wreck again. It moves in real time, so slow
/// motion does not make it lag.
/// </summary>
public sealed class JumpCamera : FollowCameraBase
{
    public const string LaunchTrigger = "Launch";

    private Vector3 _velocity;
    private Vector3 _travel = Vector3.UnitZ;
    private float _orbit;
    private float _distance;
    private float _launchKick;
    private bool _snap = true;

    // ---- settings ----

    /// <summary>Metres behind the car while driving.</summary>
    public float Distance { get; set; } = 7.5f;
    public float Height { get; set; } = 2.6f;
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Metres to the side once launched (a three-quarter view of the flight).</summary>
    public float LaunchSideOffset { get; set; } = 5f;
    /// <summary>Degrees a second of the waiting and finishing orbit.</summary>
    public float OrbitSpeed { get; set; } = 9f;

    // ---- state ----

    public Transform? Target { get; private set; }
    public bool GameStarted { get; private set; }
    public bool GameFinished { get; private set; }
    public bool Launched { get; private set; }
    /// <summary>The distance the game asked for (0: <see cref="Distance"/>).</summary>
    public float FollowDistance { get; set; }

    protected override Transform? FollowedTransform => Target != null && !Target.GameObject.IsDestroyed ? Target : null;

    public void SetTarget(Transform? target)
    {
        Target = target;
        _snap = true;
    }

    public void OnGameStarted()
    {
        GameStarted = true;
        GameFinished = false;
        _snap = true;
    }

    public void OnGameFinished()
    {
        GameFinished = true;
        _orbit = Target != null ? YawOf(Transform.Position - Target.Position) : 0f;
    }

    /// <summary>The "Launch" trigger of the camera's animation: the side swing and the short widening.</summary>
    public void SetTrigger(string name)
    {
        if (name != LaunchTrigger) return;
        Launched = true;
        _launchKick = 1f;
    }

    protected override void Place()
    {
        var target = FollowedTransform;
        if (target == null) return;
        var dt = MathF.Min(Time.UnscaledDeltaTime, 0.1f);
        var car = target.Position;
        Camera.FieldOfView = FieldOfView + 14f * _launchKick;
        _launchKick = MathF.Max(0f, _launchKick - dt * 0.6f);

        if (!GameStarted || GameFinished)
        {
            _orbit += OrbitSpeed * dt;
            var radius = GameFinished ? 11f : 9f;
            var dir = new Vector3(MathF.Sin(_orbit * MathUtil.Deg2Rad), 0, MathF.Cos(_orbit * MathUtil.Deg2Rad));
            var at = car + dir * radius + Vector3.UnitY * (GameFinished ? 4.5f : 3f);
            var pos = _snap ? at : MathUtil.SmoothDamp(Transform.Position, at, ref _velocity, 0.5f, dt);
            _snap = false;
            Transform.SetPositionAndRotation(pos, MathUtil.LookRotation(car + Vector3.UnitY * 0.6f - pos, Vector3.UnitY));
            return;
        }

        // Behind the car along the way it travels (its heading while slow), flattened.
        var body = target.GameObject.GetComponent<Rigidbody>();
        var v = body != null ? body.Velocity : Vector3.Zero;
        var flat = new Vector3(v.X, 0, v.Z);
        if (flat.Length() < 3f)
        {
            var f = target.Forward;
            flat = new Vector3(f.X, 0, f.Z);
        }
        if (flat.LengthSquared() > 1e-4f) _travel = Vector3.Normalize(Vector3.Lerp(_travel, Vector3.Normalize(flat), MathUtil.Clamp01(dt * 3f)));
        var wanted = FollowDistance > 0f ? FollowDistance : Distance;
        _distance = _snap ? wanted : _distance + (wanted - _distance) * MathUtil.Clamp01(dt * 1.5f);
        var side = Vector3.Cross(Vector3.UnitY, _travel);
        var offset = Launched ? side * LaunchSideOffset : Vector3.Zero;
        var height = Launched ? Height + 2.5f : Height;
        var desired = car - _travel * _distance + offset + Vector3.UnitY * height;
        // Dropping off the lip: never below the car's own height above the deck.
        desired.Y = MathF.Max(desired.Y, car.Y + 0.8f);
        var placed = _snap ? desired : MathUtil.SmoothDamp(Transform.Position, desired, ref _velocity, Launched ? 0.18f : 0.06f, dt);
        _snap = false;
        Transform.SetPositionAndRotation(placed, MathUtil.LookRotation(car + Vector3.UnitY * 0.9f - placed, Vector3.UnitY));
    }

}
