namespace Skyhop.Game.Tests.World;

/// <summary>
/// Searches press timings that carry the character through an attempt alive: play what is known, and where the
/// run fails, try one more jump (a tap, a short or a long hold, with or without a mid-air jump) shortly before
/// the failure; keep a jump that gets further or lives longer and go on from there. Presses given up front (how
/// the character arrives) are kept as they are. A solution's press window is how many frames its tightest press
/// may come earlier or later (the presses after it keeping their rhythm with it) and the solution still clear.
/// </summary>
public sealed class PassabilityBot
{
    public const int MaxFrames = 60 * 12;
    const int MaxDepth = 9;
    const int Budget = 1500;
    const int PerStep = 260;
    const int Window = 96;
    const int Stride = 4;
    const int WindowReach = 12;
    static readonly int[] Holds = [8, 18, 3, 30];
    static readonly (int Gap, int Hold)[] AirJumps = [(6, 2), (6, 16), (14, 8)];

    Func<IReadOnlyList<Press>, Outcome> attempt = _ => default;
    int attempts;

    /// <summary>How the attempt with only the given presses ended (for the report).</summary>
    public Outcome FirstOutcome { get; private set; }

    /// <summary>How the solving attempt ended.</summary>
    public Outcome Cleared { get; private set; }

    /// <summary>Attempts used by the last search.</summary>
    public int Attempts => attempts;

    /// <summary>A press script (starting with <paramref name="given"/>) with which <paramref name="play"/> clears, or null.</summary>
    public List<Press>? Solve(Func<IReadOnlyList<Press>, Outcome> play, IReadOnlyList<Press>? given = null)
    {
        attempt = play;
        attempts = 0;
        var presses = new List<Press>(given ?? []);
        var first = Attempt(presses);
        FirstOutcome = first;
        if (first.Cleared)
        {
            Cleared = first;
            return presses;
        }
        return Search(presses, first, 0) ? presses : null;
    }

    /// <summary>
    /// The narrowest window, in frames, over the presses after the first <paramref name="fixedCount"/>: the frames a
    /// press may start at, earlier or later by whole frames with the presses after it moving along, and the solution
    /// still clear; null when the solution needs no press of its own.
    /// </summary>
    public int? PressWindow(IReadOnlyList<Press> solution, int fixedCount)
    {
        int? narrowest = null;
        for (int i = fixedCount; i < solution.Count; i++)
        {
            int width = 1 + Reach(solution, i, -1) + Reach(solution, i, +1);
            if (narrowest is null || width < narrowest) narrowest = width;
        }
        return narrowest;
    }

    int Reach(IReadOnlyList<Press> solution, int index, int direction)
    {
        var moved = new List<Press>(solution);
        int floor = index > 0 ? solution[index - 1].Up + 1 : 0;
        int reach = 0;
        for (int d = 1; d <= WindowReach; d++)
        {
            if (solution[index].Down + direction * d < floor) break;
            for (int i = index; i < solution.Count; i++) moved[i] = solution[i].Shifted(direction * d);
            if (!attempt(moved).Cleared) break;
            reach = d;
        }
        return reach;
    }

    Outcome Attempt(List<Press> presses)
    {
        attempts++;
        return attempt(presses);
    }

    bool Search(List<Press> presses, Outcome outcome, int depth)
    {
        if (outcome.Cleared)
        {
            Cleared = outcome;
            return true;
        }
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
                    if (next.Cleared)
                    {
                        Cleared = next;
                        return true;
                    }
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
