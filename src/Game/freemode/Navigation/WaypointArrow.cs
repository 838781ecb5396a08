using CrumpleZone.Crash;

namespace CrumpleZone.Freemode.Navigation;

/// <summary>
/// The 3D arrow above the player's car that a running mission turns toward its next checkpoint. It rides above the
/// car at its own height; hidden until a mission shows it.
/// </summary>
public sealed class WaypointArrow : SceneInstance<WaypointArrow>
{
    public GameObject? arrow { get; set; }
    /// <summary>Height above the car's origin.</summary>
    public float Height { get; set; } = 2.3f;
    /// <summary>Where the arrow points (a mission sets it); unset, it keeps its heading.</summary>
    public Vector3? Target { get; set; }

    private Vector3 _placement;

    public override void Awake()
    {
        base.Awake();
        _placement = Transform.LocalPosition;
        HideArrow();
    }

    public static void ShowArrow() => Instance?.arrow?.SetActive(true);
    public static void HideArrow() => Instance?.arrow?.SetActive(false);

    public bool Shown => arrow.Alive() && arrow!.ActiveSelf;

    public override void LateUpdate()
    {
        var car = CarContainer.Instance?.currCar;
        if (car == null) return;
        Transform.Position = car.Transform.Position + new Vector3(0, Height, 0) + _placement;
        if (Target is { } t)
        {
            var to = t - Transform.Position;
            to.Y = 0;
            if (to.LengthSquared() > 0.01f) Transform.Rotation = MathUtil.FromEulerDegrees(0, MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg, 0);
        }
    }
}
