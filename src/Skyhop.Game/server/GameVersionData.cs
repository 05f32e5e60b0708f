namespace Skyhop.Game;

/// <summary>The game version sent with the user-data request.</summary>
public sealed class GameVersionData
{
    public string GameVersion = "";
}
