using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>A zone that launches the character; on an enemy's head it is the stomp that kills the enemy.</summary>
public class Trampoline : Component
{
    public float force = 25;
    /// <summary>This trampoline is the head of an enemy.</summary>
    public bool isAI;

    /// <summary>The stomp: the enemy under this head dies, the hold ends and the character gets a fresh mid-air jump's force.</summary>
    public void destroyAI()
    {
        SoundManager.instance?.playAudio("jump");
        var enemy = GetComponentInParent<MeleeAI>()
            ?? throw new InvalidOperationException($"The enemy head '{Name}' has no MeleeAI on itself or above it.");
        enemy.die();
        var character = Player.instance;
        if (character is null) return;
        character.releaseButton();
        character.resetJumpForce();
        character.isDoubleJump = true;
    }
}
