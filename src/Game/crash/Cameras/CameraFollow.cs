using CrumpleZone.Damage.Dummy;

namespace CrumpleZone.Crash.Cameras;

/// <summary>
/// A look-at camera: every frame it turns (and only turns) to look at <see cref="target"/>. It aims at the target's
/// drawn pose, so a dummy tumbling in slow motion stays steady in the view. With <see cref="FitSize"/> set it also
/// zooms, in real time, so that a target of about that size keeps its size on screen however far it flies.
/// </summary>
public sealed class CameraFollow : FollowCameraBase, IDummyLookCamera
{
    private Transform? _target;
    private bool _zoomSnap = true;

    /// <summary>Size (m) to keep framed by zooming; 0 leaves the field of view alone.</summary>
    public float FitSize { get; set; }
    public float MinFov { get; set; } = 8f;
    public float MaxFov { get; set; } = 60f;

    /// <summary>What the camera watches (the crash tests and the dummy ejection set it).</summary>
    public Transform? target
    {
        get => _target != null && !_target.GameObject.IsDestroyed ? _target : null;
        set => _target = value;
    }

    protected override Transform? FollowedTransform => target;
    protected override bool ShiftWithTarget => false;
    protected override bool ReaimWhenShifted => true;

    protected override void Place()
    {
        var t = target;
        if (t == null) return;
        var aim = t.Position - Transform.Position;
        if (aim.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(aim, Vector3.UnitY);
        if (FitSize <= 0f) return;
        var distance = MathF.Max(0.5f, aim.Length());
        var wanted = Math.Clamp(2f * MathF.Atan(FitSize * 0.5f / distance) * MathUtil.Rad2Deg, MinFov, MaxFov);
        var dt = MathF.Min(Time.UnscaledDeltaTime, 0.1f);
        Camera.FieldOfView = _zoomSnap ? wanted : Damp(Camera.FieldOfView, wanted, 5f, dt);
        _zoomSnap = false;
    }

    bool IDummyLookCamera.IsAvailable => this.Alive();

    /// <summary>Shows the camera and points it at <paramref name="target"/> (none: it keeps its aim).</summary>
    public void Watch(Transform? target)
    {
        GameObject.SetActive(true);
        Enabled = true;
        if (target != null) this.target = target;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        _zoomSnap = true;
    }
}
