namespace Skyhop.Game.Tests.World;

public class PieceLibraryTests
{
    static List<PieceData> Pieces() =>
    [
        new() { name = "A", matchingWorlds = ["B"], entry = [0, 4, 1, 3, 16, 1] },
        new() { name = "B", matchingWorlds = ["A"], entry = [0, 4, 1, 3, 16, 1], minimumLevel = -1 },
        new() { name = "End", levelEnd = true, entry = [0, 4, 1, 3, 16, 1], flagZone = [0, 4, 14, 3, 16, 1], parts = [new() { kind = "flag" }] },
    ];

    [Theory]
    [InlineData("valid", null)]
    [InlineData("duplicate", "Two level pieces")]
    [InlineData("unknown follow-up", "does not exist")]
    [InlineData("no follow-up", "nothing that may follow")]
    [InlineData("unknown type", "unknown type")]
    [InlineData("breakable without its states", "broken and its intact group")]
    [InlineData("no first piece", "may open a level")]
    [InlineData("end without flag", "needs a flag")]
    public void The_library_refuses_pieces_a_level_cannot_be_built_from(string fault, string? message)
    {
        var pieces = Pieces();
        switch (fault)
        {
            case "duplicate": pieces[1].name = "A"; break;
            case "unknown follow-up": pieces[0].matchingWorlds = ["C"]; break;
            case "no follow-up": pieces[1].matchingWorlds = []; break;
            case "unknown type": pieces[0].type = "Bridge"; break;
            case "breakable without its states": pieces[0].type = "Breakable"; break;
            case "no first piece": pieces[0].minimumLevel = -1; break;
            case "end without flag": pieces[2].parts.Clear(); break;
        }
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
