using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Builds the level of the game scene.</summary>
public class WorldGeneration : Component
{
    public static WorldGeneration? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Draws the obstacles of every placed piece again (continue in place).</summary>
    public void ReAppearWorld() { }
}
