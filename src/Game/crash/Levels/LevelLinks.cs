using CrumpleZone.Crash.Cameras;
using CrumpleZone.Damage.Dummy;

namespace CrumpleZone.Crash.Levels;

/// <summary>
/// Where the crash levels meet the dummy ejectors and the crash cameras: the calls the level controllers make
/// on them, in one place.
/// </summary>
internal static class LevelLinks
{
    /// <summary>
    /// Gives the player's car the level's dummy ejector, which hands the look-at camera over and starts the slide
    /// camera (both on <paramref name="crashCamera"/>) when the dummy flies, and tells the level.
    /// </summary>
    public static void AddEjector(GameObject car, DummyEjectorKind kind, GameObject? crashCamera, IDummyEjectionHost host)
    {
        CrashTestEjector? ejector = kind switch
        {
            DummyEjectorKind.Impact when car.GetComponent<ejectManeken>() == null => new ejectManeken(),
            DummyEjectorKind.WallTest when car.GetComponent<impactBehaviour>() == null => new impactBehaviour { impactCamPivot = crashCamera?.Transform },
            _ => null,
        };
        if (ejector == null) return;
        ejector.CamFol = crashCamera?.GetComponent<CameraFollow>();
        ejector.Slide = crashCamera?.GetComponent<CamSlide>();
        ejector.Host = host;
        car.AddComponent(ejector);
    }

    /// <summary>Puts the look-at and slide parts on the level's crash camera.</summary>
    public static void AddCrashCameraParts(GameObject camera, CameraLayout settings)
    {
        camera.AddComponent(new CameraFollow { FitSize = settings.FrameSize, MinFov = 8f, MaxFov = settings.Fov });
        camera.AddComponent(new CamSlide { SlideSpeed = settings.SlideSpeed, DistanceToManeken = settings.DistanceToDummy });
    }

    /// <summary>Points the look-at camera at a target.</summary>
    public static void SetFollowTarget(GameObject? followCamera, Transform target)
    {
        var follow = followCamera?.GetComponent<CameraFollow>();
        if (follow.Alive()) follow!.target = target;
    }

    /// <summary>Starts the level's camera slide after the target.</summary>
    public static void StartSlide(Transform target) => CamSlide.Instance?.StartSlide(target);

    /// <summary>
    /// Whether the level's sliding camera is sliding and has reached the point it slides to (its target's z less its
    /// distance to the dummy) within <paramref name="tolerance"/> metres.
    /// </summary>
    public static bool SlideArrived(float tolerance)
    {
        var slide = CamSlide.Instance;
        if (!slide.Alive() || !slide!.sliding || slide.EndPoint is not { } end) return false;
        return MathF.Abs(slide.Transform.Position.Z - end.Z) <= tolerance;
    }

    /// <summary>Whether a slide has been started in this level.</summary>
    public static bool SlideStarted => CamSlide.Instance is { sliding: true };

    /// <summary>Whether the player's dummy has left the car.</summary>
    public static bool DummyEjected(GameObject? car) => car != null && car.GetComponent<CarManeken>() is { Ejected: true };

    /// <summary>The scene's chase camera, active or not.</summary>
    public static VehicleCamera? ChaseCamera() => GameObject.FindObjectOfType<VehicleCamera>(includeInactive: true);
}
