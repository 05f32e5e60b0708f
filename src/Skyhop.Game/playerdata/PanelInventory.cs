using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The grid of inventory hearts waiting to be moved into play.</summary>
public class PanelInventory : Component
{
    public void SetData() { }

    public void Open() => GameObject.SetActive(true);
}
