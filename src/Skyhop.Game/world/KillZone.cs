using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// A checkpoint-reload zone of another character controller. The character of this game dies in
/// "Deathzone" zones instead, so this zone does nothing here.
/// </summary>
public class KillZone : Component
{
}
