/*
 * Pins the JSON text that WireJson.Write makes of a UserInfor and decides which input
 * WireJson.TryRead takes. Each test stands alone: one compares the whole written string, the
 * others check that TryRead fills a record or reports unusable input by returning false, not by
 * throwing.
 */
using Skyhop.GameServer.Wire;

namespace Skyhop.GameServer.Tests;

public class WireJsonTests
{
    [Fact]
    public void Records_are_written_in_declaration_order_with_byte_arrays_as_numbers()
    {
        // YellowToken, Heart and Level are not set here, yet the expected text holds them as 0, so
        // members at zero must still be written.
        string json = WireJson.Write(new UserInfor { UserID = "7", Token = 2, GameSave = [65, 66], Memo = "Spin", ReportId = "r1" });
        Assert.Equal("{\"UserID\":\"7\",\"Token\":2,\"YellowToken\":0,\"Heart\":0,\"GameSave\":[65,66],\"Memo\":\"Spin\",\"Level\":0,\"ReportId\":\"r1\"}", json);
    }

    [Theory]
    [InlineData("{\"UserID\":\"7\",\"Token\":1}", "7", 1)]
    [InlineData("{\"UserID\":\"7\",\"Unknown\":[1,2],\"Token\":-4}", "7", -4)]
    [InlineData("{}", "", 0)]
    public void Reading_ignores_unknown_keys_and_leaves_missing_ones_at_zero(string json, string user, int token)
    {
        Assert.True(WireJson.TryRead(json, out UserInfor? report));
        Assert.Equal(user, report.UserID);
        Assert.Equal(token, report.Token);
        Assert.Equal("", report.ReportId);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"GameSave\":[256]}")]
    [InlineData("{\"GameSave\":\"QUJD\"}")]
    [InlineData("{\"Token\":\"5\"}")]
    [InlineData("{\"Token\":1.5}")]
    [InlineData("{\"UserID\":\"7\"")]
    [InlineData("")]
    public void Text_that_is_not_such_a_record_reads_as_false(string json)
    {
        Assert.False(WireJson.TryRead(json, out UserInfor? _));
    }

    [Fact]
    public void Bytes_that_are_not_utf8_read_as_false()
    {
        // The byte 0xFF never occurs in UTF-8, so the braces around it cannot make this readable.
        Assert.False(WireJson.TryRead(new byte[] { 0x7B, 0xFF, 0x7D }, out UserInfor? _));
    }
}
