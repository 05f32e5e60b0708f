using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Skyhop.GameServer.Identity;

/// <summary>
/// The sign-up pages' own sign-in at the development identity provider: the page sends the player to the
/// provider, takes the code back, exchanges it and fills the proven ID token into the sign-up form.
/// </summary>
public sealed class SignupSignIn
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);
    private readonly ConcurrentDictionary<string, (int Provider, string Verifier, DateTimeOffset Expires)> _pending = new();
    private readonly DevIdentityProvider _idp;
    private readonly TimeProvider _clock;

    public SignupSignIn(DevIdentityProvider idp, TimeProvider clock)
    {
        _idp = idp;
        _clock = clock;
    }

    public string CallbackUri(int provider) => _idp.Issuer[..^"idp".Length] + $"auth/{DevIdentityProvider.Clients[provider].Service}/callback";

    /// <summary>Where to send the player to prove the social account: the provider's sign-in page.</summary>
    public string Start(int provider)
    {
        DateTimeOffset now = _clock.GetUtcNow();
        foreach (var (key, pending) in _pending)
        {
            if (pending.Expires < now)
            {
                _pending.TryRemove(key, out _);
            }
        }
        string state = Random(), verifier = Random();
        _pending[state] = (provider, verifier, now + Lifetime);
        string challenge = Jwt.Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        return IdentityEndpoints.WithQuery(_idp.Issuer + "/authorize",
            ("client_id", DevIdentityProvider.Clients[provider].ClientId), ("redirect_uri", CallbackUri(provider)), ("response_type", "code"),
            ("scope", IdentityEndpoints.Scopes), ("state", state), ("nonce", Random()), ("code_challenge", challenge), ("code_challenge_method", "S256"));
    }

    /// <summary>The ID token the provider's answer proves, once per sign-in; null when it was refused, cancelled or forged.</summary>
    public string? Finish(int provider, string state, string code)
    {
        if (!_pending.TryRemove(state, out var pending) || pending.Provider != provider || pending.Expires < _clock.GetUtcNow() || code.Length == 0)
        {
            return null;
        }
        return _idp.Exchange(code, DevIdentityProvider.Clients[provider].ClientId, CallbackUri(provider), pending.Verifier)?.IdToken;
    }

    private static string Random() => Jwt.Base64Url(RandomNumberGenerator.GetBytes(32));
}
