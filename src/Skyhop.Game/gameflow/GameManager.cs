using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The game session manager of the game scene (the labels the player data refreshes).</summary>
public sealed class GameManager : Component
{
    /// <summary>The manager of the loaded game scene.</summary>
    public static GameManager? instance;

    /// <summary>Refreshes the hearts label.</summary>
    public void SetHeart() { }

    /// <summary>Shows the purple-token total.</summary>
    public void updateCoinText(int coins) { }
}
