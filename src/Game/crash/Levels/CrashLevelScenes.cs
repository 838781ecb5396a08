using System.Numerics;
using CrumpleZone.Crash;
using CrumpleZone.Garage;

namespace CrumpleZone.Crash.Levels;

/// <summary>
/// The six impact-test scenes. Each is laid out by its file under data/levels/crash/ and put together by
/// <see cref="Build"/>: the ground, the run-up with its start lines, the trigger and the obstacle, the cameras, the
/// car container with every car the player can choose, the level's controller and its screen.
/// </summary>
public static class CrashLevelScenes
{
    public const string ControllerName = "GameController";
    public const string CrashCameraName = "CrashCamera";
    public const string ChaseCameraName = "VehicleCamera";

    [GameScene(CrashTestCatalog.WallCrashTest, 10)]
    public static void BuildWall(Scene scene) => Build(CrashTestCatalog.WallCrashTest);

    [GameScene(CrashTestCatalog.HeadOnCrashTest, 11)]
    public static void BuildHeadOn(Scene scene) => Build(CrashTestCatalog.HeadOnCrashTest);

    [GameScene(CrashTestCatalog.SideImpactCrashTest, 12)]
    public static void BuildSideImpact(Scene scene) => Build(CrashTestCatalog.SideImpactCrashTest);

    [GameScene(CrashTestCatalog.SideImpact2CarsCrashTest, 13)]
    public static void BuildSideImpact2Cars(Scene scene) => Build(CrashTestCatalog.SideImpact2CarsCrashTest);

    [GameScene(CrashTestCatalog.RampCrashTest, 14)]
    public static void BuildRamp(Scene scene) => Build(CrashTestCatalog.RampCrashTest);

    [GameScene(CrashTestCatalog.GlassWallCrashTest, 15)]
    public static void BuildGlassWall(Scene scene) => Build(CrashTestCatalog.GlassWallCrashTest);

    /// <summary>Builds the named level into the scene being built.</summary>
    public static void Build(string sceneName)
    {
        var layout = CrashLevelLayout.Load(sceneName);
        var entry = CrashTestCatalog.ByScene(sceneName);

        CrashGroundBuilder.BuildTestGround(layout);
        foreach (var b in layout.Blocks) CrashGroundBuilder.BuildBlock(b);
        foreach (var r in layout.Ramps) CrashGroundBuilder.BuildRamp(r);
        for (var i = 0; i < layout.Glass.Count; i++) CrashGroundBuilder.BuildGlass(layout.Glass[i], i);
        for (var i = 0; i < layout.Props.Count; i++) CrashPropsBuilder.Build(layout.Props[i], i);
        foreach (var p in layout.ParkedCars) BuildParkedCar(p);
        BuildTrigger(layout.Trigger);
        GlassDebris.Ensure();

        // The cars: a light stand-in of every car of the garage; the container keeps the player's.
        var defaultLine = layout.StartLineFor(0f);
        var containerGo = new GameObject("CarContainer");
        containerGo.Transform.Position = new Vector3(0, 0.25f, -defaultLine.Distance);
        CarFactory.FillContainer(containerGo.Transform, runEngineAtAwake: false);
        var container = containerGo.AddComponent(new CarContainer());
        containerGo.AddComponent(new StartGrid { Lines = layout.StartLines });

        // The cameras: the chase camera, and the crash camera beside the impact that takes over when it happens.
        var chaseGo = new GameObject(ChaseCameraName);
        chaseGo.Transform.Position = containerGo.Transform.Position + new Vector3(0, 3f, -8f);
        chaseGo.AddComponent(new VehicleCamera { TPSDistance = layout.Camera.ChaseDistance, TPSHeight = layout.Camera.ChaseHeight });
        var crashCam = BuildCrashCamera(layout.Camera);

        var hud = CrashLevelHud.Build(entry?.Name ?? layout.Title, entry?.Description ?? layout.Subtitle, ThreeStarMark(sceneName));
        var controllerGo = new GameObject(ControllerName);
        var start = WireController(sceneName, controllerGo, container, crashCam, hud);
        hud.OnStart = () =>
        {
            CarContainer.Instance?.GetCurrCarControllerV3()?.StartEngine();
            start();
        };
        hud.OnRestart = LevelNavigation.Reload;
        hud.OnGarage = () => LevelNavigation.Load(LevelNavigation.Garage1);
        hud.OnNext = LevelNavigation.PlayNext;
        controllerGo.AddComponent(new StartControlMarker { Press = () => hud.OnStart?.Invoke() });
    }

    private static int ThreeStarMark(string scene) => scene switch
    {
        CrashTestCatalog.WallCrashTest => 200,
        CrashTestCatalog.GlassWallCrashTest => 150,
        _ => 210,
    };

    /// <summary>Adds the scene's controller with its screen and cameras; answers what the start control does.</summary>
    private static Action WireController(string scene, GameObject go, CarContainer container, GameObject crashCam, CrashLevelHudParts hud)
    {
        if (scene == CrashTestCatalog.WallCrashTest)
        {
            go.Tag = CrashTestGameController.ControllerTag;
            var ui = new GameObject("CrashTestUI").AddComponent(new CrashTestUIController
            {
                Stars = hud.Stars,
                EndStars = hud.EndStars,
                emptyStar = CrashLevelArt.EmptyStar,
                fullStar = CrashLevelArt.FullStar,
                startRecord = hud.StartRecord,
                roundEndPanel = hud.RoundEndPanel,
                CrashSpeedString = hud.CrashSpeedString,
                CarDeformString = hud.CarDeformString,
                ChanceToSurviveString = hud.ChanceToSurviveString,
            });
            var wall = go.AddComponent(new CrashTestGameController
            {
                CarContainer = container,
                CameraFollow = crashCam,
                CamTransform = crashCam.Transform,
                dashboard = hud.Dashboard,
                controls = hud.Controls,
                pauseBtn = hud.PauseButton,
                rangeSlider = hud.RangeSlider,
                MissionBack = hud.MissionBack,
            });
            _ = ui;
            return wall.BeginCountDown;
        }
        ImpactTestController c = scene switch
        {
            CrashTestCatalog.HeadOnCrashTest => new HeadOnWallCrashTestGameController(),
            CrashTestCatalog.SideImpactCrashTest => new SideImpactGameController(),
            CrashTestCatalog.SideImpact2CarsCrashTest => new SideImpact2CarsGameController(),
            CrashTestCatalog.RampCrashTest => new RampCrashTestGameController { CamFol = crashCam },
            CrashTestCatalog.GlassWallCrashTest => new glassWallGameController { CamFol = crashCam },
            _ => new SideImpactGameController(),
        };
        c.CarContainer = container;
        c.CameraFollow = crashCam;
        c.dashboard = hud.Dashboard;
        c.controls = hud.Controls;
        c.pauseBtn = hud.PauseButton;
        c.rangeSlider = hud.RangeSlider;
        c.MissionBack = hud.MissionBack;
        c.Stars = hud.Stars;
        c.EndStars = hud.EndStars;
        c.emptyStar = CrashLevelArt.EmptyStar;
        c.fullStar = CrashLevelArt.FullStar;
        c.startRecord = hud.StartRecord;
        c.roundEndPanel = hud.RoundEndPanel;
        c.CrashSpeedString = hud.CrashSpeedString;
        c.CarDeformString = hud.CarDeformString;
        c.ChanceToSurviveString = hud.ChanceToSurviveString;
        go.AddComponent(c);
        return () =>
        {
            c.BeginCountDown();
            if (c.MissionBack.Alive()) c.MissionBack!.SetActive(true);
        };
    }

    private static GameObject BuildCrashCamera(CameraLayout item)
    {
        var go = new GameObject(CrashCameraName);
        go.Transform.Position = CrashLevelLayout.V3(item.Crash, new Vector3(14, 3.5f, -14));
        go.Transform.LookAt(new Vector3(0, 1.2f, 4f));
        go.AddComponent(new Camera { FieldOfView = item.Fov, NearClip = 0.1f, FarClip = 2500f, Depth = 1f, Background = RenderSettings.SkyHorizon });
        LevelLinks.AddCrashCameraParts(go, item);
        go.SetActive(false);
        return go;
    }

    private static void BuildTrigger(TriggerLayout item)
    {
        var go = new GameObject("Trigger" + item.Kind);
        go.Transform.Position = CrashLevelLayout.V3(item.Center, new Vector3(0, 1.5f, 0));
        go.AddComponent(new BoxCollider { Size = CrashLevelLayout.V3(item.Size, new Vector3(14, 3, 2)), IsTrigger = true });
        switch (item.Kind)
        {
            case TriggerKind.Impact: go.AddComponent<ImpactTrigger>(); break;
            case TriggerKind.HeadOn: go.AddComponent<HeadOnWallPreImpactTrigger>(); break;
            case TriggerKind.Jump: go.AddComponent<trampolinetrigger>(); break;
            case TriggerKind.SpeedTrap: go.AddComponent<WallTestSpeedTrap>(); break;
        }
    }

    private static void BuildParkedCar(ParkedCarLayout p)
    {
        var car = CarFactory.Build(p.Car, null, CrashGroundBuilder.WallTag, runEngineAtAwake: false);
        car.Name = "Parked " + p.Car;
        car.Transform.SetPositionAndRotation(CrashLevelLayout.V3(p.Position, new Vector3(0, 0.3f, 0)), MathUtil.FromEulerDegrees(0, p.Yaw, 0));
        car.AddComponent(new ParkedCar { Mass = p.Mass });
    }
}

/// <summary>
/// The wall test's speed trap: the first body to cross it gives the level its speed, should the car's dummy
/// ejector not have done so already (the ejector records at the first trigger the car enters).
/// </summary>
public sealed class WallTestSpeedTrap : Component, IBodyTriggerReceiver
{
    public void OnBodyTriggerEnter(Rigidbody? body, Collider firstCollider)
    {
        var level = CrashTestGameController.Instance;
        if (body == null || level == null) return;
        var car = level.PlayerCar;
        if (car == null || body.GameObject != car) return;
        level.RecordSpeed(ImpactTestController.CarSpeed(car));
    }

    public void OnBodyTriggerExit(Rigidbody? body, Collider lastCollider) { }
}
