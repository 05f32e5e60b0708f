namespace Skyhop.Game;

/// <summary>The body of every refused (202) answer.</summary>
public sealed class RespondStatus
{
    public string status = "";
    /// <summary>Shown to the player.</summary>
    public string message = "";
    public RespondData data = new();
}

/// <summary>What kind of refusal it is.</summary>
public sealed class RespondData
{
    public int error_type;
}
