namespace Skyhop.Game;

/// <summary>The server's answer to "GetLeaderboard".</summary>
public sealed class RequestLeaderboardData
{
    public string status = "";
    public string message = "";
    public LeaderBoardData data = new();
}

/// <summary>The weekly leaderboard: the listed players best first, the player's own entry and the period's end.</summary>
public sealed class LeaderBoardData
{
    public RankingData[] leaderboard = [];
    public CurrentPlayerRankingData current_player = new();
    public string leaderboard_end_date = "";
}

/// <summary>One listed player.</summary>
public sealed class RankingData
{
    public int id;
    public string leaderboard_sid = "";
    public RankingUserData user = new();
    public int score;
    public int rank;
    public string created_at = "";
    public string updated_at = "";
}

/// <summary>The player's own entry; rank 0 when there is none.</summary>
public sealed class CurrentPlayerRankingData
{
    public int id;
    public string leaderboard_sid = "";
    public int user_id;
    public int score;
    public int rank;
    public string created_at = "";
    public string updated_at = "";
}

/// <summary>A listed player's account id and display name.</summary>
public sealed class RankingUserData
{
    public int id;
    public string first_name = "";
}
