using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>A marker kept on some pieces; it has no behaviour.</summary>
public class GravityController : Component
{
}
