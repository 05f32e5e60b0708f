namespace Skyhop.Game;

/// <summary>Hearts granted for invitations.</summary>
public sealed class HeartJson
{
    public int Heart;
}
