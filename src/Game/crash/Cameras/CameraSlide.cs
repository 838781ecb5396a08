using System.Numerics;

namespace CrumpleZone.Crash.Cameras;

/// <summary>
/// The end camera of the many-walls and head-on-car tests: it slides along the world z axis (keeping x and y) to
/// its target's z, in game time, and puts the game back to normal speed when a slide starts. Arriving within
/// <see cref="ArriveTolerance"/> raises <see cref="Arrived"/> and tells the scene's <see cref="ISlideCameraListener"/>s,
/// once per slide.
/// </summary>
public sealed class CameraSlide : Component
{
    /// <summary>Metres per second of game time.</summary>
    public float SlideSpeed { get; set; } = 10f;
    public float ArriveTolerance { get; set; } = 0.05f;

    public Transform? endPos { get; set; }
    public bool sliding { get; set; }
    /// <summary>The current slide has arrived.</summary>
    public bool HasArrived { get; private set; }

    public event Action<Vector3>? Arrived;

    /// <summary>Slides towards a new target.</summary>
    public void StartSlide(Transform? target)
    {
        endPos = target;
        StartSlide();
    }

    /// <summary>Slides towards the current target (set in the scene).</summary>
    public void StartSlide()
    {
        PauseState.SetTimeScale(1f);
        sliding = true;
        HasArrived = false;
    }

    public override void Update()
    {
        if (!sliding || endPos == null || endPos.GameObject.IsDestroyed) return;
        var pos = Transform.Position;
        var goal = endPos.Position.Z;
        if (MathF.Abs(pos.Z - goal) <= ArriveTolerance)
        {
            if (HasArrived) return;
            HasArrived = true;
            var end = pos with { Z = goal };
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
        var z = MathUtil.MoveTowards(pos.Z, goal, MathF.Max(0f, SlideSpeed) * Time.DeltaTime);
        Transform.Position = pos with { Z = z };
    }
}
