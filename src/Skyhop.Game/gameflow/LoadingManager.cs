using System.Collections;
using System.Globalization;
using Skyhop.Engine;
using Skyhop.Game.UWebRequest;

namespace Skyhop.Game;

/// <summary>
/// The boot flow of the loading scene: restores the stored login, anchors the game's clock (the time
/// source's "date" answer header for a signed-in player, the device clock for a guest), starts the
/// session, has the store load the player's data (four tries, then a guest), then loads the game scene
/// on top and removes the loading scene.
/// </summary>
public class LoadingManager : Component
{
    /// <summary>Failed user-data fetches after which the game goes on as a guest.</summary>
    public const int MaxFailedFetches = 3;
    public const float FetchDelay = 2f;
    public const float RetryDelay = 0.5f;
    /// <summary>Seconds the loading scene stays under the game scene before it goes.</summary>
    public const float UnloadDelay = 3f;
    /// <summary>Failed time attempts after which the device clock is taken (the server may be down).</summary>
    public const int MaxTimeAttempts = 10;
    public const string DateFormat = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    static readonly KeyValuePair<string, string>[] TimeHeaders =
    [
        new("Access-Control-Allow-Credentials", "true"),
        new("Access-Control-Allow-Headers", "Accept, X-Access-Token, X-Application-Name, X-Request-Sent-Time"),
        new("Access-Control-Allow-Methods", "GET, POST, OPTIONS"),
        new("Access-Control-Allow-Origin", "*"),
    ];

    public APIManager? apiManager;
    public Label? versionTxt;
    /// <summary>The loading screen; hidden once the game scene is up, so it neither covers nor catches the game's input.</summary>
    public GameObject? screen;
    public int countLoginFailed;
    bool sceneSwitchStarted;
    Action? onSession;
    Action<RequestUserInfor>? onUserInfor;
    Action<string>? onUserInforFailed;

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        // A logout from a paused game comes here with the time stopped.
        Time.TimeScale = 1;
        apiManager = APIManager.Instance;
        onSession = LoadGameData;
        onUserInfor = OnRequestUserInforSuccess;
        onUserInforFailed = OnRequestUserInforFailed;
        if (apiManager is not null)
        {
            apiManager.OnRequestAuthencationDataSuccess.Add(onSession);
            apiManager.OnRequestUserInforSuccess.Add(onUserInfor);
            apiManager.OnRequestUserInforFailed.Add(onUserInforFailed);
        }
        var version = APIManager.GetGameVersion();
        if (versionTxt is not null)
        {
            versionTxt.Text = version.Length > 0 ? string.Format(CultureInfo.InvariantCulture, "v{0}", version) : "";
            versionTxt.GameObject.SetActive(version.Length > 0);
        }
    }

    protected override void Start()
    {
        GooglePlayServiceManager.EnsureCreated();
        Loading();
    }

    protected override void OnDestroy()
    {
        if (apiManager is null) return;
        if (onSession is not null) apiManager.OnRequestAuthencationDataSuccess.Remove(onSession);
        if (onUserInfor is not null) apiManager.OnRequestUserInforSuccess.Remove(onUserInfor);
        if (onUserInforFailed is not null) apiManager.OnRequestUserInforFailed.Remove(onUserInforFailed);
    }

    /// <summary>Restores the stored login and starts the guest or the signed-in branch.</summary>
    public void Loading()
    {
        countLoginFailed = 0;
        var login = LoginService.Instance?.GetLoginData() ?? LoginService.ReadLoginData() ?? new LoginData { Username = "Guest", LoginType = LoginServiceType.GUEST };
        LoginService.CurLoginServiceType = login.LoginType;
        if (login.LoginType == LoginServiceType.GUEST)
        {
            GameData.Instance.NickName = "Guest";
            GameData.Instance.SetStartTime(Application.UtcNow);
            LoadGameData();
            return;
        }
        StartRoutine(IEGetStartTime(() =>
        {
            GameData.Instance.NickName = login.Username;
            if (!string.IsNullOrEmpty(login.AccessToken) && apiManager is not null) apiManager.SetAuthenticationData(login.AccessToken);
            else
            {
                if (LoginService.Instance is { } service) service.ClearData();
                else LoginService.ClearStoredLogin();
                LoadGameData();
            }
        }));
    }

    /// <summary>Anchors the game's clock to the time source's "date" header, trying again every half second.</summary>
    public IEnumerator IEGetStartTime(Action onComplete)
    {
        for (int attempt = 1; ; attempt++)
        {
            while (Application.InternetReachability == NetworkReachability.NotReachable)
            {
                Log.Debug("Network error!");
                yield return new WaitForSecondsRealtime(RetryDelay);
            }
            var request = UWebRequestCreator.GetRequest(ServerSettings.Current.TimeSourceUrl, new DownloadHandlerJson());
            UWebRequestCreator.SetupRequestHeaders(request, TimeHeaders);
            WebRequestOperation? operation = null;
            try { operation = request.Send(); }
            catch (Exception e) { Log.Error($"The time source cannot be asked: {e.Message}"); }
            if (operation is not null) yield return operation;

            var header = request.IsDone ? request.GetResponseHeader("date") : null;
            if (!string.IsNullOrEmpty(header) && TryParseDateHeader(header, out var now))
            {
                GameData.Instance.SetStartTime(now);
                onComplete();
                yield break;
            }
            Log.Debug(string.IsNullOrEmpty(header) ? $"No date from the time source: {request.Error}" : $"The date '{header}' cannot be read.");
            if (attempt >= MaxTimeAttempts)
            {
                // Waiting for ever would keep the player on this screen; the data fetch decides what comes next.
                Log.Warning("The time source does not answer; the device clock is used.");
                GameData.Instance.SetStartTime(Application.UtcNow);
                onComplete();
                yield break;
            }
            yield return new WaitForSecondsRealtime(RetryDelay);
        }
    }

    /// <summary>Reads a "date" header (anything after the first "GMT" is ignored) as a UTC time.</summary>
    public static bool TryParseDateHeader(string header, out DateTime utc)
    {
        utc = default;
        if (header is null) return false;
        int gmt = header.IndexOf("GMT", StringComparison.Ordinal);
        var cut = gmt >= 0 ? header[..(gmt + 3)] : header;
        if (!DateTime.TryParseExact(cut, DateFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var parsed))
            return false;
        utc = DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
        return true;
    }

    /// <summary>After two seconds the store loads the player's data for the current login type.</summary>
    public void LoadGameData() => StartRoutine(After(FetchDelay, () => SaveGameManager.Instance.DoLoadSavedGame(LoginService.CurLoginServiceType)));

    public void OnRequestUserInforSuccess(RequestUserInfor userInfor)
    {
        if (sceneSwitchStarted) return;
        sceneSwitchStarted = true;
        StartRoutine(IELoadScene(Constants.GAME_SCENE_NAME));
    }

    /// <summary>Tries again two seconds later; after the fourth failure the game goes on as a guest.</summary>
    public void OnRequestUserInforFailed(string msg)
    {
        if (sceneSwitchStarted) return;
        if (countLoginFailed >= MaxFailedFetches)
        {
            Toast.Instance?.ShowToast(APIConstant.RESPONSE_CAN_NOT_FECTH_USER_DATA_MSG, 1.5f);
            if (LoginService.Instance is { } service) service.ClearData();
            else LoginService.ClearStoredLogin();
            Loading();
            return;
        }
        countLoginFailed++;
        StartRoutine(After(FetchDelay, () => SaveGameManager.Instance.DoLoadSavedGame(LoginService.CurLoginServiceType)));
    }

    /// <summary>Loads the game scene on top (activation held until it is ready), then removes this scene.</summary>
    public IEnumerator IELoadScene(string sceneName)
    {
        var scenes = Runtime.Current.Scenes;
        var loadingScene = scenes.ActiveScene?.Name ?? Constants.LOADING_SCENE_NAME;
        var operation = scenes.LoadSceneAsync(sceneName, additive: true);
        operation.AllowSceneActivation = false;
        while (!operation.IsDone)
        {
            if (operation.Progress >= 0.9f) operation.AllowSceneActivation = true;
            yield return null;
        }
        // The game scene is the one its own reloads reload.
        if (scenes.GetSceneByName(sceneName) is { } loaded) scenes.SetActiveScene(loaded);
        screen?.SetActive(false);
        TrackingManager.Instance?.Init();
        LivesSystem.instance?.Init();
        yield return new WaitForSecondsRealtime(UnloadDelay);
        if (scenes.GetSceneByName(loadingScene) is not null) scenes.UnloadScene(loadingScene);
    }

    static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }
}
