using CrumpleZone.Audio;
using CrumpleZone.Crash;
using CrumpleZone.Damage;
using CrumpleZone.Garage;

namespace CrumpleZone.Tests.Garage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Small car objects and recorders for the car tests.</summary>
internal static class CarTestKit
{
    /// <summary>A bare car: a controller, health and stats with the given fully upgraded values (no model, no body).</summary>
    public static GameObject BareCar(string name, string tag = "Player", float engine = 200, float nitro = 100, float control = 30,
        float durability = 100, Transform? parent = null, Action<GameObject>? before = null)
    {
        var go = new GameObject(name, parent) { Tag = tag };
        go.SetActive(false);
        go.AddComponent(new VehicleController { RunEngineAtAwake = false });
        go.AddComponent<CarHealth>();
        before?.Invoke(go);
        go.AddComponent(new CarStats
        {
            OriginalEngineValue = engine,
            OriginalNitroValue = nitro,
            OriginalControlValue = control,
            OriginalDurabilityValue = durability,
            DefaultRimsId = 3,
        });
        go.SetActive(true);
        return go;
    }

    /// <summary>A container object with bare cars (a controller each) under it, the container added last.</summary>
    public static (CarContainer Container, List<GameObject> Cars) Container(IEnumerable<string> carNames, Action<CarContainer>? configure = null)
    {
        var root = new GameObject("CarContainer");
        var cars = new List<GameObject>();
        var x = 0f;
        foreach (var n in carNames)
        {
            var car = new GameObject(n, root.Transform) { Tag = "Player" };
            car.Transform.Position = new System.Numerics.Vector3(x, 0, 0);
            x += 5;
            car.AddComponent(new VehicleController { RunEngineAtAwake = false });
            car.AddComponent<CarHealth>();
            cars.Add(car);
        }
        var c = new CarContainer();
        configure?.Invoke(c);
        root.AddComponent(c);
        return (c, cars);
    }
}

/// <summary>Records the sounds and level volume the start components ask for.</summary>
internal sealed class SoundRecorder : ILevelSounds
{
    public List<(string Name, float At)> Played { get; } = new();
    public List<float> LevelVolumes { get; } = new();

    public void PlaySound(string name) => Played.Add((name, Time.UnscaledTime));
    public void SetLevelSoundVolume(float volume) => LevelVolumes.Add(volume);
}

/// <summary>A rim set that remembers what it was asked to fit.</summary>
internal sealed class RimsProbe : Component, ICarRims
{
    public List<int> Fitted { get; } = new();
    public void SetRims(int id) => Fitted.Add(id);
    public List<int> GetAvailableRimsIds() => new() { 0, 3, 5 };
}

/// <summary>A part manager that counts its calls.</summary>
internal sealed class PartsProbe : Component, ICarDamageParts, ICarBodyRepair, ICarExplosion, ICarDriverEjector, ICarDriverVisibility
{
    public List<string> Calls { get; } = new();
    public int FrontStage { get; set; }
    public void SetScratchesStep1() => Calls.Add("scratch1");
    public void SetScratchesStep2() => Calls.Add("scratch2");
    public void SetScratchesStep3() => Calls.Add("scratch3");
    public int GetFrontStage() => FrontStage;
    public int GetBackStage() => 0;
    public int GetLeftStage() => 0;
    public int GetRightStage() => 0;
    public void Repair() => Calls.Add("repair");
    public void Detonation() => Calls.Add("detonation");
    public void EjectDriverWOFallDetection() => Calls.Add("eject");
    public void HideManeken() => Calls.Add("hide");
}
