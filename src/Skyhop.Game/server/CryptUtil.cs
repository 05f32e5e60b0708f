using System.Security.Cryptography;
using System.Text;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Seals and opens the envelope every request body travels in: AES-256-CBC with PKCS#7 under the shared
/// key, a fresh IV per seal and an HMAC-SHA256 tag over the IV and ciphertext texts. The tag is checked
/// in constant time before anything is decrypted; every failure to open is a "Error decrypting: " exception.
/// </summary>
public static class CryptUtil
{
    public static readonly Encoding encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    const int IvLength = 16;

    /// <summary>The envelope text sealing <paramref name="plainText"/>.</summary>
    public static string Encrypt(string plainText, string key)
    {
        try
        {
            using var aes = CreateCipher(key);
            aes.GenerateIV();
            var cipher = aes.EncryptCbc(encoding.GetBytes(plainText ?? ""), aes.IV, PaddingMode.PKCS7);
            var record = new EncryptionKey
            {
                iv = Convert.ToBase64String(aes.IV),
                value = Convert.ToBase64String(cipher),
            };
            record.mac = Convert.ToHexStringLower(HmacSHA256(record.iv + record.value, key));
            return Convert.ToBase64String(encoding.GetBytes(PlainJson.Serialize(record)));
        }
        catch (Exception e)
        {
            throw new CryptographicException("Error encrypting: " + e.Message, e);
        }
    }

    /// <summary>The plain text inside the envelope <paramref name="plainText"/>.</summary>
    public static string Decrypt(string plainText, string key)
    {
        try
        {
            using var aes = CreateCipher(key);
            var json = encoding.GetString(Convert.FromBase64String(plainText ?? ""));
            var record = PlainJson.Deserialize<EncryptionKey>(json);
            if (record.iv is null || record.value is null || record.mac is null) throw new FormatException("The envelope is incomplete.");
            var expected = HmacSHA256(record.iv + record.value, key);
            var given = ParseHex(record.mac);
            if (!CryptographicOperations.FixedTimeEquals(expected, given)) throw new CryptographicException("The tag does not match.");
            var iv = Convert.FromBase64String(record.iv);
            if (iv.Length != IvLength) throw new FormatException("The IV is not 16 bytes.");
            var plain = aes.DecryptCbc(Convert.FromBase64String(record.value), iv, PaddingMode.PKCS7);
            return encoding.GetString(plain);
        }
        catch (Exception e)
        {
            throw new CryptographicException("Error decrypting: " + e.Message, e);
        }
    }

    /// <summary>HMAC-SHA256 of the UTF-8 bytes of <paramref name="data"/> under the UTF-8 bytes of <paramref name="key"/>.</summary>
    public static byte[] HmacSHA256(string data, string key) =>
        HMACSHA256.HashData(encoding.GetBytes(key ?? ""), encoding.GetBytes(data ?? ""));

    static Aes CreateCipher(string key)
    {
        var aes = Aes.Create();
        aes.KeySize = 256;
        aes.BlockSize = 128;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = encoding.GetBytes(key ?? "");
        return aes;
    }

    // A tag of the wrong length or with other characters compares as a mismatch, in the same constant time.
    static byte[] ParseHex(string hex)
    {
        var bytes = new byte[32];
        if (hex.Length != 64) return [];
        for (int i = 0; i < 32; i++)
        {
            int hi = Nibble(hex[2 * i]), lo = Nibble(hex[2 * i + 1]);
            if (hi < 0 || lo < 0) return [];
            bytes[i] = (byte)(hi << 4 | lo);
        }
        return bytes;
    }

    static int Nibble(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        _ => -1,
    };
}
