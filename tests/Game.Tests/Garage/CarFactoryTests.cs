using System.Numerics;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Damage;
using CrumpleZone.Garage;
using CrumpleZone.Garage.Models;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class CarFactoryTests
{
    [Fact]
    public void A_built_car_is_named_as_the_car_and_carries_model_body_stats_health_effects_and_view()
    {
        using var run = new PlayerSession();
        var car = CarFactory.Build("GT");
        Engine.RunFrames(1);
        Assert.Equal("GT", car.Name);
        Assert.Equal("Player", car.Tag);
        Assert.NotNull(car.Transform.Find(CarFactory.ModelChildName)!.GameObject.GetComponent<CarModel>());
        Assert.NotNull(car.GetComponent<Rigidbody>());
        var c = car.GetComponent<VehicleController>()!;
        Assert.Equal(4, c.Wheels.Count);
        var stats = car.GetComponent<CarStats>()!;
        Assert.Equal(CarStatsTable.Default.Get("GT").Engine, stats.OriginalEngineValue);
        // The speed limit must come from the current engine value through MaxSpeedFor, and the hit
        // points below from durability in the same way; both are recomputed here instead of
        // written as numbers.
        Assert.Equal(CarStats.MaxSpeedFor(stats.EngineValue), c.MaxSpeed);
        var health = car.GetComponent<CarHealth>()!;
        Assert.Equal(CarStats.PlayerHpFor(stats.DurabilityValue), health.originalCarHP);
        Assert.Equal(health.originalCarHP, health.CarHp);
        Assert.False(health.DeadSmoke!.ActiveSelf);
        Assert.False(health.DeadFire!.ActiveSelf);
        // Smoke hangs directly on the car's root object, not on the model child.
        Assert.Same(car, health.DeadSmoke.Transform.Parent!.GameObject);
        Assert.True(car.GetComponent<CarViewConfig>()!.Length > 3.5f);
        // Exactly one object carries the car's name.
        Assert.Same(car, GameObject.Find("GT"));
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void A_container_of_stand_ins_builds_only_the_chosen_car_and_it_drives()
    {
        using var run = new PlayerSession(devMode: true);
        GameData.PlayerCar = "Golf";
        var floor = new GameObject("Ground");
        floor.Transform.Position = new Vector3(0, -1f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(400f, 2f, 400f) });
        var spawn = new GameObject("Spawn");
        spawn.Transform.Position = new Vector3(10, 0.3f, -50);

        var root = new GameObject("CarContainer");
        root.SetActive(false);
        var standIns = CarFactory.FillContainer(root.Transform);
        Assert.Equal(GameConstants.Cars.Select(c => c.carName), standIns.Select(s => s.Name));
        Assert.All(standIns, s => Assert.Equal(0, s.Transform.ChildCount));
        root.AddComponent(new CarContainer { SpawnPositions = { spawn.Transform } });
        root.SetActive(true);

        var container = CarContainer.Instance!;
        var golf = container.currCar!;
        Assert.Equal("Golf", golf.Name);
        // Being switched off is not enough: the cars left over must not have loaded their models
        // either.
        Assert.All(standIns.Where(s => s != golf), s =>
        {
            Assert.False(s.ActiveSelf);
            Assert.Equal(0, s.Transform.ChildCount);
            Assert.False(s.GetComponent<CarModelLoader>()!.Loaded);
        });
        Assert.True(golf.GetComponent<CarModelLoader>()!.Loaded);
        Assert.NotNull(golf.GetComponentInChildren<CarModel>());
        Assert.Equal(new Vector3(10, 0.3f, -50), golf.Transform.Position);
        // Only the chosen car's meshes exist.
        var renderers = GameObject.FindObjectsOfType<MeshRenderer>(true);
        // Inactive renderers are searched too, so a model that was built and then hidden would be
        // found here.
        Assert.All(renderers, r => Assert.True(r.Transform.Root.GameObject == root && IsUnder(r.Transform, golf.Transform), r.Name));

        var c = container.GetCurrCarControllerV3()!;
        Assert.Same(golf.GetComponent<VehicleController>(), c);
        Assert.Equal(CarStats.MaxSpeedFor(golf.GetComponent<CarStats>()!.EngineValue), c.MaxSpeed);
        golf.AddComponent<VehicleAutopilot>();
        // Twelve seconds of game time is the limit for reaching 40 km/h; the run stops as soon as
        // the speed is reached.
        Assert.True(Engine.RunUntil(() => c.Speed > 40f, 12 * 60), $"speed {c.Speed}");
        Assert.Equal(0, Engine.ExceptionCount);
    }

    /// <summary>
    /// Walks up the parents starting with t itself, so an object counts as lying under itself; past
    /// the topmost parent the answer is false.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    [Fact]
    public void Bots_get_full_values_and_the_derived_handling_makes_trucks_heavy()
    {
        using var run = new PlayerSession();
        var bot = CarFactory.Build("KAMAZ431", tag: "AI");
        Engine.RunFrames(1);
        var c = bot.GetComponent<VehicleController>()!;
        var e = CarStatsTable.Default.Get("KAMAZ431");
        // A bot takes the table's engine value directly as its top speed, where the player's car
        // goes through MaxSpeedFor. Its hit points are a quarter of the durability, so 100 would
        // give 25.
        Assert.Equal(e.Engine, c.MaxSpeed);
        Assert.Equal(0.25f * e.Durability, bot.GetComponent<CarHealth>()!.originalCarHP);
        Assert.NotNull(bot.GetComponent<CarHealth>()!.BotCanvas);

        var truck = CarTuning.For(CarModelCatalog.Default.Get("KAMAZ431"));
        var hatch = CarTuning.For(CarModelCatalog.Default.Get("Golf"));
        Assert.True(truck.Mass > 4 * hatch.Mass);
        Assert.True(truck.DriveRatio > hatch.DriveRatio);
        // The derived mass must also arrive at the rigidbody that drives, not just in the tuning.
        Assert.Equal(truck.Mass, c.Rigidbody!.Mass, 1);
    }

    [Fact]
    public void Every_car_stands_upright_on_its_wheels_and_pulls_away()
    {
        using var run = new PlayerSession();
        var floor = new GameObject("Ground");
        floor.Transform.Position = new Vector3(0, -1f, 0);
        // The floor reaches from x = -1000 to 1000. Cars start at -900 and stand 45 apart, so
        // there is room for 43 of them; a longer list needs a wider floor.
        floor.AddComponent(new BoxCollider { Size = new Vector3(2000f, 2f, 400f) });
        var cars = new List<(GameObject Car, VehicleController Controller)>();
        var x = -900f;
        foreach (var name in GameConstants.Cars.Select(c => c.carName))
        {
            var car = CarFactory.Build(name);
            car.Transform.Position = new Vector3(x, 0.4f, 0);
            x += 45f;
            cars.Add((car, car.GetComponent<VehicleController>()!));
        }
        // Two seconds for the cars to drop from 0.4 and come to rest on their springs before
        // posture is judged.
        Engine.RunFrames(120);
        foreach (var (car, c) in cars)
        {
            Assert.True(c.Wheels.Count >= 4, car.Name);
            Assert.True(c.IsGrounded, car.Name);
            // A dot product of 0.98 allows a tilt of about 11 degrees; the 0.95 used after pulling
            // away allows about 18.
            Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.98f, car.Name);
            Assert.True(MathF.Abs(c.Speed) < 1f, $"{car.Name} creeps at {c.Speed}");
            // The inputs are set by hand, so the car is first taken out of the player's role.
            c.IsPlayerCar = false;
            c.SetInputs(1f, 0f, 0f);
        }
        Engine.RunFrames(180);
        foreach (var (car, c) in cars)
        {
            Assert.True(c.Speed > 15f, $"{car.Name} only {c.Speed} km/h");
            Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f, car.Name);
        }
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void Default_rims_match_the_rims_each_model_is_built_with()
    {
        // The rim in the model design and the default rim number in the stats table are kept in
        // two places; a car whose two values drift apart is reported by name.
        foreach (var design in CarModelCatalog.Default.All)
            Assert.True((int)design.Rim == CarStatsTable.Default.Get(design.Name).DefaultRims, design.Name);
    }
}
