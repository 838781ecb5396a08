using System.Numerics;
using CrumpleZone.Damage.Dummy;

namespace CrumpleZone.Crash.Cameras;

/// <summary>
/// The camera that slides after the thrown dummy (or the car) along the world z axis, in game time. A slide keeps
/// the camera's x and y and heads for <see cref="DistanceToManeken"/> short of the target's z; the target itself is
/// first set back along z by the same distance. When the camera gets within <see cref="ArriveTolerance"/> of that
/// end point it has arrived: <see cref="Arrived"/> is raised and the scene's <see cref="ISlideCameraListener"/>s are
/// told, once for the camera's life. It then keeps following the target.
/// </summary>
public sealed class CamSlide : Component
{
    static CamSlide() => Engine.ResetHooks += () => Instance = null;

    public static CamSlide? Instance { get; private set; }

    // ---- settings ----

    /// <summary>Metres per second of game time.</summary>
    public float SlideSpeed { get; set; } = 10f;
    /// <summary>How far short of the target the camera stops (m), and how far the target is set back at the start.</summary>
    public float DistanceToManeken { get; set; } = 5f;
    /// <summary>How near the end point counts as arrived (m).</summary>
    public float ArriveTolerance { get; set; } = 0.05f;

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

    /// <summary>Raised once, when the camera first arrives at its end point (the argument).</summary>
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

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Starts sliding towards <paramref name="target"/>, which is first set back <see cref="DistanceToManeken"/> along
    /// z (a part of a dummy moves the whole dummy, so it stays in one piece).
    /// </summary>
    public void StartSlide(Transform? target)
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        endPos = target;
        var back = new Vector3(0, 0, -DistanceToManeken);
        var dummy = target.GameObject.GetComponentInParent<Character>();
        if (dummy != null && dummy.Released) dummy.Shift(back);
        else target.Position += back;
        sliding = true;
        Slides++;
    }

    public override void Update()
    {
        if (!sliding || EndPoint is not { } end) return;
        var pos = Transform.Position;
        if (!HasArrived && MathF.Abs(pos.Z - end.Z) <= ArriveTolerance)
        {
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
