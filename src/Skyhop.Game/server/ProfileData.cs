namespace Skyhop.Game;

/// <summary>An identity proven at a sign-in kit or typed in the e-mail form; also the login request's body.</summary>
public sealed class ProfileData
{
    public LoginStatus Status;
    public LoginServiceType ProfileType;
    /// <summary>The account id at the service (Twitter: the numeric id as decimal text).</summary>
    public string ID = "";
    public string Username = "";
    public string Email = "";
    /// <summary>An error text for a failed sign-in.</summary>
    public string Message = "";
    /// <summary>The typed password (e-mail login only).</summary>
    public string Password = "";
    /// <summary>Always empty.</summary>
    public string Ip = "";
    /// <summary>The service's ID token, for the server to check; "" when there is none.</summary>
    public string IdToken = "";

    public ProfileData Copy() => (ProfileData)MemberwiseClone();
}
