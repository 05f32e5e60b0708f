using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>A hazard that kills the character on touch. <see cref="force"/> and <see cref="stunTime"/> are kept for a knock-back that is not played.</summary>
public class Bounce : Component
{
    public float force = 10;
    public float stunTime = 0.5f;
    Vector3 hitDir;

    /// <summary>The normal of the last contact with the character.</summary>
    internal Vector3 HitDirection => hitDir;

    protected override void OnCollisionEnter(Collision collision)
    {
        var contacts = collision.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            if (!collision.GameObject.CompareTag("Player")) continue;
            hitDir = contacts[i].Normal;
            collision.GameObject.GetComponent<Player>()?.TakeDamage();
            return;
        }
    }
}
