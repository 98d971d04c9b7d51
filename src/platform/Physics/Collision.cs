using System.Numerics;

namespace Marquee.Platform.Physics;

/// <summary>
/// A collision between two 3D colliders as one of them receives it in <c>OnCollisionEnter</c>,
/// <c>OnCollisionStay</c> or <c>OnCollisionExit</c>: the other collider, its body and object, the
/// contact points (none on Exit) and the relative velocity. A new record per callback; it may be kept.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    internal Collision(Collider thisCollider, Collider other, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        _contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The receiving side's own collider.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider's rigid body, or null for a collider without one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other collider's object (its tag tells objects apart).</summary>
    public SceneObject Object => Collider.Object;

    public Transform Transform => Collider.Transform;

    public string Tag => Collider.Object.Tag;

    /// <summary>Velocity of the other body relative to this one when the contact was found.</summary>
    public Vector3 RelativeVelocity { get; }

    public int ContactCount => _contacts.Length;

    /// <summary>The contact points (a copy).</summary>
    public ContactPoint[] Contacts => (ContactPoint[])_contacts.Clone();

    public ContactPoint GetContact(int index) => _contacts[index];

    public override string ToString() => $"Collision({ThisCollider} with {Collider}, {ContactCount} contacts)";
}
