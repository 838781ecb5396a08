using CrumpleZone.Crash.Levels;
using CrumpleZone.Damage.Dummy;
using CrumpleZone.UI;

namespace CrumpleZone.Crash.Lab;

/// <summary>The replay's cameras: around the car, flying free, fixed beside the impact, and riding with the dummy's head.</summary>
public enum ReplayCamera { Orbit, Fly, Side, Dummy }

/// <summary>
/// Plays a saved crash in its level: the level is loaded, its round and controls are switched off, and every
/// recorded body is held on its recorded pose (interpolated between steps) and the car shows its recorded damage
/// (<see cref="DamageTrackPlayer"/>), at a speed from 0.1× to 1×; paused, stepped and scrubbed with the keys. Ends by itself after the last frame (the run stops when it was started with
/// <c>--replay</c>, else it goes back to the crash gallery).
/// </summary>
public sealed class ReplayPlayer : SceneInstance<ReplayPlayer>
{
    public const float MinSpeed = 0.1f, MaxSpeed = 1f;

    private readonly List<Transform?> _bodies = new();
    // Per piece, the index of its detachable part in the damage track (-1 for a body).
    private readonly List<int> _partOf = new();
    private DamageTrackPlayer? _damage;
    private GameObject? _car;
    private Camera? _camera;
    private bool _bound;
    private float _yaw = 0.9f, _pitch = 0.35f;
    private Vector3 _fly;
    private UiText? _status;

    public CrashReplay Replay { get; set; } = new();
    /// <summary>The run ends with the replay (<c>--replay</c>).</summary>
    public bool StopWhenDone { get; set; }
    /// <summary>Where to go after the replay when the run goes on.</summary>
    public string ReturnScene { get; set; } = CrashGalleryScene.Name;

    /// <summary>Playback speed, 0.1 to 1 (1 = as it happened).</summary>
    public float Speed { get; set; } = 0.25f;
    public bool Paused { get; set; }
    public ReplayCamera CameraMode { get; set; } = ReplayCamera.Orbit;
    /// <summary>Where the playback is, in frames from the first (fractional between steps).</summary>
    public float Position { get; private set; }
    public bool Finished { get; private set; }
    public int FrameCount => Replay.Frames.Count;

    public override void Update()
    {
        if (Finished) return;
        if (!_bound && !TryBind()) return;
        ReadKeys();
        if (!Paused) Position += Time.UnscaledDeltaTime * Math.Clamp(Speed, MinSpeed, MaxSpeed) / Math.Max(1e-4f, Replay.Step);
        Position = Math.Clamp(Position, 0f, FrameCount - 1);
        Apply(Position);
        PlaceCamera();
        if (_status.Alive())
        {
            var ms = (Position - Replay.ImpactFrame) * Replay.Step * 1000f;
            _status!.Text = $"REPLAY   {(Paused ? "paused" : $"{Speed:0.##}x")}   {CameraMode.ToString().ToLowerInvariant()} camera   {ms:+0;-0;0} ms from impact";
        }
        if (Position >= FrameCount - 1 && !Paused) End();
    }

    /// <summary>Takes the loaded level over: the player's car and dummy found, their bodies held, the round stopped.</summary>
    private bool TryBind()
    {
        var car = Core.PlayerCar.Current;
        if (car == null || LevelRun.Current is not Component level || SceneManager.ActiveScene.Name != Replay.Scene) return false;
        _bound = true;
        _car = car;
        level.Enabled = false;
        foreach (var c in level.GetComponents<Component>()) if (c is ReplayRecorder or CrashTelemetry) c.Enabled = false;
        var controller = car.GetComponent<VehicleController>();
        if (controller.Alive())
        {
            // The held car meets the wall again as it is moved: none of that is damage.
            controller!.CanControl = false;
            controller.UseDamage = false;
        }
        foreach (var canvas in GameObject.FindObjectsOfType<Canvas>()) if (canvas.GameObject.Transform.Parent == null) canvas.GameObject.SetActive(false);
        var all = car.GetComponentsInChildren<Rigidbody>(true);
        _damage = new DamageTrackPlayer(car, Replay);
        foreach (var name in Replay.Bodies)
        {
            if (name.StartsWith(ReplayRecorder.PartPrefix, StringComparison.Ordinal))
            {
                var index = Replay.Parts.IndexOf(name[ReplayRecorder.PartPrefix.Length..]);
                _bodies.Add(index >= 0 ? _damage.Parts[index]?.Transform : null);
                _partOf.Add(index);
                continue;
            }
            var body = all.FirstOrDefault(b => ReplayRecorder.PathOf(b.Transform, car.Transform) == name);
            if (body != null) body.IsKinematic = true;
            _bodies.Add(body?.Transform);
            _partOf.Add(-1);
        }
        var overlay = Ui.Canvas("ReplayCanvas", 50);
        _status = Ui.Text(overlay, "ReplayStatus", "", 30, Color.White, TextAnchor.MiddleLeft, bold: true);
        _status.At(UiAnchor.TopLeft, 40, 30, 1800, 44);
        Ui.Text(overlay, "ReplayKeys", "Space pause   , . step   Left/Right scrub   Up/Down speed   C camera   J/L orbit   WASD QE fly", 24, new Color(230, 230, 235), TextAnchor.MiddleLeft)
            .At(UiAnchor.BottomLeft, 40, -30, 1800, 40);
        var cam = new GameObject("ReplayCamera");
        _camera = cam.AddComponent(new Camera { Depth = 100 });
        _fly = Pose(0, 0).Position + new Vector3(-8f, 3f, -6f);
        Position = 0f;
        DebugLog.Log($"[ReplayPlayer] playing {FrameCount} frames of {Replay.Scene}, {_bodies.Count(b => b != null)} of {Replay.Bodies.Count} bodies found");
        return true;
    }

    private void ReadKeys()
    {
        if (Input.GetKeyDown(Key.Space)) Paused = !Paused;
        if (Input.GetKeyDown(Key.Up)) Speed = Math.Min(MaxSpeed, Speed * 2f);
        if (Input.GetKeyDown(Key.Down)) Speed = Math.Max(MinSpeed, Speed / 2f);
        if (Input.GetKeyDown(Key.C)) CameraMode = (ReplayCamera)(((int)CameraMode + 1) % 4);
        if (Input.GetKeyDown(Key.Period)) { Paused = true; Position += 1f; }
        if (Input.GetKeyDown(Key.Comma)) { Paused = true; Position -= 1f; }
        if (Input.GetKey(Key.Right)) Position += 60f * Time.UnscaledDeltaTime;
        if (Input.GetKey(Key.Left)) Position -= 60f * Time.UnscaledDeltaTime;
    }

    /// <summary>Moves to a frame (scrubbing).</summary>
    public void Seek(float frame) => Position = Math.Clamp(frame, 0f, Math.Max(0, FrameCount - 1));

    private void Apply(float at)
    {
        var i = (int)MathF.Floor(at);
        var j = Math.Min(FrameCount - 1, i + 1);
        var f = at - i;
        var dummy = _car?.GetComponent<CarManeken>();
        _damage?.Show(i);
        for (var b = 0; b < _bodies.Count; b++)
        {
            var body = _bodies[b];
            if (body == null || body.GameObject.IsDestroyed) continue;
            var (p0, q0) = Pose(i, b);
            var (p1, q1) = Pose(j, b);
            var shown = q0 != default;
            var part = _partOf[b];
            if (part >= 0)
            {
                // A part follows the car while it is on; swinging or off it takes its recorded pose, and once cleared away it is gone.
                if (_damage!.StateOf(part) == Damage.Parts.DisassemblePart.State.assembled) continue;
                if (body.GameObject.ActiveSelf != shown) body.GameObject.SetActive(shown);
            }
            if (!shown) continue;
            if (!body.GameObject.ActiveInHierarchy && dummy?.EjectManeken is { } ragdoll && body.IsChildOf(ragdoll.Transform))
            {
                ragdoll.GameObject.SetActive(true);
                dummy.HideManeken();
            }
            body.Position = Vector3.Lerp(p0, p1, f);
            body.Rotation = q1 == default ? q0 : Quaternion.Slerp(q0, q1, f);
        }
    }

    private (Vector3 Position, Quaternion Rotation) Pose(int frame, int body)
    {
        var a = Replay.Frames[frame];
        var o = body * 7;
        return (new Vector3(a[o], a[o + 1], a[o + 2]), new Quaternion(a[o + 3], a[o + 4], a[o + 5], a[o + 6]));
    }

    private void PlaceCamera()
    {
        if (_camera == null) return;
        var i = (int)Position;
        var car = Pose(i, 0).Position;
        var impact = Pose(Math.Clamp(Replay.ImpactFrame, 0, FrameCount - 1), 0).Position;
        var head = Replay.Bodies.FindIndex(n => n.EndsWith("/Head", StringComparison.Ordinal));
        var headPose = head >= 0 && Pose(i, head).Rotation != default ? Pose(i, head).Position : car + Vector3.UnitY;
        var t = _camera.Transform;
        switch (CameraMode)
        {
            case ReplayCamera.Orbit:
                // Round the car on the side it came from (never through the wall it hit), the dummy kept in view.
                if (Input.GetKey(Key.J)) _yaw -= Time.UnscaledDeltaTime;
                if (Input.GetKey(Key.L)) _yaw += Time.UnscaledDeltaTime;
                var yaw = MathF.PI * 0.5f + 0.25f + Math.Clamp(_yaw - 0.9f, -0.9f, 1.2f) + 0.35f * MathF.Sin(Time.UnscaledTime * 0.2f);
                var spread = Vector3.Distance(car, headPose);
                var target = Vector3.Lerp(car, headPose, 0.5f) + Vector3.UnitY * 0.6f;
                var d = 9f + spread * 0.9f;
                t.Position = target + new Vector3(MathF.Sin(yaw) * MathF.Cos(_pitch), MathF.Sin(_pitch), MathF.Cos(yaw) * MathF.Cos(_pitch)) * d;
                t.LookAt(target);
                break;
            case ReplayCamera.Fly:
                var move = new Vector3((Input.GetKey(Key.D) ? 1 : 0) - (Input.GetKey(Key.A) ? 1 : 0), (Input.GetKey(Key.E) ? 1 : 0) - (Input.GetKey(Key.Q) ? 1 : 0), (Input.GetKey(Key.W) ? 1 : 0) - (Input.GetKey(Key.S) ? 1 : 0));
                _fly += Vector3.Transform(move, t.Rotation) * 8f * Time.UnscaledDeltaTime;
                t.Position = _fly;
                t.LookAt(car);
                break;
            case ReplayCamera.Side:
                t.Position = impact + new Vector3(-14f, 1.6f, -3f);
                t.LookAt(impact + Vector3.UnitY * 0.5f);
                break;
            case ReplayCamera.Dummy:
                t.Position = headPose + new Vector3(0.6f, 0.5f, -1.6f);
                t.LookAt(headPose);
                break;
        }
    }

    private void End()
    {
        Finished = true;
        DebugLog.Log("[ReplayPlayer] the replay has ended");
        if (StopWhenDone) GameHost.RequestStop();
        else SceneNavigation.Load(ReturnScene, nameof(ReplayPlayer));
    }
}
