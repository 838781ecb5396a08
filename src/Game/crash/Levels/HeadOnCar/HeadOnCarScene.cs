using System.Numerics;
using CrumpleZone.Crash.Cameras;
using CrumpleZone.Crash.Levels.ManyWalls;
using CrumpleZone.Garage;

namespace CrumpleZone.Crash.Levels.HeadOnCar;

/// <summary>
/// The scene "HeadOnCarCrashTest", laid out by data/levels/crash/headoncar.json: the crash-test ground with a long
/// straight, the player's car container at the start lines, a bot car of every car of the garage at the far end
/// (the bot container keeps the one like the player's and aims it at the player), the chase camera, the end camera
/// at the side of the road, the level's screen and the controller.
/// </summary>
public static class HeadOnCarScene
{
    public const string LayoutPath = "levels/crash/headoncar.json";
    public const string BotTag = "AI";
    public const string EndCameraName = "EndCam";

    [GameScene(CrashTestCatalog.HeadOnCarCrashTest, 17)]
    public static void Build(Scene scene)
    {
        var (layout, setup) = Load();
        var entry = CrashTestCatalog.ByScene(CrashTestCatalog.HeadOnCarCrashTest);
        CrashGroundBuilder.BuildTestGround(layout);
        foreach (var b in layout.Blocks) CrashGroundBuilder.BuildBlock(b);
        for (var i = 0; i < layout.Props.Count; i++) CrashPropsBuilder.Build(layout.Props[i], i);

        // The player's car.
        var line = layout.StartLineFor(0f);
        var containerGo = new GameObject("CarContainer");
        containerGo.Transform.Position = new Vector3(0, 0.25f, -line.Distance);
        CarFactory.FillContainer(containerGo.Transform, runEngineAtAwake: false);
        var container = containerGo.AddComponent(new CarContainer());
        containerGo.AddComponent(new StartGrid { Lines = layout.StartLines });

        // The bots: a stand-in of every car, facing the player, their drivers off until the start.
        var botsGo = new GameObject("BotCarContainer");
        botsGo.Transform.SetPositionAndRotation(CrashLevelLayout.V3(setup.Bot.Position, new Vector3(0, 0.25f, 240f)), MathUtil.FromEulerDegrees(0, setup.Bot.Yaw, 0));
        var bots = new List<GameObject>();
        foreach (var name in Core.GameConstants.Cars.Select(c => c.carName))
        {
            var bot = CarFactory.BuildLight(name, botsGo.Transform, BotTag, runEngineAtAwake: true);
            bot.AddComponent(new VehicleAI { Mode = VehicleAIMode.ChaseTarget, AvoidObstacles = false, UseNitro = true, Enabled = false });
            bots.Add(bot);
        }
        botsGo.AddComponent(new BotCarContainer { cars = bots });

        var chaseGo = new GameObject(CrashLevelScenes.ChaseCameraName);
        chaseGo.Transform.Position = containerGo.Transform.Position + new Vector3(0, 3f, -8f);
        chaseGo.AddComponent(new VehicleCamera { TPSDistance = layout.Camera.ChaseDistance, TPSHeight = layout.Camera.ChaseHeight });

        var endCam = new GameObject(EndCameraName);
        endCam.Transform.Position = CrashLevelLayout.V3(setup.EndCamera.Position, new Vector3(13, 3.2f, 0));
        endCam.Transform.LookAt(new Vector3(0, 1f, 0));
        endCam.AddComponent(new Camera { FieldOfView = setup.EndCamera.Fov, NearClip = 0.1f, FarClip = 2500f, Depth = 1f, Background = RenderSettings.SkyHorizon });
        endCam.AddComponent(new CameraSlide { SlideSpeed = setup.EndCamera.SlideSpeed });
        endCam.AddComponent<CameraFollow>();
        endCam.SetActive(false);

        var hud = CrashLevelHud.Build(entry?.Name ?? layout.Title, entry?.Description ?? layout.Subtitle, HeadOnCarCrashTestGameController.ThreeStarMark);
        var controllerGo = new GameObject(CrashLevelScenes.ControllerName);
        var controller = controllerGo.AddComponent(new HeadOnCarCrashTestGameController
        {
            CarContainer = container,
            dashboard = hud.Dashboard,
            control = hud.Controls,
            pauseBtn = hud.PauseButton,
            distanceSlider = hud.RangeSlider,
            endCam = endCam,
            roundEndPanel = hud.RoundEndPanel,
            Stars = hud.Stars,
            EndStars = hud.EndStars,
            emptyStar = CrashLevelArt.EmptyStar,
            fullStar = CrashLevelArt.FullStar,
            bestResult = hud.StartRecord,
            CrashSpeedString = hud.CrashSpeedString,
            CarDeformString = hud.CarDeformString,
            ChanceToSurviveString = hud.ChanceToSurviveString,
        });
        ManyWallsScene.WireHud(hud, controllerGo, () =>
        {
            CarContainer.Instance?.GetCurrCarControllerV3()?.StartEngine();
            controller.GameStart();
        }, controller.Restart, controller.Back2Garage);
    }

    // ---- layout -----------------------------------------------------------------------------

    /// <summary>The ground (the crash levels' layout) and the bot's spawn; a missing or broken file gives a plain straight.</summary>
    public static (CrashLevelLayout Layout, HeadOnCarLayout Setup) Load() =>
        DataFiles.ReadJson<CrashLevelLayout, HeadOnCarLayout>(DataFiles.Asset(LayoutPath)).ValueOr(
            () => (CrashLevelLayout.Plain() with { Blocks = new(), RunUp = new RunUpLayout { Length = 420, Overrun = 340 } }, new HeadOnCarLayout()),
            "[HeadOnCarScene].Load()", "using the plain ground");
}

/// <summary>What the head-on-car layout adds to a crash ground: the bot's spawn and the end camera.</summary>
public sealed record HeadOnCarLayout
{
    public BotSpawnLayout Bot { get; init; } = new();
    public EndCameraLayout EndCamera { get; init; } = new() { Position = new[] { 13f, 3.2f, 0f }, Fov = 50f, SlideSpeed = 14f };
}

public sealed record BotSpawnLayout
{
    public float[] Position { get; init; } = { 0, 0.25f, 240f };
    public float Yaw { get; init; } = 180f;
}
