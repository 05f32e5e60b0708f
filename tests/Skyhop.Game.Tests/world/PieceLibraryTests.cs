/*
 * Tries PieceLibrary.Check on a three-piece library that passes as built, putting one fault in per
 * case, and then looks over the real library. The cases reach pieces and parts by index, so the
 * order in which the helpers list them matters. The lists are built anew on each call, so a fault
 * put in by one case does not reach the next.
 */
namespace Skyhop.Game.Tests.World;

public class PieceLibraryTests
{
    static List<PieceData> Pieces() =>
    [
        new() { name = "A", matchingWorlds = ["B"], entry = [0, 4, 1, 3, 16, 1], parts = Gapped() },
        new() { name = "B", matchingWorlds = ["A"], entry = [0, 4, 1, 3, 16, 1], minimumLevel = -1, parts = [Block("Floor", 0, -9, 13, 26)] },
        new() { name = "End", levelEnd = true, entry = [0, 4, 1, 3, 16, 1], flagZone = [0, 4, 14, 3, 16, 1], parts = [new() { kind = "flag" }, Block("Floor", 0, -9, 13, 26)] },
    ];

    // Two floors with an opening from z 9 to 13 and a death zone under it.
    static List<PartData> Gapped() =>
        [Block("Start", 0, -9, 4.5f, 9), Block("End", 0, -9, 19.5f, 13), new() { name = "Gap", kind = "deathzone", at = [0, -8, 11], size = [3.4f, 2, 4] }];

    /// <summary>
    /// The position is the block's centre: at z 13 with length 26 it runs from z 0 to 26, and at y
    /// -9 with height 18 its top is at y 0.
    /// </summary>
    static PartData Block(string name, float x, float y, float z, float length) =>
        new() { name = name, kind = "block", at = [x, y, z], size = [3, 18, length] };

    [Theory]
    [InlineData("valid", null)]
    [InlineData("duplicate", "Two level pieces")]
    [InlineData("unknown follow-up", "does not exist")]
    [InlineData("no follow-up", "nothing that may follow")]
    [InlineData("unknown type", "unknown type")]
    [InlineData("breakable without its states", "broken and its intact group")]
    [InlineData("no first piece", "may open a level")]
    [InlineData("end without flag", "needs a flag")]
    [InlineData("gap without death zone", "'A' has a gap at z 9")]
    [InlineData("death zone short of the gap", "'A' has a gap at z 11")]
    [InlineData("ledge in a gap", "'A' has 'Rubble' in a gap")]
    [InlineData("hidden ledge in a gap", "'A' has 'Rubble' in a gap")]
    [InlineData("ledge inside the death zone", null)]
    [InlineData("floor ends early", "'B' has a gap at z 20")]
    public void The_library_refuses_pieces_a_level_cannot_be_built_from(string fault, string? message)
    {
        var pieces = Pieces();
        // "valid" has no case and leaves the pieces as built; a misspelt fault name would do the
        // same.
        switch (fault)
        {
            // This also leaves A's follow-up B without a piece, yet the message must name the
            // duplicate.
            case "duplicate": pieces[1].name = "A"; break;
            case "unknown follow-up": pieces[0].matchingWorlds = ["C"]; break;
            case "no follow-up": pieces[1].matchingWorlds = []; break;
            case "unknown type": pieces[0].type = "Bridge"; break;
            case "breakable without its states": pieces[0].type = "Breakable"; break;
            // B is already at -1, so neither ordinary piece is left to open a level.
            case "no first piece": pieces[0].minimumLevel = -1; break;
            case "end without flag": pieces[2].parts.Clear(); break;
            case "gap without death zone": pieces[0].parts.RemoveAt(2); break;
            // The zone now covers z 9 to 11 only, so the gap is reported from z 11.
            case "death zone short of the gap": pieces[0].parts[2].at = [0, -8, 10]; pieces[0].parts[2].size = [3.4f, 2, 2]; break;
            // The ledge's underside, y -6.4, is above the zone's top at y -7.
            case "ledge in a gap": pieces[0].parts.Add(new() { name = "Rubble", kind = "block", at = [0, -6, 11], size = [2, 0.8f, 1.5f] }); break;
            case "hidden ledge in a gap":
                pieces[0].parts.Add(new() { kind = "group", hidden = true, parts = [new() { name = "Rubble", kind = "block", at = [0, -6, 11], size = [2, 0.8f, 1.5f] }] });
                break;
            // Spanning y -9 to -8.2, this ledge lies wholly within the zone's -9 to -7 and is
            // accepted.
            case "ledge inside the death zone": pieces[0].parts.Add(new() { name = "Rubble", kind = "block", at = [0, -8.6f, 11], size = [2, 0.8f, 1.5f] }); break;
            case "floor ends early": pieces[1].parts[0] = Block("Floor", 0, -9, 10, 20); break;
        }
        // Throws wants exactly InvalidDataException; a derived type would fail too.
        if (message is null) PieceLibrary.Check(pieces);
        else Assert.Contains(message, Assert.Throws<InvalidDataException>(() => PieceLibrary.Check(pieces)).Message);
    }

    [Fact]
    public void Every_piece_file_is_read_and_every_piece_can_follow_another()
    {
        var all = PieceLibrary.All;
        Assert.True(all.Count >= 20);
        foreach (var p in all.Where(p => !p.levelEnd))
            Assert.Contains(all, q => q.matchingWorlds.Contains(p.name));
    }
}
