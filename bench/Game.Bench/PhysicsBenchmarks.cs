using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CrumpleZone.Bench;

/// <summary>
/// Cost of one physics step (0.01 s of game time) with 1, 10 and 30 car-like bodies, each driving its own circle on a
/// flat arena:
/// our physics layer (a full engine frame that runs exactly one step: the cars' FixedUpdate, the world step, pose
/// write-back, trigger and collision calls, interpolation for drawing) against the bare Jitter2 world with the same
/// bodies, shapes and suspension maths. The Ratio column is the layer's overhead; divide the mean by the car count
/// for the cost per car.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    [Params(1, 10, 30)]
    public int Cars { get; set; }

    [Params(CarWheels.Rays, CarWheels.Spheres)]
    public CarWheels Wheels { get; set; }

    private BareArena? _bare;

    [GlobalSetup(Target = nameof(LayerStep))]
    public void SetupLayer()
    {
        Engine.Reset();
        CarLikeSetup.BuildLayerArena(Cars, Wheels);
        for (var i = 0; i < 200; i++) Engine.Frame(Time.FixedDeltaTime);
    }

    [GlobalSetup(Target = nameof(BareStep))]
    public void SetupBare()
    {
        _bare = new BareArena(Cars, Wheels);
        for (var i = 0; i < 200; i++) _bare.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare?.Dispose();
        _bare = null;
        Engine.Reset();
    }

    [Benchmark(Baseline = true, Description = "bare Jitter2 world, one step")]
    public void BareStep() => _bare!.Step();

    [Benchmark(Description = "physics layer, one step (engine frame)")]
    public void LayerStep() => Engine.Frame(Time.FixedDeltaTime);
}

public enum CarWheels
{
    /// <summary>Four suspension rays, the way a raycast-wheel vehicle controller holds its chassis up.</summary>
    Rays,
    /// <summary>Four low-friction sphere colliders under the chassis (contacts every step).</summary>
    Spheres,
}

/// <summary>
/// The car-like load of the physics benchmarks: a 1500 kg chassis box of 1.8 × 1.4 × 4.5 m with four wheels,
/// driven round its own circle at 3 m/s by a simple driver (<see cref="Drive"/>), far enough from the others that
/// the cars never meet, so the load is the same however long the run. <see cref="SpawnLayerCar"/> is the one place that builds a car in
/// the game's physics layer: when the vehicle package exists, build the real car there (its VehicleController with
/// throttle and steering held) and keep <see cref="BareArena"/> as the library-only reference.
/// </summary>
public static class CarLikeSetup
{
    public const float Mass = 1500f;
    public static readonly Vector3 ChassisSize = new(1.8f, 1.4f, 4.5f);
    public const float WheelRadius = 0.35f;
    public const float RestLength = 0.45f;
    public const float Spring = 35000f;
    public const float Damper = 4500f;
    public const float SideGrip = 1500f;
    public const float TargetSpeed = 3f;
    public const float TurnRadius = 10f;
    public const float MaxPush = 4000f;
    public const float MaxTurn = 20000f;
    public const float Spacing = 50f;
    public const float WheelFriction = 0.15f;

    /// <summary>Wheel points in the chassis frame (the suspension tops, at the chassis floor).</summary>
    public static readonly Vector3[] WheelPoints =
    {
        new(-0.8f, -0.7f, 1.45f), new(0.8f, -0.7f, 1.45f), new(-0.8f, -0.7f, -1.45f), new(0.8f, -0.7f, -1.45f),
    };

    /// <summary>Where car <paramref name="index"/> of a fleet starts: a grid far enough apart that the circles never meet.</summary>
    public static Vector3 StartPosition(int index) => new((index % 6) * Spacing - 125f, 1.25f, (index / 6) * Spacing - 100f);

    public static void BuildLayerArena(int cars, CarWheels wheels)
    {
        var ground = new GameObject("arena");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });
        for (var i = 0; i < 4; i++)
        {
            var wall = new GameObject("wall" + i);
            var along = i < 2;
            wall.Transform.Position = along ? new Vector3(0, 1, i == 0 ? 200 : -200) : new Vector3(i == 2 ? 200 : -200, 1, 0);
            wall.AddComponent(new BoxCollider { Size = along ? new Vector3(400, 2, 1) : new Vector3(1, 2, 400) });
        }
        for (var i = 0; i < cars; i++) SpawnLayerCar(StartPosition(i), wheels);
    }

    /// <summary>One car in the game's physics layer.</summary>
    public static Rigidbody SpawnLayerCar(Vector3 position, CarWheels wheels)
    {
        var go = new GameObject("car");
        go.Transform.Position = position;
        go.AddComponent(new BoxCollider { Size = ChassisSize });
        if (wheels == CarWheels.Spheres)
        {
            var slick = new PhysicsMaterial("wheel", WheelFriction) { FrictionCombine = PhysicsMaterialCombine.Minimum };
            foreach (var p in WheelPoints)
            {
                var wheel = new GameObject("wheel", go.Transform);
                wheel.Transform.LocalPosition = p + new Vector3(0, -RestLength * 0.5f, 0);
                wheel.AddComponent(new SphereCollider { Radius = WheelRadius, Material = slick });
            }
        }
        var rb = go.AddComponent(new Rigidbody { Mass = Mass });
        go.AddComponent(new CarLikeDriver { Wheels = wheels });
        return rb;
    }

    /// <summary>
    /// The driver: push towards <see cref="TargetSpeed"/> and turn towards the yaw rate of a circle of
    /// <see cref="TurnRadius"/>, so every car keeps to its own circle (a steady load however long the run).
    /// </summary>
    public static (float Push, float Turn) Drive(float forwardSpeed, float yawRate)
    {
        var push = Math.Clamp((TargetSpeed - forwardSpeed) * Mass * 2f, -MaxPush, MaxPush);
        var turn = Math.Clamp((TargetSpeed / TurnRadius - yawRate) * 20000f, -MaxTurn, MaxTurn);
        return (push, turn);
    }

    /// <summary>Suspension force of one wheel, given the ray hit distance and the chassis' speed along its up axis there.</summary>
    public static float SuspensionForce(float hitDistance, float upSpeed)
    {
        var compression = RestLength + WheelRadius - hitDistance;
        return compression <= 0 ? 0 : MathF.Max(0f, Spring * compression - Damper * upSpeed);
    }
}

/// <summary>Holds the chassis up on four rays (or just drives the sphere-wheeled car) and pushes it round a circle.</summary>
public sealed class CarLikeDriver : Component
{
    public CarWheels Wheels { get; set; }
    private Rigidbody? _rb;
    private int _contacts;

    public override void Start() => _rb = GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        var rb = _rb;
        if (rb == null) return;
        var t = Transform;
        var up = t.Up;
        var right = t.Right;
        if (Wheels == CarWheels.Rays)
        {
            foreach (var local in CarLikeSetup.WheelPoints)
            {
                var top = t.TransformPoint(local);
                if (!Platform.Dynamics.Physics.Raycast(top, -up, out var hit, CarLikeSetup.RestLength + CarLikeSetup.WheelRadius,
                        Platform.Dynamics.Physics.DefaultRaycastLayers, false, rb)) continue;
                var pv = rb.GetPointVelocity(top);
                var f = CarLikeSetup.SuspensionForce(hit.Distance, Vector3.Dot(pv, up));
                rb.AddForceAtPosition(up * f - right * (Vector3.Dot(pv, right) * CarLikeSetup.SideGrip), top);
            }
        }
        var (push, turn) = CarLikeSetup.Drive(Vector3.Dot(rb.Velocity, t.Forward), Vector3.Dot(rb.AngularVelocity, up));
        rb.AddForce(t.Forward * push);
        rb.AddTorque(up * turn);
    }

    // The real vehicle listens to its contacts; so does this stand-in, so the layer builds them.
    public override void OnCollisionStay(Collision collision) => _contacts += collision.ContactCount;
}

/// <summary>The same arena and cars in a bare Jitter2 world, stepped the way the layer steps it.</summary>
public sealed class BareArena : IDisposable
{
    private readonly World _world = new() { SolveMode = SolveMode.Deterministic };
    private readonly List<JBody> _cars = new();
    private readonly CarWheels _wheels;
    private JBody? _rayIgnore;
    private readonly DynamicTree.RayCastFilterPre _pre;

    public BareArena(int cars, CarWheels wheels)
    {
        _wheels = wheels;
        _pre = proxy => proxy is not RigidBodyShape s || s.RigidBody != _rayIgnore;
        var ground = _world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0, -0.5f, 0);
        // The library takes the larger friction of a pair; the layer's slick wheels take the smaller.
        ground.Friction = wheels == CarWheels.Spheres ? CarLikeSetup.WheelFriction : 0.6f;
        ground.AddShape(new BoxShape(400, 1, 400));
        for (var i = 0; i < 4; i++)
        {
            var wall = _world.CreateRigidBody();
            wall.MotionType = MotionType.Static;
            var along = i < 2;
            wall.Position = along ? new JVector(0, 1, i == 0 ? 200 : -200) : new JVector(i == 2 ? 200 : -200, 1, 0);
            wall.AddShape(along ? new BoxShape(400, 2, 1) : new BoxShape(1, 2, 400));
        }
        for (var i = 0; i < cars; i++)
        {
            var car = _world.CreateRigidBody();
            var s = CarLikeSetup.ChassisSize;
            var shapes = new List<RigidBodyShape> { new BoxShape(s.X, s.Y, s.Z) };
            if (wheels == CarWheels.Spheres)
            {
                foreach (var p in CarLikeSetup.WheelPoints)
                {
                    var at = p + new Vector3(0, -CarLikeSetup.RestLength * 0.5f, 0);
                    shapes.Add(new TransformedShape(new SphereShape(CarLikeSetup.WheelRadius), new JVector(at.X, at.Y, at.Z)));
                }
                car.Friction = CarLikeSetup.WheelFriction;
            }
            car.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            car.SetMassInertia(CarLikeSetup.Mass);
            var start = CarLikeSetup.StartPosition(i);
            car.Position = new JVector(start.X, start.Y, start.Z);
            car.Damping = (0f, 0.0005f);
            car.DeactivationThreshold = (0.1f, 0.1f);
            _cars.Add(car);
        }
    }

    public void Step()
    {
        const float dt = 0.01f;
        foreach (var car in _cars)
        {
            var rot = ToQ(car.Orientation);
            var pos = ToV(car.Position);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var forward = Vector3.Transform(Vector3.UnitZ, rot);
            var v = ToV(car.Velocity);
            var w = ToV(car.AngularVelocity);
            var (push, turn) = CarLikeSetup.Drive(Vector3.Dot(v, forward), Vector3.Dot(w, up));
            var linear = forward * push * dt;
            var angular = up * turn * dt;
            if (_wheels == CarWheels.Rays)
            {
                _rayIgnore = car;
                foreach (var local in CarLikeSetup.WheelPoints)
                {
                    var top = pos + Vector3.Transform(local, rot);
                    var found = _world.DynamicTree.RayCast(new JVector(top.X, top.Y, top.Z), new JVector(-up.X, -up.Y, -up.Z),
                        CarLikeSetup.RestLength + CarLikeSetup.WheelRadius, _pre, null, out _, out _, out var lambda);
                    if (!found) continue;
                    var pv = v + Vector3.Cross(w, top - pos);
                    var f = CarLikeSetup.SuspensionForce(lambda, Vector3.Dot(pv, up));
                    var force = up * f - right * (Vector3.Dot(pv, right) * CarLikeSetup.SideGrip);
                    linear += force * dt;
                    angular += Vector3.Cross(top - pos, force) * dt;
                }
                _rayIgnore = null;
            }
            var dv = linear / car.Mass;
            var inv = car.Data.InverseInertiaWorld;
            var ang = new JVector(angular.X, angular.Y, angular.Z);
            var dw = ToV(JVector.Transform(ang, inv));
            car.Velocity = new JVector(v.X + dv.X, v.Y + dv.Y, v.Z + dv.Z);
            car.AngularVelocity = new JVector(w.X + dw.X, w.Y + dw.Y, w.Z + dw.Z);
        }
        _world.Step(dt, false);
    }

    private static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);
    private static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public void Dispose() => _world.Dispose();
}
