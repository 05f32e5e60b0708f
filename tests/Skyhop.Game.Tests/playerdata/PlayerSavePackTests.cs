/*
 * Checks the text form of PlayerSavePack: what ToSaveText writes, and what FromSaveText accepts,
 * fills in or rejects. Numbers are stored shifted left by one bit, so the text holds twice the
 * value and reading halves it. Missing keys fall back to a new pack's values, while malformed text
 * raises a FormatException.
 */
namespace Skyhop.Game.Tests.PlayerData;

public class PlayerSavePackTests
{
    /// <summary>
    /// The key order matters, as the whole text is compared. Level 1 appears as 2 because of the
    /// shift.
    /// </summary>
    const string NewPackText =
        "{\"SaveData\":{\"_purpleTokenInWeek\":0,\"_yellowToken\":0,\"_highScore\":0,\"_level\":2,\"_nextLifeTime\":0," +
        "\"_freeSpinRemain\":0,\"_nextFreeSpin\":0,\"_freeWatchAdsSpinRemain\":0,\"_nextFreeToken\":0,\"_freeWatchAdsTokenRemain\":0}}";

    [Fact]
    public void ANewPackReadsAsTheNewSaveText()
    {
        var pack = new PlayerSavePack();
        Assert.Equal(NewPackText, pack.ToSaveText());
        Assert.Equal(1, pack.SaveData.Level);
    }

    [Fact]
    public void ValuesAreWrittenShiftedAndTimesAsExactLongs()
    {
        var pack = new PlayerSavePack();
        pack.SaveData.PurpleTokenInWeek = 30;
        pack.SaveData.HighScore = 7;
        // Far above 2^53, so a detour through double would lose the last digits; doubled, it still
        // fits a long.
        pack.SaveData.NextLifeTime = 638_765_432_109_876_543L;
        var text = pack.ToSaveText();
        Assert.Contains("\"_purpleTokenInWeek\":60,", text);
        Assert.Contains("\"_highScore\":14,", text);
        Assert.Contains("\"_nextLifeTime\":1277530864219753086,", text);

        var back = PlayerSavePack.FromSaveText(text).SaveData;
        Assert.Equal(30, back.PurpleTokenInWeek);
        Assert.Equal(7, back.HighScore);
        Assert.Equal(638_765_432_109_876_543L, back.NextLifeTime);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"SaveData\":{}}")]
    [InlineData("{\"SaveData\":{\"_highScore\":8}}")]
    [InlineData("{\"Other\":[1,2],\"SaveData\":{\"_highScore\":8,\"_coins\":5,\"_extra\":{\"a\":\"b\"}}}")]
    [InlineData("{\"SaveData\":{\"\\uD800\":1,\"_highScore\":8}}")]
    [InlineData("{\"\\uDFFF\\uD800\":[1],\"SaveData\":{\"_highScore\":8,\"\\uD800\":1}}")]
    public void MissingKeysReadAsANewPackAndUnknownKeysAreIgnored(string text)
    {
        // The lone surrogate escapes sit in unknown keys and must be skipped like any other. A
        // stored 8 reads as 4, and a missing level reads as 1, not 0.
        var save = PlayerSavePack.FromSaveText(text).SaveData;
        Assert.Equal(1, save.Level);
        Assert.Equal(text.Contains("_highScore") ? 4 : 0, save.HighScore);
        Assert.Equal(0, save.NextLifeTime);
    }

    /// <summary>
    /// Besides broken JSON, this covers valid JSON of the wrong shape, null where a value is
    /// needed, and 99999999999, which exceeds an int.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"SaveData\":{\"_purpleTokenInWeek\":6,\"_yel")] // cut short
    [InlineData("not json")]
    [InlineData("{\"SaveData\":{\"_highScore\":\"many\"}}")]
    [InlineData("{\"SaveData\":{\"_highScore\":99999999999}}")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("5")]
    [InlineData("\"SaveData\"")]
    [InlineData("{\"SaveData\":null}")]
    [InlineData("{\"SaveData\":{\"_highScore\":null}}")]
    public void TextThatIsNoSavePackIsAFormatError(string text)
    {
        // Assert.Throws wants exactly this type, so a parser's own exception must not leak out.
        Assert.Throws<FormatException>(() => PlayerSavePack.FromSaveText(text));
    }
}
