namespace Skyhop.Game;

/// <summary>The stored login: the name to show, how the player is signed in and the platform's access token.</summary>
public sealed class LoginData
{
    public string Username = "";
    public LoginServiceType LoginType;
    public string AccessToken = "";
}
