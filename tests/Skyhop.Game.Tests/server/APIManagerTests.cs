/*
 * Exercises the server client end to end against a scripted local HTTP server: the shape of the
 * requests it sends, the outcome raised for each status and body, and the delayed effects of
 * errors, pauses and rewarded videos. A test sets the answer and the login first, sends a request,
 * then runs frames until the outcome arrives, because the client gets on with its work only while
 * frames run. Outcomes are recorded as a list name, with + for success and - for failure, and a
 * text.
 */
using System.Text;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Server;

public class APIManagerTests
{
    [Fact]
    public void A_guests_leaderboard_request_is_the_tokenless_guest_shape_sealed_in_a_number_array()
    {
        using var host = new ApiHost(LoginServiceType.GUEST);
        // The start time is 1.5 seconds after the Unix epoch, which gives the EventTime of 1500
        // milliseconds expected below.
        GameData.Instance.SetStartTime(new DateTime(1970, 1, 1, 0, 0, 1, 500, DateTimeKind.Utc));

        host.Api.RequestLeaderboardData();
        host.WaitForOutcomes();

        var request = Assert.Single(host.Seen);
        Assert.Equal("/api/game/skyhop-guest", request.Path);
        Assert.Null(request.Authorization);
        Assert.Equal("application/json; charset=utf-8", request.ContentType);
        Assert.Equal("{\"AuthToken\":\"\",\"GameSessionId\":\"0\",\"EventName\":\"GetLeaderboard\",\"EventTime\":1500,\"Data\":[]}", request.InnerJson);
        // The character codes of eyJpdiI6, the Base64 of {"iv":"
        Assert.StartsWith("{\"Data\":[101,121,74,112,100,105,73,54", request.Body);
    }

    [Fact]
    public void A_login_goes_tokenless_to_the_auth_path_with_an_empty_session_and_the_profile_as_data()
    {
        using var host = new ApiHost(LoginServiceType.GUEST);

        RequestKind.Login.Send(host.Api);
        host.WaitForOutcomes();

        var request = Assert.Single(host.Seen);
        Assert.Equal("/api/auth/skyhop", request.Path);
        Assert.Null(request.Authorization);
        var inner = request.Inner;
        Assert.Equal(("", "EmailLogin"), (inner.GameSessionId, inner.EventName));
        Assert.Equal("{\"Status\":1,\"ProfileType\":3,\"ID\":\"\",\"Username\":\"\",\"Email\":\"a@b.c\",\"Message\":\"\",\"Password\":\"pw\",\"Ip\":\"\",\"IdToken\":\"\"}",
            Encoding.UTF8.GetString(inner.Data));
    }

    [Fact]
    public void Signed_requests_carry_the_bearer_token_and_session_minus_one_until_the_user_data_brings_the_servers()
    {
        using var host = new ApiHost();
        // The two requests succeed on different statuses: user data on 200, an update on 201. Only
        // the user data holds the session id.
        host.Answer = r => r.Inner.EventName == "GetUserMobile" ? (200, RequestKind.User.ValidBody) : (201, "{}");
        host.Api.SetAuthenticationData("tok-1");

        host.Api.UpdateUserInfor(new UserInfor { Token = 1 });
        // The count is the total since the host was made, not the number of new outcomes, so it
        // grows by one per request. Waiting between sends also fixes the order in which the server
        // sees them.
        host.WaitForOutcomes(1);
        host.Api.RequestUserInfor();
        host.WaitForOutcomes(2);
        host.Api.UpdateUserInfor(new UserInfor { Token = 1 });
        host.WaitForOutcomes(3);

        var seen = host.Seen;
        Assert.All(seen, r => Assert.Equal("Bearer tok-1", r.Authorization));
        Assert.All(seen, r => Assert.Equal("/api/game/skyhop", r.Path));
        // The second request is the one that fetches the session, so it still carries -1; s-9
        // first appears on the third.
        Assert.Equal(["-1", "-1", "s-9"], seen.Select(r => r.Inner.GameSessionId));
        Assert.Equal("{\"GameVersion\":\"1.0.0\"}", Encoding.UTF8.GetString(seen[1].Inner.Data));
        Assert.Equal("s-9", host.Api.GameSessionId);
    }

    /// <summary>
    /// An expected text is a list name, then optionally a colon and the value. "board+" leaves the
    /// value unchecked, while "board-:" demands an empty one.
    /// </summary>
    public static TheoryData<string, int, string, string> Answers => new()
    {
        // request, status, body ("valid" = the request's own valid answer), the one outcome expected
        { "login", 200, "valid", "login+" },
        { "login", 500, "", "login-:Something went wrong" },
        { "user", 200, "valid", "user+:u-7" },
        { "user", 200, "{\"UserID\":\"plain, not sealed\"}", "user-" },
        { "user", 201, "valid", "user-:" },
        { "update", 201, "valid", "update+:Update user infor: {\"status\":\"ok\"}" },
        { "update", 200, "valid", "update-:" },
        { "odds", 200, "valid", "odds+:25/5" },
        { "odds", 500, "", "odds-:" },
        { "board", 200, "valid", "board+" },
        { "board", 521, "", "board-:" },
        { "invite", 201, "valid", "invite+:3" },
        { "invite", 200, "valid", "invite-:" },
        { "track", 201, "valid", "track+:Send Traking: {\"status\":\"ok\"}" },
        { "track", 202, "not json at all", "track-:Something went wrong" },
        { "user", 202, "{\"status\":\"fail\",\"message\":\"Nope\",\"data\":{\"error_type\":1}}", "user-:{\"status\":\"fail\",\"message\":\"Nope\",\"data\":{\"error_type\":1}}" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_raises_exactly_the_one_expected_outcome(string kind, int status, string body, string expected)
    {
        using var host = new ApiHost();
        var request = RequestKind.Named(kind);
        host.Answer = _ => (status, body == "valid" ? request.ValidBody : body);
        host.Api.SetAuthenticationData("tok");

        request.Send(host.Api);
        host.WaitForOutcomes();
        // A surplus outcome could come a few frames late; these frames let Assert.Single catch it.
        host.RunSeconds(0.2f);

        var (list, value) = Assert.Single(host.Outcomes);
        // Splitting into at most two parts keeps later colons in the value: "invite+:3" gives
        // "invite+" and "3", and a JSON body after the first colon stays whole.
        var parts = expected.Split(':', 2);
        Assert.Equal(parts[0], list);
        if (parts.Length == 2) Assert.Equal(parts[1], value);
    }

    [Fact]
    public void A_server_that_cannot_be_reached_is_down_for_the_player_and_a_failure_with_no_text()
    {
        using var host = new ApiHost();
        ServerSettings.Current = ServerSettings.Create($"http://127.0.0.1:{Skyhop.Engine.Tests.Web.LocalHttpServer.FreePort()}/", BitShifting.ShiftString(ApiHost.Key));
        // The client started with the settings of the scripted server, so it must be handed the
        // new address as well.
        host.Api.UseSettings(ServerSettings.Current);
        host.Api.SetAuthenticationData("tok");

        host.Api.RequestUserInfor();
        host.WaitForOutcomes();

        // The failure text is empty because the toast already tells the player.
        Assert.Equal(("user-", ""), Assert.Single(host.Outcomes));
        Assert.Equal("The Server is down", host.ToastText);
    }

    [Fact]
    public void A_server_down_answer_shows_its_toast_and_fails_with_no_text()
    {
        using var host = new ApiHost();
        host.Answer = _ => (521, "");
        host.Api.SetAuthenticationData("tok");

        host.Api.UpdateUserInfor(new UserInfor());
        host.WaitForOutcomes();

        Assert.Equal(("update-", ""), Assert.Single(host.Outcomes));
        Assert.Equal("The Server is down", host.ToastText);
    }

    [Fact]
    public void A_signed_request_without_a_session_is_not_sent_but_still_fails()
    {
        using var host = new ApiHost();
        // No authentication data was set, so the request fails inside this call; no frames are
        // needed before the outcome is checked.
        host.Api.RequestRewardByInvitation();
        Assert.Equal(("invite-", "Something went wrong"), Assert.Single(host.Outcomes));
        Assert.Empty(host.Seen);
    }

    /// <summary>
    /// The error_type decides the handling: 4 here raises a failure at once and signs out later,
    /// while 5 in the next constant raises no failure and leads to the store page.
    /// </summary>
    const string SessionError = "{\"status\":\"fail\",\"message\":\"Signed in elsewhere\",\"data\":{\"error_type\":4}}";
    const string StoreError = "{\"status\":\"fail\",\"message\":\"Update the game\",\"data\":{\"error_type\":5}}";

    [Fact]
    public void A_session_error_fails_at_once_and_after_five_seconds_signs_out_into_the_loading_scene()
    {
        using var host = new ApiHost();
        LoginService.Instance!.cacheLoginServiceType = LoginServiceType.EMAIL;
        // Stores a login first, so that the missing key at the end proves the sign-out removed it.
        LoginService.Instance.SaveLoginData("Ann", "tok");
        host.Answer = _ => (202, SessionError);
        host.Api.SetAuthenticationData("tok");

        host.Api.UpdateUserInfor(new UserInfor());
        host.WaitForOutcomes();
        Assert.Equal(("update-", SessionError), Assert.Single(host.Outcomes));
        // The checks stand on both sides of the five-second delay: nothing has changed after 4.5
        // seconds, and the sign-out is done after 5.5.
        host.RunSeconds(4.5f);
        Assert.Equal(LoginServiceType.EMAIL, LoginService.CurLoginServiceType);

        host.RunSeconds(1f);
        Assert.Equal(LoginServiceType.GUEST, LoginService.CurLoginServiceType);
        Assert.False(Prefs.HasKey(LoginService.KEY_LOGIN_DATA));
        Assert.Equal(Constants.LOADING_SCENE_NAME, host.Host.Runtime.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void A_store_error_raises_no_failure_and_after_five_seconds_opens_the_store_page_as_a_guest()
    {
        using var host = new ApiHost();
        host.Answer = _ => (202, StoreError);
        host.Api.SetAuthenticationData("tok");

        host.Api.RequestUserInfor();
        // This error raises no outcome, so WaitForOutcomes would time out; the toast is the sign
        // that the answer was handled.
        host.WaitUntil(() => host.ToastText == "Update the game");
        host.RunSeconds(4.5f);
        Assert.Empty(host.Services.OpenedUrls);
        host.RunSeconds(1f);

        Assert.Empty(host.Outcomes);
        Assert.Equal(["https://store.example/skyhop"], host.Services.OpenedUrls);
        Assert.Equal(LoginServiceType.GUEST, LoginService.CurLoginServiceType);
        Assert.Equal(Constants.LOADING_SCENE_NAME, host.Host.Runtime.Scenes.ActiveScene?.Name);
    }

    [Theory]
    [InlineData(LoginServiceType.FB, "auth/facebook")]
    [InlineData(LoginServiceType.GG, "auth/google")]
    [InlineData(LoginServiceType.TWITTER, "auth/twitter")]
    [InlineData(LoginServiceType.EMAIL, null)]
    public void A_login_without_a_platform_account_opens_that_services_sign_up_page(LoginServiceType type, string? page)
    {
        using var host = new ApiHost(LoginServiceType.GUEST);
        host.Answer = _ => (202, "{\"status\":\"fail\",\"message\":\"No account\",\"data\":{\"error_type\":0}}");

        host.Api.RequestAccessToken(new ProfileData { Status = LoginStatus.SUCCESS, ProfileType = type });
        host.WaitForOutcomes();

        // A failed login passes on only the message, unlike the update above, whose failure
        // carries the whole JSON body.
        Assert.Equal(("login-", "No account"), Assert.Single(host.Outcomes));
        // The email row has no page, so nothing may be opened for it.
        Assert.Equal(page is null ? [] : [host.Api.ServerUrl + page], host.Services.OpenedUrls);
    }

    [Fact]
    public void A_resume_counts_three_seconds_of_real_time_and_a_second_resume_starts_the_count_again()
    {
        using var host = new ApiHost();
        host.Api.PauseGame(1);
        Assert.Equal(0f, Time.TimeScale);

        host.Api.PauseGame(0);
        host.RunSeconds(2f);
        // The first count would have ended at 3 seconds, within the next run of 2.5. The game
        // still being stopped after 4.5 in all shows that the count began anew; 2.5 + 0.7 = 3.2
        // seconds then completes it.
        host.Api.PauseGame(0);
        host.RunSeconds(2.5f);
        Assert.Equal(0f, Time.TimeScale);
        host.RunSeconds(0.7f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_host_messages_of_a_rewarded_video_raise_the_stored_callback_once()
    {
        using var host = new ApiHost();
        int completed = 0, failed = 0;
        host.Api.ShowRewardVideo(() => completed++, () => failed++);
        // Drops any failure raised by the call above itself, so that only the host messages below
        // are counted.
        failed = 0;

        host.Api.OnShowRewardVideoSuccess();
        // The first message used up the callback, so this repeat must leave the count at 1.
        host.Api.OnShowRewardVideoSuccess();
        Assert.Equal((1, 0), (completed, failed));
    }
}
