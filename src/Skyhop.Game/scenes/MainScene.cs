using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The game scene, composed in code.</summary>
public static class MainScene
{
    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
    }
}
