/*
 * Pins the sealed envelope shared with the server: Base64 around a JSON record of iv, value and
 * mac. The tests seal a text, then open it again, inspect its record, or damage it and expect an
 * error. Inner and Rewrap take off and put back the outer Base64 and JSON without the key, so a
 * test can alter one field and leave the others as sealed.
 */
using System.Text;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Server;

public class CryptUtilTests
{
    const string Key = ApiHost.Key;

    static EncryptionKey Inner(string envelope) => PlainJson.Deserialize<EncryptionKey>(Encoding.UTF8.GetString(Convert.FromBase64String(envelope)));

    /// <summary>
    /// The mac is not computed again here, so a changed iv or value no longer matches its tag.
    /// </summary>
    static string Rewrap(EncryptionKey record) => Convert.ToBase64String(Encoding.UTF8.GetBytes(PlainJson.Serialize(record)));

    [Theory]
    [InlineData("")]
    [InlineData("{\"AuthToken\":\"\",\"GameSessionId\":\"0\"}")]
    [InlineData("héllo — ✓ 🎉")]
    public void A_sealed_text_opens_to_the_same_text_and_two_seals_differ_everywhere(string plain)
    {
        var first = CryptUtil.Encrypt(plain, Key);
        var second = CryptUtil.Encrypt(plain, Key);

        Assert.Equal(plain, CryptUtil.Decrypt(first, Key));
        Assert.Equal(plain, CryptUtil.Decrypt(second, Key));
        var (a, b) = (Inner(first), Inner(second));
        // Each seal needs a fresh iv; with a repeated one, equal texts would give equal values and
        // tags under the same key.
        Assert.NotEqual(a.iv, b.iv);
        Assert.NotEqual(a.value, b.value);
        Assert.NotEqual(a.mac, b.mac);
    }

    [Fact]
    public void The_envelope_is_base64_of_iv_value_mac_json_with_a_lower_case_tag_over_iv_then_value()
    {
        var envelope = CryptUtil.Encrypt("", Key);
        var json = Encoding.UTF8.GetString(Convert.FromBase64String(envelope));
        var record = Inner(envelope);

        Assert.StartsWith("{\"iv\":\"", json);
        // The pattern fixes the order of the fields and allows no spaces; 64 hex digits are the 32
        // bytes of a SHA-256 tag.
        Assert.Matches("^\\{\"iv\":\"[^\"]+\",\"value\":\"[^\"]+\",\"mac\":\"[0-9a-f]{64}\"\\}$", json);
        Assert.Equal(16, Convert.FromBase64String(record.iv).Length);
        // An empty text is one block of padding.
        Assert.Equal(24, record.value.Length);
        // The tag covers the Base64 texts of iv and value joined together, not their decoded
        // bytes.
        Assert.Equal(Convert.ToHexStringLower(CryptUtil.HmacSHA256(record.iv + record.value, Key)), record.mac);
    }

    /// <summary>
    /// Each row turns a good envelope into a bad one. Flip changes only the first character, A to B
    /// and anything else to A, so the text stays valid Base64 of the same length and the damage is
    /// not caught as a format error.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damaged => new()
    {
        { "not base64", _ => "%%% not an envelope %%%" },
        { "base64 of no json", _ => Convert.ToBase64String("hello"u8.ToArray()) },
        { "one character of value", e => { var r = Inner(e); r.value = Flip(r.value); return Rewrap(r); } },
        { "one character of iv", e => { var r = Inner(e); r.iv = Flip(r.iv); return Rewrap(r); } },
        { "tag in upper case", e => { var r = Inner(e); r.mac = r.mac.ToUpperInvariant(); return Rewrap(r); } },
        { "tag cut short", e => { var r = Inner(e); r.mac = r.mac[..10]; return Rewrap(r); } },
        { "no tag", e => { var r = Inner(e); r.mac = null!; return Rewrap(r); } },
        { "truncated", e => e[..(e.Length / 2)] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_envelope_fails_to_open_with_the_one_decrypting_error(string what, Func<string, string> damage)
    {
        var envelope = damage(CryptUtil.Encrypt("{\"Heart\":3}", Key));

        // Any exception type passes; what callers can rely on is the start of the message, the
        // same for a bad format and a bad tag.
        var error = Assert.ThrowsAny<Exception>(() => CryptUtil.Decrypt(envelope, Key));
        Assert.True(error.Message.StartsWith("Error decrypting: ", StringComparison.Ordinal), $"{what}: {error.Message}");
    }

    [Fact]
    public void An_envelope_sealed_under_another_key_does_not_open()
    {
        // This key has 32 characters like the real one, so sealing succeeds and only the opening
        // can fail.
        var envelope = CryptUtil.Encrypt("secret", "ffffffffffffffffffffffffffffffff");
        var error = Assert.ThrowsAny<Exception>(() => CryptUtil.Decrypt(envelope, Key));
        Assert.StartsWith("Error decrypting: ", error.Message);
    }

    [Fact]
    public void A_key_of_the_wrong_length_fails_to_seal_with_the_encrypting_error()
    {
        // Five characters do not make a valid AES key, and the failure must come from sealing,
        // with its own message prefix.
        var error = Assert.ThrowsAny<Exception>(() => CryptUtil.Encrypt("x", "short"));
        Assert.StartsWith("Error encrypting: ", error.Message);
    }

    // A valid Base64 character swapped for another valid one.
    static string Flip(string text) => (text[0] == 'A' ? "B" : "A") + text[1..];
}
