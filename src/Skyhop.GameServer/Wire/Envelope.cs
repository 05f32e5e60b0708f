using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Skyhop.GameServer.Wire;

/// <summary>
/// The sealed envelope shared with the game: AES-256-CBC with PKCS#7 and an HMAC-SHA256 tag over iv + value,
/// both keyed with the 32 UTF-8 bytes of the shared key; the envelope text is Base64 of {"iv":…,"value":…,"mac":…}.
/// </summary>
public sealed class Envelope
{
    private readonly byte[] _key;

    public Envelope(string sharedKey)
    {
        _key = Encoding.UTF8.GetBytes(sharedKey);
        if (_key.Length != 32)
        {
            throw new ArgumentException("The shared key must be 32 bytes of UTF-8 text.", nameof(sharedKey));
        }
    }

    /// <summary>Seals a text with a fresh random IV.</summary>
    public string Seal(string plainText)
    {
        using var aes = Aes.Create();
        aes.Key = _key;
        aes.GenerateIV();
        byte[] cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), aes.IV, PaddingMode.PKCS7);
        string iv = Convert.ToBase64String(aes.IV);
        string value = Convert.ToBase64String(cipher);
        string mac = Convert.ToHexStringLower(Tag(iv, value));
        byte[] json = JsonSerializer.SerializeToUtf8Bytes(new SealedParts { iv = iv, value = value, mac = mac }, WireJson.Options);
        return Convert.ToBase64String(json);
    }

    /// <summary>
    /// Opens an envelope. The tag is compared in constant time before anything is decrypted; every kind of
    /// fault (not Base64, not JSON, wrong tag, bad padding, not UTF-8) gives the same false.
    /// </summary>
    public bool TryOpen(string envelope, [NotNullWhen(true)] out string? plainText)
    {
        plainText = null;
        try
        {
            byte[] json = Convert.FromBase64String(envelope);
            var parts = JsonSerializer.Deserialize<SealedParts>(json);
            if (parts?.iv is not { } iv || parts.value is not { } value || parts.mac is not { } mac)
            {
                return false;
            }
            byte[] expected = Encoding.ASCII.GetBytes(Convert.ToHexStringLower(Tag(iv, value)));
            if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.UTF8.GetBytes(mac)))
            {
                return false;
            }
            byte[] ivBytes = Convert.FromBase64String(iv);
            if (ivBytes.Length != 16)
            {
                return false;
            }
            using var aes = Aes.Create();
            aes.Key = _key;
            byte[] plain = aes.DecryptCbc(Convert.FromBase64String(value), ivBytes, PaddingMode.PKCS7);
            return StrictUtf8.TryDecode(plain, out plainText);
        }
        catch (Exception e) when (e is FormatException or JsonException or CryptographicException or ArgumentException)
        {
            return false;
        }
    }

    private byte[] Tag(string iv, string value) => HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(iv + value));

    private sealed class SealedParts
    {
        public string? iv { get; set; }
        public string? value { get; set; }
        public string? mac { get; set; }
    }
}
