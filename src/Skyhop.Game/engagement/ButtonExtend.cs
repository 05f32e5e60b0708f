using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>A button that plays the click sound after its listeners.</summary>
public class ButtonExtend : Button
{
    public override void Click()
    {
        base.Click();
        SoundManager.instance?.playAudio("Button");
    }
}
