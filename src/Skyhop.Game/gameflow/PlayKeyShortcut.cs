using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>On a keyboard, releasing Space or Enter on the home screen works the Play button.</summary>
public class PlayKeyShortcut : Component
{
    public Button? playButton;

    protected override void Update()
    {
        var manager = GameManager.instance;
        if (manager is null || !manager.isHomceScene || playButton is null || !playButton.IsActiveAndEnabled) return;
        if (Input.GetKeyUp(Key.Space) || Input.GetKeyUp(Key.Enter)) playButton.Click();
    }
}
