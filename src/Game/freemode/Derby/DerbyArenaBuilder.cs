using System.Numerics;
using CrumpleZone.Crash;
using CrumpleZone.Freemode.Maps;
using CrumpleZone.Freemode.Navigation;
using CrumpleZone.Freemode.Run;
using CrumpleZone.Freemode.Traffic;

namespace CrumpleZone.Freemode.Derby;

/// <summary>
/// Builds a derby arena from its file in data/derby/: the map's world (ground, walls, pillars, ramps, movers,
/// props, breakables) and its bowl, the player's car container, a bot car of every candidate model under the derby
/// controller (inactive until chosen), the scene camera that can turn to watch a dying bot, and the free-roam screen
/// with the derby's start panel.
/// </summary>
public static class DerbyArenaBuilder
{
    public const string BotsName = "DerbyBots";
    public const string BotSpawnPointsName = "BotSpawnPoints";
    public const string CameraName = "SceneCamera";
    /// <summary>How far a bot looks for someone to ram (the whole arena).</summary>
    public const float HuntRadius = 2000f;

    public static string AssetPath(string scene) => "derby/" + scene + ".json";

    /// <summary>Reads an arena's file; a missing or broken file gives an empty yard and a log line.</summary>
    public static (MapLayout Map, DerbyArenaLayout Arena) Load(string scene) =>
        DataFiles.ReadJson<MapLayout, DerbyArenaLayout>(DataFiles.Asset(AssetPath(scene)))
            .ValueOr(() => (new MapLayout(), new DerbyArenaLayout()), "[DerbyArenaBuilder].Load()", "using an empty yard");

    public static DerbyBotsContainer Build(string scene)
    {
        var (layout, arena) = Load(scene);
        MapBuilder.BuildWorld(layout);
        if (arena.Bowl != null) DerbyBowlBuilder.Build(arena.Bowl);
        var spawns = MapFeatures.BuildSpawnPoints(layout.Spawns);
        MapFeatures.BuildRespawnZones(layout);

        var camGo = new GameObject(CameraName);
        camGo.Transform.Position = spawns[0].Position + new Vector3(0, 3f, -8f);
        var cam = camGo.AddComponent(new SceneCameraController { Distance = layout.Camera.ChaseDistance, Height = layout.Camera.ChaseHeight });
        camGo.AddComponent<CameraDistanceDependsQuality>();

        var containerGo = new GameObject("CarContainer");
        containerGo.Transform.Position = spawns[0].Position;
        CarFactory.FillContainer(containerGo.Transform, runEngineAtAwake: false);
        containerGo.AddComponent(new CarContainer
        {
            SpawnPositions = spawns,
            AddScoreCounter = true,
            cameraController = cam,
        });

        var botsGo = new GameObject(BotsName);
        var names = arena.Cars.Count > 0 ? arena.Cars : GameConstants.Cars.Select(c => c.carName).ToList();
        foreach (var name in names.Distinct())
        {
            var car = CarFactory.BuildLight(name, botsGo.Transform, TrafficBuilder.BotTag, runEngineAtAwake: false);
            car.AddComponent(new VehicleAI { Mode = VehicleAIMode.ChaseTarget, DetectorRadius = HuntRadius, UseNitro = true });
        }
        var botSpawns = MapFeatures.BuildSpawnPoints(arena.BotSpawns, BotSpawnPointsName);
        var derby = botsGo.AddComponent(new DerbyBotsContainer { SpawnPoints = botSpawns, BotsCount = arena.DefaultBots, DamageMultiplier = arena.DamageMultiplier, WheelToughness = arena.WheelToughness });

        var (screen, hud) = FreeRoamHud.BuildScreen(layout, Array.Empty<SecretRoomQuestTrigger>(), freeRoamStart: false);
        DerbyScreen.Build(screen, hud, layout, arena, derby);
        return derby;
    }
}
