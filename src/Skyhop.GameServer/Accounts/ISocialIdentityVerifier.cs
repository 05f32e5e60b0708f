namespace Skyhop.GameServer.Accounts;

/// <summary>Checks the ID token of a social login and tells whose it is.</summary>
public interface ISocialIdentityVerifier
{
    /// <summary>The provider's account id the token proves, or null when the token does not hold.</summary>
    Task<string?> VerifyAsync(int provider, string idToken, CancellationToken cancel);
}

/// <summary>The verifier while no identity provider is set up: no token proves anything.</summary>
public sealed class NoSocialIdentityVerifier : ISocialIdentityVerifier
{
    public Task<string?> VerifyAsync(int provider, string idToken, CancellationToken cancel) => Task.FromResult<string?>(null);
}
