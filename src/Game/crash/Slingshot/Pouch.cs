namespace CrumpleZone.Crash.Slingshots;

/// <summary>
/// The slingshot's pouch: dragged back from the release point over a plane through it, never nearer than
/// <see cref="_minDistance"/> behind it nor farther than <see cref="_maxDistance"/> from it, following the pointer
/// smoothly. It moves only while <see cref="Enable"/>d; the slingshot tells it where the pointer or the aim is.
/// </summary>
public sealed class Pouch : Component
{
    // ---- settings ----
    public Transform? _releasePointTransform { get; set; }
    /// <summary>The shortest pull, metres behind the release point.</summary>
    public float _minDistance { get; set; } = 1f;
    /// <summary>The longest pull, metres from the release point.</summary>
    public float _maxDistance { get; set; } = 5f;
    public bool _moveSmooth { get; set; } = true;
    /// <summary>Smoothing rate, per second.</summary>
    public float _speed { get; set; } = 30f;

    // ---- state ----
    private Vector3 _releasePointPosition;
    private Vector3 _planeNormal = Vector3.UnitY;
    private bool _enabled;

    public float MinDistance => _minDistance;
    public float MaxDistance => _maxDistance;
    public bool IsEnabled => _enabled;

    /// <summary>Takes the release point where it stands now and allows dragging.</summary>
    public void Enable()
    {
        _releasePointPosition = _releasePointTransform?.Position ?? Transform.Position;
        _planeNormal = Transform.Up;
        _enabled = true;
    }

    public void Disable() => _enabled = false;

    /// <summary>Puts the pouch back at the shortest pull, straight behind the release point.</summary>
    public void ResetToRest()
    {
        var release = ReleaseLocal();
        Transform.LocalPosition = new Vector3(release.X, release.Y, release.Z - _minDistance);
        LookAtRelease();
    }

    /// <summary>A pointer ray this frame: the pouch follows the point where it meets the drag plane.</summary>
    public void DragAlong(Vector3 origin, Vector3 direction)
    {
        if (!_enabled) return;
        LookAtRelease();
        var hit = SlingshotPull.RayPlane(origin, direction, _releasePointPosition, _planeNormal);
        if (hit == null) return;
        MoveTowards(ToLocal(hit.Value));
    }

    /// <summary>
    /// An aim from the keys or a stick: <paramref name="yawDegrees"/> off straight back (positive to the right of the
    /// launch) and <paramref name="pull"/> metres from the release point.
    /// </summary>
    public void AimAt(float yawDegrees, float pull)
    {
        if (!_enabled) return;
        LookAtRelease();
        var release = ReleaseLocal();
        var yaw = yawDegrees * MathUtil.Deg2Rad;
        MoveTowards(new Vector3(release.X - MathF.Sin(yaw) * pull, Transform.LocalPosition.Y, release.Z - MathF.Cos(yaw) * pull));
    }

    /// <summary>Straight back at a share of the travel (0 the shortest pull, 1 the longest), at once.</summary>
    public void PlaceStraight(float pull01)
    {
        var release = ReleaseLocal();
        var pull = _minDistance + Math.Clamp(pull01, 0f, 1f) * Math.Max(0f, _maxDistance - _minDistance);
        Transform.LocalPosition = new Vector3(release.X, Transform.LocalPosition.Y, release.Z - pull);
        LookAtRelease();
    }

    private void MoveTowards(Vector3 local)
    {
        var p = SlingshotPull.ClampDrag(local, ReleaseLocal(), _minDistance, _maxDistance, Transform.LocalPosition.Y);
        if (_moveSmooth) p = Vector3.Lerp(Transform.LocalPosition, p, Math.Clamp(_speed * Time.DeltaTime, 0f, 1f));
        Transform.LocalPosition = p;
    }

    private Vector3 ToLocal(Vector3 world) => Transform.Parent?.InverseTransformPoint(world) ?? world;

    private Vector3 ReleaseLocal()
    {
        var world = _releasePointTransform?.Position ?? _releasePointPosition;
        return ToLocal(world);
    }

    private void LookAtRelease()
    {
        if (_releasePointTransform == null) return;
        var d = _releasePointTransform.Position - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(d, Vector3.UnitY);
    }
}
