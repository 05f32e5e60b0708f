using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The sign-in panel: Facebook, Google, Twitter or e-mail.</summary>
public class PanelLogin : Component
{
}
