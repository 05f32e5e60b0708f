namespace Skyhop.Game;

/// <summary>Interstitial ads and their pacing.</summary>
public sealed class InterstitialAdModule
{
    /// <summary>Minimum seconds between two interstitials.</summary>
    public static float DelayShowInterstitial = 150;
}
