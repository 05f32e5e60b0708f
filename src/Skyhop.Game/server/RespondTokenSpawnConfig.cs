namespace Skyhop.Game;

/// <summary>The sealed answer to "GetTokenConfig".</summary>
public sealed class RespondTokenSpawnConfig
{
    public TokenSpawnConfig TokenConfig = new();
}
