using System.Numerics;

namespace Skyhop.Engine;

/// <summary>One point of a contact: where, and the surface normal pointing towards the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>A solid contact as the receiving component sees it: the other collider and the contact points.</summary>
public sealed class Collision
{
    public Collision(Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Collider = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public ContactPoint[] Contacts { get; }
    public int ContactCount => Contacts.Length;
    public ContactPoint GetContact(int index) => Contacts[index];
    public Vector3 RelativeVelocity { get; }
}
