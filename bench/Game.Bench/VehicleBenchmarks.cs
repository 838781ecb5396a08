using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace CrumpleZone.Bench;

/// <summary>
/// Cost of one physics step (an engine frame of 0.01 s: FixedUpdate of every car, the world step, collision calls,
/// then the frame's wheel visuals, effects and drawing collection) with 1, 10 and 30 real cars of the vehicle package
/// (<see cref="VehicleController"/> on four ray-cast <see cref="VehicleWheel"/>s, the plain car model) circling on a
/// flat arena with throttle and steering held. The baseline is the physics benchmarks' ray-wheeled stand-in car on
/// the same arena; the Ratio column is what the full vehicle (tyre model, aids, effects) costs over it. Divide the
/// mean by the car count for the cost per car.
/// </summary>
[MemoryDiagnoser]
public class VehicleBenchmarks
{
    [Params(1, 10, 30)]
    public int Cars { get; set; }

    [GlobalSetup(Target = nameof(StandInStep))]
    public void SetupStandIns()
    {
        Engine.Reset();
        CarLikeSetup.BuildLayerArena(Cars, CarWheels.Rays);
        Warm();
    }

    [GlobalSetup(Target = nameof(VehicleStep))]
    public void SetupVehicles()
    {
        Engine.Reset();
        BuildArena(Cars);
        Warm();
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark(Baseline = true, Description = "ray-wheeled stand-in cars, one step")]
    public void StandInStep() => Engine.Frame(Time.FixedDeltaTime);

    [Benchmark(Description = "vehicle package cars, one step")]
    public void VehicleStep() => Engine.Frame(Time.FixedDeltaTime);

    private static void Warm()
    {
        for (var i = 0; i < 300; i++) Engine.Frame(Time.FixedDeltaTime);
    }

    /// <summary>The arena of the physics benchmarks with real cars on it, each circling on its own spot.</summary>
    public static List<VehicleController> BuildArena(int cars)
    {
        var ground = new GameObject("arena");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });
        for (var i = 0; i < 4; i++)
        {
            var wall = new GameObject("wall" + i);
            var along = i < 2;
            wall.Transform.Position = along ? new Vector3(0, 1, i == 0 ? 200 : -200) : new Vector3(i == 2 ? 200 : -200, 1, 0);
            wall.AddComponent(new BoxCollider { Size = along ? new Vector3(400, 2, 1) : new Vector3(1, 2, 400) });
        }
        var list = new List<VehicleController>();
        for (var i = 0; i < cars; i++)
        {
            var root = SimpleCarModel.Build("car" + i, new Color(200, 60, 40));
            var start = CarLikeSetup.StartPosition(i);
            root.Transform.Position = new Vector3(start.X, 0.2f, start.Z);
            var car = VehicleSetup.Build(root, new VehicleTuning { MaxSpeed = 60f });
            car.SetInputs(0.6f, 0f, 0.6f);
            list.Add(car);
        }
        return list;
    }
}
