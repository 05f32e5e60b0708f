/*
 * Covers how GameData keeps hearts, tokens and the clock for a signed-in player, and which changes
 * are reported to the server. Each test loads a PlayerDataHost, writes through the properties and
 * runs a frame with Step, after which the fake server's Reports show what was sent. Tests that
 * count reports first step once and clear the list, so that those caused by loading do not count.
 */
namespace Skyhop.Game.Tests.PlayerData;

public class GameDataTests
{
    /// <summary>
    /// The server's answer has to be filled in before Load, which takes the player's hearts and
    /// tokens from it.
    /// </summary>
    static PlayerDataHost SignedIn(int hearts, int tokens = 100) =>
        new PlayerDataHost(login: LoginServiceType.EMAIL, server: s => { s.Answer.Heart = hearts; s.Answer.Token = tokens; }).Load();

    /// <summary>
    /// Writing 13 over 10 keeps 10 in play, puts 3 in the inventory and reports +3. Writing 9 over
    /// 14 first moves 4 to the inventory, so the change is counted from 10 and is -1.
    /// </summary>
    [Theory]
    // server hearts, written value → hearts, inventory, reported change
    [InlineData(10, 13, 10, 3, 3)]
    [InlineData(5, 7, 7, 0, 2)]
    [InlineData(5, 0, 0, 0, -5)]
    [InlineData(14, 9, 9, 4, -1)] // the 4 above the cap went to the inventory at the read before the write
    [InlineData(10, 25, 10, 15, 15)]
    public void HeartsAreCappedAtTenAndTheRestGoesToTheInventory(int serverHearts, int write, int hearts, int inventory, int difHeart)
    {
        var app = SignedIn(serverHearts);
        app.Data.Heart = write;
        Assert.Equal(hearts, app.Data.Heart);
        Assert.Equal(inventory, app.Data.InventoryHeart);
        Assert.Equal(difHeart, app.Store.User!.DifHeart);
    }

    [Fact]
    public void HeartsAboveTenFromTheServerMoveToTheInventoryAtTheFirstRead()
    {
        var app = SignedIn(14);
        // The order of these reads matters: the inventory is still empty until Heart is read,
        // because that read moves the excess. Reading again must not move it twice.
        Assert.Equal(0, app.Data.InventoryHeart);
        Assert.Equal(10, app.Data.Heart);
        Assert.Equal(4, app.Data.InventoryHeart);
        Assert.Equal(10, app.Data.Heart);
        Assert.Equal(4, app.Data.InventoryHeart);
    }

    [Fact]
    public void AnInventoryHeartMovesWithoutAChangeToReportOrASave()
    {
        var app = SignedIn(12);
        app.Data.Heart = 9; // 2 stay in the inventory
        app.Step();
        app.Server.Reports.Clear();

        // The heart only changes place, 9 + 2 becoming 10 + 1, so the total is the same and the
        // server has nothing to hear.
        app.Data.GetHeartFromInventory();
        Assert.Equal((10, 1), (app.Data.Heart, app.Data.InventoryHeart));
        app.Step();
        Assert.Empty(app.Server.Reports);

        // With an empty inventory the call must change nothing, even though there is room for
        // hearts.
        app.Data.InventoryHeart = 0;
        app.Data.Heart = 3;
        app.Data.GetHeartFromInventory();
        Assert.Equal((3, 0), (app.Data.Heart, app.Data.InventoryHeart));
    }

    [Fact]
    public void TokenWritesInOneFrameAreReportedTogether()
    {
        var app = SignedIn(10, tokens: 100);
        app.Step();
        app.Server.Reports.Clear();

        app.Data.Coin += 1;
        app.Data.Coin += 1;
        app.Data.YellowToken += 1;
        app.Data.YellowToken += 1;
        app.Data.PurpleTokenInWeek += 2;
        app.Step();

        // The single report carries the sum of the writes, 1 + 1 for each kind, and not the last
        // one. The weekly count does not add to its Token value.
        var report = Assert.Single(app.Server.Reports);
        Assert.Equal((2, 2, 102), (report.Token, report.YellowToken, app.Data.Coin));
        Assert.Equal((2, 2), (app.Data.YellowToken, app.Data.PurpleTokenInWeek));
    }

    /// <summary>
    /// The name serves only the failure message; the action does the write. A new saved property
    /// needs a row here to be covered.
    /// </summary>
    public static TheoryData<string, Action<GameData>> SavedStateSetters => new()
    {
        { "HighScore", d => d.HighScore = 3 },
        { "PurpleTokenInWeek", d => d.PurpleTokenInWeek = 3 },
        { "YellowToken", d => d.YellowToken = 3 },
        { "Coin", d => d.Coin = 3 },
        { "Heart", d => d.Heart = 3 },
    };

    [Theory]
    [MemberData(nameof(SavedStateSetters))]
    public void EverySetterOfSavedStateAsksForASave(string property, Action<GameData> write)
    {
        var app = SignedIn(5);
        app.Step();
        app.Server.Reports.Clear();
        write(app.Data);
        app.Step();
        Assert.True(app.Server.Reports.Count == 1, $"{property} made {app.Server.Reports.Count} reports");
    }

    [Fact]
    public void TheUtcClockRunsWithRealTimeFromItsAnchor()
    {
        var app = new PlayerDataHost();
        Assert.Equal(PlayerDataHost.Start, app.Data.UTCNow);
        app.Advance(1000);
        Assert.Equal(PlayerDataHost.Start.AddSeconds(1000), app.Data.UTCNow);
        // Frames move the clock as well as Advance does: four frames of half a second add 2 to the
        // 1000 seconds.
        app.Host.FrameTime = 0.5f;
        app.Step(4);
        Assert.Equal(PlayerDataHost.Start.AddSeconds(1002), app.Data.UTCNow);

        var anchor = new DateTime(1994, 11, 15, 8, 12, 31, DateTimeKind.Utc);
        // A new anchor restarts the count, so the 1002 seconds that have already passed must not
        // be added to it.
        app.Data.SetStartTime(anchor);
        app.Advance(1.5);
        Assert.Equal(anchor.AddSeconds(1.5), app.Data.UTCNow);
        Assert.Equal(DateTimeKind.Utc, app.Data.UTCNow.Kind);
    }
}
