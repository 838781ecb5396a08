/*
 * Checks how CarContainer picks the car in play, places it and ties other objects to it.
 * CarTestKit.Container builds a container with one car per name, in the given order, and runs the
 * optional callback to configure it. GameData and any SessionData must be set up before that call,
 * because the choice is already made when it returns. The chosen name goes to the settings store
 * under carName, where the bot and finish containers look for it. PlayerSession wraps each test,
 * and its Restart stands for a new run of the game.
 */
using System.Numerics;
using CrumpleZone.Core;
using CrumpleZone.Crash;
using CrumpleZone.Damage;
using CrumpleZone.Tests.Core;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>
/// The tests share static state such as CarContainer.Instance, GameData and the settings store, so
/// they belong to the collection that runs its tests one after another.
/// </summary>
[Collection("Engine")]
public sealed class CarContainerTests
{
    [Fact]
    public void The_player_car_is_kept_the_others_switched_off_and_its_name_written_under_carName()
    {
        using var run = new PlayerSession(devMode: true);
        GameData.PlayerCar = "Golf";
        var (container, cars) = CarTestKit.Container(new[] { "L06", "Golf", "GT" });
        Assert.Same(container, CarContainer.Instance);
        Assert.Equal(cars, container.cars);
        Assert.Same(cars[1], container.currCar);
        Assert.True(cars[1].ActiveSelf);
        Assert.False(cars[0].ActiveSelf);
        Assert.False(cars[2].ActiveSelf);
        // The container and the static player lookup must lead to the same controller, or the HUD
        // and the camera could follow different cars.
        Assert.Same(cars[1].GetComponent<VehicleController>(), container.GetCurrCarControllerV3());
        Assert.Same(cars[1].GetComponent<VehicleController>(), VehicleController.FindPlayerCar());
        Assert.Equal("Golf", SettingsStore.GetString("carName"));
        // Written to the real store: a new run of the game reads it.
        run.Restart();
        Assert.Equal("Golf", SettingsStore.GetString("carName"));
    }

    [Fact]
    public void A_test_drive_takes_the_test_drive_car_even_when_the_own_car_is_there()
    {
        // Both cars are in the scene, so only the test drive flag can make the second one win; the
        // name stored is that of the borrowed car.
        using var run = new PlayerSession();
        GameData.PlayerCar = "L06";
        GameData.TestDriveCar = "Lambo";
        GameData.IsTestDrive = true;
        var (container, cars) = CarTestKit.Container(new[] { "L06", "Lambo" });
        Assert.Same(cars[1], container.currCar);
        Assert.False(cars[0].ActiveSelf);
        Assert.Equal("Lambo", SettingsStore.GetString("carName"));
    }

    [Fact]
    public void Of_two_cars_with_the_same_name_only_the_first_is_used()
    {
        using var run = new PlayerSession(devMode: true);
        GameData.PlayerCar = "GT";
        var (container, cars) = CarTestKit.Container(new[] { "GT", "GT" });
        Assert.Same(cars[0], container.currCar);
        Assert.False(cars[1].ActiveSelf);
    }

    [Fact]
    public void Names_are_matched_exactly()
    {
        using var run = new PlayerSession(devMode: true);
        GameData.PlayerCar = "world rover";
        // "world rover" differs from "WORLD ROVER" only in case, and that is enough to miss. The
        // expected car is second in the list, so falling back to the first car of the scene would
        // fail here.
        var (container, cars) = CarTestKit.Container(new[] { "WORLD ROVER", "CYBERTRUCK" });
        // No exact match: the first default car, with a line in the log.
        Assert.Same(cars[1], container.currCar);
        Assert.Contains(DebugLog.Recent, l => l.StartsWith("[CarContainer].Awake()") && l.Contains("world rover") && l.Contains("CYBERTRUCK"));
    }

    [Fact]
    public void A_wanted_car_that_is_not_there_falls_back_to_a_default_car_instead_of_none()
    {
        using var run = new PlayerSession();
        GameData.PlayerCar = "NoSuchCar";
        // The first default car is missing too: the next default car, then the first car of the scene.
        var (container, cars) = CarTestKit.Container(new[] { "Golf", "L06" });
        // Golf comes first in the scene, yet L06 wins: the order of the default cars counts before
        // the order of the scene.
        Assert.Same(cars[1], container.currCar);
        Assert.Equal("L06", SettingsStore.GetString("carName"));

        run.Restart();
        GameData.PlayerCar = "NoSuchCar";
        (container, cars) = CarTestKit.Container(new[] { "Golf", "GT" });
        // Neither Golf nor GT is a default car here, so the last step applies and the first car of
        // the scene is taken.
        Assert.Same(cars[0], container.currCar);

        // With no cars at all there is no current car, and the count-down and camera calls must do
        // nothing instead of raising an exception.
        run.Restart();
        (container, _) = CarTestKit.Container(Array.Empty<string>());
        Assert.Null(container.currCar);
        Assert.Null(container.GetCurrCarControllerV3());
        container.StartCountDown();
        container.SetTPSCam();
        Assert.Equal(0, Engine.ExceptionCount);
    }

    /// <summary>
    /// Makes n spawn points that differ in both place and heading, so that a test can tell which
    /// was used. Point 2, for example, stands at (120, 1, 50) and is turned 60 degrees about the
    /// vertical axis. With n = 0 the list is empty.
    /// </summary>
    private static List<Transform> Points(int n)
    {
        var list = new List<Transform>();
        for (var i = 0; i < n; i++)
        {
            var p = new GameObject("Spawn" + i);
            p.Transform.SetPositionAndRotation(new Vector3(100 + i * 10, 1, 50), MathUtil.FromEulerDegrees(0, 30 * i, 0));
            list.Add(p.Transform);
        }
        return list;
    }

    /// <summary>
    /// The location is a zero-based index into the three points; 0 and 2 cover both ends of the
    /// valid range.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void A_concrete_spawn_point_uses_the_session_location(int location, int expected)
    {
        using var run = new PlayerSession();
        GameData.PlayerCar = "L06";
        var points = Points(3);
        // The session has to exist before the container is built, because the car's position is
        // checked without running a frame in between.
        SessionAt(location);
        var (container, cars) = CarTestKit.Container(new[] { "L06" }, c =>
        {
            c.SpawnPositions = points;
            c._concreteSpawnPoint = true;
        });
        Assert.Equal(points[expected].Position, cars[0].Transform.Position);
        // The heading goes through a quaternion and back, so it is compared to two decimals only.
        Assert.Equal(points[expected].EulerAngles.Y, cars[0].Transform.EulerAngles.Y, 2);
        Assert.Same(points[expected], container.GetSpawnPoint());
    }

    /// <summary>
    /// With three points the valid indexes are 0 to 2. The values -1, 3 and 7 lie outside, and the
    /// last case has a valid index but the concrete choice switched off.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(3, true)]
    [InlineData(7, true)]
    [InlineData(1, false)]
    public void Without_a_valid_concrete_location_the_spawn_point_is_random(int location, bool concrete)
    {
        using var run = new PlayerSession();
        var points = Points(3);
        SessionAt(location);
        var seen = new HashSet<int>();
        // Each seed gives one draw from a new container. A container that clung to one point, or
        // clamped a bad index to the nearest end, would leave the set short of three entries.
        for (var seed = 1; seed <= 40; seed++)
        {
            var (container, _) = CarTestKit.Container(new[] { "L06" }, c =>
            {
                c.SpawnPositions = points;
                c._concreteSpawnPoint = concrete;
                c.RandomSeed = seed;
            });
            var p = container.GetSpawnPoint();
            Assert.NotNull(p);
            seen.Add(points.IndexOf(p!));
            GameObject.Destroy(container.GameObject);
        }
        // IndexOf answers -1 for a point that is not in the list, so equality with 0, 1 and 2 also
        // rules out foreign points.
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
    }

    [Fact]
    public void Without_spawn_points_the_car_keeps_its_scene_position()
    {
        using var run = new PlayerSession();
        GameData.PlayerCar = "GT";
        var (container, cars) = CarTestKit.Container(new[] { "L06", "GT" });
        // The kit puts the second car at x = 5. Staying there shows that a missing spawn point
        // does not pull the car to the origin, neither on start nor on the explicit call below.
        Assert.Equal(new Vector3(5, 0, 0), cars[1].Transform.Position);
        Assert.Null(container.GetSpawnPoint());
        container.SpawnCarAtSpawnPoint(cars[1].Transform);
        Assert.Equal(new Vector3(5, 0, 0), cars[1].Transform.Position);
    }

    [Fact]
    public void Disable_car_health_removes_the_chosen_cars_health_only_and_hooks_are_applied()
    {
        using var run = new PlayerSession(devMode: true);
        GameData.PlayerCar = "GT";
        var follower = new GameObject("Follower").AddComponent(new FollowTarget { Offset = new Vector3(0, 10, 0) });
        var camGo = new GameObject("SceneCam");
        var cam = camGo.AddComponent<SceneCameraController>();
        GameObject? scored = null;
        // The hook is static; it stores the car it is called with, so the test can see which one
        // was passed.
        CarContainer.ScoreCounterAdder = car => scored = car;
        var (container, cars) = CarTestKit.Container(new[] { "L06", "GT" }, c =>
        {
            c.DisableCarHealth = true;
            c._followTarget = follower;
            c.cameraController = cam;
            c.AddScoreCounter = true;
        });
        Assert.Null(cars[1].GetComponent<CarHealth>());
        // The unused car keeps its health, which proves the removal is aimed at the chosen car and
        // not at the whole list.
        Assert.NotNull(cars[0].GetComponent<CarHealth>());
        Assert.Same(cars[1], scored);
        Assert.Same(cars[1].Transform, cam.Target);
        Assert.Same(cars[1].GetComponent<VehicleController>(), cam.CarController);
        // The follower moves during a frame, so its position is read only after one has run: car
        // (5, 0, 0) plus offset (0, 10, 0).
        Engine.RunFrames(1);
        Assert.Equal(new Vector3(5, 10, 0), follower.Transform.Position);
        Assert.Same(container, CarContainer.Instance);
    }

    [Fact]
    public void Bot_and_finish_containers_find_the_car_in_play_by_carName()
    {
        using var run = new PlayerSession();
        GameData.PlayerCar = "Charger";
        // The player container must come first: it writes carName, by which the two others choose.
        var (_, cars) = CarTestKit.Container(new[] { "Charger" });

        var bots = new GameObject("Bots");
        var botCars = new List<GameObject>();
        foreach (var n in new[] { "L06", "Charger" })
        {
            var b = new GameObject(n, bots.Transform) { Tag = "AI" };
            // The bot is switched off before its AI is added, so being in play later is the
            // container's doing.
            b.SetActive(false);
            b.AddComponent<VehicleAI>();
            botCars.Add(b);
        }
        var botContainer = bots.AddComponent(new BotCarContainer { cars = botCars });

        var finish = new GameObject("Finish");
        var finishCars = new List<GameObject>();
        // The order is the reverse of the bots' list, so a choice by index instead of by name
        // would fail in one of the two containers.
        foreach (var n in new[] { "Charger", "L06" })
        {
            var f = new GameObject(n, finish.Transform);
            f.SetActive(false);
            f.AddComponent(new VehicleController { RunEngineAtAwake = false });
            new GameObject("Door", f.Transform);
            finishCars.Add(f);
        }
        var finishContainer = finish.AddComponent(new finishCarContainer { cars = finishCars });
        Engine.RunFrames(1);

        Assert.Same(botContainer, BotCarContainer.Instance);
        Assert.Same(botCars[1].Transform, botContainer.currCar);
        Assert.False(botCars[0].ActiveSelf);
        var ai = botCars[1].GetComponent<VehicleAI>()!;
        Assert.Same(cars[0].Transform, ai.Target);

        Assert.Same(finishCars[0], finishContainer.Car);
        Assert.False(finishCars[1].ActiveSelf);
        // The finish car is only scenery: its controller is off, and it is tagged as a wall down
        // to its child objects. The car that was not chosen keeps its default tag.
        Assert.False(finishCars[0].GetComponent<VehicleController>()!.Enabled);
        Assert.Equal("wall", finishCars[0].Tag);
        Assert.Equal("wall", finishCars[0].Transform.Find("Door")!.GameObject.Tag);
        Assert.Equal("Untagged", finishCars[1].Tag);
    }

    /// <summary>
    /// Puts a session with the given location into the scene. No range check happens here, so tests
    /// can pass invalid indexes on purpose.
    /// </summary>
    private static void SessionAt(int location)
    {
        var session = new GameObject("SessionData").AddComponent(new SessionData());
        session.Location = location;
    }
}
