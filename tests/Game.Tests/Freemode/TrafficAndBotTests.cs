/*
 * Runs whole free-roam scenes headless and checks the city traffic and the hunting bots from
 * outside, through their public counters and states. FreeRoamRunHost loads a map, Engine.RunFrames
 * moves the game on, and the assertions read TrafficSystem or FreemodeBotsContainer afterwards.
 * Sixty frames make one second, so the long stretches are frame counts, not waiting time. The
 * engine is shared static state, so the tests stay in the "Engine" collection and dispose their
 * host.
 */
using System.Numerics;
using CrumpleZone.Crash;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Freemode.Traffic;

namespace CrumpleZone.Tests.Freemode;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>The traffic of the city and the free-roam bots, over long stretches of game time.</summary>
[Collection("Engine")]
public sealed class TrafficAndBotTests
{
    [Fact]
    public void Ten_minutes_of_city_traffic_keep_to_the_density_and_no_car_sits_inside_another()
    {
        using var run = new FreeRoamRunHost(MapScenes.FreemodeAccCity, CrumpleZone.Platform.Runtime.AutopilotModes.Roam);
        // At low quality: the fewest cars, so the ten minutes play quickly; the density is the low one.
        CrumpleZone.Core.GameData.GraphicQuality = 0;
        var traffic = TrafficSystem.Instance!;
        Assert.Equal(4, traffic.TargetCount);
        var most = 0;
        var overlaps = 0;
        // Twenty passes of 1800 frames are 36000 frames, or ten minutes; one pass is half a
        // minute, despite the name of the counter.
        for (var minute = 0; minute < 20; minute++)
        {
            Engine.RunFrames(1800);
            var cars = VehicleController.All.Where(c => c.GameObject.ActiveInHierarchy).ToList();
            most = Math.Max(most, traffic.ActiveCount);
            Assert.InRange(traffic.ActiveCount, 0, traffic.TargetCount);
            for (var i = 0; i < cars.Count; i++)
                for (var j = i + 1; j < cars.Count; j++)
                    if (Vector3.Distance(cars[i].Transform.Position, cars[j].Transform.Position) < 1.2f) overlaps++;
        }
        // Pairs are measured between car positions, the player's car included; under 1.2 units
        // counts as one car inside another.
        Assert.Equal(0, overlaps);
        Assert.True(most >= traffic.TargetCount - 1, $"at most {most} of {traffic.TargetCount} cars");
        // Spawned keeps adding up over the run, so with a target of 4 it must reach at least 5,
        // which takes a replacement.
        Assert.True(traffic.Spawned > traffic.TargetCount, "cars came and went as the player drove: " + traffic.Spawned);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Fact]
    public void New_traffic_never_appears_at_the_player_or_in_front_of_the_camera()
    {
        using var run = new FreeRoamRunHost(MapScenes.FreemodeAccCity);
        Engine.RunFrames(5);
        var car = CarContainer.Instance!.currCar!;
        Assert.True(TrafficSystem.Occupied(car.Transform.Position + new Vector3(1, 0, 1)));
        var cam = Camera.Main!;
        Assert.True(TrafficSystem.InSight(cam, cam.Transform.Position + cam.Transform.Forward * 60f));
        // Three units to the side is outside the view but so close that it still counts as seen.
        Assert.True(TrafficSystem.InSight(cam, cam.Transform.Position + new Vector3(3, 0, 0)));
        Assert.False(TrafficSystem.InSight(cam, cam.Transform.Position - cam.Transform.Forward * 80f));
    }

    [Fact]
    public void Every_two_minutes_one_bot_hunts_the_player_and_the_player_model_is_never_a_bot()
    {
        using var run = new FreeRoamRunHost(MapScenes.NEWFREEMODE);
        Engine.RunFrames(60);
        var bots = GameObject.FindObjectOfType<FreemodeBotsContainer>()!;
        Assert.Equal(2, bots.ActiveBots.Count);
        Assert.DoesNotContain(bots.ActiveBots, b => b.Name == CrumpleZone.Core.GameData.PlayerCar);
        Assert.Equal(1, bots.MindTurns);
        var hunter = bots.Hunter!;
        Assert.Equal(VehicleAIMode.ChaseTarget, hunter.GetComponent<VehicleAI>()!.Mode);
        Assert.Equal(CarContainer.Instance!.currCar!.Transform, hunter.GetComponent<VehicleAI>()!.Target);
        Assert.Single(bots.ActiveBots, b => b.GetComponent<VehicleAI>()!.Mode == VehicleAIMode.ChaseTarget);

        // 60 + 7080 frames are 119 seconds, just short of the next turn; the following 180 reach
        // 122 seconds and must contain exactly one.
        Engine.RunFrames(60 * 118);
        Assert.Equal(1, bots.MindTurns);
        Engine.RunFrames(60 * 3);
        Assert.Equal(2, bots.MindTurns);
        // The second turn must hand the hunt over, not add a second hunter.
        Assert.Single(bots.ActiveBots, b => b.GetComponent<VehicleAI>()!.Mode == VehicleAIMode.ChaseTarget);
        Assert.Equal(0, Engine.ExceptionCount);
    }
}
