using System.Security.Cryptography;
using System.Text;
using Skyhop.GameServer.Data;

namespace Skyhop.GameServer.Identity;

/// <summary>
/// The sign-up pages' own sign-in at the development identity provider: the page sends the player to the
/// provider, takes the code back, exchanges it and fills the proven ID token into the sign-up form. The pending
/// sign-ins are kept in the database, so the answer may come back to any instance.
/// </summary>
public sealed class SignupSignIn
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);
    private readonly DevIdentityProvider _idp;
    private readonly Database _database;
    private readonly TimeProvider _clock;

    public SignupSignIn(DevIdentityProvider idp, Database database, TimeProvider clock)
    {
        _idp = idp;
        _database = database;
        _clock = clock;
    }

    public string CallbackUri(int provider) => _idp.Issuer[..^"idp".Length] + $"auth/{DevIdentityProvider.Clients[provider].Service}/callback";

    /// <summary>Where to send the player to prove the social account: the provider's sign-in page.</summary>
    public async Task<string> StartAsync(int provider, CancellationToken cancel)
    {
        string state = Random(), verifier = Random();
        long expires = (_clock.GetUtcNow() + Lifetime).ToUnixTimeMilliseconds();
        await _database.InTransactionAsync((c, t) => c.Cmd(t,
            "INSERT INTO signin_pending (state_hash, provider, verifier, expires_at) VALUES (@s, @p, @v, @x)",
            ("s", Hash(state)), ("p", (long)provider), ("v", verifier), ("x", expires)).ExecAsync(cancel), cancel);
        string challenge = Jwt.Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        return IdentityEndpoints.WithQuery(_idp.Issuer + "/authorize",
            ("client_id", DevIdentityProvider.Clients[provider].ClientId), ("redirect_uri", CallbackUri(provider)), ("response_type", "code"),
            ("scope", IdentityEndpoints.Scopes), ("state", state), ("nonce", Random()), ("code_challenge", challenge), ("code_challenge_method", "S256"));
    }

    /// <summary>The ID token the provider's answer proves, once per sign-in; null when it was refused, cancelled or forged.</summary>
    public async Task<string?> FinishAsync(int provider, string state, string code, CancellationToken cancel)
    {
        long now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        var pending = await _database.InTransactionAsync((c, t) => c.Cmd(t,
            "DELETE FROM signin_pending WHERE state_hash = @s RETURNING provider, verifier, expires_at", ("s", Hash(state)))
            .FirstAsync(r => (Provider: r.Long(0), Verifier: r.Text(1), Expires: r.Long(2)), cancel), cancel);
        if (pending.Verifier == null || pending.Provider != provider || pending.Expires < now || code.Length == 0)
        {
            return null;
        }
        var tokens = await _idp.ExchangeAsync(code, DevIdentityProvider.Clients[provider].ClientId, CallbackUri(provider), pending.Verifier, cancel);
        return tokens?.IdToken;
    }

    private static string Random() => Jwt.Base64Url(RandomNumberGenerator.GetBytes(32));

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
