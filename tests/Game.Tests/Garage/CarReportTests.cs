/*
 * Puts a two-car container and a run host in a player session, damages and then wrecks the chosen
 * car, and compares each report with that car's own CarHealth.
 */
using System.Numerics;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Damage;
using CrumpleZone.Garage;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

[Collection("Engine")]
public sealed class CarReportTests
{
    [Fact]
    public void The_report_car_line_takes_hit_points_and_the_wreck_from_the_players_car_health()
    {
        using var run = new PlayerSession(devMode: true);
        GameData.PlayerCar = "GT";
        var host = new GameObject("RunHost");
        host.AddComponent<VehicleRunHost>();
        var root = new GameObject("CarContainer");
        // The container stays inactive until its cars and its CarContainer component are in place,
        // so it starts with the full set.
        root.SetActive(false);
        // The chosen car is second in the list, so simply taking the first one would fail the name
        // check.
        CarFactory.FillContainer(root.Transform, new[] { "L06", "GT" });
        root.AddComponent<CarContainer>();
        root.SetActive(true);
        Engine.RunFrames(2);

        var health = CarContainer.Instance!.currCar!.GetComponent<CarHealth>()!;
        health.DamageCar(1f);
        var report = VehicleRunHost.Instance!.Report()!;
        Assert.Equal("GT", report.Name);
        // The report carries two decimals, so the expected value is rounded the same way.
        Assert.Equal(MathF.Round(health.originalCarHP - 1f, 2), report.Hp);
        Assert.Equal(MathF.Round(health.originalCarHP, 2), report.MaxHp);
        Assert.False(report.Wrecked);

        health.WreckCar();
        Engine.RunFrames(2);
        report = VehicleRunHost.Instance.Report()!;
        Assert.Equal("GT", report.Name);
        Assert.True(report.Wrecked);
        // Compared with the health's current value rather than zero, so the test does not assume
        // what a wreck has left.
        Assert.Equal(MathF.Round(health.CarHp, 2), report.Hp);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
