using System.Security.Cryptography;
using System.Text;

namespace Skyhop.Game;

/// <summary>
/// The stored access token, sealed at rest with AES-GCM under the key store's key: "sealed:v1:" then
/// Base64 of nonce, ciphertext and tag. A token without the prefix is a plain one from an older build.
/// </summary>
public static class TokenSeal
{
    public const string Prefix = "sealed:v1:";
    const int NonceLength = 12, TagLength = 16;

    public static bool IsSealed(string? stored) => stored is not null && stored.StartsWith(Prefix, StringComparison.Ordinal);

    public static string Seal(string token, byte[] key)
    {
        var plain = Encoding.UTF8.GetBytes(token);
        var output = new byte[NonceLength + plain.Length + TagLength];
        var nonce = output.AsSpan(0, NonceLength);
        RandomNumberGenerator.Fill(nonce);
        using var gcm = new AesGcm(key, TagLength);
        gcm.Encrypt(nonce, plain, output.AsSpan(NonceLength, plain.Length), output.AsSpan(NonceLength + plain.Length));
        return Prefix + Convert.ToBase64String(output);
    }

    /// <summary>The token inside a sealed text; false when it cannot be opened (another key, damaged text).</summary>
    public static bool TryOpen(string stored, byte[] key, out string token)
    {
        token = "";
        try
        {
            var bytes = Convert.FromBase64String(stored[Prefix.Length..]);
            if (bytes.Length < NonceLength + TagLength) return false;
            var plain = new byte[bytes.Length - NonceLength - TagLength];
            using var gcm = new AesGcm(key, TagLength);
            gcm.Decrypt(bytes.AsSpan(0, NonceLength), bytes.AsSpan(NonceLength, plain.Length), bytes.AsSpan(NonceLength + plain.Length), plain);
            token = Encoding.UTF8.GetString(plain);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return false;
        }
    }
}
