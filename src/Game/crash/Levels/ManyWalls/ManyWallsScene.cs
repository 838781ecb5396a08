using System.Numerics;
using CrumpleZone.Crash.Cameras;
using CrumpleZone.Damage.Breakables;
using CrumpleZone.Garage;

namespace CrumpleZone.Crash.Levels.ManyWalls;

/// <summary>
/// The scene "ManyWallsCrashTest", laid out by data/levels/crash/manywalls.json: the crash-test ground and run-up of
/// the other levels, a row of breakable block walls beyond the trigger with a concrete block at the end, the car
/// container with every car of the garage, the chase camera, the end camera beside the row, the level's screen with
/// its slow-motion control, and the controller.
/// </summary>
public static class ManyWallsScene
{
    public const string LayoutPath = "levels/crash/manywalls.json";
    public const string WallsName = "Walls";
    public const string FracturesName = "Fractures";
    public const string FractureRootName = "FractureRoot";
    public const string EndCameraName = "GameEndCam";

    [GameScene(CrashTestCatalog.ManyWallsCrashTest, 16)]
    public static void Build(Scene scene)
    {
        var (layout, setup) = Load();
        var walls = setup.Walls;
        var entry = CrashTestCatalog.ByScene(CrashTestCatalog.ManyWallsCrashTest);
        CrashGroundBuilder.BuildTestGround(layout);
        foreach (var b in layout.Blocks) CrashGroundBuilder.BuildBlock(b);
        for (var i = 0; i < layout.Props.Count; i++) CrashPropsBuilder.Build(layout.Props[i], i);

        // The walls, and the debris holder their pieces go to (one child per broken wall).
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

        var trigger = new GameObject("WallTrigger");
        trigger.Transform.Position = CrashLevelLayout.V3(layout.Trigger.Center, new Vector3(0, 1.5f, -4f));
        trigger.AddComponent(new BoxCollider { Size = CrashLevelLayout.V3(layout.Trigger.Size, new Vector3(18, 3, 1.5f)), IsTrigger = true });
        trigger.AddComponent<preWalltrigger>();

        // The cars: a light stand-in of every car of the garage; the container keeps the player's and writes its name.
        var line = layout.StartLineFor(0f);
        var containerGo = new GameObject("CarContainer");
        containerGo.Transform.Position = new Vector3(0, 0.25f, -line.Distance);
        var cars = CarFactory.FillContainer(containerGo.Transform, runEngineAtAwake: false);
        containerGo.AddComponent(new CarContainer());
        containerGo.AddComponent(new StartGrid { Lines = layout.StartLines });

        var chaseGo = new GameObject(CrashLevelScenes.ChaseCameraName);
        chaseGo.Transform.Position = containerGo.Transform.Position + new Vector3(0, 3f, -8f);
        var chase = chaseGo.AddComponent(new VehicleCamera { TPSDistance = layout.Camera.ChaseDistance, TPSHeight = layout.Camera.ChaseHeight });

        var endCam = new GameObject(EndCameraName);
        endCam.Transform.Position = CrashLevelLayout.V3(setup.EndCamera.Position, new Vector3(15, 5.5f, 0));
        endCam.Transform.LookAt(new Vector3(0, 1f, walls.FirstZ + walls.Spacing * 2f));
        endCam.AddComponent(new Camera { FieldOfView = setup.EndCamera.Fov, NearClip = 0.1f, FarClip = 2500f, Depth = 1f, Background = RenderSettings.SkyHorizon });
        endCam.AddComponent(new CameraSlide { SlideSpeed = setup.EndCamera.SlideSpeed });
        endCam.AddComponent<CameraFollow>();
        endCam.SetActive(false);

        var hud = CrashLevelHud.Build(entry?.Name ?? layout.Title, entry?.Description ?? layout.Subtitle, ManyWallsCTGameController.ThreeStarMark);
        // The HUD's own round slow-motion button; the controller shows it at the wall trigger.
        var slowMo = hud.Hud?.SlowMoButtonObject;

        var controllerGo = new GameObject(CrashLevelScenes.ControllerName);
        var controller = controllerGo.AddComponent(new ManyWallsCTGameController
        {
            cars = cars,
            ChaseCamera = chase,
            GameEndCam = endCam,
            dashboard = hud.Dashboard,
            control = hud.Controls,
            pauseBtn = hud.PauseButton,
            distanceSlider = hud.RangeSlider,
            SlowMoButton = slowMo,
            roundEndPanel = hud.RoundEndPanel,
            TotalWallsCount = count,
            FractureRoot = fractureRoot.Transform,
            Stars = hud.Stars,
            EndStars = hud.EndStars,
            emptyStar = CrashLevelArt.EmptyStar,
            fullStar = CrashLevelArt.FullStar,
            bestResult = hud.StartRecord,
            CrashSpeedString = hud.CrashSpeedString,
            CarDeformString = hud.CarDeformString,
            ChanceToSurviveString = hud.ChanceToSurviveString,
        });
        WireHud(hud, controllerGo, () =>
        {
            CarContainer.Instance?.GetCurrCarControllerV3()?.StartEngine();
            controller.GameStart();
        }, controller.Restart, controller.Back2Garage);
    }

    /// <summary>The start, restart, garage and next buttons of the level's screen, and the start control the autopilot presses.</summary>
    internal static void WireHud(CrashLevelHudParts hud, GameObject controllerGo, Action start, Action restart, Action garage)
    {
        hud.OnStart = () =>
        {
            SecondTemplate.Show(hud.StartCard, false);
            SecondTemplate.Show(hud.StartButtonObject, false);
            start();
        };
        hud.OnRestart = restart;
        hud.OnGarage = garage;
        hud.OnNext = LevelNavigation.PlayNext;
        var pressed = false;
        controllerGo.AddComponent(new StartControlMarker
        {
            Press = () =>
            {
                if (pressed) return;
                pressed = true;
                hud.OnStart?.Invoke();
            },
        });
    }

    // ---- layout -----------------------------------------------------------------------------

    /// <summary>The ground (the crash levels' layout) and the walls; a missing or broken file gives a plain ground with a short row.</summary>
    public static (CrashLevelLayout Layout, ManyWallsLayout Setup) Load() =>
        DataFiles.ReadJson<CrashLevelLayout, ManyWallsLayout>(DataFiles.Asset(LayoutPath))
            .ValueOr(() => (CrashLevelLayout.Plain() with { Blocks = new() }, new ManyWallsLayout()), "[ManyWallsScene].Load()", "using the plain ground");
}

/// <summary>What the many-walls layout adds to a crash ground: the walls and the end camera.</summary>
public sealed record ManyWallsLayout
{
    public WallRowLayout Walls { get; init; } = new();
    public EndCameraLayout EndCamera { get; init; } = new();
}

/// <summary>The row of breakable walls: how many, where the first stands, how far apart, and their shapes in turn.</summary>
public sealed record WallRowLayout
{
    public float FirstZ { get; init; } = 8f;
    public float Spacing { get; init; } = 12f;
    [DataRange(0, 100)] public int Count { get; init; } = 8;
    public List<FractureShape> Shapes { get; init; } = new();
}

public sealed record EndCameraLayout
{
    public float[] Position { get; init; } = { 15f, 5.5f, 0f };
    public float Fov { get; init; } = 55f;
    /// <summary>Metres per second of game time.</summary>
    public float SlideSpeed { get; init; } = 32f;
}
