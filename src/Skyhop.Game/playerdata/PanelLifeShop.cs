using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The heart shop: hearts bought with purple tokens.</summary>
public class PanelLifeShop : Component
{
}
