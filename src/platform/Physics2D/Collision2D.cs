using System.Numerics;

namespace Marquee.Platform.Physics;

/// <summary>
/// A collision between two 2D colliders as one of them receives it in <c>OnCollisionEnter2D</c>,
/// <c>OnCollisionStay2D</c> or <c>OnCollisionExit2D</c>: the other collider, its body and object,
/// the contact points (none on Exit) and the relative velocity. A new record per callback; it may be kept.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] _contacts;

    internal Collision2D(Collider2D thisCollider, Collider2D other, Vector2 relativeVelocity, ContactPoint2D[] contacts)
    {
        OtherCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        _contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The receiving side's own collider.</summary>
    public Collider2D OtherCollider { get; }

    /// <summary>The other collider's body, or null for a collider without one.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The receiving side's own body.</summary>
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>The other collider's object (its tag tells objects apart).</summary>
    public SceneObject Object => Collider.Object;

    public Transform Transform => Collider.Transform;

    public string Tag => Collider.Object.Tag;

    /// <summary>Velocity of the other body relative to this one when the contact was found.</summary>
    public Vector2 RelativeVelocity { get; }

    public int ContactCount => _contacts.Length;

    /// <summary>The contact points (a copy).</summary>
    public ContactPoint2D[] Contacts => (ContactPoint2D[])_contacts.Clone();

    public ContactPoint2D GetContact(int index) => _contacts[index];

    public override string ToString() => $"Collision2D({OtherCollider} with {Collider}, {ContactCount} contacts)";
}
