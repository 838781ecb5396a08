using CrumpleZone.Crash;
using System.Numerics;
using CrumpleZone.Damage.Parts;
using CrumpleZone.Garage;

namespace CrumpleZone.Tests.Damage;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>A random source that always answers the same number (0 gives the low end of every range, 1 the high end).</summary>
internal sealed class FixedRandom(float value) : IDamageRandom
{
    public float Value() => value;
}

/// <summary>Cars and part rigs for the damage tests.</summary>
internal static class DamageTestKit
{
    public static readonly string[] PartNames =
    {
        "frontBamper", "frontHood", "backBamper", "backHood", "rightDoor", "leftDoor", "rightBackDoor", "leftBackDoor",
        "FR_Wheel", "FL_Wheel", "RR_Wheel", "RL_Wheel",
    };

    /// <summary>
    /// A car root (no body) with a part manager and all twelve parts on children, every part with the given health
    /// and sway step (wheels double them at creation), created and past its first frame.
    /// </summary>
    public static DisassembleManager PartRig(float health = 25f, float swayStep = 20f, IDamageRandom? random = null, Action<DisassembleManager>? configure = null)
    {
        var root = new GameObject("Rig");
        root.SetActive(false);
        var manager = new DisassembleManager { Random = random };
        foreach (var name in PartNames)
        {
            var go = new GameObject(name, root.Transform);
            var part = go.AddComponent(new DisassemblePart { part_health = health, sway_step = swayStep, IsWheel = name.EndsWith("_Wheel", StringComparison.Ordinal) });
            typeof(DisassembleManager.DisassembleParts).GetField(name)!.SetValue(manager.parts, part);
        }
        configure?.Invoke(manager);
        root.AddComponent(manager);
        root.SetActive(true);
        Engine.RunFrames(1);
        return manager;
    }

    public static DisassemblePart Part(this DisassembleManager m, string name) =>
        (DisassemblePart)typeof(DisassembleManager.DisassembleParts).GetField(name)!.GetValue(m.parts)!;

    /// <summary>A floor, and a car of the garage on it, created and settled.</summary>
    public static GameObject CarOnFloor(string name = "GT", string tag = "Player", Vector3? at = null)
    {
        Floor();
        var car = CarFactory.Build(name, null, tag, runEngineAtAwake: false);
        car.Transform.Position = at ?? new Vector3(0, 0.05f, 0);
        Engine.RunFrames(30);
        return car;
    }

    public static GameObject Floor()
    {
        var existing = GameObject.Find("Floor");
        if (existing != null) return existing;
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -1f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(400f, 2f, 400f) });
        return floor;
    }

    public static void Seconds(float seconds) => Engine.RunFrames((int)MathF.Round(seconds * 60f));
}
