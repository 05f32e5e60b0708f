namespace Skyhop.Game;

/// <summary>The session every signed-in request needs; also the first fields of every request record.</summary>
public class AuthencationData
{
    /// <summary>The access token; always empty inside request bodies (the token travels in the header).</summary>
    public string AuthToken = "";
    /// <summary>The server's game session id; "-1" until the user data arrived.</summary>
    public string GameSessionId = "";
}
