/*
 * Lists the server client's requests in one table, so that a test can run the same check over each
 * of them. A test takes an entry from All or by name through Named, calls Send on an APIManager,
 * and lets the fake server answer with SuccessStatus and ValidBody or with something deliberately
 * different.
 */
namespace Skyhop.Game.Tests.Server;

/// <summary>Every request of the server client: how to send it, its success status and a valid answer body.</summary>
public sealed record RequestKind(string Name, Action<APIManager> Send, int SuccessStatus, string ValidBody)
{
    /// <summary>
    /// A record would otherwise print its whole contents; the short name keeps test case titles
    /// readable.
    /// </summary>
    public override string ToString() => Name;

    public static readonly RequestKind Login = new("login",
        api => api.RequestAccessToken(new ProfileData { Status = LoginStatus.SUCCESS, ProfileType = LoginServiceType.EMAIL, Email = "a@b.c", Password = "pw" }),
        200, "{\"status\":\"success\",\"message\":\"\",\"data\":{\"access_token\":\"tok\",\"first_name\":\"Ann\"}}");
    /// <summary>
    /// This body is sealed by the host, as are those of odds and invite; the other requests are
    /// answered in plain JSON.
    /// </summary>
    public static readonly RequestKind User = new("user", api => api.RequestUserInfor(), 200,
        ApiHost.Seal("{\"UserID\":\"u-7\",\"Token\":12,\"Heart\":4,\"GameSave\":[],\"GameSessionId\":\"s-9\"}"));
    /// <summary>
    /// Update, invite and track succeed with 201, the others with 200, so the expected status has
    /// to be kept per request.
    /// </summary>
    public static readonly RequestKind Update = new("update", api => api.UpdateUserInfor(new UserInfor { UserID = "u-7", Token = 2, ReportId = "r-1" }), 201, "{\"status\":\"ok\"}");
    public static readonly RequestKind Odds = new("odds", api => api.RequestTokenConfig(), 200,
        ApiHost.Seal("{\"TokenConfig\":{\"percent_appear_yellow_token\":5,\"percent_appear_purple_token\":25}}"));
    public static readonly RequestKind Board = new("board", api => api.RequestLeaderboardData(), 200,
        "{\"status\":\"success\",\"message\":\"\",\"data\":{\"leaderboard\":[],\"current_player\":{\"rank\":0},\"leaderboard_end_date\":\"2026-12-28 00:00:00\"}}");
    public static readonly RequestKind Invite = new("invite", api => api.RequestRewardByInvitation(), 201, ApiHost.Seal("{\"Heart\":3}"));
    public static readonly RequestKind Track = new("track", api => api.SendTrackingEvent(2, "{\"Level\":\"3\"}"), 201, "{\"status\":\"ok\"}");

    /// <summary>
    /// Static fields are initialised in the order they are written, so this array must stay below
    /// the entries or it would hold nulls.
    /// </summary>
    public static readonly RequestKind[] All = [Login, User, Update, Odds, Board, Invite, Track];

    /// <summary>
    /// An unknown name gives null despite the exclamation mark, so the name must match an entry
    /// exactly.
    /// </summary>
    public static RequestKind Named(string name) => Array.Find(All, k => k.Name == name)!;
}
