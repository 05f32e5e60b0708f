using System.Collections.Concurrent;
using System.Text;
using Skyhop.Engine;
using Skyhop.Engine.Tests.Web;
using Skyhop.Game.Tests.PlayerData;

namespace Skyhop.Game.Tests.Server;

/// <summary>One request as the scripted server saw it, opened: its path, headers and inner record.</summary>
public sealed record SeenRequest(string Path, string? Authorization, string? ContentType, string Body, string InnerJson)
{
    public RequestData Inner => PlainJson.Deserialize<RequestData>(InnerJson);
}

/// <summary>
/// A fresh app process with the real server client against a scripted HTTP server on 127.0.0.1: the test
/// says what the server answers; every outcome list of the client is recorded.
/// </summary>
public sealed class ApiHost : IDisposable
{
    public const string Key = "0123456789abcdef0123456789ABCDEF";

    readonly LocalHttpServer server;
    readonly ConcurrentQueue<SeenRequest> seen = new();
    double wall;

    /// <summary>What the server answers: status and body text; by default 200 with an empty body.</summary>
    public Func<SeenRequest, (int Status, string Body)> Answer = _ => (200, "");

    public ApiHost(LoginServiceType login = LoginServiceType.EMAIL, string storeUrl = "https://store.example/skyhop")
    {
        server = new LocalHttpServer(async (request, stream) =>
        {
            var seenRequest = Open(request);
            seen.Enqueue(seenRequest);
            var (status, body) = Answer(seenRequest);
            await LocalHttpServer.Respond(stream, status, body);
        });
        Folder = Directory.CreateTempSubdirectory("skyhop-api-").FullName;
        GameData.Reset();
        APIManager.Instance = null;
        LoginService.Instance = null;
        LoginService.KeyStore = null;
        LoginService.CurLoginServiceType = login;
        TokenSpawnManager.Instance = null;
        GameManager.instance = null;
        Toast.Instance = null;
        ServerSettings.Current = ServerSettings.Create(server.Url(), BitShifting.ShiftString(Key), storeUrl: storeUrl);
        Host = new HeadlessHost(scenes =>
        {
            scenes.Register("Game", _ =>
            {
                new GameObject("APIManager").AddComponent<APIManager>();
                new GameObject("LoginService").AddComponent<LoginService>();
                var canvas = new GameObject("Canvas").AddComponent<Canvas>();
                DialogBuilder.Toast(canvas);
            });
            scenes.Register(Constants.LOADING_SCENE_NAME, _ => { });
        }, new RuntimeOptions
        {
            DataFolder = Path.Combine(Folder, "data"),
            ConfigFolder = Path.Combine(Folder, "config"),
            WallClock = () => wall,
        });
        Host.Runtime.Scenes.LoadScene("Game");
        Host.Step();
        Api.OnRequestAccessTokenSuccess.Add(s => Record("login+", s));
        Api.OnRequestAccessTokenFailed.Add(s => Record("login-", s));
        Api.OnRequestUserInforSuccess.Add(r => Record("user+", r.UserID));
        Api.OnRequestUserInforFailed.Add(s => Record("user-", s));
        Api.OnUpdateUserInforSuccess.Add(s => Record("update+", s));
        Api.OnUpdateUserInforFailed.Add(s => Record("update-", s));
        Api.OnRequestTokenConfigSuccess = c => Record("odds+", $"{c.percent_appear_purple_token}/{c.percent_appear_yellow_token}");
        Api.OnRequestTokenConfigFailed = s => Record("odds-", s);
        Api.OnRequestLeaderboardDataSuccess.Add(s => Record("board+", s));
        Api.OnRequestLeaderboardDataFailed.Add(s => Record("board-", s));
        Api.OnRequestRewardByInvitationSuccess.Add(h => Record("invite+", h.ToString()));
        Api.OnRequestRewardByInvitationFailed.Add(s => Record("invite-", s));
        Api.OnSendTrackingSuccess.Add(s => Record("track+", s));
        Api.OnSendTrackingFailed.Add(s => Record("track-", s));
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public APIManager Api => APIManager.Instance!;
    public RecordingHostServices Services => (RecordingHostServices)Host.Services;
    /// <summary>Every outcome raised, in order: (list, argument).</summary>
    public List<(string List, string Value)> Outcomes { get; } = new();
    public IReadOnlyList<SeenRequest> Seen => seen.ToArray();
    /// <summary>The text of the toast last shown ("" before any).</summary>
    public string ToastText => Toast.Instance?.textToast?.Text ?? "";

    void Record(string list, string value) => Outcomes.Add((list, value));

    /// <summary>Runs frames until <paramref name="count"/> outcomes were raised; the time limit only guards a hang.</summary>
    public void WaitForOutcomes(int count = 1, double limitSeconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (Outcomes.Count < count)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Only {Outcomes.Count} of {count} outcomes came.");
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames, with real pauses for the network, until the condition holds; the limit only guards a hang.</summary>
    public void WaitUntil(Func<bool> condition, double limitSeconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The awaited state did not come.");
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time (the wall clock moves with them).</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Host.FrameTime);
        for (int i = 0; i < frames; i++) Step();
    }

    void Step()
    {
        wall += Host.FrameTime;
        Host.Step();
    }

    /// <summary>Seals <paramref name="json"/> as the server does for its sealed answers.</summary>
    public static string Seal(string json) => CryptUtil.Encrypt(json, Key);

    static SeenRequest Open(ReceivedRequest request)
    {
        var body = Encoding.UTF8.GetString(request.Body);
        string inner;
        try
        {
            var envelope = Encoding.UTF8.GetString(PlainJson.Deserialize<FinalData>(body).Data);
            inner = CryptUtil.Decrypt(envelope, Key);
        }
        catch (Exception e) { inner = "unreadable: " + e.Message; }
        return new SeenRequest(request.Path, request.Header("authorization"), request.Header("Content-Type"), body, inner);
    }

    public void Dispose() => server.Dispose();
}
