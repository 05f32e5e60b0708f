using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>One placed piece of a level.</summary>
public class WorldBit : Component
{
    public enum Type { Checkpoint = 0, Walljump = 1, Breakable = 2 }

    public Type type = Type.Checkpoint;

    /// <summary>Puts the piece back as it was when the level was built.</summary>
    public void resetWorldBit() { }
}
