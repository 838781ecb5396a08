using System.Collections;
using CrumpleZone.Crash.Hud;
using CrumpleZone.Platform;
using CrumpleZone.Platform.Vehicles;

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
/// What the many-walls and head-on-car tests share: the opening shot, the star rows, showing and hiding HUD objects
/// and the slow-motion control of the many-walls HUD.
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

    /// <summary>
    /// The slow-motion control of the HUD: a round button showing how much slow motion is left. Its
    /// <see cref="SlowMoButton"/> sits on the canvas, so it keeps counting while the button is hidden.
    /// </summary>
    public static GameObject BuildSlowMoButton(GameObject canvas)
    {
        var slowMo = canvas.GetComponent<SlowMoButton>() ?? canvas.AddComponent<SlowMoButton>();
        var button = Ui.Button(canvas, "SlowMoButton", "SLOW-MO", () => SlowMoButton.Instance?.Toggle(), ButtonStyle.Secondary)
            .At(UiAnchor.Right, -48, 120, 230, 96);
        var ring = Ui.Image(canvas, "SlowMoRing", new Color(255, 210, 60, 230)).At(UiAnchor.Right, -300, 120, 84, 84);
        ring.FillMethod = FillMethod.Radial360;
        ring.RingThickness = 12;
        ring.RaycastTarget = false;
        var text = Ui.Text(canvas, "SlowMoText", "SLOW", 22, Color.White, bold: true).At(UiAnchor.Right, -300, 120, 84, 84);
        slowMo.SlowMoImageActive = ring;
        slowMo.SlowMoTextActive = text;
        ring.GameObject.SetActive(false);
        text.GameObject.SetActive(false);
        button.GameObject.SetActive(false);
        return button.GameObject;
    }
}
