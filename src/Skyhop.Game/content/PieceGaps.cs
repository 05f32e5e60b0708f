namespace Skyhop.Game;

/// <summary>
/// Checks the gaps of a piece: wherever the running surface is open along the piece, a death zone lies under
/// the whole opening, and nothing the character could stand on sits in the opening above that zone. A fall
/// is then always a death, never a pit to hop about in.
/// </summary>
static class PieceGaps
{
    const float Tolerance = 0.05f;
    // Parts whose top is at least this high carry the run (the floor's top is 0, the level end lands lower).
    const float SurfaceTop = -4;

    /// <summary>Throws, naming the piece and the place, for a gap without a death zone or with a ledge in it.</summary>
    public static void Check(PieceData piece, float length)
    {
        var solids = new List<(float From, float To, float Top, string Name)>();
        var zones = new List<(float From, float To, float Top)>();
        Collect(piece.parts, solids, zones);

        var surface = new List<(float From, float To)>();
        foreach (var s in solids)
            if (s.Top >= SurfaceTop) surface.Add((s.From, s.To));
        float end = length;
        foreach (var (_, to) in surface) end = Math.Max(end, to);

        foreach (var (from, to) in Openings(surface, end))
        {
            float z = Uncovered(zones, from, to);
            if (!float.IsNaN(z))
                throw new InvalidDataException($"'{piece.name}' has a gap at z {z:0.##} with no death zone under it.");
            foreach (var s in solids)
            {
                if (s.To <= from + Tolerance || s.From >= to - Tolerance) continue;
                if (s.Top > ZoneTop(zones, Math.Max(s.From, from), Math.Min(s.To, to)) + Tolerance)
                    throw new InvalidDataException($"'{piece.name}' has '{s.Name}' in a gap above its death zone, a pit the character could stand in alive.");
            }
        }
    }

    // Every block, wall and raiser, the hidden ones too (a broken state may be shown); crumbling stones fall away.
    static void Collect(List<PartData> parts, List<(float, float, float, string)> solids, List<(float, float, float)> zones)
    {
        foreach (var p in parts)
        {
            if (p.kind == "group") Collect(p.parts, solids, zones);
            if (p.at.Length != 3 || p.size.Length != 3) continue;
            float from = p.at[2] - p.size[2] / 2, to = p.at[2] + p.size[2] / 2;
            switch (p.kind)
            {
                case "block" or "wall":
                    solids.Add((from, to, p.at[1] + p.size[1] / 2, p.name));
                    break;
                case "raiser":
                    // A raiser stands on its `at`.
                    solids.Add((from, to, p.at[1] + p.size[1], p.name));
                    break;
                case "deathzone":
                    zones.Add((from, to, p.at[1] + p.size[1] / 2));
                    break;
            }
        }
    }

    // The stretches of [0, end] that no surface part covers.
    static List<(float From, float To)> Openings(List<(float From, float To)> surface, float end)
    {
        surface.Sort((a, b) => a.From.CompareTo(b.From));
        var openings = new List<(float, float)>();
        float reached = 0;
        foreach (var (from, to) in surface)
        {
            if (from > reached + Tolerance) openings.Add((reached, Math.Min(from, end)));
            reached = Math.Max(reached, to);
        }
        if (end > reached + Tolerance) openings.Add((reached, end));
        return openings;
    }

    // The first z of [from, to] under no death zone, or NaN when the zones cover it all.
    static float Uncovered(List<(float From, float To, float Top)> zones, float from, float to)
    {
        float reached = from;
        bool grew = true;
        while (grew && reached < to - Tolerance)
        {
            grew = false;
            foreach (var (a, b, _) in zones)
                if (a <= reached + Tolerance && b > reached + Tolerance)
                {
                    reached = b;
                    grew = true;
                }
        }
        return reached >= to - Tolerance ? float.NaN : reached;
    }

    // The lowest death-zone top over [from, to] (where a ledge would first stick out of it).
    static float ZoneTop(List<(float From, float To, float Top)> zones, float from, float to)
    {
        float top = float.PositiveInfinity;
        foreach (var (a, b, t) in zones)
            if (a < to - Tolerance && b > from + Tolerance) top = Math.Min(top, t);
        return float.IsPositiveInfinity(top) ? float.NegativeInfinity : top;
    }
}
