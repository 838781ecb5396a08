/*
 * Builds the scenes and callback recorders that the physics tests share. Scene helpers create
 * objects in the running engine and return a handle: a GameObject for things without a Rigidbody,
 * the Rigidbody for things that move. A test builds its scene, attaches probes to the objects it
 * watches, advances time through Step, and then reads what the probes recorded. The probes are
 * plain components that the engine calls back during a step, so their lists fill up while Step
 * runs.
 */
using System.Numerics;

namespace CrumpleZone.Tests.Platform.Dynamics;

using Engine = CrumpleZone.Platform.Runtime.Engine;
using PhysicsApi = CrumpleZone.Platform.Dynamics.Physics;

/// <summary>Small scenes for the physics tests.</summary>
internal static class PhysicsFixtures
{
    /// <summary>One physics step per call (0.01 s of game time).</summary>
    public static void Step(int steps = 1)
    {
        // A frame of exactly one fixed interval yields one step while Time.TimeScale is 1; a
        // smaller scale would need several frames per step.
        for (var i = 0; i < steps; i++) Engine.Frame(Time.FixedDeltaTime);
    }

    public static GameObject Ground(float size = 200f, int layer = 0)
    {
        var go = new GameObject("ground") { Layer = layer };
        // The box is 1 m thick and centred half a metre down, so its top lies at y = 0 and a unit
        // crate rests with its centre at 0.5.
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        go.AddComponent(new BoxCollider { Size = new Vector3(size, 1, size) });
        return go;
    }

    public static GameObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return go;
    }

    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f, bool gravity = true, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent(new BoxCollider { Size = size });
        return go.AddComponent(new Rigidbody { Mass = mass, UseGravity = gravity });
    }

    /// <summary>
    /// A car-like body: a 1.8 × 1.4 × 4.5 m chassis of 1500 kg on the root object, plus a bumper and a roof
    /// as child colliders (three colliders, one body).
    /// </summary>
    public static Rigidbody CarBody(string name, Vector3 position, bool gravity = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.0f, 4.5f) });
        var bumper = new GameObject("bumper", go.Transform);
        // Reaches from z = 2.2 to 2.4, so it overlaps the chassis front at 2.25 and sticks out
        // 0.15 m beyond it.
        bumper.Transform.LocalPosition = new Vector3(0, -0.2f, 2.3f);
        bumper.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.3f, 0.2f) });
        var roof = new GameObject("roof", go.Transform);
        // Sits on the chassis top: 0.7 less half of 0.4 is 0.5, which is half the chassis height.
        roof.Transform.LocalPosition = new Vector3(0, 0.7f, -0.3f);
        roof.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 0.4f, 2.2f) });
        return go.AddComponent(new Rigidbody { Mass = 1500f, UseGravity = gravity });
    }
}

/// <summary>Records every physics call its object receives.</summary>
internal sealed class PhysicsProbe : Component
{
    public readonly List<Collider> TriggerEnters = new();
    public readonly List<Collider> TriggerExits = new();
    /// <summary>
    /// Stays arrive step after step, so they are counted, while enters and exits keep their
    /// argument in order of arrival, duplicates included.
    /// </summary>
    public int TriggerStays;
    public readonly List<Collision> CollisionEnters = new();
    public readonly List<Collision> CollisionExits = new();
    public int CollisionStays;
    public readonly List<float> JointBreaks = new();

    public override void OnTriggerEnter(Collider other) => TriggerEnters.Add(other);

    public override void OnTriggerStay(Collider other) => TriggerStays++;
    public override void OnTriggerExit(Collider other) => TriggerExits.Add(other);
    public override void OnCollisionEnter(Collision collision) => CollisionEnters.Add(collision);
    public override void OnCollisionStay(Collision collision) => CollisionStays++;
    public override void OnCollisionExit(Collision collision) => CollisionExits.Add(collision);
    public override void OnJointBreak(float breakForce) => JointBreaks.Add(breakForce);
}

/// <summary>Records the once-per-body trigger signals.</summary>
internal sealed class BodyProbe : Component, IBodyTriggerReceiver
{
    /// <summary>
    /// One entry per signal, not per collider: a three-collider car passing through adds a single
    /// pair here.
    /// </summary>
    public readonly List<(Rigidbody? Body, Collider Collider)> Enters = new();
    public readonly List<(Rigidbody? Body, Collider Collider)> Exits = new();

    public void OnBodyTriggerEnter(Rigidbody? body, Collider firstCollider) => Enters.Add((body, firstCollider));
    public void OnBodyTriggerExit(Rigidbody? body, Collider lastCollider) => Exits.Add((body, lastCollider));
}

/// <summary>Runs an action on every body-level trigger entry.</summary>
internal sealed class OnBodyEnter : Component, IBodyTriggerReceiver
{
    /// <summary>
    /// Runs inside the engine's trigger callback, so it may destroy the very object this component
    /// sits on while the step is still being worked through.
    /// </summary>
    private readonly Action _action;

    public OnBodyEnter(Action action) => _action = action;

    public void OnBodyTriggerEnter(Rigidbody? body, Collider firstCollider) => _action();
    public void OnBodyTriggerExit(Rigidbody? body, Collider lastCollider) { }
}
