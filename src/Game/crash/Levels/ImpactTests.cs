using System.Collections;
using CrumpleZone.Damage.Dummy;

namespace CrumpleZone.Crash.Levels;

/// <summary>"SideImpactCrashTest": drive into the side of a parked car.</summary>
public sealed class SideImpactGameController : ImpactTestController
{
    static SideImpactGameController() => Engine.ResetHooks += () => Instance = null;
    public static SideImpactGameController? Instance { get; private set; }
    public override string BestKey => CrashTestCatalog.SideImpactSpeed;
    protected override void Publish() => Instance = this;
    protected override void Unpublish() { if (Instance == this) Instance = null; }
}

/// <summary>"SideImpact2CarsCrashTest": drive into two parked cars side by side; the crash goes into slow motion at the trigger.</summary>
public sealed class SideImpact2CarsGameController : ImpactTestController
{
    public const float ImpactTimeScale = 0.4f;

    static SideImpact2CarsGameController() => Engine.ResetHooks += () => Instance = null;
    public static SideImpact2CarsGameController? Instance { get; private set; }
    public override string BestKey => CrashTestCatalog.SideImpact2CarsCrashSpeed;
    protected override void Publish() => Instance = this;
    protected override void Unpublish() { if (Instance == this) Instance = null; }

    public override void Impact()
    {
        PauseState.SetTimeScale(ImpactTimeScale);
        base.Impact();
    }
}

/// <summary>"RampCrashTest": up the ramp and into the wall beyond; at the trigger the follow camera takes over.</summary>
public sealed class RampCrashTestGameController : ImpactTestController
{
    static RampCrashTestGameController() => Engine.ResetHooks += () => Instance = null;
    public static RampCrashTestGameController? Instance { get; private set; }
    public override string BestKey => CrashTestCatalog.RampImpactSpeed;
    protected override void Publish() => Instance = this;
    protected override void Unpublish() { if (Instance == this) Instance = null; }

    /// <summary>The follow camera used after the impact (its object).</summary>
    public GameObject? CamFol { get; set; }

    public override void Impact()
    {
        base.Impact();
        var car = PlayerCar;
        var chase = LevelLinks.ChaseCamera();
        if (chase.Alive() && chase!.GameObject.ActiveInHierarchy)
        {
            chase.ChangeCamera(VehicleCameraMode.Top);
            chase.GameObject.SetActive(false);
            if (CamFol.Alive())
            {
                CamFol!.SetActive(true);
                if (car != null) LevelLinks.SetFollowTarget(CamFol, car.Transform);
            }
        }
        if (car != null) LevelLinks.StartSlide(car.Transform);
    }
}

/// <summary>
/// "HeadOnCrashTest": straight into a concrete block. The start view comes a second after the level opens, followed
/// by the instructions; the pre-impact trigger ends the round 3 s of game time later.
/// </summary>
public sealed class HeadOnWallCrashTestGameController : ImpactTestController
{
    public const float StartViewDelay = 1f;

    static HeadOnWallCrashTestGameController() => Engine.ResetHooks += () => Instance = null;
    public static HeadOnWallCrashTestGameController? Instance { get; private set; }
    public override string BestKey => CrashTestCatalog.HeadOnCrashSpeed;
    protected override void Publish() => Instance = this;
    protected override void Unpublish() { if (Instance == this) Instance = null; }

    /// <summary>Instructions shown after the best stars.</summary>
    public GameObject? InstructionsPanel { get; set; }

    protected override void ShowStartView() => StartCoroutine(DelayedStartView());

    private IEnumerator DelayedStartView()
    {
        yield return new WaitForSecondsRealtime(StartViewDelay);
        base.ShowStartView();
        Show(InstructionsPanel, true);
    }
}

/// <summary>
/// "GlassWallCrashTest", the jump crash: past the glass panes, off the kicker and into the wall. The jump trigger
/// records the speed; the follow camera slides after the car in slow motion and the round ends 5 s of game time
/// later. There is no dummy ejector of its own in this test.
/// </summary>
public sealed class glassWallGameController : ImpactTestController
{
    public const float JumpTimeScale = 0.4f;
    public const float RoundEndDelay = 5f;

    private bool _jumped;

    static glassWallGameController() => Engine.ResetHooks += () => Instance = null;
    public static glassWallGameController? Instance { get; private set; }
    public override string BestKey => CrashTestCatalog.JumpSpeed;
    public override int PerStar => 50;
    public override int ThreeStarsAt => 200;
    public override int ThreeStarMark => 150;
    protected override bool AddsDummyEjector => false;
    protected override void Publish() => Instance = this;
    protected override void Unpublish() { if (Instance == this) Instance = null; }

    /// <summary>The follow camera that takes over at the jump (its object).</summary>
    public GameObject? CamFol { get; set; }

    /// <summary>Times the jump trigger reported an entry this round.</summary>
    public int JumpCalls { get; private set; }

    /// <summary>
    /// The jump trigger reports an entry. The first one of the round records the speed and starts the round's end:
    /// the follow camera, slow motion and, 5 s of game time later, the results. Later entries (the car pushed back
    /// by the camera slide, the dummy, debris) change nothing, so the results come once per round.
    /// </summary>
    public void Jump()
    {
        JumpCalls++;
        if (_jumped) return;
        _jumped = true;
        base.Impact();
        var chase = LevelLinks.ChaseCamera();
        if (chase.Alive() && chase!.GameObject.ActiveInHierarchy)
        {
            var target = chase.PlayerCar?.Transform ?? PlayerCar?.Transform;
            if (CamFol.Alive() && target != null) LevelLinks.SetFollowTarget(CamFol, target);
            chase.GameObject.SetActive(false);
            if (CamFol.Alive()) CamFol!.SetActive(true);
            if (target != null) LevelLinks.StartSlide(target);
        }
        PauseState.SetTimeScale(JumpTimeScale);
        StartCoroutine(EndRound());
    }

    /// <summary>This test's impact is its jump.</summary>
    public override void Impact() => Jump();

    public override void Awake()
    {
        base.Awake();
        DummyEjection.Ejected += OnDummyThrown;
    }

    public override void OnDestroy()
    {
        DummyEjection.Ejected -= OnDummyThrown;
        base.OnDestroy();
    }

    /// <summary>
    /// The car's own ejector threw the dummy out at the wall: the follow camera, which was watching the car fly,
    /// turns to the dummy (the slide goes on after the car).
    /// </summary>
    private void OnDummyThrown(Character dummy)
    {
        var car = PlayerCar;
        if (car == null || dummy.HomeCar != car || !CamFol.Alive() || !CamFol!.ActiveInHierarchy) return;
        if (dummy.hips.Alive()) LevelLinks.SetFollowTarget(CamFol, dummy.hips!.Transform);
    }

    private IEnumerator EndRound()
    {
        yield return new WaitForSeconds(RoundEndDelay);
        PauseState.SetTimeScale(1f);
        ShowRoundStat();
        TakeControlAway();
    }
}
