/*
 * Checks the sealed envelope in both directions against the test-side sealing in TestSeal, which
 * uses the same key. An envelope is Base64 over a JSON object of iv, value and mac. Opening must
 * report a bad envelope through its result, while a bad key must already fail in the constructor.
 */
using System.Text;
using System.Text.Json;
using Skyhop.GameServer.Tests.Support;
using Skyhop.GameServer.Wire;

namespace Skyhop.GameServer.Tests;

public class EnvelopeTests
{
    private readonly Envelope _envelope = new(TestSeal.Key);

    /// <summary>
    /// Covers no text, a text within one block, and a text of several blocks whose non-ASCII
    /// letters make its byte count differ from its character count.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Heart\":3}")]
    [InlineData("Grüße, 世界 and a long text that runs over several cipher blocks of sixteen bytes each")]
    public void Opens_what_the_game_seals_and_the_game_opens_what_it_seals(string text)
    {
        Assert.True(_envelope.TryOpen(TestSeal.Seal(text), out string? opened));
        Assert.Equal(text, opened);
        Assert.Equal(text, TestSeal.Open(_envelope.Seal(text)));
    }

    [Fact]
    public void Sealing_twice_gives_two_envelopes_and_an_empty_text_one_block()
    {
        string a = _envelope.Seal("same"), b = _envelope.Seal("same");
        Assert.NotEqual(a, b);
        Assert.StartsWith("eyJpdiI6", a);
        using var parts = JsonDocument.Parse(Convert.FromBase64String(_envelope.Seal("")));
        // Padding fills an empty text up to one block of 16 bytes, and 16 bytes in Base64 take 24
        // characters.
        Assert.Equal(24, parts.RootElement.GetProperty("value").GetString()!.Length);
        string mac = parts.RootElement.GetProperty("mac").GetString()!;
        Assert.Matches("^[0-9a-f]{64}$", mac);
        // The names are compared in document order, so reordering the members breaks this test.
        Assert.Equal(["iv", "value", "mac"], parts.RootElement.EnumerateObject().Select(p => p.Name));
    }

    public static TheoryData<string> Broken()
    {
        string good = TestSeal.Seal("{\"x\":1}");
        using var doc = JsonDocument.Parse(Convert.FromBase64String(good));
        string iv = doc.RootElement.GetProperty("iv").GetString()!;
        string value = doc.RootElement.GetProperty("value").GetString()!;
        string mac = doc.RootElement.GetProperty("mac").GetString()!;
        // Rebuilds an envelope in the normal layout, so a row differs from the good one only in
        // the part it changes.
        string Pack(string i, string v, string m) =>
            Convert.ToBase64String(Encoding.UTF8.GetBytes($"{{\"iv\":\"{i}\",\"value\":\"{v}\",\"mac\":\"{m}\"}}"));
        // Always returns a different character that is still valid Base64, so the row fails on its
        // changed bytes and not on its encoding.
        char Flip(char c) => c == 'A' ? 'B' : 'A';
        // The upper-case mac stands for the same bytes and must still be refused, so the match is
        // on the exact lower-case text.
        return new TheoryData<string>
        {
            "not base64 at all!",
            Convert.ToBase64String(Encoding.UTF8.GetBytes("not json")),
            Pack(iv, Flip(value[0]) + value[1..], mac),
            Pack(Flip(iv[0]) + iv[1..], value, mac),
            Pack(iv, value, mac.ToUpperInvariant()),
            Pack(iv, value, mac[..^1]),
            Pack(iv, value, ""),
            TestSeal.Seal("{\"x\":1}", "another-key-of-32-characters-xyz"),
            Convert.ToBase64String(Encoding.UTF8.GetBytes($"{{\"iv\":\"{iv}\",\"value\":\"{value}\"}}")),
            "",
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Refuses_every_envelope_that_does_not_hold_without_throwing(string envelope)
    {
        Assert.False(_envelope.TryOpen(envelope, out string? opened));
        Assert.Null(opened);
    }

    /// <summary>
    /// One key is too short and one too long, so a mere minimum length would not pass.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("a key that is far longer than thirty-two characters")]
    public void A_key_that_is_not_32_bytes_is_refused_at_start(string key)
    {
        Assert.Throws<ArgumentException>(() => new Envelope(key));
    }
}
