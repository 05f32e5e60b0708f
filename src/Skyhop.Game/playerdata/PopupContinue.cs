using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The popup after a death while hearts are left: Continue, No Thanks or Home.</summary>
public class PopupContinue : Component
{
    public virtual void Open() => GameObject.SetActive(true);

    public virtual void Close() => GameObject.SetActive(false);
}
