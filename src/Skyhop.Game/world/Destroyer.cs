using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Destroys whatever enters its trigger zone.</summary>
public class Destroyer : Component
{
    protected override void OnTriggerEnter(Collider other) => Destroy(other.GameObject);
}
