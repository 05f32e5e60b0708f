/*
 * Pins how a user record keeps its values next to the changes not yet reported: a new record
 * starts with zero differences, token writes add up, and a tier update leaves the old expiry when
 * given an empty one.
 */
namespace Skyhop.Game.Tests.PlayerData;

public class UserDataTests
{
    [Fact]
    public void ANewRecordHasNoChangesAndKeepsOnlyAGivenExpiry()
    {
        var user = new UserData("u-1", 120, 14, 3, "");
        Assert.Equal(("u-1", 120, 14, 3), (user.UserID, user.Token, user.Heart, user.SupporterLevel));
        Assert.Equal(("", 0, 0, 0), (user.Memo, user.DifToken, user.DifHeart, user.LevelGetToken));
        Assert.Equal("", user.TierExpired);
        Assert.Equal("2025-12-31", new UserData("u-1", 0, 0, 4, "2025-12-31").TierExpired);
    }

    [Fact]
    public void EveryTokenWriteAddsToTheUnreportedChange()
    {
        var user = new UserData("u-1", 100, 10, 0, null);
        user.Token = 101;
        // The differences add up: 100 to 101 gives 1, and 101 to 103 adds 2, so 3.
        user.Token = 103;
        Assert.Equal(103, user.Token);
        Assert.Equal(3, user.DifToken);
        // Going from 103 to 90 adds -13 to the 3, leaving -10.
        user.Token = 90;
        Assert.Equal(-10, user.DifToken);
    }

    [Theory]
    [InlineData(4, "2026-01-01", 4, "2026-01-01")]
    [InlineData(0, "", 0, "2025-06-30")] // an empty expiry keeps the old one
    public void UpdateTierReplacesTheTierAndAGivenExpiry(int tier, string expiry, int expectedTier, string expectedExpiry)
    {
        var user = new UserData("u-1", 0, 0, 3, "2025-06-30");
        user.UpdateTier(tier, expiry);
        Assert.Equal(expectedTier, user.SupporterLevel);
        Assert.Equal(expectedExpiry, user.TierExpired);
    }
}
