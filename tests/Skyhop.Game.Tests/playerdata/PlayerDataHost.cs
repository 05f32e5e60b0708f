using Skyhop.Engine;

namespace Skyhop.Game.Tests.PlayerData;

/// <summary>
/// The server client as tests see it: answers the user-data fetch with <see cref="Answer"/> (its tokens plus those of
/// the reports it applied since) and keeps every report.
/// </summary>
public sealed class RecordingApiManager : APIManager
{
    public RequestUserInfor Answer = new() { UserID = "u-42", Token = 100, Heart = 5 };
    public readonly List<UserInfor> Reports = new();

    public override void RequestUserInfor()
    {
        var answer = Answer;
        if (Applied.Count > 0)
        {
            answer = PlainJson.Deserialize<RequestUserInfor>(PlainJson.Serialize(Answer));
            answer.Token += AppliedTokens;
        }
        foreach (var handler in OnRequestUserInforSuccess.ToArray()) handler(answer);
    }

    /// <summary>
    /// What the server does with a report: null confirms it at once (a reachable server); otherwise the failure text
    /// the client hears ("" for a server it cannot reach). <see cref="Applied"/> says whether the server kept it anyway
    /// (an answer lost on the way back).
    /// </summary>
    public Func<UserInfor, string?> Failure = _ => null;
    public bool AppliedDespiteFailure;
    /// <summary>The reports the server applied, by report id (a report sent again is applied once).</summary>
    public readonly Dictionary<string, UserInfor> Applied = new();

    /// <summary>Tokens on the server's account after the applied reports.</summary>
    public int AppliedTokens => Applied.Values.Sum(r => r.Token);

    /// <summary>Keeps the report and answers it as <see cref="Failure"/> says.</summary>
    public override void UpdateUserInfor(UserInfor userInfor)
    {
        Reports.Add(userInfor);
        var failure = Failure(userInfor);
        if (failure is null || AppliedDespiteFailure) Applied.TryAdd(userInfor.ReportId, Clone(userInfor));
        if (failure is null) foreach (var handler in OnUpdateUserInforSuccess.ToArray()) handler("{}");
        else foreach (var handler in OnUpdateUserInforFailed.ToArray()) handler(failure);
    }

    static UserInfor Clone(UserInfor r) => PlainJson.Deserialize<UserInfor>(PlainJson.Serialize(r));

    /// <summary>Whether a rewarded video grants its reward at once (true) or fails at once (false).</summary>
    public bool VideoReady;
    public int VideosAsked;
    /// <summary>Every analytics event sent to the server: id and JSON parameters.</summary>
    public readonly List<(int EventID, string Json)> TrackingEvents = new();

    public override void ShowRewardVideo(Action onComplete, Action onFailed)
    {
        VideosAsked++;
        if (VideoReady) onComplete();
        else onFailed();
    }

    public override void SendTrackingEvent(int EventID, string jsonTrackingData) => TrackingEvents.Add((EventID, jsonTrackingData));
}

/// <summary>Calls the save store after every frame and on pause, as the game session manager does.</summary>
public sealed class EndOfFrameDriver : Component
{
    protected override void LateUpdate() => SaveGameManager.Instance.OnEndOfFrame();
    protected override void OnApplicationPause(bool paused) => SaveGameManager.Instance.OnApplicationPause(paused);
}

/// <summary>Collects the error lines of the engine's log while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Action<LogLevel, string> previous = Log.Sink;

    public LogCapture() => Log.Sink = (level, message) => { if (level == LogLevel.Error) Errors.Add(message); };

    public List<string> Errors { get; } = new();

    public void Dispose() => Log.Sink = previous;
}

/// <summary>
/// A fresh app process over a data folder: a headless game scene with the server client, the lives
/// system and the end-of-frame driver, and a wall clock that runs with the frames and can jump ahead.
/// </summary>
public sealed class PlayerDataHost
{
    public static readonly DateTime Start = new(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    double wall;
    double calendarAhead;

    public PlayerDataHost(string? folder = null, LoginServiceType login = LoginServiceType.GUEST, Action<RecordingApiManager>? server = null)
    {
        Folder = folder ?? Directory.CreateTempSubdirectory("skyhop-data-").FullName;
        ResetAppProcess(login);
        Host = new HeadlessHost(scenes => scenes.Register("Game", _ =>
        {
            var api = new GameObject("APIManager").AddComponent<RecordingApiManager>();
            server?.Invoke(api);
            new GameObject("AdsManager").AddComponent<AdsManager>();
            new GameObject("LivesSystem").AddComponent<LivesSystem>();
            new GameObject("Driver").AddComponent<EndOfFrameDriver>();
        }), new RuntimeOptions
        {
            DataFolder = Path.Combine(Folder, "data"),
            ConfigFolder = Path.Combine(Folder, "config"),
            WallClock = () => wall,
            UtcClock = () => Start.AddSeconds(wall + calendarAhead),
        });
        Host.Runtime.Scenes.LoadScene("Game");
        Step();
        Data.SetStartTime(Start);
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public GameData Data => GameData.Instance;
    public SaveGameManager Store => SaveGameManager.Instance;
    public LivesSystem Lives => LivesSystem.instance!;
    public RecordingApiManager Server => (RecordingApiManager)APIManager.Instance!;
    public string SavePath => SaveGameManager.saveGamePath;
    public string SaveText => File.ReadAllText(SavePath);

    /// <summary>Loads the player's data as the boot flow does.</summary>
    public PlayerDataHost Load()
    {
        Store.DoLoadSavedGame(LoginService.CurLoginServiceType);
        return this;
    }

    /// <summary>Moves the wall clock (and so the game's UTC clock) without running frames.</summary>
    public void Advance(double seconds) => wall += seconds;

    /// <summary>Moves only the device's calendar: a machine that slept (forward) or a clock set back by hand.</summary>
    public void MoveCalendar(double seconds) => calendarAhead += seconds;

    /// <summary>
    /// Runs frames; the wall clock moves by each frame's length before it runs. After each frame the
    /// background writer finishes what the frame handed it, so the files can be read at once.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            wall += Host.FrameTime;
            Host.Step();
            if (Store.HasData) Store.FlushAndReport();
            else SaveGameManager.FlushWrites();
        }
    }

    /// <summary>The game's clock as saved ticks, <paramref name="secondsFromNow"/> away.</summary>
    public long TicksFromNow(double secondsFromNow) => Data.UTCNow.AddSeconds(secondsFromNow).Ticks;

    static void ResetAppProcess(LoginServiceType login)
    {
        AppProcess.Reset();
        LoginService.CurLoginServiceType = login;
    }
}
