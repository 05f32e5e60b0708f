namespace Skyhop.Game.Tests.World;

/// <summary>Every piece can be cleared in every variant from every piece that may come before it.</summary>
public class PassabilityTests
{
    public static TheoryData<string> Pieces()
    {
        var data = new TheoryData<string>();
        foreach (var p in PieceLibrary.All) data.Add(p.name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Every_variant_of_the_piece_can_be_cleared_from_every_piece_before_it(string piece)
    {
        var bot = new PassabilityBot();
        var failures = new List<string>();
        foreach (var previous in Predecessors(piece))
            foreach (var variant in VariantsOf(piece))
            {
                var presses = bot.Solve(previous, piece, variant);
                Console.WriteLine($"{piece} after {previous}, {variant}: {(presses is null ? "FAILED" : string.Join(" ", presses))} in {bot.Attempts} attempts; unaided {bot.FirstOutcome}");
                if (presses is null) failures.Add($"{piece} ({variant}) after {previous}");
            }
        Assert.True(failures.Count == 0, "Cannot be cleared: " + string.Join("; ", failures));
    }

    static IEnumerable<string> Predecessors(string piece)
    {
        var data = PieceLibrary.Get(piece);
        foreach (var p in PieceLibrary.All)
            if (!p.levelEnd && (data.levelEnd || Array.IndexOf(p.matchingWorlds, piece) >= 0)) yield return p.name;
    }

    static List<ObstacleVariant> VariantsOf(string piece)
    {
        var templates = WorldBuilder.Templates(new PieceMaterials());
        return templates[piece].Bit.Variants();
    }
}
