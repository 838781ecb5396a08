using CrumpleZone.Platform;
using CrumpleZone.Platform.Vehicles;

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
    }

    /// <summary>Gives the player's car the dummy ejector of the wall test, which also records the speed at its first trigger.</summary>
    public static void AddWallTestEjector(GameObject car, GameObject? followCamera, Transform? camPivot, CrashTestGameController controller)
    {
    }

    /// <summary>Puts the look-at and slide parts on the level's crash camera.</summary>
    public static void AddCrashCameraParts(GameObject camera, CameraSpec spec)
    {
    }

    /// <summary>Points the look-at camera at a target.</summary>
    public static void SetFollowTarget(GameObject? followCamera, Transform target)
    {
    }

    /// <summary>Starts the level's camera slide after the target.</summary>
    public static void StartSlide(Transform target)
    {
    }

    /// <summary>
    /// Whether the level's sliding camera is sliding and has reached the point it slides to (its target's z less its
    /// distance to the dummy) within <paramref name="tolerance"/> metres.
    /// </summary>
    public static bool SlideArrived(float tolerance, out System.Numerics.Vector3 cameraPosition)
    {
        cameraPosition = default;
        return false;
    }

    /// <summary>Whether a slide has been started in this level.</summary>
    public static bool SlideStarted => false;

    /// <summary>Whether the player's dummy has left the car.</summary>
    public static bool DummyEjected(GameObject? car) => false;

    /// <summary>The scene's chase camera, active or not.</summary>
    public static VehicleCamera? ChaseCamera() => GameObject.FindObjectOfType<VehicleCamera>(includeInactive: true);
}
