using CrumpleZone.Crash;

namespace CrumpleZone.Freemode.Navigation;

/// <summary>
/// The screen pointer that leads to the nearest secret room not found yet, with its distance. Once a second it picks
/// the nearest room; every frame it heads for the room's place on screen, or, with the room off screen, for the edge
/// of the screen on the room's side. It fades out closer than 15 m and farther than 500 m. A mission run has none.
/// </summary>
public sealed class PointerManager : Component
{
    public const float FadeSeconds = 0.5f;

    private readonly List<SecretRoomQuestTrigger> _targets = new();

    public List<SecretRoomQuestTrigger> Targets { get; set; } = new();
    public CanvasGroup? _pointerImage { get; set; }
    public UiText? _distanceText { get; set; }
    public int _minDistance { get; set; } = 15;
    public int _maxDistance { get; set; } = 500;
    public int _smoothSpeed { get; set; } = 15;
    public float _updateInterval { get; set; } = 1f;
    public UiRect? pointerRect { get; set; }
    /// <summary>The camera; unset, the main camera.</summary>
    public Camera? _camera { get; set; }

    public Transform? _currentTarget { get; private set; }
    public Transform? _player { get; private set; }
    /// <summary>Where the pointer heads, in screen pixels.</summary>
    public Vector2 _targetScreenPos { get; private set; }
    /// <summary>Where the pointer is, in screen pixels.</summary>
    public Vector2 PointerScreenPos { get; private set; }
    public float Distance { get; private set; }
    public IReadOnlyList<SecretRoomQuestTrigger> RemainingTargets => _targets;

    public override void Start()
    {
        if (SessionData.Instance is { StartMission: true })
        {
            GameObject.SetActive(false);
            return;
        }
        foreach (var t in Targets)
        {
            if (!t.Alive() || t.Discovered) continue;
            _targets.Add(t);
            var room = t;
            room.SecretRoomTriggered += () => DeleteTarget(room);
        }
        if (_pointerImage.Alive()) _pointerImage!.Alpha = 0f;
        PointerScreenPos = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        _ready = true;
        StartCoroutine(TargetLoop());
    }

    // The driving HUD the pointer belongs to is hidden and shown with the panels; its loop starts again each time.
    private bool _ready;

    public override void OnEnable()
    {
        if (_ready) StartCoroutine(TargetLoop());
    }

    public void DeleteTarget(SecretRoomQuestTrigger secretRoom) => _targets.Remove(secretRoom);

    private IEnumerator TargetLoop()
    {
        while (true)
        {
            yield return new WaitForSeconds(_updateInterval);
            ChooseTarget();
        }
    }

    /// <summary>The nearest remaining room becomes the target (none when every room is found).</summary>
    public void ChooseTarget()
    {
        _player = CarContainer.Instance?.currCar?.Transform;
        _currentTarget = null;
        if (_player == null) return;
        var best = float.MaxValue;
        foreach (var t in _targets)
        {
            if (!t.Alive()) continue;
            var d = Vector3.Distance(t.Transform.Position, _player.Position);
            if (d < best)
            {
                best = d;
                _currentTarget = t.Transform;
            }
        }
    }

    public override void Update()
    {
        if (_currentTarget == null || _player == null || _player.GameObject.IsDestroyed) return;
        var camera = _camera.Alive() ? _camera : Camera.Main;
        if (camera == null) return;
        Distance = Vector3.Distance(_player.Position, _currentTarget.Position);
        if (_distanceText.Alive()) _distanceText!.Text = Distance.ToString("F1", CultureInfo.InvariantCulture) + " M";
        var half = pointerRect.Alive() && pointerRect!.Canvas != null ? pointerRect.Size * pointerRect.Canvas.ScaleFactor * 0.5f : new Vector2(40, 40);
        _targetScreenPos = ScreenPlace(camera, _player.Position, _currentTarget.Position, half);
        var k = Math.Clamp(Time.DeltaTime * _smoothSpeed, 0f, 1f);
        PointerScreenPos = Vector2.Lerp(PointerScreenPos, _targetScreenPos, k);
        if (pointerRect.Alive() && pointerRect!.Canvas is { } canvas) pointerRect.AnchoredPosition = canvas.ScreenToCanvas(PointerScreenPos);
        Fade(Distance >= _minDistance && Distance <= _maxDistance ? 1f : 0f);
    }

    private void Fade(float to)
    {
        if (!_pointerImage.Alive()) return;
        var step = Time.DeltaTime / FadeSeconds;
        var a = _pointerImage!.Alpha;
        _pointerImage.Alpha = a < to ? MathF.Min(to, a + step) : MathF.Max(to, a - step);
    }

    /// <summary>
    /// Where the pointer should stand on screen for a target: its projection when it is on screen; otherwise where the
    /// line from the car to the target leaves the camera's view, kept half a pointer inside the screen's edge.
    /// </summary>
    public static Vector2 ScreenPlace(Camera camera, Vector3 car, Vector3 target, Vector2 half)
    {
        var w = Screen.Width;
        var h = Screen.Height;
        var p = camera.WorldToScreenPoint(target);
        if (p.Z > 0 && p.X >= 0 && p.Y >= 0 && p.X <= w && p.Y <= h) return new Vector2(p.X, p.Y);

        var tf = camera.Transform;
        var d = Vector3.Distance(car, target);
        var dir = d > 1e-4f ? (target - car) / d : tf.Forward;
        var tanY = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var tanX = tanY * Screen.Aspect;
        // Inward normals of the four side planes through the camera: left, right, bottom, top.
        var normals = new[]
        {
            Vector3.Normalize(tf.Right + tf.Forward * tanX),
            Vector3.Normalize(-tf.Right + tf.Forward * tanX),
            Vector3.Normalize(tf.Up + tf.Forward * tanY),
            Vector3.Normalize(-tf.Up + tf.Forward * tanY),
        };
        var bestT = float.MaxValue;
        var bestPlane = -1;
        for (var i = 0; i < normals.Length; i++)
        {
            var denom = Vector3.Dot(normals[i], dir);
            if (MathF.Abs(denom) < 1e-6f) continue;
            var t = Vector3.Dot(normals[i], tf.Position - car) / denom;
            if (t > 0 && t < bestT)
            {
                bestT = t;
                bestPlane = i;
            }
        }
        var along = bestPlane >= 0 ? Math.Clamp(bestT, 0f, d) : d;
        var q = camera.WorldToScreenPoint(car + dir * along);
        var s = new Vector2(q.X, q.Y);
        switch (bestPlane)
        {
            case 0: s.X += half.X; break;
            case 1: s.X -= half.X; break;
            case 2: s.Y -= half.Y; break;
            case 3: s.Y += half.Y; break;
        }
        s = new Vector2(Math.Clamp(s.X, half.X, w - half.X), Math.Clamp(s.Y, half.Y, h - half.Y));
        return OnEdge(s, half, w, h) ? s : PushToEdge(s, half, w, h);
    }

    private static bool OnEdge(Vector2 s, Vector2 half, float w, float h) =>
        s.X <= half.X + 1 || s.X >= w - half.X - 1 || s.Y <= half.Y + 1 || s.Y >= h - half.Y - 1;

    /// <summary>Moves a point out from the screen's centre along its own direction until it meets the edge band.</summary>
    private static Vector2 PushToEdge(Vector2 s, Vector2 half, float w, float h)
    {
        var c = new Vector2(w * 0.5f, h * 0.5f);
        var v = s - c;
        if (v.LengthSquared() < 1e-4f) v = new Vector2(0, 1);
        var kx = MathF.Abs(v.X) > 1e-4f ? (w * 0.5f - half.X) / MathF.Abs(v.X) : float.MaxValue;
        var ky = MathF.Abs(v.Y) > 1e-4f ? (h * 0.5f - half.Y) / MathF.Abs(v.Y) : float.MaxValue;
        return c + v * MathF.Min(kx, ky);
    }
}
