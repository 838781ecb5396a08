using CrumpleZone.Damage;
using CrumpleZone.Garage;
using CrumpleZone.Garage.Models;

namespace CrumpleZone.Crash;

/// <summary>
/// Builds playable cars by name. A car is a root object named exactly as the car, with its model under a "Model"
/// child, made drivable (body, chassis, wheels, <see cref="VehicleController"/>, <see cref="CarViewConfig"/>), with
/// <see cref="CarStats"/> from the stats table, <see cref="CarHealth"/> and inactive "DeadSmoke" and "DeadFire"
/// effects. <see cref="BuildLight"/> makes the cheap stand-in a car container holds one of per car: just the
/// controller and the stats, the rest built by its <see cref="CarModelLoader"/> when it is first switched on.
/// </summary>
public static class CarFactory
{
    public const string PlayerTag = "Player";
    public const string ModelChildName = "Model";
    public const string SmokeName = "DeadSmoke";
    public const string FireName = "DeadFire";

    /// <summary>Called with every assembled car after the factory's own parts (tools and tests may add to it).</summary>
    public static event Action<GameObject, CarModel?>? CarAssembled;

    static CarFactory() => Engine.ResetHooks += () => CarAssembled = null;

    /// <summary>A complete car now (its components are created when its scene is live and it is active).</summary>
    public static GameObject Build(string carName, Transform? parent = null, string tag = PlayerTag, bool runEngineAtAwake = true)
    {
        var root = new GameObject(carName, parent) { Tag = tag };
        var wasActive = root.ActiveSelf;
        // Built inactive so every component is in place before any of them is created.
        root.SetActive(false);
        Assemble(root, runEngineAtAwake);
        AddStats(root);
        root.SetActive(wasActive);
        return root;
    }

    /// <summary>
    /// A light, inactive stand-in: the object named as the car with its controller and stats. The model, body,
    /// colliders, health and effects are built when it is first activated.
    /// </summary>
    public static GameObject BuildLight(string carName, Transform? parent = null, string tag = PlayerTag, bool runEngineAtAwake = true)
    {
        var root = new GameObject(carName, parent) { Tag = tag };
        root.SetActive(false);
        // The loader comes first, so its creation builds the car before the controller and the stats are created.
        root.AddComponent(new CarModelLoader { RunEngineAtAwake = runEngineAtAwake });
        root.AddComponent(new VehicleController { RunEngineAtAwake = runEngineAtAwake });
        AddStats(root);
        return root;
    }

    /// <summary>One light stand-in per car the player can select (every car of the garage), in garage order.</summary>
    public static List<GameObject> FillContainer(Transform container, IEnumerable<string>? carNames = null, bool runEngineAtAwake = true)
    {
        var list = new List<GameObject>();
        foreach (var name in carNames ?? GameConstants.Cars.Select(c => c.carName)) list.Add(BuildLight(name, container, PlayerTag, runEngineAtAwake));
        return list;
    }

    /// <summary>Adds the stats component with the car's values from the table (when it has an entry).</summary>
    public static CarStats AddStats(GameObject root)
    {
        var stats = new CarStats();
        if (CarStatsTable.Default.TryGet(root.Name, out var entry)) stats.Apply(entry);
        else DebugLog.Log($"[CarFactory].AddStats() no stats for '{root.Name}'");
        return root.AddComponent(stats);
    }

    /// <summary>Builds everything but the stats into a car root named as the car.</summary>
    public static void Assemble(GameObject root, bool runEngineAtAwake = true)
    {
        var name = root.Name;
        CarModel? model = null;
        GameObject modelRoot;
        VehicleTuning tuning;
        if (CarModelCatalog.Default.TryGet(name, out var design))
        {
            modelRoot = CarModelBuilder.Build(design, root.Transform);
            model = modelRoot.GetComponent<CarModel>();
            tuning = CarTuning.For(design);
        }
        else
        {
            DebugLog.Log($"[CarFactory].Assemble() no model for '{name}'; using the plain stand-in");
            modelRoot = SimpleCarModel.Build(ModelChildName, new Color(200, 200, 204), root.Transform);
            tuning = new VehicleTuning();
        }
        modelRoot.Name = ModelChildName;
        modelRoot.Transform.LocalPosition = Vector3.Zero;
        modelRoot.Transform.LocalRotation = Quaternion.Identity;

        VehicleSetup.Build(root, tuning, c => c.RunEngineAtAwake = runEngineAtAwake);
        if (root.GetComponent<CarHealth>() == null) root.AddComponent<CarHealth>();
        AddEffects(root, model);
        AddDamageComponents(root, model);
        CarAssembled?.Invoke(root, model);
    }

    /// <summary>
    /// The one place where the damage model joins a car: part manager, body deformation, dummy and explosion
    /// components go here, after the model, the body and the health are in place.
    /// </summary>
    private static void AddDamageComponents(GameObject car, CarModel? model)
    {
        Damage.Parts.CarDamageRig.Attach(car, model);
        Damage.Dummy.DummyRig.Attach(car, model);
        Damage.Explosions.CarExplosion.Attach(car, model);
    }

    private static void AddEffects(GameObject root, CarModel? model)
    {
        var health = root.GetComponent<CarHealth>()!;
        var place = EffectPlace(model);
        if (health.DeadSmoke == null)
        {
            var smoke = new GameObject(SmokeName, root.Transform);
            smoke.Transform.LocalPosition = place;
            var ps = ParticleSystem.Preset(smoke, ParticleKind.Smoke);
            ps.Rate = 14f;
            ps.StartColor = new Color(70, 70, 72, 190);
            smoke.SetActive(false);
            health.DeadSmoke = smoke;
        }
        if (health.DeadFire == null)
        {
            var fire = new GameObject(FireName, root.Transform);
            fire.Transform.LocalPosition = place;
            ParticleSystem.Preset(fire, ParticleKind.Fire);
            var smokeOfFire = new GameObject("Smoke", fire.Transform);
            smokeOfFire.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
            var ps = ParticleSystem.Preset(smokeOfFire, ParticleKind.Smoke);
            ps.StartColor = new Color(30, 30, 30, 210);
            fire.SetActive(false);
            health.DeadFire = fire;
        }
    }

    /// <summary>Over the engine: the front third of the car, at the top of the hood.</summary>
    private static Vector3 EffectPlace(CarModel? model)
    {
        if (model == null) return new Vector3(0, 1.1f, 1.3f);
        var s = model.Design;
        var engineForward = s.Style == BodyStyle.Supercar || s.Style == BodyStyle.Roadster && s.Length < 4.1f ? -0.3f : 0.3f;
        return new Vector3(0, s.Height * (s.Style == BodyStyle.Truck ? 0.6f : 0.72f), s.Length * engineForward);
    }
}

/// <summary>
/// Builds its car (model, body, wheels, health, effects) the first time the car is switched on, so a scene can hold
/// a stand-in of every car and only the chosen one pays for the build.
/// </summary>
public sealed class CarModelLoader : Component
{
    public bool RunEngineAtAwake { get; set; } = true;

    /// <summary>The car has been built.</summary>
    public bool Loaded { get; private set; }

    public override void Awake()
    {
        if (Loaded) return;
        Loaded = true;
        CarFactory.Assemble(GameObject, RunEngineAtAwake);
    }
}
