/*
 * Paints a white trophy from overlapping shapes and registers it in the sprite library, where
 * builders find it by the Trophy name.
 */
using Skyhop.Engine;
using static Skyhop.Game.Shapes;

namespace Skyhop.Game;

/// <summary>The leaderboard's trophy icon, painted in code.</summary>
public static class RankingSprites
{
    public const string Trophy = "ranking_trophy";

    public static void EnsureRegistered()
    {
        // Repeated calls stop here, so the icon is painted only when missing.
        if (SpriteLibrary.TryGet(Trophy, out _)) return;
        var white = Color.White;
        // Shapes are placed in fractions of the canvas: the handles at 0.26 and 0.74 mirror each
        // other about the middle, 0.5.
        var canvas = new SpriteCanvas(128)
            .Fill(Ring(0.26f, 0.36f, 0.12f, 0.05f), white)
            .Fill(Ring(0.74f, 0.36f, 0.12f, 0.05f), white)
            .Fill(Box(0.5f, 0.3f, 0.24f, 0.12f, 0.02f), white)
            .Fill(Circle(0.5f, 0.42f, 0.24f), white)
            .Fill(Box(0.5f, 0.68f, 0.05f, 0.1f), white)
            .Fill(Box(0.5f, 0.82f, 0.2f, 0.06f, 0.03f), white);
        SpriteLibrary.Register(new Sprite(Trophy, canvas.Size, canvas.Size, canvas.ToBytes()));
    }
}
