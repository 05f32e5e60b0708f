using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>A zone that launches the character; on an enemy's head it is the stomp that kills the enemy.</summary>
public class Trampoline : Component
{
    public float force = 25;
    /// <summary>This trampoline is the head of an enemy.</summary>
    public bool isAI;

    /// <summary>The enemy under this head dies.</summary>
    public void destroyAI() { }
}
