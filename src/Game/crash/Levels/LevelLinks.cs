using CrumpleZone.Crash.Cameras;
using CrumpleZone.Damage.Dummy;

namespace CrumpleZone.Crash.Levels;

/// <summary>
/// Where the crash levels meet the dummy ejectors and the crash cameras: the calls the level controllers make
/// on them, in one place.
/// </summary>
internal static class LevelLinks
{
    /// <summary>Gives the player's car the dummy ejector of the impact tests, which hands the look-at camera over when the dummy flies.</summary>
    public static void AddImpactEjector(GameObject car, GameObject? followCamera)
    {
        if (car.GetComponent<ejectManeken>() != null) return;
        car.AddComponent(new ejectManeken { CamFol = followCamera?.GetComponent<CameraFollow>() });
    }

    /// <summary>Gives the player's car the dummy ejector of the wall test, which also records the speed at its first trigger.</summary>
    public static void AddWallTestEjector(GameObject car, GameObject? followCamera, Transform? camPivot, CrashTestGameController controller)
    {
        if (car.GetComponent<impactBehaviour>() != null) return;
        car.AddComponent(new impactBehaviour
        {
            CamFol = followCamera?.GetComponent<CameraFollow>(),
            impactCamPivot = camPivot,
            GameController = controller,
        });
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
    public static bool SlideArrived(float tolerance, out System.Numerics.Vector3 cameraPosition)
    {
        cameraPosition = default;
        var slide = CamSlide.Instance;
        if (!slide.Alive() || !slide!.sliding || slide.EndPoint is not { } end) return false;
        cameraPosition = slide.Transform.Position;
        return MathF.Abs(cameraPosition.Z - end.Z) <= tolerance;
    }

    /// <summary>Whether a slide has been started in this level.</summary>
    public static bool SlideStarted => CamSlide.Instance is { sliding: true };

    /// <summary>Whether the player's dummy has left the car.</summary>
    public static bool DummyEjected(GameObject? car) => car != null && car.GetComponent<CarManeken>() is { Ejected: true };

    /// <summary>The scene's chase camera, active or not.</summary>
    public static VehicleCamera? ChaseCamera() => GameObject.FindObjectOfType<VehicleCamera>(includeInactive: true);
}
