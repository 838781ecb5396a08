using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CrumpleZone.Platform.Dynamics;

/// <summary>Conversions between the game's System.Numerics values and the physics library's own.</summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}

/// <summary>A shape the physics world made for a collider: lets contacts, filters and queries find the collider.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A box that sits at its body's origin, unturned (cheaper than a placed piece: exact ray tests).</summary>
internal sealed class ColliderBox : BoxShape, IColliderShape
{
    public ColliderBox(Vector3 size, Collider owner) : base(size.X, size.Y, size.Z) => Owner = owner;

    public Collider Owner { get; }
}

internal sealed class ColliderSphere : SphereShape, IColliderShape
{
    public ColliderSphere(float radius, Collider owner) : base(radius) => Owner = owner;

    public Collider Owner { get; }
}

internal sealed class ColliderCapsule : CapsuleShape, IColliderShape
{
    public ColliderCapsule(float radius, float length, Collider owner) : base(radius, length) => Owner = owner;

    public Collider Owner { get; }
}

internal sealed class ColliderPointCloud : PointCloudShape, IColliderShape
{
    public ColliderPointCloud(List<JVector> points, Collider owner) : base(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points)) => Owner = owner;

    public Collider Owner { get; }
}

/// <summary>A convex collider piece placed (moved or turned) in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(RigidBodyShape shape, JVector translation, JMatrix transform, Collider owner)
        : base(shape, translation, transform)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}

/// <summary>One triangle of a static (or kinematic) triangle-mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(TriangleMesh mesh, int index, Collider owner)
        : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
