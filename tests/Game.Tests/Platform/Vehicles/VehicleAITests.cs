/*
 * Checks how computer-driven cars follow waypoints, pick a target and give up control, by running
 * the real simulation and measuring where the cars end up. Each test boots the track through
 * TrackRun with a plain player car, builds a second car with Bot and attaches a configured
 * VehicleAI to it. The test then steps frames and reads the driver's state and the car's pose. The
 * engine is static and shared, so the classes sit in one xUnit collection, whose tests run one
 * after another.
 */
using System.Numerics;

namespace CrumpleZone.Tests.Platform.Vehicles;

/// <summary>AI drivers on the open ground beside TestTrack's straight.</summary>
[Collection("Engine")]
public sealed class VehicleAITests
{
    /// <summary>
    /// Tag and pose go on the root before Build, as in BootPlain. No callback marks the car as the
    /// player's, which is why the route test expects IsPlayerCar to be false.
    /// </summary>
    private static VehicleController Bot(string name, Vector3 at, float yaw, string tag = "AI")
    {
        var root = SimpleCarModel.Build(name, new Color(40, 90, 200));
        root.Tag = tag;
        root.Transform.SetPositionAndRotation(at, MathUtil.FromEulerDegrees(0, yaw, 0));
        return VehicleSetup.Build(root);
    }

    [Fact]
    public void ABotDrivesItsRouteRoundAndRound()
    {
        var player = TrackRun.BootPlain();
        player.GameObject.SetActive(false);
        var route = new GameObject("Route").AddComponent<VehicleWaypoints>();
        // A rectangle 100 m by 160 m. The bot starts 20 m from the first corner and 80 m from the
        // last, so the nearest point is index 0.
        var corners = new[] { new Vector3(-60, 0, 40), new Vector3(-60, 0, 200), new Vector3(-160, 0, 200), new Vector3(-160, 0, 40) };
        foreach (var c in corners)
        {
            var p = new GameObject("Point", route.Transform);
            p.Transform.Position = c;
        }
        var bot = Bot("RouteBot", new Vector3(-80, 0.2f, 40), 0f);
        var ai = bot.GameObject.AddComponent(new VehicleAI { Waypoints = route, CruiseSpeed = 70f });
        TrackRun.Seconds(0.5f);
        var detector = bot.Transform.Find(VehicleAI.DetectorName)?.GameObject.GetComponent<SphereCollider>();
        Assert.NotNull(detector);
        Assert.True(detector!.IsTrigger);

        var visited = new List<int>();
        var worstOut = 0f;
        for (var i = 0; i < 60 * 70; i++)
        {
            Engine.RunFrames(1);
            // Records changes, not frames. Six entries mean five switches, such as 0,1,2,3,0,1,
            // which is enough to see the wrap from 3 to 0.
            if (visited.Count == 0 || visited[^1] != ai.CurrentWaypoint) visited.Add(ai.CurrentWaypoint);
            var p = bot.Transform.Position;
            // Metres outside a box 30 m larger than the route on each side (x -190 to -30, z 10 to
            // 230). At x = -193 this gives 3, and inside the box worstOut stays 0.
            worstOut = MathF.Max(worstOut, MathF.Max(MathF.Max(-190 - p.X, p.X + 30), MathF.Max(10 - p.Z, p.Z - 230)));
            if (visited.Count >= 6) break;
        }
        // Nearest point first, then in order, wrapping round.
        Assert.True(visited.Count >= 6, $"visited {string.Join(",", visited)}");
        for (var i = 1; i < visited.Count; i++) Assert.Equal((visited[i - 1] + 1) % 4, visited[i]);
        Assert.True(worstOut < 5f, $"strayed {worstOut:0.0} m off the route's box");
        Assert.False(bot.IsPlayerCar);
        Assert.Equal(0, Engine.ExceptionCount);
    }

    [Theory]
    [InlineData("Player", false, true)]
    [InlineData("AI", false, false)]
    [InlineData("AI", true, true)]
    public void AChaserFindsItsTargetByTagAndRamsIt(string targetTag, bool ignoreTag, bool chases)
    {
        var target = TrackRun.BootPlain();
        // Retagged after BootPlain, which has by then checked that FindPlayerCar returns this car.
        target.GameObject.Tag = targetTag;
        TrackRun.Place(target, new Vector3(-90, 0.2f, 120), 90f);
        var bot = Bot("Chaser", new Vector3(-90, 0.2f, 30), 20f);
        var ai = bot.GameObject.AddComponent(new VehicleAI { Mode = VehicleAIMode.ChaseTarget, DetectorRadius = 500f, IgnoreTargetTag = ignoreTag });
        VehicleController? hitBy = null;
        // Keeps the first car hit. An impact without another car leaves hitBy null, so the wait
        // goes on.
        target.OnImpact += () => hitBy ??= target.ImpactOtherCar;

        // In the case without a chase this runs the full 20 s, so a false result covers that whole
        // time.
        var rammed = TrackRun.Until(() => hitBy != null, 20f);
        if (chases)
        {
            Assert.Same(target.Transform, ai.CurrentTarget);
            Assert.True(rammed, $"never reached the target; {Vector3.Distance(bot.Transform.Position, target.Transform.Position):0} m away");
            Assert.Same(bot, hitBy);
        }
        else
        {
            Assert.Null(ai.CurrentTarget);
            Assert.False(rammed);
            Assert.True(Vector3.Distance(bot.Transform.Position, new Vector3(-90, 0, 30)) < 3f, "drove off without a target");
        }
    }

    [Fact]
    public void AnExplicitTargetWinsAndSwitchingTheDriverOffStopsTheCar()
    {
        // Player and marker both start about 98.5 m from the bot, on opposite sides, so distance
        // cannot decide between them and the explicit Target must.
        var player = TrackRun.BootPlain();
        TrackRun.Place(player, new Vector3(-60, 0.2f, 150), 0f);
        var marker = new GameObject("Marker");
        marker.Transform.Position = new Vector3(-140, 0, 150);
        var bot = Bot("Chaser", new Vector3(-100, 0.2f, 60), 0f);
        var ai = bot.GameObject.AddComponent(new VehicleAI { Mode = VehicleAIMode.ChaseTarget, Target = marker.Transform, DetectorRadius = 500f });
        TrackRun.Seconds(6f);
        Assert.Same(marker.Transform, ai.CurrentTarget);
        Assert.True(Vector3.Distance(bot.Transform.Position, marker.Transform.Position) < Vector3.Distance(new Vector3(-100, 0, 60), marker.Transform.Position) - 30f);

        ai.Enabled = false;
        TrackRun.Seconds(6f);
        Assert.InRange(bot.Speed, -1f, 1f);
    }
}
