/*
 * Compares the "car" entry of a freshly built run report with the car in the scene: a driven one,
 * one without health, a wreck that lost its controller, and no car at all. CarLine builds a new
 * report on each call, so a test can change the car and read the entry again.
 */
using System.Text.Json.Nodes;

namespace CrumpleZone.Tests.Platform.Vehicles;

/// <summary>The run report's "car" line.</summary>
[Collection("Engine")]
public sealed class VehicleReportTests
{
    /// <summary>
    /// Health with numbers set by hand, so a wreck can be had without a crash.
    /// </summary>
    private sealed class FixedHealth : Component, IVehicleHealthInfo
    {
        public float Hp { get; set; }
        public float MaxHp { get; set; }
        public bool Wrecked { get; set; }
    }

    private static JsonObject CarLine()
    {
        var line = RunReport.Build(0)["car"];
        Assert.NotNull(line);
        return line!.AsObject();
    }

    [Fact]
    public void TheReportNamesTheDrivenCarWithItsSpeedHealthAndPlace()
    {
        var car = TrackRun.Boot("straight");
        // Waiting for 50 km/h keeps a report that reads 0 from passing the speed check.
        Assert.True(TrackRun.Until(() => car.Speed > 50f, 20f));
        var line = CarLine();
        Assert.Equal(car.GameObject.Name, (string?)line["name"]);
        Assert.InRange((float)line["speedKmh"]!, car.Speed - 1f, car.Speed + 1f);
        var health = car.GetComponent<IVehicleHealthInfo>();
        Assert.Equal(health?.MaxHp ?? 0f, (float)line["maxHp"]!, 2);
        Assert.False((bool)line["wrecked"]!);
        Assert.InRange((float)line["position"]!["z"]!, car.Transform.Position.Z - 1f, car.Transform.Position.Z + 1f);
    }

    [Fact]
    public void WithoutHealthTheLineReadsZeroAndAWreckWithoutItsControllerIsStillReported()
    {
        var car = TrackRun.BootPlain();
        var line = CarLine();
        Assert.Equal("PlainCar", (string?)line["name"]);
        Assert.Equal(0f, (float)line["hp"]!);
        Assert.Equal(0f, (float)line["maxHp"]!);
        Assert.False((bool)line["wrecked"]!);

        car.GameObject.AddComponent(new FixedHealth { Hp = 0f, MaxHp = 40f, Wrecked = true });
        // Destroys the controller component and not its game object. After two frames the report
        // has to find the car without its controller, and the health added above supplies maxHp
        // and wrecked.
        GameObject.Destroy(car);
        Engine.RunFrames(2);
        line = CarLine();
        Assert.Equal("PlainCar", (string?)line["name"]);
        Assert.Equal(40f, (float)line["maxHp"]!);
        Assert.True((bool)line["wrecked"]!);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void ASceneWithoutACarReportsNone()
    {
        // A folder with a fresh name gives each run its own data.
        GameHost.Boot(new GameOptions { Headless = true, Scene = "Demo", DataDir = Path.Combine(Path.GetTempPath(), "cz-vehicles-" + Guid.NewGuid().ToString("N")) });
        Engine.RunFrames(3);
        Assert.Null(RunReport.Build(0)["car"]);
    }
}
