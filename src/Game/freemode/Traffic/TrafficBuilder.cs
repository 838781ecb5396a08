/*
 * Turns a map's layout into scene objects in two steps. Build makes the traffic system and its
 * lanes, and BuildBots then takes that system to give the AI cars the lanes' waypoint routes.
 * Build has to run first, because BuildBots creates nothing when the system is null. No state is
 * kept here, so each further call builds another set of objects.
 */
using CrumpleZone.Crash;
using CrumpleZone.Crash.Levels;
using CrumpleZone.Freemode.Maps;

namespace CrumpleZone.Freemode.Traffic;

/// <summary>Puts a map's traffic and bots together from its layout.</summary>
public static class TrafficBuilder
{
    public const string BotTag = "AI";

    /// <summary>The traffic system with the map's lanes; null on a map without lanes.</summary>
    public static TrafficSystem? Build(MapLayout layout)
    {
        if (layout.Lanes.Count == 0) return null;
        var go = new GameObject("Traffic");
        var system = go.AddComponent(new TrafficSystem
        {
            Density = layout.Traffic.Density,
            CarNames = layout.Traffic.Cars.Count > 0 ? layout.Traffic.Cars : GameConstants.DefaultCars.ToList(),
            DespawnDistance = layout.Traffic.DespawnDistance,
            SpawnMinDistance = layout.Traffic.SpawnMinDistance,
        });
        // Lanes keep the layout's order, which BuildBots relies on when it picks them by index.
        for (var i = 0; i < layout.Lanes.Count; i++) system.AddLane(new TrafficLane(layout.Lanes[i], go.Transform, i));
        return system;
    }

    /// <summary>The free-roam bots (with their hunter) and the city's driving cars, where the layout has them.</summary>
    public static void BuildBots(MapLayout layout, TrafficSystem? traffic)
    {
        var bots = layout.Bots;
        // A route number past the end falls back to the last lane: with 3 lanes, 5 gives lane 2.
        var route = traffic != null && traffic.Lanes.Count > 0 ? traffic.Lanes[Math.Min(bots.Route, traffic.Lanes.Count - 1)].Route : null;
        if (bots.Count > 0 && route != null)
        {
            var go = new GameObject("FreemodeBots");
            var spawns = MapFeatures.BuildSpawnPoints(bots.Spawns, "BotSpawnPoints");
            // One car is built per name; the bot count only goes to the container below.
            foreach (var name in bots.Cars.Count > 0 ? bots.Cars : GameConstants.Cars.Select(c => c.carName).Take(6).ToList())
            {
                var car = CarFactory.BuildLight(name, go.Transform, BotTag, runEngineAtAwake: true);
                car.Name = name;
                // Unlike the city cars, these are neither placed nor activated here.
                car.AddComponent(new VehicleAI { Mode = VehicleAIMode.FollowWaypoints, Waypoints = route, UseNitro = true, CruiseSpeed = 90f });
            }
            go.AddComponent(new FreemodeBotsContainer { waypointsContainer = route, SpawnPoints = spawns, BotsCount = bots.Count });
        }
        if (bots.CityCars.Count > 0 && traffic != null)
        {
            var go = new GameObject("CityBots");
            var names = bots.Cars.Count > 0 ? bots.Cars : GameConstants.DefaultCars.ToList();
            for (var i = 0; i < bots.CityCars.Count; i++)
            {
                var spot = bots.CityCars[i];
                var car = CarFactory.BuildLight(names[i % names.Count], go.Transform, BotTag, runEngineAtAwake: true);
                car.Transform.SetPositionAndRotation(CrashLevelLayout.V3(spot.At), MathUtil.FromEulerDegrees(0, spot.Yaw, 0));
                // The lane follows from the car's place in the list, not from its position: with 3
                // lanes, the fourth car (i = 3) gets lane 0 again.
                var lane = traffic.Lanes[i % traffic.Lanes.Count];
                car.AddComponent(new VehicleAI { Mode = VehicleAIMode.FollowWaypoints, Waypoints = lane.Route, CruiseSpeed = lane.Speed, WaypointReachDistance = 8f, AvoidObstacles = false, UseNitro = false });
                car.AddComponent<TrafficDriver>();
                // Activated last, once its position, route and driver are set.
                car.SetActive(true);
            }
            go.AddComponent<CityBotsContainer>();
        }
    }
}
