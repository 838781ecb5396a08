using CrumpleZone.Crash;
using CrumpleZone.Crash.Levels;
using CrumpleZone.Damage.Breakables;
using CrumpleZone.Freemode.Run;
using CrumpleZone.Freemode.Traffic;

namespace CrumpleZone.Freemode.Maps;

/// <summary>
/// Builds a free-roam map from its layout: the crash grounds' sky and ground, the edge, roads, buildings, ramps,
/// loops, props and breakables, the spawn and respawn places, the pick-ups, secret rooms and mission zones, the car
/// container with every car the player can choose, the traffic and bots, the chase camera and the free-roam screen.
/// </summary>
public static class MapBuilder
{
    public const string ChaseCameraName = "VehicleCamera";

    public static string AssetPath(string scene) => "maps/" + scene + ".json";

    /// <summary>Reads a map's layout; a missing or broken file gives an empty yard and a log line.</summary>
    public static MapLayout Load(string scene) =>
        DataFiles.ReadJson<MapLayout>(DataFiles.Asset(AssetPath(scene))).ValueOr(() => new MapLayout(), "[MapBuilder].Load()", "using an empty yard");

    public static void Build(string scene)
    {
        var layout = Load(scene);
        BuildWorld(layout);

        var spawns = MapFeatures.BuildSpawnPoints(layout.Spawns);
        MapFeatures.BuildRespawnZones(layout);
        PickupBuilder.Build(layout);
        var rooms = new List<Navigation.SecretRoomQuestTrigger>();
        for (var i = 0; i < layout.SecretRooms.Count; i++) rooms.Add(MapFeatures.BuildSecretRoom(layout.SecretRooms[i], i, scene));
        // A map with trials gets its missions (each with its start zone); the layout's own zones are landmarks for the rest.
        if (!Missions.MissionsBuilder.Build(scene))
        {
            foreach (var z in layout.MissionZones) MapFeatures.BuildMissionZone(z);
        }

        var traffic = TrafficBuilder.Build(layout);

        var containerGo = new GameObject("CarContainer");
        containerGo.Transform.Position = spawns[0].Position;
        CarFactory.FillContainer(containerGo.Transform, runEngineAtAwake: false);
        containerGo.AddComponent(new CarContainer
        {
            SpawnPositions = spawns,
            _concreteSpawnPoint = true,
            AddScoreCounter = true,
            _trafficComponent = traffic,
        });

        var chaseGo = new GameObject(ChaseCameraName);
        chaseGo.Transform.Position = spawns[0].Position + new Vector3(0, 3f, -8f);
        chaseGo.AddComponent(new VehicleCamera { TPSDistance = layout.Camera.ChaseDistance, TPSHeight = layout.Camera.ChaseHeight });
        chaseGo.AddComponent<CameraDistanceDependsQuality>();

        TrafficBuilder.BuildBots(layout, traffic);
        FreeRoamHud.Build(layout, rooms);
    }

    /// <summary>
    /// What every map stands on: sky and ground, the edge, roads, buildings, ramps, loops, movers, props and the
    /// breakables with the fracture root their debris goes under.
    /// </summary>
    public static void BuildWorld(MapLayout layout)
    {
        var ground = new CrashLevelLayout { Sky = layout.Sky, Sun = layout.Sun, Ground = layout.Ground, RunUp = new RunUpLayout { Length = 0 } };
        CrashGroundBuilder.BuildSky(ground);
        CrashGroundBuilder.BuildGround(ground);
        MapFeatures.BuildEdge(layout);
        RoadBuilder.Build(layout.Roads);
        new GameObject("RoadNetwork").AddComponent(new RoadNetwork { Roads = layout.Roads.Select(r => new MapPath(r.Points, r.Closed)).Where(p => p.Points.Count > 1).ToList() });
        foreach (var b in layout.Blocks) CrashGroundBuilder.BuildBlock(b);
        foreach (var r in layout.Ramps) CrashGroundBuilder.BuildRamp(r);
        for (var i = 0; i < layout.Loops.Count; i++) MapFeatures.BuildLoop(layout.Loops[i], i);
        foreach (var m in layout.Movers) MapFeatures.BuildMover(m);
        for (var i = 0; i < layout.Props.Count; i++) CrashPropsBuilder.Build(layout.Props[i], i);
        DecorBuilder.Build(layout.Decor);

        var fractures = new GameObject("Fractures");
        fractures.AddComponent<FracturesClear>();
        var debris = new GameObject("FractureRoot", fractures.Transform);
        debris.AddComponent<DebrisNearCamera>();
        MapFeatures.BuildBreakables(layout.Breakables, debris.Transform);
    }
}
