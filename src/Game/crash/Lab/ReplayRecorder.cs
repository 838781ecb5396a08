using CrumpleZone.Crash.Levels;
using CrumpleZone.Damage.Deformation;
using CrumpleZone.Damage.Dummy;
using CrumpleZone.Damage.Parts;

namespace CrumpleZone.Crash.Lab;

/// <summary>The "replay" section of the run report: whether the crash's replay was saved, where, and its frames.</summary>
public sealed record ReplayReport(bool Saved, string? Path, int Frames);

/// <summary>
/// Records the poses of the player's car's bodies, its dummy's and its detachable parts' every physics step, and the
/// car's damage (<see cref="DamageTrackRecorder"/>), keeping the last
/// <see cref="KeepSeconds"/>; when the round-end panel opens after an impact it saves the replay from
/// <see cref="BeforeImpact"/> before the impact to now in the data folder's crashes folder, newest
/// <see cref="KeptReplays"/> kept.
/// </summary>
public sealed class ReplayRecorder : Component
{
    public const float KeepSeconds = 20f;
    public const float BeforeImpact = 3f;
    public const int KeptReplays = 50;
    /// <summary>What the names of detachable parts start with in the replay's pieces.</summary>
    public const string PartPrefix = "part:";
    /// <summary>The picture saved beside a replay: its name's ending, its width (px), and how long after the impact it is taken (s of game time).</summary>
    public const string ThumbnailExtension = ".thumb.png";
    public const int ThumbnailWidth = 320;
    public const float ThumbnailDelay = 0.25f;
    /// <summary>A car faster than this (m/s) that stops hard has crashed.</summary>
    public const float MovingSpeed = 5f;

    private readonly List<(float Time, float[] Poses)> _frames = new();
    private readonly List<(string Name, Transform Piece)> _bodies = new();
    private readonly DamageTrackRecorder _damage = new();
    private GameObject? _car;
    private bool _saved;
    private float _impactAt = -1f;
    private bool _thumbnailAsked;
    private byte[]? _thumbnail;
    private static int _counter;

    static ReplayRecorder() => Engine.ResetHooks += () => { Last = null; _counter = 0; };

    /// <summary>What the last save of this run gave.</summary>
    public static ReplayReport? Last { get; private set; }

    public static ReplayRecorder AttachTo(GameObject level) => level.GetComponent<ReplayRecorder>() ?? level.AddComponent(new ReplayRecorder());

    public override void FixedUpdate()
    {
        if (_saved) return;
        var car = Core.PlayerCar.Current;
        if (car == null) return;
        if (car != _car) Collect(car);
        if (_bodies.Count == 0) return;
        var poses = new float[_bodies.Count * 7];
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i].Piece;
            // A piece not in play (the ragdoll before the throw, a part cleared away) is written as a zero rotation: not shown.
            var (p, q) = !b.GameObject.IsDestroyed && b.GameObject.ActiveInHierarchy ? (b.Position, b.Rotation) : (Vector3.Zero, default);
            Write(poses, i, p, q);
        }
        _frames.Add((Time.FixedTime, poses));
        _damage.Sample(Time.FixedTime);
        // The impact: a hard step of a car that was moving (not the car settling on its wheels at the start).
        if (_impactAt < 0f && CrashTelemetry.Last is { Samples.Count: > 1 } t && t.Samples[^1].CarG >= CrashTelemetry.CrashG && t.Samples[^2].Speed > MovingSpeed)
            _impactAt = Time.FixedTime;
        var keep = (int)(KeepSeconds / Time.FixedDeltaTime);
        if (_frames.Count > keep)
        {
            _frames.RemoveRange(0, _frames.Count - keep);
            _damage.Forget(_frames[0].Time);
        }
    }

    public override void Update()
    {
        // A window run keeps a small picture of the moment after the impact for the gallery.
        if (!_thumbnailAsked && _impactAt >= 0f && Time.FixedTime >= _impactAt + ThumbnailDelay)
        {
            _thumbnailAsked = true;
            ScreenCapture.Request(ThumbnailWidth, png => _thumbnail = png);
        }
        if (_saved || LevelRun.Current is not { RoundEnded: true } || CrashTelemetry.Last is not { } telemetry) return;
        _saved = true;
        Last = Save(telemetry);
    }

    private void Collect(GameObject car)
    {
        _car = car;
        _bodies.Clear();
        _frames.Clear();
        foreach (var b in car.GetComponentsInChildren<Rigidbody>(true)) _bodies.Add((PathOf(b.Transform, car.Transform), b.Transform));
        var dummy = car.GetComponent<CarManeken>()?.EjectManeken;
        if (dummy.Alive())
        {
            foreach (var b in dummy!.Parts)
            {
                if (b.Alive() && !_bodies.Any(x => x.Piece == b.Transform)) _bodies.Add(("dummy/" + b.GameObject.Name, b.Transform));
            }
        }
        // Wheels stay with the car's suspension; the other parts are posed once they swing or come off.
        foreach (var part in car.GetComponentsInChildren<DisassemblePart>(true))
        {
            if (!part.IsWheel && !_bodies.Any(x => x.Piece == part.Transform)) _bodies.Add((PartPrefix + PathOf(part.Transform, car.Transform), part.Transform));
        }
        _damage.Collect(car);
    }

    private ReplayReport Save(CrashTelemetry telemetry)
    {
        var analysis = telemetry.Analyse();
        var impactAt = analysis.HasImpact ? analysis.ImpactTime : _frames.Count > 0 ? _frames[^1].Time : 0f;
        var first = Math.Max(0, _frames.FindIndex(f => f.Time >= impactAt - BeforeImpact));
        var frames = _frames.Skip(first).ToList();
        if (frames.Count == 0) return new ReplayReport(false, null, 0);
        // What the last step did to the car belongs to the last frame.
        _damage.Sample(frames[^1].Time);
        var replay = new CrashReplay
        {
            GameVersion = Platform.Runtime.GameVersion.Number,
            Scene = SceneManager.ActiveScene.Name,
            Car = _car?.Name ?? "",
            SavedAt = WallClock.UtcNow.ToString("O"),
            Step = Time.FixedDeltaTime,
            ImpactFrame = Math.Max(0, frames.FindIndex(f => f.Time >= impactAt)),
            Telemetry = analysis.ToReport(),
            Damage = _car != null ? DamageReport.For(_car) : null,
            Bodies = _bodies.Select(b => b.Name).ToList(),
            Frames = frames.Select(f => f.Poses).ToList(),
            Parts = _damage.PartPaths.ToList(),
            Windows = _damage.WindowPaths.ToList(),
            DamageKeys = _damage.Keys(frames[0].Time, t => Math.Max(0, frames.FindIndex(f => f.Time >= t))),
        };
        var stem = $"crash-{WallClock.UtcNow:yyyyMMdd-HHmmss}-{++_counter:000}";
        var path = ReplayFiles.Write(stem + CrashReplay.Extension, replay.ToBytes());
        if (path != null && _thumbnail != null) ReplayFiles.Write(stem + ThumbnailExtension, _thumbnail);
        ReplayFiles.Prune(KeptReplays, CrashReplay.Extension, ThumbnailExtension);
        DebugLog.Log($"[ReplayRecorder].Save() {frames.Count} frames to {path ?? "(not saved)"}");
        return new ReplayReport(path != null, path, frames.Count);
    }

    internal static string PathOf(Transform t, Transform root)
    {
        var names = new List<string>();
        for (var x = t; x != null && x != root; x = x.Parent) names.Add(x.GameObject.Name);
        names.Reverse();
        return names.Count == 0 ? "." : string.Join('/', names);
    }

    internal static void Write(float[] poses, int i, Vector3 p, Quaternion q)
    {
        var o = i * 7;
        // A body the physics lost (not finite) is written as not shown.
        if (!float.IsFinite(p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W)) (p, q) = (Vector3.Zero, default);
        poses[o] = p.X; poses[o + 1] = p.Y; poses[o + 2] = p.Z;
        poses[o + 3] = q.X; poses[o + 4] = q.Y; poses[o + 5] = q.Z; poses[o + 6] = q.W;
    }
}
