namespace Skyhop.Game;

/// <summary>The outcome of an invite: the text its toast shows.</summary>
public sealed class InvitationResult
{
    public string Message = "";

    public InvitationResult() { }

    public InvitationResult(string message) => Message = message;
}
