using CrumpleZone.Crash.Cameras;
using CrumpleZone.Damage.Breakables;
using CrumpleZone.Garage;

namespace CrumpleZone.Crash.Levels;

/// <summary>
/// The nine crash-test scenes. Each is laid out by its file under data/levels/crash/ and put together by
/// <see cref="Build"/>: the ground, the obstacles (blocks, ramps, glass, parked cars, a row of breakable walls), the
/// trigger, the car container with every car the player can choose (and the bot cars where the level has a bot), the
/// cameras, the level's screen, and the one level controller with the parts the level's file asks for.
/// </summary>
public static class CrashLevelScenes
{
    public const string ControllerName = "GameController";
    public const string CrashCameraName = "CrashCamera";
    public const string ChaseCameraName = "VehicleCamera";
    public const string EndCameraName = "GameEndCam";
    public const string WallsName = "Walls";
    public const string FracturesName = "Fractures";
    public const string FractureRootName = "FractureRoot";
    public const string BotTag = "AI";

    /// <summary>What kind of level each test is; a test not named here is an impact test.</summary>
    private static readonly Dictionary<string, LevelShape> Shapes = new(StringComparer.Ordinal)
    {
        [CrashTestCatalog.ManyWallsCrashTest] = LevelShape.WallRow,
        [CrashTestCatalog.HeadOnCarCrashTest] = LevelShape.BotCar,
        [CrashTestCatalog.FinishZoneCrashTest] = LevelShape.FinishZone,
    };

    [GameScene(CrashTestCatalog.WallCrashTest, 10)]
    [GameScene(CrashTestCatalog.HeadOnCrashTest, 11)]
    [GameScene(CrashTestCatalog.SideImpactCrashTest, 12)]
    [GameScene(CrashTestCatalog.SideImpact2CarsCrashTest, 13)]
    [GameScene(CrashTestCatalog.RampCrashTest, 14)]
    [GameScene(CrashTestCatalog.GlassWallCrashTest, 15)]
    [GameScene(CrashTestCatalog.ManyWallsCrashTest, 16)]
    [GameScene(CrashTestCatalog.HeadOnCarCrashTest, 17)]
    [GameScene(CrashTestCatalog.FinishZoneCrashTest, 18)]
    public static void BuildTest(Scene scene) => Build(scene.Name, Shapes.GetValueOrDefault(scene.Name, LevelShape.Impact));

    /// <summary>
    /// Builds the named level into the scene being built. The shape says what kind of level it is (its file gives the
    /// numbers): a file that lost a section still gives a level of its kind, with that section's defaults.
    /// </summary>
    public static void Build(string sceneName, LevelShape shape = LevelShape.Impact)
    {
        var layout = CrashLevelLayout.Load(sceneName);
        layout = shape switch
        {
            LevelShape.WallRow => layout with { WallRow = layout.WallRow ?? new(), EndCamera = layout.EndCamera ?? new() },
            LevelShape.BotCar => layout with { Bot = layout.Bot ?? new(), EndCamera = layout.EndCamera ?? new(), Trigger = new TriggerLayout { Kind = TriggerKind.None } },
            LevelShape.FinishZone => layout with { FinishZone = layout.FinishZone ?? new(), Rules = layout.Rules with { RoundEnd = layout.Rules.RoundEnd with { On = RoundEndKind.Finish } } },
            _ => layout,
        };
        var rules = layout.Rules;

        CrashGroundBuilder.BuildTestGround(layout);
        foreach (var b in layout.Blocks) CrashGroundBuilder.BuildBlock(b);
        foreach (var r in layout.Ramps) CrashGroundBuilder.BuildRamp(r);
        for (var i = 0; i < layout.Glass.Count; i++) CrashGroundBuilder.BuildGlass(layout.Glass[i], i);
        for (var i = 0; i < layout.Props.Count; i++) CrashPropsBuilder.Build(layout.Props[i], i);
        foreach (var p in layout.ParkedCars) BuildParkedCar(p);
        (int Count, Transform Root)? walls = layout.WallRow != null ? BuildWallRow(layout.WallRow) : null;
        if (layout.Trigger.Kind != TriggerKind.None) BuildTrigger(layout.Trigger);
        GlassDebris.Ensure();

        // The cars: a light stand-in of every car of the garage; the container keeps the player's.
        var defaultLine = layout.StartLineFor(0f);
        var containerGo = new GameObject("CarContainer");
        containerGo.Transform.Position = new Vector3(0, 0.25f, -defaultLine.Distance);
        CarFactory.FillContainer(containerGo.Transform, runEngineAtAwake: false);
        var container = containerGo.AddComponent(new CarContainer());
        containerGo.AddComponent(new StartGrid { Lines = layout.StartLines });
        if (layout.Bot != null) BuildBots(layout.Bot);

        // The cameras: the chase camera; the crash camera beside the impact that takes over when the dummy flies;
        // the end camera beside the road.
        var chaseGo = new GameObject(ChaseCameraName);
        chaseGo.Transform.Position = containerGo.Transform.Position + new Vector3(0, 3f, -8f);
        chaseGo.AddComponent(new VehicleCamera { TPSDistance = layout.Camera.ChaseDistance, TPSHeight = layout.Camera.ChaseHeight });
        var crashCam = rules.DummyEjector != DummyEjectorKind.None || layout.ImpactCamera != null ? BuildCrashCamera(layout.Camera) : null;
        var endCam = layout.EndCamera != null ? BuildEndCamera(layout.EndCamera) : null;

        var lamps = StartLights.Build();
        var hud = CrashLevelHud.Build(rules);
        var screen = hud.Hud;
        var controllerGo = new GameObject(ControllerName);
        var level = controllerGo.AddComponent(new CrashLevelController
        {
            Rules = rules,
            SceneName = sceneName,
            CarContainer = container,
            CameraFollow = crashCam,
            dashboard = screen.DashBoard,
            controls = screen.ControlButtons,
            pauseBtn = screen.PauseButtonObject,
            rangeSlider = hud.RangeSlider,
            MissionBack = screen.MissionBack,
            SlowMoButton = screen.SlowMoButtonObject,
            Stars = screen.StartStars.ToList(),
            EndStars = screen.EndStars.ToList(),
            emptyStar = CrashLevelArt.EmptyStar,
            fullStar = CrashLevelArt.FullStar,
            startRecord = screen.StartRecord,
            roundEndPanel = screen.RoundEndPanel,
            CrashSpeedString = screen.CrashSpeedString,
            CarDeformString = screen.CarDeformString,
            ChanceToSurviveString = screen.ChanceToSurviveString,
            Lamps = lamps,
        });
        level.Countdown = controllerGo.AddComponent(new CountdownTimer { timerText = hud.CountdownText, GoText = "GO!" });
        AddParts(controllerGo, layout, crashCam, endCam, walls);
        Lab.CrashTelemetry.AttachTo(controllerGo);
        Lab.ReplayRecorder.AttachTo(controllerGo);

        if (layout.FinishZone is { } zone) BuildFinishZone(zone, level, screen.FinishPopup);

        hud.OnStart = () =>
        {
            CarContainer.Instance?.GetCurrCarControllerV3()?.StartEngine();
            level.BeginCountDown();
            CrashLevelController.Show(level.MissionBack, true);
        };
        hud.OnRestart = level.Restart;
        hud.OnGarage = level.Quit2Garage;
        hud.OnNext = LevelNavigation.PlayNext;
        controllerGo.AddComponent(new StartControlMarker { Press = () => hud.OnStart?.Invoke() });
    }

    /// <summary>The parts of the round that this level has besides the common ones.</summary>
    private static void AddParts(GameObject go, CrashLevelLayout layout, GameObject? crashCam, GameObject? endCam, (int Count, Transform Root)? walls)
    {
        if (layout.ImpactCamera is { } impact)
        {
            go.AddComponent(new ImpactFollowCamera
            {
                Camera = crashCam,
                TopView = impact.TopView,
                SlideWithoutChase = impact.SlideWithoutChase,
                FollowDummy = impact.FollowDummy,
            });
        }
        if (walls is { } row) go.AddComponent(new WallsBroken { TotalWallsCount = row.Count, FractureRoot = row.Root });
        if (layout.Bot != null) go.AddComponent(new BotCarRun { EndCamera = endCam });
        else if (endCam != null) go.AddComponent(new EndCameraShot { Camera = endCam });
    }

    /// <summary>The finish zone's volume with its end logic, and the finish camera beside it (hidden until a dummy flies).</summary>
    private static void BuildFinishZone(FinishZoneLayout zone, CrashLevelController level, Hud.GameOverPopup? popup)
    {
        var cam = LevelCamera("FinishCamera", CrashLevelLayout.V3(zone.Camera, new Vector3(18, 6, 60)), CrashLevelLayout.V3(zone.Center), 55f);
        cam.AddComponent(new FinishFollowingCamera { Along = Vector3.UnitZ, SlideSpeed = zone.CameraSlideSpeed, distance2target = 5f });
        var go = new GameObject("FinishZone");
        go.Transform.Position = CrashLevelLayout.V3(zone.Center);
        go.AddComponent(new BoxCollider { Size = CrashLevelLayout.V3(zone.Size, new Vector3(40, 4, 100)), IsTrigger = true });
        go.AddComponent(new FinishTrigger
        {
            SlidingCamera = cam,
            AutoEndTimer = zone.AutoEndTimer,
            ManekenEnd = zone.ManekenEnd,
            DoNotChangeCamera = zone.DoNotChangeCamera,
            LevelDirection = Vector3.UnitZ,
            TopViewHeight = zone.TopViewHeight,
            ResultPopup = popup,
            OnResult = () => level.FinishReached(popup),
        });
    }

    /// <summary>A camera of the level at <paramref name="position"/> looking at <paramref name="lookAt"/>, over the sky's horizon.</summary>
    private static GameObject LevelCamera(string name, Vector3 position, Vector3 lookAt, float fov)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        go.AddComponent(new Camera { FieldOfView = fov, NearClip = 0.1f, FarClip = 2500f, Depth = 1f, Background = RenderSettings.SkyHorizon });
        return go;
    }

    private static GameObject BuildCrashCamera(CameraLayout item)
    {
        var go = LevelCamera(CrashCameraName, CrashLevelLayout.V3(item.Crash, new Vector3(14, 3.5f, -14)), new Vector3(0, 1.2f, 4f), item.Fov);
        LevelLinks.AddCrashCameraParts(go, item);
        go.SetActive(false);
        return go;
    }

    private static GameObject BuildEndCamera(EndCameraLayout item)
    {
        var go = LevelCamera(EndCameraName, CrashLevelLayout.V3(item.Position, new Vector3(15, 5.5f, 0)), CrashLevelLayout.V3(item.LookAt, new Vector3(0, 1f, 0)), item.Fov);
        go.AddComponent(new CamSlide { SlideSpeed = item.SlideSpeed, DistanceToManeken = 0f, IsEndCamera = true });
        go.AddComponent<CameraFollow>();
        go.SetActive(false);
        return go;
    }

    private static void BuildTrigger(TriggerLayout item)
    {
        var go = new GameObject("Trigger" + item.Kind);
        go.Transform.Position = CrashLevelLayout.V3(item.Center, new Vector3(0, 1.5f, 0));
        go.AddComponent(new BoxCollider { Size = CrashLevelLayout.V3(item.Size, new Vector3(14, 3, 2)), IsTrigger = true });
        go.AddComponent<ImpactTrigger>();
    }

    private static void BuildParkedCar(ParkedCarLayout p)
    {
        var car = CarFactory.Build(p.Car, null, CrashGroundBuilder.WallTag, runEngineAtAwake: false);
        car.Name = "Parked " + p.Car;
        car.Transform.SetPositionAndRotation(CrashLevelLayout.V3(p.Position, new Vector3(0, 0.3f, 0)), MathUtil.FromEulerDegrees(0, p.Yaw, 0));
        car.AddComponent(new ParkedCar { Mass = p.Mass });
    }

    /// <summary>The walls, and the debris holder their pieces go to (one child per broken wall).</summary>
    private static (int Count, Transform Root) BuildWallRow(WallRowLayout walls)
    {
        var fractures = new GameObject(FracturesName);
        fractures.AddComponent<FracturesClear>();
        var fractureRoot = new GameObject(FractureRootName, fractures.Transform);
        fractureRoot.AddComponent<DebrisNearCamera>();
        var row = new GameObject(WallsName);
        var shapes = walls.Shapes.Count > 0 ? walls.Shapes : new List<FractureShape> { FractureShape.BrickWall };
        var count = Math.Max(0, walls.Count);
        for (var i = 0; i < count; i++)
        {
            var wall = FractureBuilder.Build($"Wall{i + 1}", shapes[i % shapes.Count], new Vector3(0, 0, walls.FirstZ + i * walls.Spacing), 0f,
                row.Transform, fractureRoot.Transform, seed: i + 1);
            wall.GameObject.AddComponent<wallCounter>();
        }
        return (count, fractureRoot.Transform);
    }

    /// <summary>The bots: a stand-in of every car, facing the player, their drivers off until the start.</summary>
    private static void BuildBots(BotSpawnLayout spawn)
    {
        var botsGo = new GameObject("BotCarContainer");
        botsGo.Transform.SetPositionAndRotation(CrashLevelLayout.V3(spawn.Position, new Vector3(0, 0.25f, 240f)), MathUtil.FromEulerDegrees(0, spawn.Yaw, 0));
        var bots = new List<GameObject>();
        foreach (var name in Core.GameConstants.Cars.Select(c => c.carName))
        {
            var bot = CarFactory.BuildLight(name, botsGo.Transform, BotTag, runEngineAtAwake: true);
            bot.AddComponent(new VehicleAI { Mode = VehicleAIMode.ChaseTarget, AvoidObstacles = false, UseNitro = true, Enabled = false });
            bots.Add(bot);
        }
        botsGo.AddComponent(new BotCarContainer { cars = bots });
    }
}

/// <summary>The kinds of crash level: an impact test, a row of walls, a bot car driving at the player, a run into a finish zone.</summary>
public enum LevelShape
{
    Impact,
    WallRow,
    BotCar,
    FinishZone,
}
