namespace Skyhop.Game;

/// <summary>The game server's protocol: paths, event names, status codes, error kinds and messages.</summary>
public static class APIConstant
{
    /// <summary>The game server's base address, ending in "/" (a setting).</summary>
    public static string SERVER_HOST_URL => ServerSettings.Current.ServerUrl;
    /// <summary>The development server address (a setting).</summary>
    public static string LOCAL_HOST_URL => ServerSettings.Current.LocalHostUrl;

    public const string API_GAME_URL = "api/game/skyhop";
    public const string API_REQUEST_TOKEN_LOGIN_ACCOUNT = "api/auth/skyhop";
    public const string API_REQUEST_GUEST_LEADERBOARD_DATA = "api/game/skyhop-guest";
    public const string API_REGISTER_FACEBOOK = "auth/facebook";
    public const string API_REGISTER_GOOGLE = "auth/google";
    public const string API_REGISTER_TWITTER = "auth/twitter";

    public const string EVENT_NAME_GET_USER_MOBILE_INFOR = "GetUserMobile";
    public const string EVENT_NAME_UPDATE_USER = "UpdateUser";
    public const string EVENT_NAME_GAME_ANALYTICS = "GameAnalytics";
    public const string EVENT_NAME_GET_INVITE_REWARD = "GetInviteReward";
    public const string EVENT_NAME_GET_LEADERBOARD_DATA = "GetLeaderboard";
    public const string EVENT_NAME_GET_ACCESS_TOKEN_SOCIAL = "SocialLogin";
    public const string EVENT_NAME_GET_ACCESS_TOKEN_EMAIL = "EmailLogin";
    public const string EVENT_NAME_GET_TOKEN_CONFIG = "GetTokenConfig";

    public const string MEMO_EVENT_NAME_WATCH_ADS = "Watch Ads";
    public const string MEMO_EVENT_NAME_IN_PLAY = "Token from play";
    public const string MEMO_EVENT_NAME_GAME_PURCHASE = "GamePurchase";
    public const string MEMO_EVENT_NAME_SPIN = "Spin";

    public const int REQUEST_CODE_SUCCESS = 200;
    public const int REQUEST_CODE_GET_USER_SUCCESS = 201;
    public const int REQUEST_CODE_BAD_REQUEST = 202;
    public const int REQUEST_CODE_SERVER_DOWN = 521;

    public const int ERROR_TYPE_ACCOUNT_DOES_NOT_EXIST = 0;
    public const int ERROR_TYPE_GAME_SESSION_ERROR = 4;
    public const int ERROR_TYPE_OPEN_STORE = 5;

    public const int TIER_FREE = 0;
    public const int TIER_CASUAL = 3;
    public const int TIER_HARDCORE = 4;

    public const string RESPONSE_CAN_NOT_FECTH_USER_DATA_MSG = "Couldn't get user data";
    public const string RESPONSE_OTHER_ERROR_MSG = "Something went wrong";
    public const string RESPONSE_CAN_NOT_CONNECT_TO_SERVER = "Can't connect to the server!";
    public const string SERVER_DOWN_MSG = "The Server is down";
    /// <summary>The phone's store page; the desktop opens the store setting's web page instead.</summary>
    public const string STORE_PAGE_URL = "market://details?id=com.orvane.skyhop";

    /// <summary>Seconds before the follow-up of a refused answer, and how long its message shows.</summary>
    public const float DELAY_TIME_LOGOUT_GAME_SESSION_ERROR = 5.0f;
}
