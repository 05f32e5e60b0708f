namespace Skyhop.Game.Tests.World;

/// <summary>
/// Searches press timings that carry the character across a piece alive: play what is known, and where the
/// run fails, try one more jump (a tap, a short or a long hold, with or without a mid-air jump) shortly
/// before the failure; keep a jump that gets further or lives longer and go on from there.
/// </summary>
public sealed class PassabilityBot
{
    const int MaxFrames = 60 * 12;
    const int MaxDepth = 9;
    const int Budget = 1500;
    const int PerStep = 260;
    const int Window = 96;
    const int Stride = 4;
    static readonly int[] Holds = [8, 18, 3, 30];
    static readonly (int Gap, int Hold)[] AirJumps = [(6, 2), (6, 16), (14, 8)];

    static PieceRun? shared;
    readonly PieceRun run = shared ??= new PieceRun();
    string previous = "", piece = "";
    ObstacleVariant variant;
    int attempts;

    /// <summary>How the run without any press ended (for the report).</summary>
    public Outcome FirstOutcome { get; private set; }

    /// <summary>Attempts used by the last search.</summary>
    public int Attempts => attempts;

    /// <summary>A press script that clears <paramref name="piece"/> in <paramref name="variant"/> entered from <paramref name="previous"/>, or null.</summary>
    public List<Press>? Solve(string previous, string piece, ObstacleVariant variant)
    {
        this.previous = previous;
        this.piece = piece;
        this.variant = variant;
        attempts = 0;
        var presses = new List<Press>();
        var first = Attempt(presses);
        FirstOutcome = first;
        return Search(presses, first, 0) ? presses : null;
    }

    Outcome Attempt(List<Press> presses)
    {
        attempts++;
        run.Start(previous, piece, variant);
        return run.Play(presses, MaxFrames);
    }

    bool Search(List<Press> presses, Outcome outcome, int depth)
    {
        if (outcome.Cleared) return true;
        if (depth >= MaxDepth) return false;
        int free = presses.Count > 0 ? presses[^1].Up + 2 : 0;
        int kept = 0, tried = 0;
        foreach (int start in Starts(free, outcome.Frame))
        {
            foreach (var hold in Holds)
            {
                for (int air = -1; air < AirJumps.Length; air++)
                {
                    if (attempts >= Budget || tried++ >= PerStep) return false;
                    int count = presses.Count;
                    presses.Add(new Press(start, start + hold));
                    if (air >= 0)
                    {
                        int down = start + hold + AirJumps[air].Gap;
                        presses.Add(new Press(down, down + AirJumps[air].Hold));
                    }
                    var next = Attempt(presses);
                    if (next.Cleared) return true;
                    if (Better(next, outcome))
                    {
                        if (Search(presses, next, depth + 1)) return true;
                        if (++kept >= 3) { presses.RemoveRange(count, presses.Count - count); return false; }
                    }
                    presses.RemoveRange(count, presses.Count - count);
                }
            }
        }
        return false;
    }

    // Press frames before the failure, nearest first to about half a second before it (where a run
    // usually leaves the edge it then falls from), then further out on both sides.
    static IEnumerable<int> Starts(int free, int failure)
    {
        int centre = failure - 30;
        for (int offset = 0; offset <= Window; offset += Stride)
        {
            int later = centre + offset, earlier = centre - offset;
            if (offset > 0 && later < failure && later >= free) yield return later;
            if (earlier >= free && earlier >= failure - Window) yield return earlier;
            if (earlier < free && later >= failure) yield break;
        }
    }

    // Standing further on is progress; at the same place, living clearly longer is (a wall jump that turns back).
    static bool Better(Outcome next, Outcome now) =>
        next.FurthestStand > now.FurthestStand + 0.75f
        || (next.FurthestStand > now.FurthestStand - 0.25f && next.Frame > now.Frame + 25);
}
