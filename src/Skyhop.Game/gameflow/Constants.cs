namespace Skyhop.Game;

/// <summary>Values shared across the game: heart economy, pool names, scene names, dialog titles and token odds.</summary>
public static class Constants
{
    /// <summary>Hearts that count as lives; hearts above it wait in the inventory.</summary>
    public const int MaxHeart = 10;
    /// <summary>Seconds until the next heart refills.</summary>
    public const int TimeToNextLife = 300;

    public const int AMOUNT_HEART_PER_ADS = 1;
    public const int LIFE_ADD_BY_WATCH_ADS = 1;
    public const int WatchAdsHeartAmount = 1;
    public const int LIFE_ADD_BY_BUY_ONE = 1;

    public const string RECIEVE_REWARD_BY_ADS = "Got {0} heart";
    public const string ADS_FAILED = "Load Ads Failed";
    public const string INVITE_SUCCESS_NOTICE = "You got {0} Hearts from invite friend";

    public const string POOL_EFFECT_DEATH = "DeathSkull";
    public const string POOL_EFFECT_LAND_JUMP = "HitWhite";
    public const string POOL_EFFECT_DOUBLE_JUMP = "HitSmoke";
    public const string POOL_EFFECT_AI_DEATH = "SkullExplosion";
    public const string POOL_EFFECT_GET_COIN = "StarExplosion";
    public const string POOL_EFFECT_3D_TEXT = "Text3D";

    public const string PLAYPRE_KEY_FIRST_OPEN_APP = "first_open_app";
    public const string LOADING_SCENE_NAME = "LoadingScene";
    public const string GAME_SCENE_NAME = "Main_Update";

    public const string RETURN_HOME_TITLE = "Return To Home Screen?";
    public const string DO_YOU_LIKE_TITLE = "Do you love Skyhop?";

    public const string FACEBOOK_MESSAGER_PACKAGE_NAME = "com.facebook.orca";
    public const string FACEBOOK_MESSAGER_LITE_PACKAGE_NAME = "com.facebook.mlite";

    /// <summary>The platform's daily-rewards page: the default referral and share link (setting SKYHOP_REFERRAL_LINK).</summary>
    public static readonly string DEFAULT_REFERRAL_LINK = Setting("SKYHOP_REFERRAL_LINK", "https://orvane.com/daily-rewards");
    /// <summary>The platform's supporter page, opened from the shop (setting SKYHOP_SUPPORTER_LINK).</summary>
    public static readonly string SUBSCRIPTION_SHOP_LINK = Setting("SKYHOP_SUPPORTER_LINK", "https://orvane.com/supporter");

    /// <summary>Tokens granted for a rewarded video in the shop; replaced from the server's user data.</summary>
    public static int WatchAdsTokenAmount = 15;

    public const float DEFAULT_PERCENT_APPEAR_PURPLE_TOKEN = 30;
    public const float DEFAULT_PERCENT_APPEAR_YELLOW_TOKEN = 0;

    static string Setting(string name, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(value) ? fallback : value;
    }
}
