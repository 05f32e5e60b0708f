namespace Skyhop.Game;

/// <summary>How the player is signed in.</summary>
public enum LoginServiceType
{
    FB = 0,
    GG = 1,
    TWITTER = 2,
    EMAIL = 3,
    GUEST = 4,
    NONE = 5,
}
