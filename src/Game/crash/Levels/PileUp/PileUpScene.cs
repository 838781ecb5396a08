using CrumpleZone.Garage;

namespace CrumpleZone.Crash.Levels.PileUp;

/// <summary>
/// "PileUp", a developer scene for the frame-rate benchmark: three garage cars, laid out by data/levels/pileup.json,
/// drive straight at the middle of a crossroads on the crash-test ground and pile up there — full damage, parts,
/// dents, smoke and sparks. The first car is the player's (the chase camera follows it); every car has the built-in
/// straight-line driver, so the crash happens on its own.
/// </summary>
public static class PileUpScene
{
    public const string Name = "PileUp";
    public const string LayoutPath = "levels/pileup.json";

    [GameScene(Name, 9400)]
    public static void Build(Scene scene)
    {
        var (layout, setup) = Load();
        CrashGroundBuilder.BuildSky(layout);
        CrashGroundBuilder.BuildGround(layout);
        BuildCrossroads(layout.RunUp);
        for (var i = 0; i < layout.Zones.Count; i++) CrashGroundBuilder.BuildZone(layout.Zones[i], i);
        for (var i = 0; i < layout.Props.Count; i++) CrashPropsBuilder.Build(layout.Props[i], i);

        VehicleController? player = null;
        for (var i = 0; i < setup.Cars.Count; i++)
        {
            var c = setup.Cars[i];
            var heading = MathUtil.FromEulerDegrees(0, c.Yaw, 0);
            var forward = Vector3.Transform(Vector3.UnitZ, heading);
            var right = Vector3.Transform(Vector3.UnitX, heading);
            var at = -forward * c.Distance + right * c.Side + new Vector3(0, 0.3f, 0);
            var car = CarFactory.Build(c.Car, null, i == 0 ? "Player" : "AI", runEngineAtAwake: true);
            car.Name = i == 0 ? c.Car : $"{c.Car} {i + 1}";
            car.Transform.SetPositionAndRotation(at, heading);
            var controller = car.GetComponent<VehicleController>()!;
            controller.IsPlayerCar = i == 0;
            if (i == 0) player = controller;
            // Every car drives itself, so the pile-up happens with or without --autopilot.
            car.AddComponent(new VehicleAutopilot());
        }

        var camGo = new GameObject(CrashLevelScenes.ChaseCameraName);
        camGo.Transform.Position = (player?.Transform.Position ?? Vector3.Zero) + new Vector3(0, 3f, -8f);
        var cam = camGo.AddComponent(new VehicleCamera { TPSDistance = layout.Camera.ChaseDistance, TPSHeight = layout.Camera.ChaseHeight });
        cam.PlayerCar = player;
    }

    /// <summary>Two roads crossing at the middle, as long as the run-up and its overrun.</summary>
    private static void BuildCrossroads(RunUpLayout r)
    {
        var length = r.Length + r.Overrun;
        var material = new Material("Asphalt", CrashGroundBuilder.ParseColor(r.Color, new Color(70, 72, 78))) { MainTexture = CrashLevelArt.Noise("asphalt", 0.13f, 7), Specular = 0.07f };
        foreach (var yaw in new[] { 0f, 90f })
        {
            var road = new GameObject(yaw == 0 ? "RoadNS" : "RoadEW");
            road.Transform.Position = new Vector3(0, yaw == 0 ? 0.012f : 0.014f, 0);
            road.Transform.EulerAngles = new Vector3(0, yaw, 0);
            road.AddComponent(new MeshRenderer { Mesh = CrashGroundBuilder.Quad(r.Width, length, 6f, "Road"), Material = material, CastShadows = false });
        }
    }

    // ---- layout -----------------------------------------------------------------------------

    public static (CrashLevelLayout Layout, PileUpLayout Setup) Load() =>
        DataFiles.ReadJson<CrashLevelLayout, PileUpLayout>(DataFiles.Asset(LayoutPath))
            .ValueOr(() => (CrashLevelLayout.Plain() with { Blocks = new() }, PileUpLayout.Default()), "[PileUpScene].Load()", "using the plain crossroads");
}

public sealed record PileUpLayout
{
    public List<PileUpCarLayout> Cars { get; init; } = new();

    public static PileUpLayout Default() => new()
    {
        Cars =
        {
            new PileUpCarLayout { Yaw = 0 },
            new PileUpCarLayout { Yaw = 180, Side = 0.6f },
            new PileUpCarLayout { Yaw = -90 },
        },
    };
}

public sealed record PileUpCarLayout
{
    public string Car { get; init; } = "Golf";
    /// <summary>Metres from the middle, back along its heading.</summary>
    public float Distance { get; init; } = 55f;
    /// <summary>Heading in degrees (0 = along +z).</summary>
    public float Yaw { get; init; }
    /// <summary>Offset to its right (m), so two cars meet a little off centre.</summary>
    public float Side { get; init; }
}
