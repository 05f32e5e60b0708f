namespace Skyhop.Game;

/// <summary>The server's ad pacing for the player.</summary>
public sealed class Config
{
    /// <summary>Seconds between two interstitials.</summary>
    public int time_show_ads;
    /// <summary>Tokens granted for one rewarded video.</summary>
    public int token_per_ads;
}
