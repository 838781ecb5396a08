using CrumpleZone.Crash;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CrumpleZone.Damage.Deformation;
using CrumpleZone.Garage;
using CrumpleZone.Garage.Models;

namespace CrumpleZone.Bench;

/// <summary>
/// Cost of one impact on the body of the densest car of the garage (the most paint-shell vertices): the hit-point and
/// crash-point steps, the dent of every paint shell (a squared-distance test per vertex, the dent and crumple for
/// those within the radius, normals and bounds of the shells it touched), the chassis boxes and the dent nodes. Each
/// call puts the body back afterwards so every impact meets the undamaged car; the baseline is that put-back alone,
/// so the impact's own cost is the difference of the two means. The setup prints how many vertices the blow
/// reaches, for the cost per vertex touched.
/// </summary>
[MemoryDiagnoser]
public class DamageBenchmarks
{
    private VehicleMeshDamage _dents = null!;
    private Vector3 _point;
    private Vector3 _velocity;

    /// <summary>Where the blow lands: the middle of the nose, or the middle of the left flank.</summary>
    [Params("front", "side")]
    public string Hit { get; set; } = "front";

    [GlobalSetup]
    public void Setup()
    {
        var (name, vertices) = DensestCar();
        Engine.Reset();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -1f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(200f, 2f, 200f) });

        var car = CarFactory.Build(name, null, "AI", runEngineAtAwake: false);
        car.Transform.Position = new Vector3(0, 0.05f, 0);
        Engine.RunFrames(30);
        _dents = car.GetComponent<VehicleMeshDamage>()!;
        var body = VehicleSetup.MeasureBody(car.Transform);
        _point = Hit == "front"
            ? new Vector3(0, 0.7f, body.Max.Z)
            : new Vector3(body.Min.X, 0.8f, (body.Min.Z + body.Max.Z) / 2);
        // 25 m/s into the body: well past the thresholds, a full-depth dent at the centre.
        _velocity = Hit == "front" ? new Vector3(0, 0, -25f) : new Vector3(25f, 0, 0);

        var touched = Touched(car.Transform.TransformPoint(_point));
        Console.WriteLine($"// {name}: {vertices} paint-shell vertices in {_dents.meshes.Count} shells; a {Hit} blow reaches {touched} of them");
        if (!_dents.ApplyImpact(_point, _velocity)) throw new InvalidOperationException("the blow did not pass the thresholds");
        Restore();
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark(Baseline = true, Description = "put the body back")]
    public void PutBack() => Restore();

    [Benchmark(Description = "one impact, then put the body back")]
    public bool ImpactAndPutBack()
    {
        var processed = _dents.ApplyImpact(_point, _velocity);
        Restore();
        return processed;
    }

    private void Restore()
    {
        _dents.RestoreMeshes();
        _dents.RestoreNodes();
        _dents.RestoreColliders();
    }

    /// <summary>Vertices of the undamaged shells within the dent radius of a world point.</summary>
    private int Touched(Vector3 world)
    {
        var r2 = _dents.damageRadius * _dents.damageRadius;
        var n = 0;
        foreach (var r in _dents.meshes)
        {
            if (r.Mesh == null) continue;
            var q = r.Transform.InverseTransformPoint(world);
            foreach (var v in r.Mesh.Vertices) if ((v - q).LengthSquared() < r2) n++;
        }
        return n;
    }

    /// <summary>The car whose paint shells have the most vertices.</summary>
    private static (string Name, int Vertices) DensestCar()
    {
        Engine.Reset();
        var best = ("", -1);
        foreach (var design in CarModelCatalog.Default.All)
        {
            var root = CarModelBuilder.Build(design);
            var count = root.GetComponent<CarModel>()!.DeformableMeshes.Sum(m => m.Mesh?.Vertices.Length ?? 0);
            if (count > best.Item2) best = (design.Name, count);
            GameObject.Destroy(root);
        }
        return best;
    }
}
