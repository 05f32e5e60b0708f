namespace Skyhop.Game;

/// <summary>The player's data as the server answers "GetUserMobile" (and as a guest's start builds it from the device).</summary>
public sealed class RequestUserInfor
{
    public string UserID = "";
    /// <summary>Purple-token balance.</summary>
    public int Token;
    public int Heart;
    /// <summary>UTF-8 bytes of the save text; may be empty.</summary>
    public byte[] GameSave = [];
    public string Memo = "";
    public string GameSessionId = "";
    public int Level;
    /// <summary>Supporter tier: 0 free, 3 casual, 4 hardcore.</summary>
    public int SupporterLevel;
    public string TierExpired = "";
    public string ReferralLink = "";
    public Config GameConfig = new();
    /// <summary>This week's leaderboard points.</summary>
    public int LeaderboardScore;
    public TokenSpawnConfig TokenConfig = new();
}
