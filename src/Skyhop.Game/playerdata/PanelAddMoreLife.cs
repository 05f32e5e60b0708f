using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The panel that offers more hearts: a rewarded video, the heart shop or invitations.</summary>
public class PanelAddMoreLife : Component
{
    public void Open() => GameObject.SetActive(true);
}
