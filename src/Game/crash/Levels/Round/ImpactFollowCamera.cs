using CrumpleZone.Damage.Dummy;

namespace CrumpleZone.Crash.Levels;

/// <summary>
/// The ramp and jump tests' camera at the impact: the chase camera hands over to the level's look-at camera watching
/// the car, and the slide camera goes after the car. In the jump test the look-at camera turns to the dummy when the
/// car's own ejector throws it out at the wall.
/// </summary>
public sealed class ImpactFollowCamera : Component, IRoundPart
{
    /// <summary>The look-at camera (its object, which also carries the slide camera).</summary>
    public GameObject? Camera { get; set; }
    /// <summary>The chase camera goes to its top view before it hands over.</summary>
    public bool TopView { get; set; }
    /// <summary>The slide starts even when no chase camera was showing.</summary>
    public bool SlideWithoutChase { get; set; }
    /// <summary>The look-at camera turns to the player's dummy when it is thrown out.</summary>
    public bool FollowDummy { get; set; }

    private CrashLevelController? _level;

    public void OnImpact(CrashLevelController level)
    {
        _level = level;
        var car = level.PlayerCar;
        var chase = LevelLinks.ChaseCamera();
        var showing = chase.Alive() && chase!.GameObject.ActiveInHierarchy;
        var target = (showing ? chase!.PlayerCar?.Transform : null) ?? car?.Transform;
        if (showing)
        {
            if (TopView) chase!.ChangeCamera(VehicleCameraMode.Top);
            chase!.GameObject.SetActive(false);
            if (Camera.Alive())
            {
                Camera!.SetActive(true);
                if (target != null) LevelLinks.SetFollowTarget(Camera, target);
            }
        }
        if ((showing || SlideWithoutChase) && target != null) LevelLinks.StartSlide(target);
    }

    public override void Awake()
    {
        if (FollowDummy) DummyEjection.Ejected += OnDummyThrown;
    }

    public override void OnDestroy() => DummyEjection.Ejected -= OnDummyThrown;

    /// <summary>The car's own ejector threw the dummy out at the wall: the look-at camera turns to it (the slide goes on after the car).</summary>
    private void OnDummyThrown(Character dummy)
    {
        var car = _level?.PlayerCar;
        if (car == null || dummy.HomeCar != car || !Camera.Alive() || !Camera!.ActiveInHierarchy) return;
        if (dummy.hips.Alive()) LevelLinks.SetFollowTarget(Camera, dummy.hips!.Transform);
    }
}
