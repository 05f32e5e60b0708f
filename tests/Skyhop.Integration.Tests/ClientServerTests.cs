/*
 * Runs the game client against a live server and follows picked-up tokens from the local outbox to
 * the server's ledger, through restarts, outages and forced sign-outs. Each test gets a fresh
 * ServerFixture with one account, drives a GameClient frame by frame, and compares the game's
 * singletons with the ledger rows. Building another GameClient on the same folder plays an app
 * restart. The server must be started before a client is built, since the client takes its address
 * then.
 */
using System.Net.Http;
using System.Text;
using Skyhop.Engine;
using Skyhop.Game;

namespace Skyhop.Integration.Tests;

/// <summary>The real game, headless, against the reference server on 127.0.0.1 with a fresh database.</summary>
public sealed class ClientServerTests : IAsyncLifetime
{
    const string Email = "ann@example.com", Password = "a long password";
    /// <summary>
    /// Not readonly, because the version test swaps in a server with other arguments; DisposeAsync
    /// then cleans up whichever fixture is current.
    /// </summary>
    ServerFixture server = new();

    public async Task InitializeAsync()
    {
        await server.StartAsync();
        await server.AddUserAsync(Email, "Ann", Password);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// The same name gives the same folder, so a second client finds what the first one stored; a
    /// new name acts as a new installation.
    /// </summary>
    string ClientFolder(string name) => Path.Combine(server.Folder, name);

    /// <summary>
    /// Looked up at each use, so that after a simulated restart the checks read the current
    /// instance and not one kept from the earlier client.
    /// </summary>
    static SaveGameManager Store => SaveGameManager.Instance;

    /// <summary>
    /// NextFor returning null means that no report of the current user is waiting. The check
    /// follows the signed-in user, so call it only once the intended account is active.
    /// </summary>
    void WaitUntilReported(GameClient game) =>
        game.RunUntil(() => Store.Outbox.NextFor(Store.User.UserID) is null, "every report confirmed");

    [Fact]
    public async Task A_player_signs_in_collects_tokens_that_reach_the_ledger_and_sees_them_after_a_restart()
    {
        var game = new GameClient(ClientFolder("a"), server.Address);
        game.SignIn(Email, Password);
        game.WaitForHome();
        Assert.Equal((LoginServiceType.EMAIL, "Ann"), (LoginService.CurLoginServiceType, GameData.Instance.NickName));
        Assert.Equal(0, GameData.Instance.Coin);

        game.PlayAndPickUp(4);
        // Read while the run is on, to compare with the level that each ledger row carries.
        int level = GameManager.instance!.level;
        WaitUntilReported(game);

        var rows = await server.LedgerAsync(Email, "purple");
        // Adds up the deltas instead of counting rows, so the check holds however the four pickups
        // are divided among reports.
        Assert.Equal(4, rows.Sum(r => r.Delta));
        Assert.All(rows, r => Assert.Equal((APIConstant.MEMO_EVENT_NAME_IN_PLAY, (long)level), (r.Memo, r.Level)));

        // There is no SignIn call here: the login stored in folder "a" has to bring the account
        // back by itself.
        var again = new GameClient(ClientFolder("a"), server.Address);
        again.WaitForHome();
        Assert.Equal(LoginServiceType.EMAIL, LoginService.CurLoginServiceType);
        Assert.Equal(4, GameData.Instance.Coin);
    }

    [Fact]
    public async Task A_server_stopped_during_a_run_is_down_for_the_player_and_later_holds_every_token_exactly_once()
    {
        var game = new GameClient(ClientFolder("b"), server.Address);
        game.SignIn(Email, Password);
        game.PlayAndPickUp(2);
        WaitUntilReported(game);

        await server.StopAsync();
        // Calls getCoin directly because the run is still going; PlayAndPickUp would first wait
        // for the home screen. The 0.3 seconds between pickups let frames run while the server is
        // down.
        for (int i = 0; i < 3; i++)
        {
            GameManager.instance!.getCoin(Player.instance!.Transform.Position, TokenType.PURPLE);
            game.RunSeconds(0.3);
        }
        game.RunUntil(() => game.ToastText == APIConstant.SERVER_DOWN_MSG, "the server-down toast");
        // The player sees 2 + 3 = 5 at once, although the last three tokens cannot have reached
        // the stopped server.
        Assert.Equal(5, GameData.Instance.Coin);

        // The fixture starts again on its earlier port and data folder, so the address the game
        // holds stays valid and the first two tokens are still in the ledger.
        await server.StartAsync();
        WaitUntilReported(game);

        var rows = await server.LedgerAsync(Email, "purple");
        Assert.Equal(5, rows.Sum(r => r.Delta));
        // As many distinct report ids as rows means that no report was entered twice, which a
        // correct sum alone would not show.
        Assert.Equal(rows.Count, rows.Select(r => r.ReportId).Distinct().Count());
    }

    [Fact]
    public async Task A_crash_between_sending_and_the_answer_sends_the_same_reports_again_and_they_count_once()
    {
        var game = new GameClient(ClientFolder("e"), server.Address);
        game.SignIn(Email, Password);
        game.PlayAndPickUp(3);
        // The app dies here: the reports went out (or are about to) and no answer is ever read.

        var again = new GameClient(ClientFolder("e"), server.Address);
        again.WaitForHome();
        // The first client is never stepped again, so only the reports kept in folder "e" can
        // complete the ledger. Any that the server had already taken must not raise the sum above
        // 3.
        WaitUntilReported(again);
        // Once the reports sent before the crash are confirmed, the totals come from the server again.
        again.RunUntil(() => GameData.Instance.Coin == 3, "three tokens shown", limitSeconds: 20);

        var rows = await server.LedgerAsync(Email, "purple");
        Assert.Equal(3, rows.Sum(r => r.Delta));
    }

    [Fact]
    public async Task Tokens_collected_while_the_server_is_down_survive_a_restart_offline_and_reach_the_account_at_the_next_sign_in()
    {
        var game = new GameClient(ClientFolder("f"), server.Address);
        game.SignIn(Email, Password);
        game.WaitForHome();
        await server.StopAsync();
        game.PlayAndPickUp(2);
        game.RunSeconds(1);

        // Restarted while the server is still down: the data cannot be fetched, so the game goes on as a guest.
        var offline = new GameClient(ClientFolder("f"), server.Address);
        offline.WaitForHome();
        Assert.Equal(LoginServiceType.GUEST, LoginService.CurLoginServiceType);

        await server.StartAsync();
        // The offline client went on as a guest, so the account's waiting reports are looked for
        // again only after this sign-in makes it the current user.
        offline.SignIn(Email, Password);
        offline.WaitForHome();
        WaitUntilReported(offline);
        offline.RunUntil(() => GameData.Instance.Coin == 2, "two tokens shown", limitSeconds: 20);
        Assert.Equal(2, (await server.LedgerAsync(Email, "purple")).Sum(r => r.Delta));
    }

    [Fact]
    public async Task A_second_client_on_the_same_account_makes_the_first_a_guest_five_seconds_after_the_servers_message()
    {
        var game = new GameClient(ClientFolder("c"), server.Address);
        game.SignIn(Email, Password);
        game.WaitForHome();

        await SecondClientSignsInAsync();
        // When the server's message first shows, and when the player becomes a guest.
        double? messageAt = null, guestAt = null;
        string message = "";
        // Attached before the next frames run, so neither moment can be missed. The null checks
        // keep the first time of each event, and the server-down toast is left out because it is
        // not the message under test.
        game.Host.FrameDone += () =>
        {
            if (messageAt is null && game.ToastText is { Length: > 0 } text && text != APIConstant.SERVER_DOWN_MSG) (messageAt, message) = (game.Now, text);
            if (guestAt is null && LoginService.CurLoginServiceType == LoginServiceType.GUEST) guestAt = game.Now;
        };
        game.PlayAndPickUp(1);
        game.RunUntil(() => guestAt is not null, "the sign-out", limitSeconds: 30);

        Assert.NotNull(messageAt);
        Assert.Contains("another device", message);
        // Both times are game seconds, which advance by the frame time, so a slow machine does not
        // stretch the gap. With a delay of 5, the accepted range is 4.9 to 5.5.
        Assert.InRange(guestAt!.Value - messageAt!.Value, APIConstant.DELAY_TIME_LOGOUT_GAME_SESSION_ERROR - 0.1, APIConstant.DELAY_TIME_LOGOUT_GAME_SESSION_ERROR + 0.5);
        game.WaitForHome();
        Assert.Equal("Guest", GameData.Instance.NickName);
        // Passes when there is no stored login at all as well as when its access token is empty.
        Assert.False(LoginService.ReadLoginData() is { AccessToken.Length: > 0 }, "the signed-out login is still stored");
    }

    [Fact]
    public async Task A_game_version_the_server_no_longer_takes_becomes_a_guest_and_opens_the_store_page()
    {
        // InitializeAsync has already started a server, so it is disposed before the field is
        // overwritten; otherwise its host and folder would be left behind. The new fixture has its
        // own empty database, which is why the account is added again.
        await server.DisposeAsync();
        server = new ServerFixture("--Skyhop:MinGameVersion", "9.0.0");
        await server.StartAsync();
        await server.AddUserAsync(Email, "Ann", Password);

        var game = new GameClient(ClientFolder("d"), server.Address);
        game.SignIn(Email, Password);
        game.RunUntil(() => game.Services.OpenedUrls.Count > 0, "the store page", limitSeconds: 40);

        Assert.Equal([ServerSettings.Current.StoreUrl], game.Services.OpenedUrls);
        game.WaitForHome();
        Assert.Equal(LoginServiceType.GUEST, LoginService.CurLoginServiceType);
    }

    // Another device signs in to the same account and fetches its data, which opens a newer session.
    async Task SecondClientSignsInAsync()
    {
        // Speaks the protocol by hand because the engine keeps one current runtime per process: a
        // second GameClient would take the place of the first instead of competing with it.
        var key = BitShifting.UnShiftString(ServerSettings.Current.ShiftedKey);
        using var http = new HttpClient();
        async Task<(int Status, string Body)> Post(string path, string eventName, string session, object data, string? token)
        {
            // Data is wrapped twice: the payload's JSON bytes go into RequestData, whose JSON is
            // encrypted with the key, and the UTF-8 bytes of that text go into FinalData, which is
            // the body sent.
            var inner = new RequestData
            {
                GameSessionId = session,
                EventName = eventName,
                EventTime = APIManager.GetJavascriptTime(DateTime.UtcNow),
                Data = PlainJson.SerializeToUtf8Bytes(data),
            };
            var body = PlainJson.Serialize(new FinalData { Data = Encoding.UTF8.GetBytes(CryptUtil.Encrypt(PlainJson.Serialize(inner), key)) });
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, path)) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            if (token is not null) request.Headers.TryAddWithoutValidation("authorization", "Bearer " + token);
            using var answer = await http.SendAsync(request);
            return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
        }

        var (status, body) = await Post(APIConstant.API_REQUEST_TOKEN_LOGIN_ACCOUNT, APIConstant.EVENT_NAME_GET_ACCESS_TOKEN_EMAIL, "",
            new ProfileData { Status = LoginStatus.SUCCESS, ProfileType = LoginServiceType.EMAIL, Email = Email, Password = Password }, null);
        Assert.Equal(200, status);
        // The token from the first answer authorises the second call, and that fetch is the step
        // that opens the newer session.
        var token = PlainJson.Deserialize<RequestTokenData>(body).data.access_token;
        (status, _) = await Post(APIConstant.API_GAME_URL, APIConstant.EVENT_NAME_GET_USER_MOBILE_INFOR, "-1", new GameVersionData { GameVersion = "1.0.0" }, token);
        Assert.Equal(200, status);
    }
}
