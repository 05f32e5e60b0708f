namespace Skyhop.Game;

/// <summary>The server's answer to a login.</summary>
public sealed class RequestTokenData
{
    public string status = "";
    public string message = "";
    public AuthData data = new();
}

/// <summary>The platform's access token and the player's first name.</summary>
public sealed class AuthData
{
    public string access_token = "";
    public string first_name = "";
}
