namespace Skyhop.Game;

/// <summary>Values shared by several parts of the game.</summary>
public static class Constants
{
    /// <summary>Cap of the hearts that count as lives; hearts above it wait in the inventory.</summary>
    public const int MaxHeart = 10;
    /// <summary>Seconds until the next heart refills.</summary>
    public const int TimeToNextLife = 300;
    /// <summary>Address of the platform's daily-rewards page: the default referral and share link.</summary>
    public const string DEFAULT_REFERRAL_LINK = "https://orvane.com/daily-rewards";
    public const float DEFAULT_PERCENT_APPEAR_PURPLE_TOKEN = 30;
    public const float DEFAULT_PERCENT_APPEAR_YELLOW_TOKEN = 0;
    /// <summary>Tokens granted for a rewarded video in the shop; replaced from the server's data.</summary>
    public static int WatchAdsTokenAmount = 15;
}
