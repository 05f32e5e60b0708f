/*
 * Runs the start-up of the game from the loading scene to the game scene, against a local HTTP
 * server whose answers each test controls. BootHost owns the server, the headless host and a
 * hand-driven wall clock, and RunUntil steps them until a condition holds. A stored login decides
 * the path: without one the player starts as a guest with no requests, and with one the time is
 * fetched first and the user data after it. The tests change Date and UserData to make either
 * request fail or succeed, then check requests, login and player data.
 */
using Skyhop.Engine;
using Skyhop.Engine.Tests.Web;
using Skyhop.Game.Tests.Server;

namespace Skyhop.Game.Tests.Gameflow;

/// <summary>
/// A fresh app process that starts in the loading scene against a scripted server on 127.0.0.1: the
/// "date" header of every answer is <see cref="Date"/>, the user data is answered by <see cref="UserData"/>.
/// </summary>
public sealed class BootHost : IDisposable
{
    readonly LocalHttpServer server;
    /// <summary>
    /// Seconds shown to the game as its wall clock. RunUntil moves it forward, so game delays
    /// follow frames and not the speed of the machine.
    /// </summary>
    double wall;
    int userDataRequests;

    /// <summary>
    /// Read anew for every answer, so a test can change it while the boot is running.
    /// </summary>
    public string Date = "Tue, 15 Nov 1994 08:12:31 GMT";
    /// <summary>
    /// Gets the number of the attempt, starting at 1, and returns the status and body. Unless a
    /// test replaces it, every fetch fails with 500.
    /// </summary>
    public Func<int, (int Status, string Body)> UserData = _ => (500, "");

    public BootHost(Action? beforeStart = null)
    {
        server = new LocalHttpServer(async (request, stream) =>
        {
            // A GET is the time request. It is answered with 404 on purpose: the boot needs just
            // the date header, whatever the status.
            if (request.Method == "GET")
            {
                await LocalHttpServer.Respond(stream, 404, "", ("Date", Date));
                return;
            }
            // Other events get a small valid sealed answer and are not counted, so
            // UserDataRequests holds GetUserMobile calls alone.
            if (EventName(request) != "GetUserMobile")
            {
                await LocalHttpServer.Respond(stream, 201, ApiHost.Seal("{\"Heart\":0}"), ("Date", Date));
                return;
            }
            // Handlers run outside the game loop, hence the atomic increment.
            var (status, body) = UserData(Interlocked.Increment(ref userDataRequests));
            await LocalHttpServer.Respond(stream, status, body, ("Date", Date));
        });
        var folder = Directory.CreateTempSubdirectory("skyhop-boot-").FullName;
        // Order matters: the old process state is cleared first, then the settings point at the
        // local server, and only then is the host built.
        GameSceneHost.ResetAppProcess();
        ServerSettings.Current = ServerSettings.Create(server.Url(), BitShifting.ShiftString(ApiHost.Key));
        Host = new HeadlessHost(GameSetup.RegisterScenes, new RuntimeOptions
        {
            DataFolder = Path.Combine(folder, "data"),
            ConfigFolder = Path.Combine(folder, "config"),
            WallClock = () => wall,
        });
        // Runs once the host exists but before the first scene loads, so a login stored here is
        // found by the loading scene.
        beforeStart?.Invoke();
        Host.LoadScene(GameSetup.FirstScene);
        Host.Step();
    }

    /// <summary>
    /// Unwraps the request in layers: the body is JSON whose Data bytes are text, and that text
    /// decrypts to a second JSON object holding the event name.
    /// </summary>
    static string EventName(ReceivedRequest request)
    {
        var body = System.Text.Encoding.UTF8.GetString(request.Body);
        var envelope = System.Text.Encoding.UTF8.GetString(PlainJson.Deserialize<FinalData>(body).Data);
        return PlainJson.Deserialize<RequestData>(CryptUtil.Decrypt(envelope, ApiHost.Key)).EventName;
    }

    public HeadlessHost Host { get; }
    public int UserDataRequests => userDataRequests;
    public int TimeRequests => server.Requests.Count(r => r.Method == "GET");
    public string? ActiveScene => Host.Runtime.Scenes.ActiveScene?.Name;

    /// <summary>Runs frames (the wall clock moves with them, with real pauses for the network) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, double limitSeconds = 20)
    {
        // The limit is real time, not the game's wall clock, so a boot that is stuck ends in a
        // TimeoutException.
        var deadline = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The boot flow did not get there.");
            // The clock moves before the step, so the frame already sees its new time.
            wall += Host.FrameTime;
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose() => server.Dispose();
}

public class BootFlowTests
{
    [Theory]
    [InlineData("Tue, 15 Nov 1994 08:12:31 GMT", true)]
    [InlineData("Tue, 15 Nov 1994 08:12:31 GMT+00:00 (extra)", true)]
    [InlineData("Tue, 15 Nov 1994 08:12:31", false)]
    [InlineData("1994-11-15T08:12:31Z", false)]
    [InlineData("", false)]
    public void The_date_header_is_read_exactly_up_to_its_GMT(string header, bool readable)
    {
        // Text after GMT is ignored, but without GMT the value is refused, even when the date in
        // front of it is complete.
        Assert.Equal(readable, LoadingManager.TryParseDateHeader(header, out var utc));
        if (readable) Assert.Equal(new DateTime(1994, 11, 15, 8, 12, 31, DateTimeKind.Utc), utc);
    }

    static void StoreLogin(string token) => LoginService.WriteLoginData(new LoginData { Username = "Ann", LoginType = LoginServiceType.EMAIL, AccessToken = token });

    [Fact]
    public void A_first_launch_is_a_guest_start_without_a_time_fetch_and_opens_the_game_scene_over_the_loading_scene()
    {
        using var boot = new BootHost();
        boot.RunUntil(() => boot.ActiveScene == Constants.GAME_SCENE_NAME);

        Assert.Equal(0, boot.TimeRequests);
        Assert.Equal(0, boot.UserDataRequests);
        Assert.Equal(LoginServiceType.GUEST, LoginService.CurLoginServiceType);
        Assert.Equal("{\"Username\":\"Guest\",\"LoginType\":4,\"AccessToken\":\"\"}", Prefs.GetString(LoginService.KEY_LOGIN_DATA));
        // The game scene becomes active while the loading scene is still loaded; the wait below
        // covers its removal.
        Assert.NotNull(boot.Host.Runtime.Scenes.GetSceneByName(Constants.LOADING_SCENE_NAME));

        boot.RunUntil(() => boot.Host.Runtime.Scenes.GetSceneByName(Constants.LOADING_SCENE_NAME) is null);
        Assert.True(boot.Host.TryClick("Play") || GameManager.instance is not null);
    }

    [Fact]
    public void A_signed_in_start_anchors_the_clock_to_the_date_header_and_starts_the_session_with_the_stored_token()
    {
        using var boot = new BootHost(() => StoreLogin("tok-5"));
        boot.RunUntil(() => boot.UserDataRequests == 1);

        Assert.Equal(1, boot.TimeRequests);
        Assert.Equal("tok-5", APIManager.Instance!.GetAuthenticationToken());
        Assert.Equal("Ann", GameData.Instance.NickName);
        var clock = GameData.Instance.UTCNow;
        // The clock starts at the header's 08:12:31 and runs on with the frames, so the test
        // allows a window up to 08:13:00 and not one exact value.
        Assert.True(clock >= new DateTime(1994, 11, 15, 8, 12, 31, DateTimeKind.Utc) && clock < new DateTime(1994, 11, 15, 8, 13, 0, DateTimeKind.Utc), clock.ToString("O"));
    }

    [Fact]
    public void An_unreadable_date_is_tried_again_and_never_taken_from_the_device_clock_at_once()
    {
        using var boot = new BootHost(() => StoreLogin("tok-5"));
        boot.Date = "not a date";
        // Three time requests with no user data request show that the boot keeps asking and does
        // not go on without a readable date.
        boot.RunUntil(() => boot.TimeRequests >= 3);
        Assert.Equal(0, boot.UserDataRequests);

        boot.Date = "Tue, 15 Nov 1994 08:12:31 GMT";
        boot.RunUntil(() => boot.UserDataRequests == 1);
        Assert.Equal(1994, GameData.Instance.UTCNow.Year);
    }

    [Fact]
    public void Four_failed_fetches_two_seconds_apart_end_as_a_guest_with_the_stored_login_deleted()
    {
        using var boot = new BootHost(() => StoreLogin("tok-5"));
        // UserData is left at its default, so every fetch gets 500. The longer limit leaves room
        // for the waits between the four tries.
        boot.RunUntil(() => boot.ActiveScene == Constants.GAME_SCENE_NAME, limitSeconds: 40);

        Assert.Equal(4, boot.UserDataRequests);
        Assert.Equal(LoginServiceType.GUEST, LoginService.CurLoginServiceType);
        // The signed-in record is gone; the guest pass stored a guest record in its place.
        Assert.Equal("{\"Username\":\"Guest\",\"LoginType\":4,\"AccessToken\":\"\"}", Prefs.GetString(LoginService.KEY_LOGIN_DATA));
        Assert.Equal("Guest", GameData.Instance.NickName);
        Assert.Equal("Local User", SaveGameManager.Instance.User.UserID);
    }

    [Fact]
    public void While_the_fetches_fail_the_player_data_reads_as_zeros_and_nothing_is_saved()
    {
        // Declared before the boot host and so disposed after it, which keeps errors from the
        // whole boot in view.
        using var log = new Skyhop.Game.Tests.PlayerData.LogCapture();
        using var boot = new BootHost(() => StoreLogin("tok-5"));
        boot.RunUntil(() => boot.UserDataRequests == 2);

        Assert.False(SaveGameManager.Instance.HasData);
        Assert.Equal((0, 0, 0), (GameData.Instance.Heart, GameData.Instance.Coin, GameData.Instance.YellowToken));
        // With no data loaded, the assignment and the save must both pass quietly: no save file
        // and no logged error.
        GameData.Instance.Coin = 5;
        SaveGameManager.Instance.DoSaveGame();
        Assert.False(File.Exists(SaveGameManager.saveGamePath));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_fetch_that_succeeds_on_the_third_try_opens_the_signed_in_game_scene()
    {
        using var boot = new BootHost(() => StoreLogin("tok-5"));
        // Attempts 1 and 2 get 500 and attempt 3 gets the sealed user. Its Token of 40 is what
        // GameData shows as Coin.
        boot.UserData = n => n < 3 ? (500, "") : (200, ApiHost.Seal("{\"UserID\":\"u-1\",\"Token\":40,\"Heart\":6,\"GameSessionId\":\"s-1\"}"));
        boot.RunUntil(() => boot.ActiveScene == Constants.GAME_SCENE_NAME);

        Assert.Equal(3, boot.UserDataRequests);
        Assert.Equal(LoginServiceType.EMAIL, LoginService.CurLoginServiceType);
        Assert.Equal(("u-1", 40), (SaveGameManager.Instance.User.UserID, GameData.Instance.Coin));
    }
}
