using System.Collections;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

/// <summary>The end of the hand-built level: the character stops at the flag, and the next level starts with the score carried.</summary>
public class FlagZone : Component
{
    static readonly WaitForSeconds CelebrationTime = new(1.2f);

    bool reached;

    protected override void OnTriggerEnter(Collider other)
    {
        if (reached || !other.GameObject.CompareTag("Player")) return;
        var manager = GameManager.instance;
        var character = Player.instance;
        if (manager is null || character is null) return;
        reached = true;
        character.releaseButton();
        character.disablePlayer(true);
        manager.DeactiveCameraMovement();
        SoundManager.instance?.playAudio("Victory");
        StartRoutine(NextLevel(manager));
    }

    static IEnumerator NextLevel(GameManager manager)
    {
        yield return CelebrationTime;
        manager.SaveLevelUpScore();
        Runtime.Current.Scenes.LoadScene(Constants.GAME_SCENE_NAME);
    }
}
