using System.Globalization;
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Wire;

namespace Skyhop.GameServer.Game;

/// <summary>The answers of the three game endpoints: login, game operations, the guest leaderboard.</summary>
public sealed class GameApi(
    ServerSettings settings, Envelope envelope, AccountStore accounts, AccessTokens tokens, ReportLedger ledger,
    Leaderboard leaderboard, Invitations invitations, AnalyticsEvents analytics, ISocialIdentityVerifier verifier,
    ReferralLinks referralLinks, TimeProvider clock)
{
    public const string SessionEndedMessage = "You have signed in on another device; this game session has ended.";
    public const string LoginExpiredMessage = "Your login has expired. Please log in again.";
    public const string UpdateGameMessage = "A new version of Skyhop is out. Please update the game to go on playing.";
    public const string WrongLoginMessage = "Wrong e-mail or password";
    public const string UnverifiedSocialMessage = "The sign-in could not be verified";

    private static readonly string[] ProviderNames = ["Facebook", "Google", "Twitter"];

    /// <summary>POST api/auth/skyhop: "EmailLogin" and "SocialLogin".</summary>
    public async Task<Reply> LoginAsync(byte[] body, CancellationToken cancel)
    {
        if (!InnerRequest.TryRead(body, envelope, out InnerRequest? request))
        {
            return Reply.BadRequest;
        }
        if (request.EventName is not ("EmailLogin" or "SocialLogin"))
        {
            return Reply.Plain(400, Answers.Refusal(Answers.ErrorRefused, "Unknown event"));
        }
        if (!WireJson.TryRead(request.Data, out ProfileData? profile))
        {
            return Reply.BadRequest;
        }
        Account? account;
        if (request.EventName == "EmailLogin")
        {
            if (profile.Email.Length is 0 or > 254 || profile.Password.Length is 0 or > 1024)
            {
                return Reply.Refused(Answers.ErrorRefused, WrongLoginMessage);
            }
            var found = await accounts.FindByEmailAsync(profile.Email, cancel);
            if (!Passwords.Verify(found?.PasswordHash ?? "", profile.Password))
            {
                return Reply.Refused(Answers.ErrorRefused, WrongLoginMessage);
            }
            account = found!.Value.Account;
        }
        else
        {
            if (profile.ProfileType is < 0 or > 2 || profile.ID.Length is 0 or > 128)
            {
                return Reply.Refused(Answers.ErrorRefused, "Unknown login type");
            }
            bool verified = profile.IdToken.Length > 0 &&
                await verifier.VerifyAsync(profile.ProfileType, profile.IdToken, cancel) is { } subject && subject == profile.ID;
            if (!verified && !(profile.IdToken.Length == 0 && settings.AllowUnverifiedSocialLogins))
            {
                return Reply.Refused(Answers.ErrorRefused, UnverifiedSocialMessage);
            }
            account = await accounts.FindBySocialAsync(profile.ProfileType, profile.ID, cancel);
            if (account == null)
            {
                return Reply.Refused(Answers.ErrorAccountDoesNotExist,
                    $"No Orvane account is linked to this {ProviderNames[profile.ProfileType]} login yet. Sign up on the page that opens.");
            }
        }
        string token = await tokens.IssueAsync(account.Id, cancel);
        return Reply.Plain(Answers.Success, WireJson.Write(new RequestTokenData
        {
            status = "success",
            message = "Login success",
            data = new AuthData { access_token = token, first_name = account.Name },
        }));
    }

    /// <summary>POST api/game/skyhop-guest: the leaderboard without an account.</summary>
    public async Task<Reply> GuestAsync(byte[] body, CancellationToken cancel)
    {
        if (!InnerRequest.TryRead(body, envelope, out InnerRequest? request))
        {
            return Reply.BadRequest;
        }
        if (request.EventName != "GetLeaderboard")
        {
            return Reply.Plain(400, Answers.Refusal(Answers.ErrorRefused, "Unknown event"));
        }
        return await BoardAsync(null, cancel);
    }

    /// <summary>POST api/game/skyhop: every operation of a signed-in player.</summary>
    public async Task<Reply> GameAsync(string? authorization, byte[] body, CancellationToken cancel)
    {
        if (BearerToken(authorization) is not { } token)
        {
            return Reply.Plain(401, Answers.Refusal(Answers.ErrorRefused, "Missing access token"));
        }
        if (!InnerRequest.TryRead(body, envelope, out InnerRequest? request))
        {
            return Reply.BadRequest;
        }
        if (await tokens.AccountOfAsync(token, cancel) is not { } account)
        {
            return Reply.Refused(Answers.ErrorGameSession, LoginExpiredMessage);
        }
        switch (request.EventName)
        {
            case "GetUserMobile":
                return await UserDataAsync(account, request, cancel);
            case "UpdateUser":
                return await UpdateAsync(account, request, cancel);
            case "GetTokenConfig":
                return SessionRefusal(account, request, needsSession: false) ?? Sealed(Answers.Success, new RespondTokenSpawnConfig { TokenConfig = OddsOf(account) });
            case "GetLeaderboard":
                return SessionRefusal(account, request, needsSession: false) ?? await BoardAsync(account.Id, cancel);
            case "GetInviteReward":
                return SessionRefusal(account, request, needsSession: true) ??
                    Sealed(Answers.Created, new HeartJson { Heart = await invitations.ClaimAsync(account.Id, cancel) });
            case InnerRequest.AnalyticsEvent:
                return await AnalyticsAsync(account, request, cancel);
            default:
                return Reply.Plain(400, Answers.Refusal(Answers.ErrorRefused, "Unknown event"));
        }
    }

    private async Task<Reply> UserDataAsync(Account account, InnerRequest request, CancellationToken cancel)
    {
        string version = "";
        if (request.Data.Length > 0)
        {
            if (!WireJson.TryRead(request.Data, out GameVersionData? data))
            {
                return Reply.BadRequest;
            }
            version = data.GameVersion;
        }
        if (!GameVersion.IsAtLeast(version, settings.MinGameVersion))
        {
            return Reply.Refused(Answers.ErrorOpenStore, UpdateGameMessage);
        }
        if (await accounts.OpenSessionAsync(account.Id, version, cancel) is not { } opened)
        {
            return Reply.Refused(Answers.ErrorGameSession, LoginExpiredMessage);
        }
        var (fresh, session) = opened;
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return Sealed(Answers.Success, new RequestUserInfor
        {
            UserID = fresh.UserId,
            Token = ClampInt(fresh.Purple),
            Heart = ClampInt(fresh.Hearts),
            GameSave = System.Text.Encoding.UTF8.GetBytes(fresh.SaveText),
            GameSessionId = session.ToString(CultureInfo.InvariantCulture),
            SupporterLevel = fresh.TierAt(now),
            TierExpired = fresh.TierExpires == 0 ? "" : Leaderboard.EndDate(fresh.TierExpires),
            ReferralLink = referralLinks.For(fresh.ReferralCode),
            GameConfig = new Config { time_show_ads = fresh.TimeShowAds, token_per_ads = fresh.TokenPerAds },
            LeaderboardScore = await leaderboard.ScoreAsync(fresh.Id, cancel),
            TokenConfig = OddsOf(fresh),
        });
    }

    private async Task<Reply> UpdateAsync(Account account, InnerRequest request, CancellationToken cancel)
    {
        if (SessionRefusal(account, request, needsSession: true) is { } refusal)
        {
            return refusal;
        }
        if (!WireJson.TryRead(request.Data, out UserInfor? report))
        {
            return Reply.BadRequest;
        }
        if (report.UserID != account.UserId)
        {
            return Reply.Refused(Answers.ErrorRefused, "This report is for another account");
        }
        ReportOutcome outcome = await ledger.ApplyAsync(account.Id, account.CurrentSession, request.EventTime, report, cancel);
        return Reply.Plain(outcome.Status, outcome.Body);
    }

    private async Task<Reply> AnalyticsAsync(Account account, InnerRequest request, CancellationToken cancel)
    {
        if (SessionRefusal(account, request, needsSession: false) is { } refusal)
        {
            return refusal;
        }
        string parameters = "{}";
        if (request.Data.Length > 0)
        {
            if (!StrictUtf8.TryDecode(request.Data, out string? text) || !WireJson.TryRead(text, out Dictionary<string, System.Text.Json.JsonElement>? _))
            {
                return Reply.BadRequest;
            }
            parameters = text;
        }
        await analytics.StoreAsync(account.Id, account.CurrentSession, request.EventId, parameters, request.EventTime, cancel);
        return Reply.Plain(Answers.Created, Answers.Done("Tracked"));
    }

    private async Task<Reply> BoardAsync(long? accountId, CancellationToken cancel)
    {
        LeaderBoardData board = await leaderboard.BoardAsync(accountId, cancel);
        return Reply.Plain(Answers.Success, WireJson.Write(new RequestLeaderboardData { status = "success", message = "", data = board }));
    }

    /// <summary>
    /// Null when the request's session is the account's current one; an older session gets error 4. Before its
    /// first user data the game sends "-1", which read-only requests may carry.
    /// </summary>
    private static Reply? SessionRefusal(Account account, InnerRequest request, bool needsSession)
    {
        string given = request.GameSessionId;
        if (long.TryParse(given, NumberStyles.None, CultureInfo.InvariantCulture, out long id) && id != 0 && id == account.CurrentSession)
        {
            return null;
        }
        if (given is "-1" or "" or "0")
        {
            return needsSession ? Reply.Refused(Answers.ErrorRefused, "No game session yet: load the player's data first") : null;
        }
        return Reply.Refused(Answers.ErrorGameSession, SessionEndedMessage);
    }

    private Reply Sealed<T>(int status, T record) => new(status, envelope.Seal(WireJson.Write(record)), Reply.Text);

    private static TokenSpawnConfig OddsOf(Account account) => new()
    {
        percent_appear_purple_token = (float)account.PercentPurple,
        percent_appear_yellow_token = (float)account.PercentYellow,
    };

    private static string? BearerToken(string? header)
    {
        const string scheme = "Bearer ";
        if (header == null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        string token = header[scheme.Length..].Trim();
        return token.Length > 0 ? token : null;
    }

    private static int ClampInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
