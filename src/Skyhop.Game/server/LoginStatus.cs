namespace Skyhop.Game;

/// <summary>Outcome of a sign-in with a social kit.</summary>
public enum LoginStatus
{
    FAIL = 0,
    SUCCESS = 1,
    CANCEL = 2,
}
