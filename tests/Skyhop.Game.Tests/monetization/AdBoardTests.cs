/*
 * Checks how the ad boards in the world are placed, reused and kept across scene loads.
 * AdMixContainer holds three boards, and a WorldBit with an anchor moves the next one there when
 * ActiveBanner is called. One test drives this with hand-made pieces, another with a generated
 * level and a reload, and the last checks the anchor positions in the piece data itself.
 */
using System.Numerics;
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.Monetization;

public class AdBoardTests
{
    /// <summary>
    /// Builds a bare piece; a null anchor leaves adPosPosition unset, which is the case of a piece
    /// without a place for a board.
    /// </summary>
    static WorldBit Piece(string name, Vector3? anchor)
    {
        var go = new GameObject(name);
        var bit = go.AddComponent<WorldBit>();
        if (anchor is { } at)
        {
            var node = new GameObject("AdBoard", go.Transform);
            node.Transform.Position = at;
            bit.adPosPosition = node.Transform;
        }
        return bit;
    }

    [Fact]
    public void ThreeBoardsAreHandedOutInTurnAndTheFourthPlacementTakesTheFirstBoard()
    {
        var game = new GameSceneHost();
        var container = game.Manager.adMixContainer!;
        Assert.Equal(3, container._banners.Length);
        // Loading the scene may already have placed boards, so all three are parked again and the
        // turn goes back to the first.
        container.Reset();
        Assert.All(container._banners, b => Assert.Equal(AdMixContainer.ParkedPosition, b.Position));

        var anchors = new[] { new Vector3(-5, 7, 10), new Vector3(-5, 7, 40), new Vector3(-5, 6, 70), new Vector3(-5, 7.5f, 100) };
        var boards = container._banners;
        Piece("A", anchors[0]).ActiveBanner();
        Piece("B", anchors[1]).ActiveBanner();
        // A piece without an anchor takes no board and leaves the turn where it was.
        Piece("NoAnchor", null).ActiveBanner();
        Piece("C", anchors[2]).ActiveBanner();
        Assert.Equal([anchors[0], anchors[1], anchors[2]], boards.Select(b => b.Position));

        Piece("D", anchors[3]).ActiveBanner();
        Assert.Equal([anchors[3], anchors[1], anchors[2]], boards.Select(b => b.Position));
        // Four placements over three boards wrap round, so the next one in turn is index 1.
        Assert.Equal(1, container.curCountBannerID);
    }

    [Fact]
    public void TheBoardsSurviveASceneReloadAndTheNewLevelPutsThemUpAgainAtItsAnchors()
    {
        // The generated level: level 1 is the level-end piece, which has a board anchor.
        var game = new GameSceneHost(beforeLoad: () => WorldBuilder.Layout = null);
        Assert.NotEqual(AdMixContainer.ParkedPosition, AdMixContainer.Instance!._banners[0].Position);
        var container = AdMixContainer.Instance!;
        game.StartRun();
        game.Click("Home");
        game.Host.Step();
        game.Click("Yes");
        game.Host.RunSeconds(0.5f);

        Assert.Same(container, AdMixContainer.Instance);
        // The container outlives the scene, so the new manager must pick up the same one and no
        // second copy may appear.
        Assert.Same(container, game.Manager.adMixContainer);
        Assert.Single(EngineObject.FindObjectsOfType<AdMixContainer>());
        var anchors = WorldGeneration.instance!.PlacedBits.Where(b => b.adPosPosition is not null).Select(b => b.adPosPosition!.Position).ToList();
        var placed = container._banners.Select(b => b.Position).Where(p => p != AdMixContainer.ParkedPosition).ToList();
        Assert.NotEmpty(anchors);
        // With more anchors than boards only as many as there are boards can be filled; with
        // fewer, the spare boards stay parked.
        Assert.Equal(Math.Min(anchors.Count, container._banners.Length), placed.Count);
        Assert.All(placed, p => Assert.Contains(p, anchors));
    }

    [Fact]
    public void EveryLevelPieceThatHasABoardAnchorKeepsItBehindTheRunAboveTheFloor()
    {
        // The run lies along x = 0 and the camera looks from +x: a board at negative x stands behind the path, never in front of it.
        foreach (var piece in PieceLibrary.All)
            foreach (var part in piece.parts.Where(p => p.kind == "ad"))
            {
                Assert.True(part.at[0] <= -4, $"{piece.name}: the board stands at x = {part.at[0]}, in front of or on the path.");
                // The board reaches 1.6 below its anchor, so an anchor needs a height of at least
                // 5.6 to keep the lower edge at 4 or above.
                Assert.True(part.at[1] - 1.6f >= 4, $"{piece.name}: the board hangs down to y = {part.at[1] - 1.6f}, into the jumps' height.");
            }
    }
}
