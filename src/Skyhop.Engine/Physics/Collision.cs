using System.Numerics;

namespace Skyhop.Engine;

/// <summary>Where two solids touch: the point and the unit surface normal, pointing towards the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// A solid contact as one side sees it: the other collider, the contact point and the velocity of the
/// receiver relative to the other side.
/// </summary>
/// <remarks>
/// The physics world reuses these records (and their contact arrays) for every call: read what you need
/// inside the call and do not keep the record. A contact that ends reports no contact points.
/// </remarks>
public sealed class Collision
{
    static readonly ContactPoint[] noContacts = [];
    readonly ContactPoint[] single = new ContactPoint[1];
    Collider collider = null!;
    ContactPoint[] contacts = noContacts;

    public Collision(Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        collider = other;
        this.contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    internal Collision() { }

    /// <summary>The other side's collider.</summary>
    public Collider Collider => collider;
    public GameObject GameObject => collider.GameObject;
    public Transform Transform => collider.Transform;
    public Rigidbody? Rigidbody => collider.AttachedRigidbody;
    public ContactPoint[] Contacts => contacts;
    public int ContactCount => contacts.Length;
    public ContactPoint GetContact(int index) => contacts[index];
    /// <summary>Velocity of the receiver minus the velocity of the other side.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    internal void Set(Collider other, bool withContact, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        collider = other;
        if (withContact)
        {
            single[0] = new ContactPoint(point, normal);
            contacts = single;
        }
        else contacts = noContacts;
        RelativeVelocity = relativeVelocity;
    }
}
