using System.Collections;
using CrumpleZone.Crash.Hud;

namespace CrumpleZone.Crash.Levels.ManyWalls;

/// <summary>
/// The car customisation of a scene, which loads the player's stored paint, rims and stance onto the car in play
/// during the opening shot. The cars of this game apply their stored settings themselves when they are built, so
/// the scenes leave it unset.
/// </summary>
public interface ICarCustomisation
{
    void LoadStoredSettings();
}

/// <summary>
/// What the many-walls and head-on-car tests share: the opening shot, the star rows, and showing and hiding HUD
/// objects and the car.
/// </summary>
public static class SecondTemplate
{
    public const float OpeningShotDelay = 0.1f;
    public const float CameraSettleDelay = 0.3f;
    public const float ReleaseDelay = 3f;
    public const float RateUsDelay = 1f;

    /// <summary>The opening shot: a moment after the level opens the chase camera turns cinematic and the car takes its stored look.</summary>
    public static IEnumerator OpeningShot(ICarCustomisation? customisation)
    {
        yield return new WaitForSeconds(OpeningShotDelay);
        ChaseCamera()?.ChangeCamera(VehicleCameraMode.Cinematic);
        customisation?.LoadStoredSettings();
    }

    /// <summary>The scene's chase camera, shown or hidden.</summary>
    public static VehicleCamera? ChaseCamera() => GameObject.FindObjectOfType<VehicleCamera>(includeInactive: true);

    /// <summary>The first <paramref name="full"/> images get the full star, the others the empty one.</summary>
    public static void SetStars(List<UiImage> images, int full, Texture? fullStar, Texture? emptyStar)
    {
        for (var i = 0; i < images.Count; i++)
        {
            if (images[i].Alive()) images[i].Sprite = i < full ? fullStar : emptyStar;
        }
    }

    public static void Show(GameObject? go, bool on)
    {
        if (go.Alive()) go!.SetActive(on);
    }

    public static IEnumerator ShowLater(GameObject? go, YieldInstruction wait)
    {
        yield return wait;
        Show(go, true);
    }

    /// <summary>Holds the car's body still (kinematic) or lets it go.</summary>
    public static void Hold(GameObject? car, bool hold)
    {
        var body = car?.GetComponent<Rigidbody>();
        if (body.Alive()) body!.IsKinematic = hold;
    }
}
