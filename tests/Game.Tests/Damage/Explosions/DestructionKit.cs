using System.Numerics;
using CrumpleZone.Core;
using CrumpleZone.Damage;

namespace CrumpleZone.Tests.Damage.Explosions;

using Engine = CrumpleZone.Platform.Runtime.Engine;

/// <summary>Small bodies and recorders for the explosion and breakable tests.</summary>
internal static class DestructionKit
{
    /// <summary>One physics step per frame.</summary>
    public static void Steps(int steps = 1)
    {
        for (var i = 0; i < steps; i++) Engine.Frame(Time.FixedDeltaTime);
    }

    public static void Seconds(float seconds) => Engine.RunFrames((int)MathF.Round(seconds * 60f));

    /// <summary>
    /// A car-like body without wheels: a root with its body and controller, a "Chassis" child holding two boxes side by
    /// side (two colliders that meet an obstacle in the same step) and a roof box; weightless unless asked.
    /// </summary>
    public static GameObject Car(string name, string tag, Vector3 position, float mass = 1300f, bool health = false,
        float hp = 10f, bool gravity = false)
    {
        var go = new GameObject(name) { Tag = tag };
        go.SetActive(false);
        go.Transform.Position = position;
        go.AddComponent(new Rigidbody { Mass = mass, UseGravity = gravity });
        var chassis = new GameObject("Chassis", go.Transform);
        chassis.AddComponent(new BoxCollider { Center = new Vector3(-0.45f, 0, 0), Size = new Vector3(0.9f, 1f, 4f) });
        chassis.AddComponent(new BoxCollider { Center = new Vector3(0.45f, 0, 0), Size = new Vector3(0.9f, 1f, 4f) });
        var roof = new GameObject("Roof", go.Transform);
        roof.Transform.LocalPosition = new Vector3(0, 0.7f, -0.3f);
        roof.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 0.4f, 2f) });
        go.AddComponent(new VehicleController { RunEngineAtAwake = false });
        if (health) go.AddComponent(new CarHealth { originalCarHP = hp });
        go.SetActive(true);
        return go;
    }

    /// <summary>The quest reports that reach the damage model's quest hook.</summary>
    public static List<(QuestType Type, int Amount)> RecordQuests()
    {
        var list = new List<(QuestType, int)>();
        CarHealthHooks.IncrementQuestProgress = (t, n) => list.Add((t, n));
        return list;
    }

    /// <summary>Nearest distance from a point to the boxes of a body's own colliders (what the explosion's falloff uses).</summary>
    public static float DistanceToBody(Rigidbody body, Vector3 point) =>
        body.AttachedColliders.Where(c => !c.IsTrigger).Min(c => Vector3.Distance(c.ClosestPointOnBounds(point), point));
}
