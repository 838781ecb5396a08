using CrumpleZone.Crash;
using CrumpleZone.Crash.Levels;
using CrumpleZone.Damage.Breakables;
using CrumpleZone.Damage.Explosions;
using CrumpleZone.Garage;

namespace CrumpleZone.App.Checks;

/// <summary>
/// "DestructionYard", a developer scene laid out by data/levels/destructionyard.json: the player's car on a straight
/// of the crash-test ground, through lamp posts and fence panels, explosive barrels, crates and a brick wall, into a
/// parked car of its own model armed as a bomb. The engine starts at once; <c>--autopilot straight</c> drives it.
/// </summary>
public static class DestructionYardScene
{
    public const string Name = "DestructionYard";
    public const string LayoutPath = "levels/destructionyard.json";

    [GameScene(Name, 9401)]
    public static void Build(Scene scene)
    {
        var (layout, setup) = Load();
        CrashGroundBuilder.BuildTestGround(layout);
        for (var i = 0; i < layout.Props.Count; i++) CrashPropsBuilder.Build(layout.Props[i], i);

        var fractures = new GameObject("Fractures");
        fractures.AddComponent<FracturesClear>();
        var debris = new GameObject("FractureRoot", fractures.Transform);
        debris.AddComponent<DebrisNearCamera>();
        var i0 = 0;
        foreach (var p in setup.LampPosts) StreetPropBuilder.LampPost("LampPost" + ++i0, V(p), 0f, seed: i0);
        foreach (var p in setup.Fences) StreetPropBuilder.FencePanel("Fence" + ++i0, V(p), 0f, seed: i0);
        foreach (var p in setup.Crates) FractureBuilder.Build("Crate" + ++i0, FractureShape.Crate, V(p), 0f, null, debris.Transform, seed: i0);
        foreach (var p in setup.Barrels) BarrelBuilder.Build("Barrel" + ++i0, V(p));
        foreach (var w in setup.Walls) FractureBuilder.Build("Wall" + ++i0, w.Shape, V(w.At), w.Yaw, null, debris.Transform, seed: i0);

        // The player's car (the container writes its name), and a parked stand-in of every car; the one of the
        // player's model becomes the bomb.
        var line = layout.StartLineFor(0f);
        var containerGo = new GameObject("CarContainer");
        containerGo.Transform.Position = new Vector3(0, 0.25f, -line.Distance);
        CarFactory.FillContainer(containerGo.Transform, runEngineAtAwake: true);
        containerGo.AddComponent(new CarContainer());
        containerGo.AddComponent(new StartGrid { Lines = layout.StartLines });

        var parked = new GameObject("ExplodeCarsContainer");
        parked.Transform.SetPositionAndRotation(V(setup.BombCar.Position), MathUtil.FromEulerDegrees(0, setup.BombCar.Yaw, 0));
        foreach (var name in Core.GameConstants.Cars.Select(c => c.carName)) CarFactory.BuildLight(name, parked.Transform, GameObject.Untagged, runEngineAtAwake: false);
        parked.AddComponent<ExplodeCarsContainer>();

        var chaseGo = new GameObject("VehicleCamera");
        chaseGo.Transform.Position = containerGo.Transform.Position + new Vector3(0, 3f, -8f);
        chaseGo.AddComponent(new VehicleCamera { TPSDistance = layout.Camera.ChaseDistance, TPSHeight = layout.Camera.ChaseHeight });
    }

    private static Vector3 V(float[]? a) => CrashLevelLayout.V3(a);

    // ---- layout -----------------------------------------------------------------------------

    public static (CrashLevelLayout Layout, DestructionYardLayout Setup) Load() =>
        DataFiles.ReadJson<CrashLevelLayout, DestructionYardLayout>(DataFiles.Asset(LayoutPath))
            .ValueOr(() => (CrashLevelLayout.Plain() with { Blocks = new() }, new DestructionYardLayout()), "[DestructionYardScene].Load()", "using an empty yard");
}

/// <summary>What stands in the yard: positions (x, y, z) of each kind of breakable, and the bomb car's place.</summary>
public sealed record DestructionYardLayout
{
    public List<float[]> LampPosts { get; init; } = new();
    public List<float[]> Fences { get; init; } = new();
    public List<float[]> Crates { get; init; } = new();
    public List<float[]> Barrels { get; init; } = new();
    public List<YardWallLayout> Walls { get; init; } = new();
    public BombCarLayout BombCar { get; init; } = new();
}

public sealed record YardWallLayout
{
    public float[] At { get; init; } = { 0, 0, 0 };
    public float Yaw { get; init; }
    public FractureShape Shape { get; init; } = FractureShape.BrickWall;
}

public sealed record BombCarLayout
{
    public float[] Position { get; init; } = { 0, 0.3f, 80f };
    /// <summary>90: parked across the road.</summary>
    public float Yaw { get; init; } = 90f;
}
