using System.Numerics;

namespace CrumpleZone.Platform.Dynamics;

/// <summary>
/// One contact point of a collision, as seen by the receiving side: <see cref="Normal"/> points from the other
/// collider towards the receiver (the way the receiver is pushed). <see cref="Separation"/> is negative while the
/// surfaces overlap. <see cref="RelativeVelocity"/> is the receiver's velocity at this point minus the other's,
/// from before the step; <see cref="Impulse"/> the normal impulse (N·s) the step applied here.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation)
{
    public Vector3 RelativeVelocity { get; init; }
    public float Impulse { get; init; }
}

/// <summary>
/// A collision as a component receives it in OnCollisionEnter / Stay / Exit, after the physics step, on the main
/// thread. "This" is the receiving side, "other" the side it touched. One collision is reported per pair of
/// colliders (a car's chassis and its bumper touching a wall are two pairs).
/// </summary>
public sealed class Collision
{
    private static readonly ContactPoint[] NoContacts = Array.Empty<ContactPoint>();

    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity, Vector3 impulse)
    {
        Collider = collider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    internal Collision(Collider thisCollider, Collider other, ContactPoint[]? contacts, Vector3 relativeVelocity, Vector3 impulse)
        : this(other, contacts ?? NoContacts, relativeVelocity, impulse)
    {
        ThisCollider = thisCollider;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    /// <summary>The other collider's body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The receiving side's own collider of this pair (null for collisions built by hand).</summary>
    public Collider? ThisCollider { get; }
    public Rigidbody? ThisRigidbody => ThisCollider?.AttachedRigidbody;

    public IReadOnlyList<ContactPoint> Contacts { get; }
    public int ContactCount => Contacts.Count;
    public ContactPoint GetContact(int index) => Contacts[index];

    /// <summary>Linear velocity of this body minus the other's, from before the step that resolved the contact.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Total normal impulse (N·s) the step applied to this side at the contacts (zero in exit calls).</summary>
    public Vector3 Impulse { get; }

    /// <summary>
    /// Speed (m/s) at which the two sides were closing along the first contact's normal before the step,
    /// positive when approaching; 0 without contacts.
    /// </summary>
    public float ApproachSpeed => Contacts.Count == 0 ? 0f : -Vector3.Dot(Contacts[0].RelativeVelocity, Contacts[0].Normal);
}
