using System.Numerics;

namespace Skyhop.Game.Tests.World;

/// <summary>
/// What a player meets can be cleared: every piece in every variant (the spikes anywhere in their range), after
/// every piece that may come before it, arriving on the ground or in the air, with its moving hazards at a spread
/// of phases; and whole generated levels from the start block to the flag.
/// </summary>
/// <remarks>
/// The sweep that always runs is a representative one: every piece, predecessor and variant, the spikes at both
/// ends and the middle of their range, arrivals and hazard phases spread over the cases, and a few whole levels.
/// SKYHOP_BOT_SWEEP=full runs the whole sweep (every arrival and four phases for every case, the spikes at five
/// points, levels 1 to 30 for three seeds at two phases) and measures each solution's press window; it takes
/// about half an hour. SKYHOP_BOT_REPORT=FILE appends the hardest case per piece (the narrowest window) to FILE.
/// </remarks>
public class PassabilityTests
{
    static readonly bool Full = Environment.GetEnvironmentVariable("SKYHOP_BOT_SWEEP") == "full";
    static readonly string? ReportFile = Environment.GetEnvironmentVariable("SKYHOP_BOT_REPORT");

    /// <summary>
    /// How the character comes into the piece: on the ground, or off the run-out of the piece before in a jump
    /// pressed this many frames before the boundary and held this long.
    /// </summary>
    public sealed record Arrival(string Name, int PressBefore, int Hold)
    {
        // The run goes 6.25 units a second, 60 frames a second.
        const float FramesPerUnit = 60f / 6.25f;

        /// <summary>How far before the piece the character is put down, on the run-out of <paramref name="previous"/>.</summary>
        public float RunUp(string previous) => PressBefore == 0 ? 2.5f : Math.Min(5f, RunOut(previous) - 0.6f);

        public Press[] Presses(string previous)
        {
            if (PressBefore == 0) return [];
            int toBoundary = (int)(RunUp(previous) * FramesPerUnit);
            int down = Math.Max(0, toBoundary - PressBefore);
            return [new Press(down, down + Hold)];
        }
    }

    static readonly Arrival[] Arrivals =
    [
        new("on the ground", 0, 0),
        // A hop off the run-out: rising as it comes in, its mid-air jump still to use.
        new("in a hop", 12, 2),
        // A long hold off the run-out: near the top of the jump as it comes in.
        new("high in the air", 28, 18),
    ];

    // The length of the last block of a piece, the floor the next piece is run up to over.
    static float RunOut(string piece)
    {
        float length = 0;
        foreach (var part in PieceLibrary.Get(piece).parts)
            if (part.kind == "block" && part.at.Length == 3 && part.size.Length == 3 && part.at[2] + part.size[2] / 2 >= WorldBuilder.PieceLength - 0.1f)
                length = Math.Max(length, part.size[2]);
        return length;
    }

    static readonly float[] FullPhases = [0f, 0.25f, 0.5f, 0.75f];

    public static TheoryData<string> Pieces()
    {
        var data = new TheoryData<string>();
        foreach (var p in PieceLibrary.All) data.Add(p.name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Every_variant_of_the_piece_can_be_cleared_from_every_piece_before_it_arriving_any_way(string piece)
    {
        var run = new PieceRun();
        var bot = new PassabilityBot();
        var failures = new List<string>();
        (int Window, string Case)? hardest = null;
        int index = 0;
        foreach (var previous in Predecessors(piece))
            foreach (var (variant, spikeZ) in VariantsOf(piece))
                foreach (var (arrival, phase) in ArrivalsAndPhases(index++))
                {
                    string name = $"{piece} ({variant}{(spikeZ is float z ? $" at {z:0.##}" : "")}) after {previous}, {arrival.Name}, phase {phase:0.##}";
                    var presses = bot.Solve(p =>
                    {
                        run.StartPiece(previous, piece, variant, spikeZ, arrival.RunUp(previous), phase);
                        return run.Play(p, PassabilityBot.MaxFrames);
                    }, arrival.Presses(previous));
                    if (presses is null)
                    {
                        Console.WriteLine($"{name}: FAILED in {bot.Attempts} attempts; with the arrival alone {bot.FirstOutcome}");
                        failures.Add(name);
                        continue;
                    }
                    if (!Full) continue;
                    int window = bot.PressWindow(presses, arrival.Presses(previous).Length) ?? int.MaxValue;
                    if (hardest is null || window < hardest.Value.Window) hardest = (window, $"{name}: {string.Join(" ", presses)}");
                }
        if (hardest is { } h) Report($"{piece}: narrowest press window {(h.Window == int.MaxValue ? "none needed" : h.Window + " frames")} — {h.Case}");
        Assert.True(failures.Count == 0, "Cannot be cleared: " + string.Join("; ", failures));
    }

    [Fact]
    public void The_first_attempt_after_the_bot_starts_really_runs()
    {
        var run = new PieceRun();
        run.StartPiece("Hop", "Hop", ObstacleVariant.None, null, 2.5f, 0);
        var outcome = run.Play([], 40);
        Assert.True(outcome.At.Z > PieceRun.PieceStart - 2.5f + 3, $"the character stood still: {outcome}");
    }

    public static TheoryData<int, int, float> Levels()
    {
        var data = new TheoryData<int, int, float>();
        if (!Full)
        {
            // Level 2 of seed 3 meets the step-up's spinner upright just as the character comes: it once could not be passed.
            foreach (var (level, seed, phase) in new[] { (1, 1, 0.3f), (2, 3, 0f), (4, 2, 0.6f), (9, 3, 0.1f), (30, 1, 0.45f) })
                data.Add(level, seed, phase);
            return data;
        }
        for (int level = 1; level <= 30; level++)
            foreach (int seed in new[] { 1, 2, 3 })
                foreach (float phase in new[] { 0f, 0.5f })
                    data.Add(level, seed, phase);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_generated_level_can_be_played_from_the_start_block_to_the_flag(int level, int seed, float phase)
    {
        var run = new PieceRun();
        var bot = new PassabilityBot();
        Vector3? at = null;
        float elapsed = 0;
        List<string>? chain = null;
        for (int segment = 0; segment < level; segment++)
        {
            int s = segment;
            var start = at;
            float t = elapsed;
            var presses = bot.Solve(p =>
            {
                var pieces = run.StartLevel(level, seed * 1000 + level, s, start, t, phase);
                var names = pieces.Select(b => b.Name).ToList();
                chain ??= names;
                Assert.Equal(chain, names);
                return run.Play(p, PassabilityBot.MaxFrames);
            });
            string where = $"level {level} (seed {seed}, phase {phase}): piece {segment + 1} of {level}, {chain![segment]}";
            Assert.True(presses is not null, $"Cannot be cleared: {where}; without presses {bot.FirstOutcome}");
            Console.WriteLine($"{where}: {string.Join(" ", presses!)} in {bot.Attempts} attempts");
            at = bot.Cleared.At;
            elapsed += (bot.Cleared.Frame + 1) / 60f;
        }
    }

    // Every arrival at every phase in the full sweep; otherwise one arrival and one phase per case, turning
    // through all of them over the cases.
    static IEnumerable<(Arrival, float)> ArrivalsAndPhases(int index)
    {
        if (Full)
        {
            foreach (var arrival in Arrivals)
                foreach (var phase in FullPhases)
                    yield return (arrival, phase);
            yield break;
        }
        yield return (Arrivals[index % Arrivals.Length], FullPhases[index * 7 % FullPhases.Length]);
        // Coming in on the ground is the commonest way in: always tried.
        if (index % Arrivals.Length != 0) yield return (Arrivals[0], FullPhases[(index + 1) % FullPhases.Length]);
    }

    static IEnumerable<string> Predecessors(string piece)
    {
        var data = PieceLibrary.Get(piece);
        foreach (var p in PieceLibrary.All)
            if (!p.levelEnd && (data.levelEnd || Array.IndexOf(p.matchingWorlds, piece) >= 0)) yield return p.name;
    }

    // Each variant a piece can show; the spikes at points spread over their range, both ends included.
    static IEnumerable<(ObstacleVariant, float?)> VariantsOf(string piece)
    {
        var templates = WorldBuilder.Templates(new PieceMaterials());
        var bit = templates[piece].Bit;
        foreach (var variant in bit.Variants())
        {
            if (variant == ObstacleVariant.SpikesFar) continue;
            if (variant != ObstacleVariant.SpikesNear || bit.posSpawnObs == Vector2.Zero)
            {
                yield return (variant, null);
                continue;
            }
            int points = Full ? 5 : 3;
            for (int i = 0; i < points; i++)
                yield return (ObstacleVariant.SpikesNear, bit.posSpawnObs.X + (bit.posSpawnObs.Y - bit.posSpawnObs.X) * i / (points - 1));
        }
    }

    static void Report(string line)
    {
        Console.WriteLine(line);
        if (ReportFile is { Length: > 0 } file) File.AppendAllText(file, line + Environment.NewLine);
    }
}
