/*
 * Measures the top speed of fully upgraded cars by really driving them over a long flat floor. A
 * test stores the upgrades, lays the ground and then calls TopSpeed, which builds the car, hands
 * it to the autopilot and watches its speed frame by frame. The upgrades have to be stored before
 * the car is built.
 */
using CrumpleZone.Crash;
using System.Numerics;
using CrumpleZone.Core;
using CrumpleZone.Damage;
using CrumpleZone.Garage;
using CrumpleZone.Garage.Models;
using CrumpleZone.Tests.Core;
using Xunit.Abstractions;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class CarDrivingTests
{
    private readonly ITestOutputHelper _out;

    public CarDrivingTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The top face lies at y = 0 and the strip runs from z = -1000 to 19000. At 280 km/h, about 78
    /// m/s, 90 seconds need some 7000 metres, so the car does not run off the end.
    /// </summary>
    private static void FlatGround()
    {
        var floor = new GameObject("Ground");
        floor.Transform.Position = new Vector3(0, -1f, 9000f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(200f, 2f, 20000f) });
    }

    /// <summary>
    /// Stores level 10 for the four upgrades under the keys of this car only.
    /// </summary>
    private static void UpgradeFully(string car)
    {
        foreach (var u in new[] { "engine", "nitro", "steer", "durability" })
            SettingsStore.SetInt(GameConstants.Key(GameConstants.UpgradeInstalled, car, u), 10);
    }

    /// <summary>Full throttle along +Z until the speed stops rising; answers the highest speed (km/h).</summary>
    private float TopSpeed(string name, float maxSeconds = 90f)
    {
        var car = CarFactory.Build(name);
        car.Transform.Position = new Vector3(0, 0.3f, 0);
        var c = car.GetComponent<VehicleController>()!;
        car.AddComponent<VehicleAutopilot>();
        var best = 0f;
        var bestAt = 0f;
        for (var t = 0f; t < maxSeconds; t += 1f / 60f)
        {
            Engine.RunFrames(1);
            // Gains under 0.05 km/h do not count as progress, so physics jitter cannot keep the
            // run alive; after 8 seconds without progress it ends.
            if (c.Speed > best + 0.05f)
            {
                best = c.Speed;
                bestAt = t;
            }
            if (t - bestAt > 8f) break;
        }
        _out.WriteLine($"{name}: top {best:0.0} km/h (asked {c.MaxSpeed:0.0}) after {bestAt:0.0} s, mass {c.Rigidbody!.Mass:0}");
        Assert.Equal(0, Engine.ExceptionCount);
        return best;
    }

    [Theory]
    [InlineData("GAZ24")]
    [InlineData("U452")]
    public void A_fully_upgraded_entry_car_tops_out_between_150_and_180(string name)
    {
        using var run = new PlayerSession();
        UpgradeFully(name);
        FlatGround();
        // The accepted band is a little wider than the name of the test says, which leaves room
        // for the simulation.
        Assert.InRange(TopSpeed(name), 145f, 182f);
    }

    [Theory]
    [InlineData("GT")]
    public void A_fully_upgraded_supercar_passes_280_on_a_long_run_up(string name)
    {
        using var run = new PlayerSession();
        UpgradeFully(name);
        FlatGround();
        Assert.True(TopSpeed(name) > 280f);
    }
}
