using CrumpleZone.Damage.Dummy;

namespace CrumpleZone.Crash.Cameras;

/// <summary>
/// A camera that slides along the world z axis (keeping its x and y), in game time, towards its target's z less
/// <see cref="DistanceToManeken"/>. The level's dummy camera (the default) publishes itself as <see cref="Instance"/>
/// and sets the target back along z by the same distance when a slide starts (a part of a dummy moves the whole
/// dummy); an end camera (<see cref="IsEndCamera"/>) puts the game back to normal speed when a slide starts. When the
/// camera gets within <see cref="ArriveTolerance"/> of its end point it has arrived: <see cref="Arrived"/> is raised
/// and the scene's <see cref="ISlideCameraListener"/>s are told, once for the dummy camera's life and once per slide
/// for an end camera. It then keeps following the target.
/// </summary>
public sealed class CamSlide : Component, IDummySlideCamera
{
    static CamSlide() => Engine.ResetHooks += () => Instance = null;

    /// <summary>The level's dummy camera.</summary>
    public static CamSlide? Instance { get; private set; }

    // ---- settings ----

    /// <summary>Metres per second of game time.</summary>
    public float SlideSpeed { get; set; } = 10f;
    /// <summary>How far short of the target the camera stops (m), and how far the target is set back at the start.</summary>
    public float DistanceToManeken { get; set; } = 5f;
    /// <summary>How near the end point counts as arrived (m).</summary>
    public float ArriveTolerance { get; set; } = 0.05f;
    /// <summary>An end camera of a round rather than the level's dummy camera.</summary>
    public bool IsEndCamera { get; set; }

    // ---- state ----

    /// <summary>What the camera slides towards.</summary>
    public Transform? endPos { get; set; }
    public bool sliding { get; set; }
    /// <summary>The camera has arrived at its end point (the signal went out).</summary>
    public bool HasArrived { get; private set; }
    /// <summary>Slides started so far.</summary>
    public int Slides { get; private set; }

    /// <summary>How far (m, along z) the camera is from its end point; null while it has no target.</summary>
    public float? DistanceToEnd => EndPoint is { } end ? MathF.Abs(Transform.Position.Z - end.Z) : null;

    /// <summary>Raised when the camera arrives at its end point (the argument).</summary>
    public event Action<Vector3>? Arrived;

    /// <summary>The point the camera heads for: its own x and y, the target's z less the distance.</summary>
    public Vector3? EndPoint
    {
        get
        {
            if (endPos == null || endPos.GameObject.IsDestroyed) return null;
            var p = Transform.Position;
            return new Vector3(p.X, p.Y, endPos.Position.Z - DistanceToManeken);
        }
    }

    bool IDummySlideCamera.IsAvailable => this.Alive() && GameObject.ActiveInHierarchy;

    public override void Awake()
    {
        if (!IsEndCamera) Instance = this;
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts sliding towards <paramref name="target"/> (the dummy camera first sets it back along z).</summary>
    public void StartSlide(Transform? target)
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        endPos = target;
        if (!IsEndCamera && DistanceToManeken != 0f)
        {
            var back = new Vector3(0, 0, -DistanceToManeken);
            var dummy = target.GameObject.GetComponentInParent<Character>();
            if (dummy != null && dummy.Released) dummy.Shift(back);
            else target.Position += back;
        }
        StartSlide();
    }

    /// <summary>Slides towards the current target (set in the scene).</summary>
    public void StartSlide()
    {
        if (IsEndCamera)
        {
            PauseState.SetTimeScale(1f);
            HasArrived = false;
        }
        sliding = true;
        Slides++;
    }

    public override void Update()
    {
        if (!sliding || EndPoint is not { } end) return;
        var pos = Transform.Position;
        if (MathF.Abs(pos.Z - end.Z) <= ArriveTolerance)
        {
            if (HasArrived) return;
            HasArrived = true;
            try
            {
                Arrived?.Invoke(end);
            }
            catch (Exception ex)
            {
                Engine.ReportException(this, "Arrived", ex);
            }
            SlideCameraListeners.Notify(this, end);
            return;
        }
        var z = MathUtil.MoveTowards(pos.Z, end.Z, MathF.Max(0f, SlideSpeed) * Time.DeltaTime);
        if (z != pos.Z) Transform.Position = pos with { Z = z };
    }
}
