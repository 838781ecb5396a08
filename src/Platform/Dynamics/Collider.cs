using System.Numerics;
using Jitter2.Collision.Shapes;

namespace CrumpleZone.Platform.Dynamics;

/// <summary>
/// Base of every collision shape (<see cref="BoxCollider"/>, <see cref="SphereCollider"/>, <see cref="CapsuleCollider"/>,
/// <see cref="MeshCollider"/>).
///
/// A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its own object or a parent: colliders on
/// child objects of a body are parts of that body (a compound), placed where their objects sit relative to the body.
/// A collider with no body above it is static. Changing a collider's settings, its object's layer, or moving a
/// child collider relative to its body rebuilds the body's shapes at the next physics step (0.01 s of game time);
/// moving a static collider's object moves it at the next step too.
///
/// A trigger (<see cref="IsTrigger"/>, switchable at any time) pushes nothing and reports overlaps instead: see
/// <see cref="PhysicsWorld"/> for the trigger and collision calls. Disabling the component or deactivating its object
/// takes the collider out of the world; the pairs it was part of end with exit calls.
/// The object's scale scales the shape.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicsMaterial? _material;

    // ---- bookkeeping of the physics world (internal) ----
    internal bool Registered;
    internal int Serial;
    internal int ListIndex = -1;
    internal Rigidbody? Body;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal Transform[] Chain = Array.Empty<Transform>();
    internal int SeenVersion = int.MinValue;
    internal int CachedLayer;
    internal bool BuiltTrigger;
    internal bool PendingResolve;
    internal bool NeedsRebuild;
    internal Vector3 BuiltRelPos;
    internal Quaternion BuiltRelRot = Quaternion.Identity;
    internal Vector3 BuiltScale = Vector3.One;
    internal bool WarnedConvex;
    internal long MaskStamp = -1;
    internal PhysicsWorld.Callbacks OwnMask;
    internal PhysicsWorld.Callbacks BodyMask;

    /// <summary>A trigger reports overlaps and does not push. May be switched at run time.</summary>
    public virtual bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            MarkChanged();
        }
    }

    /// <summary>Friction and bounciness; null means <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            if (Registered) PhysicsWorld.CurrentOrNull?.MaterialChanged(this);
        }
    }

    internal PhysicsMaterial EffectiveMaterial => _material ?? PhysicsMaterial.Default;

    /// <summary>The body this collider is part of, or null when it is static (or not in the world).</summary>
    public Rigidbody? AttachedRigidbody => Registered && !PendingResolve ? Body : PhysicsWorld.FindBodyFor(this);

    /// <summary>World-space box around the collider.</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorld);

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point)
    {
        var b = Bounds;
        return Vector3.Clamp(point, b.Min, b.Max);
    }

    /// <summary>The shape's box in its object's local space, before scale.</summary>
    protected abstract Bounds LocalBounds { get; }

    /// <summary>Adds this collider's shapes (owned by it, see <see cref="IColliderShape"/>), in its object's frame with <paramref name="scale"/> applied.</summary>
    internal abstract void BuildShapes(Vector3 scale, bool allowTriangles, List<ShapePart> parts);

    /// <summary>Subclasses call this when a setting that changes the shape was set.</summary>
    protected void MarkChanged()
    {
        if (Registered) PhysicsWorld.CurrentOrNull?.MarkColliderChanged(this);
    }

    public sealed override void OnEnable() => PhysicsWorld.Current.RegisterCollider(this);

    public sealed override void OnDisable() => PhysicsWorld.CurrentOrNull?.UnregisterCollider(this);

    /// <summary>A collider that is gone keeps no ignored pairs (they would hold it, and its object, for the whole run).</summary>
    public override void OnDestroy() => Physics.ForgetIgnoredPairs(this);

    internal static float Abs(float v) => MathF.Abs(v);
}

/// <summary>One convex piece of a collider in its object's frame, or a triangle soup for a static mesh.</summary>
internal readonly struct ShapePart
{
    public ShapePart(RigidBodyShape convex, Vector3 offset, Quaternion rotation)
    {
        Convex = convex;
        Offset = offset;
        Rotation = rotation;
        Vertices = null;
        Triangles = null;
    }

    public ShapePart(Vector3[] vertices, int[] triangles)
    {
        Convex = null;
        Offset = Vector3.Zero;
        Rotation = Quaternion.Identity;
        Vertices = vertices;
        Triangles = triangles;
    }

    public RigidBodyShape? Convex { get; }
    public Vector3 Offset { get; }
    public Quaternion Rotation { get; }
    public Vector3[]? Vertices { get; }
    public int[]? Triangles { get; }
}

/// <summary>A box: <see cref="Center"/> and full <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; MarkChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; MarkChanged(); }
    }

    protected override Bounds LocalBounds => new(_center - _size * 0.5f, _center + _size * 0.5f);

    internal override void BuildShapes(Vector3 scale, bool allowTriangles, List<ShapePart> parts)
    {
        var s = Vector3.Abs(_size * scale);
        s = Vector3.Max(s, new Vector3(1e-3f));
        parts.Add(new ShapePart(new ColliderBox(s, this), _center * scale, Quaternion.Identity));
    }
}

/// <summary>A collider with a <see cref="Center"/> and a <see cref="Radius"/>: the sphere and the capsule.</summary>
public abstract class RoundCollider : Collider
{
    private protected Vector3 _center;
    private protected float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; MarkChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; MarkChanged(); }
    }
}

/// <summary>A sphere: <see cref="Center"/> and <see cref="Radius"/>; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : RoundCollider
{
    protected override Bounds LocalBounds => new(_center - new Vector3(_radius), _center + new Vector3(_radius));

    internal override void BuildShapes(Vector3 scale, bool allowTriangles, List<ShapePart> parts)
    {
        var a = Vector3.Abs(scale);
        var r = MathF.Max(1e-3f, MathF.Abs(_radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        parts.Add(new ShapePart(new ColliderSphere(r, this), _center * scale, Quaternion.Identity));
    }
}

/// <summary>
/// A capsule: <see cref="Center"/>, <see cref="Radius"/>, total <see cref="Height"/> (end to end, caps included)
/// along the local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : RoundCollider
{
    private float _height = 2f;
    private int _direction = 1;

    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; MarkChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set { var d = Math.Clamp(value, 0, 2); if (_direction == d) return; _direction = d; MarkChanged(); }
    }

    protected override Bounds LocalBounds
    {
        get
        {
            var half = new Vector3(_radius);
            var h = MathF.Max(_height * 0.5f, _radius);
            if (_direction == 0) half.X = h;
            else if (_direction == 1) half.Y = h;
            else half.Z = h;
            return new Bounds(_center - half, _center + half);
        }
    }

    internal override void BuildShapes(Vector3 scale, bool allowTriangles, List<ShapePart> parts)
    {
        var a = Vector3.Abs(scale);
        float axisScale, radiusScale;
        Quaternion rot;
        switch (_direction)
        {
            case 0:
                axisScale = a.X; radiusScale = MathF.Max(a.Y, a.Z);
                rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
                break;
            case 2:
                axisScale = a.Z; radiusScale = MathF.Max(a.X, a.Y);
                rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                break;
            default:
                axisScale = a.Y; radiusScale = MathF.Max(a.X, a.Z);
                rot = Quaternion.Identity;
                break;
        }
        var r = MathF.Max(1e-3f, MathF.Abs(_radius) * radiusScale);
        var length = MathF.Max(0f, MathF.Abs(_height) * axisScale - 2f * r);
        parts.Add(new ShapePart(new ColliderCapsule(r, length, this), _center * scale, rot));
    }
}
