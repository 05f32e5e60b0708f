using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The in-world ad boards the level pieces place.</summary>
public class AdMixContainer : Component
{
}
