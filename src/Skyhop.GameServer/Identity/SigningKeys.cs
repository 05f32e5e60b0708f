using System.Security.Cryptography;
using System.Text;
using Skyhop.GameServer.Data;

namespace Skyhop.GameServer.Identity;

/// <summary>
/// The development identity provider's RSA signing key, one for all instances, kept in the database sealed with
/// AES-GCM under a key drawn from the server's shared key (the database never holds it in the clear).
/// </summary>
internal static class SigningKeys
{
    private const string KeyName = "dev-idp-signing";
    private static readonly byte[] Purpose = Encoding.ASCII.GetBytes("skyhop dev identity provider signing key");

    /// <summary>The stored key; the first instance to start makes it. A stored key that does not open is replaced.</summary>
    public static async Task<RSA> LoadOrCreateAsync(Database database, string sharedKey, TimeProvider clock, CancellationToken cancel)
    {
        byte[] sealKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, Encoding.UTF8.GetBytes(sharedKey), 32, info: Purpose);
        for (int attempt = 0; attempt < 3; attempt++)
        {
            string? stored = await database.ReadAsync(c => c.Cmd(null, "SELECT sealed_key FROM idp_keys WHERE id = @id", ("id", KeyName))
                .FirstAsync(r => r.Text(0), cancel), cancel);
            if (stored != null && Open(stored, sealKey) is { } key)
            {
                return key;
            }
            var fresh = RSA.Create(2048);
            string sealedKey = Seal(fresh.ExportPkcs8PrivateKey(), sealKey);
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            // Only one instance's key is kept: an insert that loses the race, or a replacement of a key another
            // instance already replaced, changes nothing, and the next round reads the winner.
            int written = await database.InTransactionAsync((c, t) => stored == null
                ? c.Cmd(t, "INSERT INTO idp_keys (id, sealed_key, created_at) VALUES (@id, @k, @now) ON CONFLICT (id) DO NOTHING",
                    ("id", KeyName), ("k", sealedKey), ("now", now)).ExecAsync(cancel)
                : c.Cmd(t, "UPDATE idp_keys SET sealed_key = @k, created_at = @now WHERE id = @id AND sealed_key = @old",
                    ("id", KeyName), ("k", sealedKey), ("now", now), ("old", stored)).ExecAsync(cancel), cancel);
            if (written == 1)
            {
                return fresh;
            }
            fresh.Dispose();
        }
        throw new InvalidOperationException("The development identity provider's signing key could not be stored.");
    }

    internal static string Seal(byte[] plain, byte[] key)
    {
        byte[] nonce = RandomNumberGenerator.GetBytes(12);
        byte[] tag = new byte[16];
        byte[] cipher = new byte[plain.Length];
        using var aes = new AesGcm(key, tag.Length);
        aes.Encrypt(nonce, plain, cipher, tag);
        CryptographicOperations.ZeroMemory(plain);
        return Convert.ToBase64String([.. nonce, .. tag, .. cipher]);
    }

    /// <summary>The key a sealed text holds, or null for any text that does not open (wrong shared key, damaged row).</summary>
    internal static RSA? Open(string sealedText, byte[] key)
    {
        try
        {
            byte[] all = Convert.FromBase64String(sealedText);
            if (all.Length < 12 + 16 + 1)
            {
                return null;
            }
            byte[] plain = new byte[all.Length - 28];
            using (var aes = new AesGcm(key, 16))
            {
                aes.Decrypt(all.AsSpan(0, 12), all.AsSpan(28), all.AsSpan(12, 16), plain);
            }
            var rsa = RSA.Create();
            rsa.ImportPkcs8PrivateKey(plain, out _);
            CryptographicOperations.ZeroMemory(plain);
            return rsa;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
    }
}
