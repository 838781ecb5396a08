using System.Numerics;

namespace CrumpleZone.Platform;

/// <summary>One contact point of a collision.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>A collision as a component receives it: the other side, the contacts, and the velocities from before the step.</summary>
public sealed class Collision
{
    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity, Vector3 impulse)
    {
        Collider = collider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public IReadOnlyList<ContactPoint> Contacts { get; }
    public int ContactCount => Contacts.Count;
    /// <summary>Velocity of this body relative to the other, before the step resolved the contact.</summary>
    public Vector3 RelativeVelocity { get; }
    /// <summary>Total impulse the step applied at the contacts.</summary>
    public Vector3 Impulse { get; }
    public ContactPoint GetContact(int index) => Contacts[index];
}
