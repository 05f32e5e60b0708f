namespace Skyhop.GameServer.Wire;

// The records of the game's wire format. Keys are the property names, written in declaration order;
// byte arrays travel as JSON arrays of numbers (see ByteArrayAsNumbers).

/// <summary>The outer record of every request body: the UTF-8 bytes of the sealed envelope.</summary>
public sealed class FinalData
{
    public byte[] Data { get; set; } = [];
}

/// <summary>The inner record of every request but the analytics event.</summary>
public sealed class RequestData
{
    public string AuthToken { get; set; } = "";
    public string GameSessionId { get; set; } = "";
    public string EventName { get; set; } = "";
    public long EventTime { get; set; }
    public byte[] Data { get; set; } = [];
}

/// <summary>The inner record of an analytics event.</summary>
public sealed class TrackingData
{
    public string EventName { get; set; } = "";
    public long EventTime { get; set; }
    public string GameSessionId { get; set; } = "";
    public int EventID { get; set; }
    public byte[] Data { get; set; } = [];
}

/// <summary>The body of "GetUserMobile": the game's version text.</summary>
public sealed class GameVersionData
{
    public string GameVersion { get; set; } = "";
}

/// <summary>One report of changes ("UpdateUser"); ReportId stays the same when the game sends the report again.</summary>
public sealed class UserInfor
{
    public string UserID { get; set; } = "";
    public int Token { get; set; }
    public int YellowToken { get; set; }
    public int Heart { get; set; }
    public byte[] GameSave { get; set; } = [];
    public string Memo { get; set; } = "";
    public int Level { get; set; }
    public string ReportId { get; set; } = "";
}

/// <summary>The login body; IdToken is the identity provider's ID token of a social login ("" when none).</summary>
public sealed class ProfileData
{
    public int Status { get; set; }
    public int ProfileType { get; set; }
    public string ID { get; set; } = "";
    public string Username { get; set; } = "";
    public string Email { get; set; } = "";
    public string Message { get; set; } = "";
    public string Password { get; set; } = "";
    public string Ip { get; set; } = "";
    public string IdToken { get; set; } = "";
}

/// <summary>The player's data answered (sealed) to "GetUserMobile".</summary>
public sealed class RequestUserInfor
{
    public string UserID { get; set; } = "";
    public int Token { get; set; }
    public int Heart { get; set; }
    public byte[] GameSave { get; set; } = [];
    public string Memo { get; set; } = "";
    public string GameSessionId { get; set; } = "";
    public int Level { get; set; }
    public int SupporterLevel { get; set; }
    public string TierExpired { get; set; } = "";
    public string ReferralLink { get; set; } = "";
    public Config GameConfig { get; set; } = new();
    public int LeaderboardScore { get; set; }
    public TokenSpawnConfig TokenConfig { get; set; } = new();
}

/// <summary>Ad pacing of one player.</summary>
public sealed class Config
{
    public int time_show_ads { get; set; }
    public int token_per_ads { get; set; }
}

/// <summary>Token odds of one player, in percent.</summary>
public sealed class TokenSpawnConfig
{
    public float percent_appear_yellow_token { get; set; }
    public float percent_appear_purple_token { get; set; }
}

/// <summary>The sealed answer to "GetTokenConfig".</summary>
public sealed class RespondTokenSpawnConfig
{
    public TokenSpawnConfig TokenConfig { get; set; } = new();
}

/// <summary>The sealed answer to "GetInviteReward".</summary>
public sealed class HeartJson
{
    public int Heart { get; set; }
}

/// <summary>The plain answer to a login.</summary>
public sealed class RequestTokenData
{
    public string status { get; set; } = "";
    public string message { get; set; } = "";
    public AuthData data { get; set; } = new();
}

/// <summary>The access token and first name of a login answer.</summary>
public sealed class AuthData
{
    public string access_token { get; set; } = "";
    public string first_name { get; set; } = "";
}

/// <summary>The plain answer to "GetLeaderboard".</summary>
public sealed class RequestLeaderboardData
{
    public string status { get; set; } = "";
    public string message { get; set; } = "";
    public LeaderBoardData data { get; set; } = new();
}

/// <summary>One week's board, the asking player's own entry and when the week ends.</summary>
public sealed class LeaderBoardData
{
    public List<RankingData> leaderboard { get; set; } = [];
    public CurrentPlayerRankingData current_player { get; set; } = new();
    public string leaderboard_end_date { get; set; } = "";
}

/// <summary>One listed player of the board.</summary>
public sealed class RankingData
{
    public int id { get; set; }
    public string leaderboard_sid { get; set; } = "";
    public RankingUserData user { get; set; } = new();
    public int score { get; set; }
    public int rank { get; set; }
    public string created_at { get; set; } = "";
    public string updated_at { get; set; } = "";
}

/// <summary>The asking player's own entry; rank 0 when the player has none.</summary>
public sealed class CurrentPlayerRankingData
{
    public int id { get; set; }
    public string leaderboard_sid { get; set; } = "";
    public int user_id { get; set; }
    public int score { get; set; }
    public int rank { get; set; }
    public string created_at { get; set; } = "";
    public string updated_at { get; set; } = "";
}

/// <summary>The account of a listed player.</summary>
public sealed class RankingUserData
{
    public int id { get; set; }
    public string first_name { get; set; } = "";
}

/// <summary>The plain body of every refusal and of the plain success texts.</summary>
public sealed class RespondStatus
{
    public string status { get; set; } = "";
    public string message { get; set; } = "";
    public RespondData data { get; set; } = new();
}

/// <summary>What kind of refusal an answer is.</summary>
public sealed class RespondData
{
    public int error_type { get; set; }
}
