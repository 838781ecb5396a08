using CrumpleZone.Crash.Cameras;

namespace CrumpleZone.Crash.Levels;

/// <summary>
/// The many-walls test's end shot: once the car has stopped, the chase camera hands over to the end camera beside
/// the row, which watches the car and slides to it; the results come when it arrives.
/// </summary>
public sealed class EndCameraShot : Component, IRoundPart
{
    /// <summary>The end camera (its object), carrying a <see cref="CamSlide"/> and a <see cref="CameraFollow"/>.</summary>
    public GameObject? Camera { get; set; }

    public bool OnRoundEnding(CrashLevelController level)
    {
        var chase = LevelLinks.ChaseCamera();
        if (chase != null) chase.GameObject.SetActive(false);
        CrashLevelController.Show(Camera, true);
        var slide = Camera.Alive() ? Camera!.GetComponent<CamSlide>() : null;
        if (slide == null) return false;
        var car = level.PlayerCar;
        var follow = Camera!.GetComponent<CameraFollow>();
        if (follow != null && car.Alive()) follow.target = car!.Transform;
        if (slide.endPos == null && car.Alive()) slide.StartSlide(car!.Transform);
        else slide.StartSlide();
        return true;
    }
}
