using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Scenery along the level that belongs to no piece (the background blocks), sorted by the piece whose stretch of
/// the run it stands beside, so it is drawn while that piece is awake and not while it sleeps: drawing a long level
/// then walks what a short one does. What is added after the level is laid out is always drawn.
/// </summary>
internal sealed class PieceScenery
{
    readonly List<MeshRenderer> added = new();
    MeshRenderer[] sorted = [];
    // sorted[starts[i]..starts[i + 1]] stand beside piece i.
    int[] starts = [0];

    public void Add(MeshRenderer renderer) => added.Add(renderer);

    /// <summary>Sorts what was added by piece: piece i covers z from <paramref name="firstZ"/> + i × <paramref name="length"/>; what lies before or after the level goes with the first or the last piece.</summary>
    public void Sort(float firstZ, float length, int pieces)
    {
        starts = new int[pieces + 1];
        if (pieces == 0 || length <= 0)
        {
            sorted = [];
            return;
        }
        var byPiece = new int[added.Count];
        for (int i = 0; i < added.Count; i++)
        {
            int piece = added[i].IsDestroyed ? -1 : Math.Clamp((int)MathF.Floor((added[i].Transform.Position.Z - firstZ) / length), 0, pieces - 1);
            byPiece[i] = piece;
            if (piece >= 0) starts[piece + 1]++;
        }
        for (int i = 0; i < pieces; i++) starts[i + 1] += starts[i];
        sorted = new MeshRenderer[starts[pieces]];
        var next = (int[])starts.Clone();
        for (int i = 0; i < added.Count; i++)
            if (byPiece[i] >= 0) sorted[next[byPiece[i]]++] = added[i];
    }

    /// <summary>Draws the scenery beside a piece, or leaves it out of the drawing.</summary>
    public void SetAsleep(int piece, bool asleep)
    {
        if (piece < 0 || piece + 1 >= starts.Length) return;
        for (int i = starts[piece]; i < starts[piece + 1]; i++)
            if (!sorted[i].IsDestroyed) sorted[i].Dormant = asleep;
    }
}
