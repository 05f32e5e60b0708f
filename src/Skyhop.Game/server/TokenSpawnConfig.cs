namespace Skyhop.Game;

/// <summary>The server's token odds, in percent.</summary>
public sealed class TokenSpawnConfig
{
    public float percent_appear_yellow_token;
    public float percent_appear_purple_token;
}
