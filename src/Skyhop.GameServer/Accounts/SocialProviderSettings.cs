namespace Skyhop.GameServer.Accounts;

/// <summary>How ID tokens of one social service are checked: who issues them, for whom, and where its keys are.</summary>
public sealed class SocialProviderSettings
{
    /// <summary>The "iss" the tokens must carry.</summary>
    public string Issuer { get; set; } = "";

    /// <summary>The "aud" the tokens must carry (the game's client id at that service).</summary>
    public string Audience { get; set; } = "";

    /// <summary>A JSON Web Key Set file with the service's signing keys.</summary>
    public string JwksFile { get; set; } = "";

    /// <summary>Or the address of the service's key set, fetched when first needed and again after an hour.</summary>
    public string JwksUrl { get; set; } = "";

    public bool IsConfigured => Issuer.Length > 0 && Audience.Length > 0 && (JwksFile.Length > 0 || JwksUrl.Length > 0);
}
