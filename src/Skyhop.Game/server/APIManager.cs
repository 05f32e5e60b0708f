using System.Collections;
using System.Text;
using Skyhop.Engine;
using Skyhop.Game.UWebRequest;

namespace Skyhop.Game;

/// <summary>
/// The game server's client: one instance kept across scene loads. Every operation is one POST whose body
/// is a sealed envelope; the answer is opened, read and reported through public callback lists that other
/// parts append to and remove from. Each request raises exactly one outcome; nothing is thrown out of here.
/// </summary>
public class APIManager : Component
{
    /// <summary>The single instance.</summary>
    public static APIManager? Instance;

    /// <summary>The game version, read at creation.</summary>
    public string gameVersion = "";

    public readonly List<Action<string>> OnRequestAccessTokenSuccess = new();
    public readonly List<Action<string>> OnRequestAccessTokenFailed = new();
    /// <summary>Assigned (one callback) by the token spawner.</summary>
    public Action<TokenSpawnConfig>? OnRequestTokenConfigSuccess;
    /// <summary>Assigned (one callback) by the token spawner.</summary>
    public Action<string>? OnRequestTokenConfigFailed;
    public readonly List<Action<RequestUserInfor>> OnRequestUserInforSuccess = new();
    public readonly List<Action<string>> OnRequestUserInforFailed = new();
    public readonly List<Action<string>> OnUpdateUserInforSuccess = new();
    public readonly List<Action<string>> OnUpdateUserInforFailed = new();
    public readonly List<Action<string>> OnRequestLeaderboardDataSuccess = new();
    public readonly List<Action<string>> OnRequestLeaderboardDataFailed = new();
    public readonly List<Action<int>> OnRequestRewardByInvitationSuccess = new();
    public readonly List<Action<string>> OnRequestRewardByInvitationFailed = new();
    public readonly List<Action<string>> OnSendTrackingSuccess = new();
    public readonly List<Action<string>> OnSendTrackingFailed = new();
    public Action? OnRewardVideoCompleted;
    public Action? OnRewardVideoFailed;
    public readonly List<Action> OnInviteFriendSuccess = new();
    public readonly List<Action> OnInviteFriendFailed = new();
    public readonly List<Action> OnRequestAuthencationDataSuccess = new();

    AuthencationData? _authData;
    byte[] key = [];
    Routine? countTimeTween;
    LoginServiceType _cacheLoginServiceType = LoginServiceType.NONE;
    ServerSettings settings = ServerSettings.Current;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref Instance, this, keepAcrossScenes: true)) return;
        gameVersion = GetGameVersion();
        UseSettings(ServerSettings.Current);
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>Takes the server address and the shared key from <paramref name="serverSettings"/>.</summary>
    public void UseSettings(ServerSettings serverSettings)
    {
        settings = serverSettings;
        key = serverSettings.ShiftedKey;
    }

    /// <summary>The server's base address in use.</summary>
    public string ServerUrl => settings.ServerUrl;

    // ---- session ----

    /// <summary>Starts a session with the stored access token; the game session id is "-1" until the user data arrived.</summary>
    public void SetAuthenticationData(string accessToken)
    {
        _authData = new AuthencationData { AuthToken = accessToken ?? "", GameSessionId = "-1" };
        Raise(OnRequestAuthencationDataSuccess);
    }

    public string GetAuthenticationToken() => _authData?.AuthToken ?? "";

    /// <summary>The server's game session id, or null before any session exists.</summary>
    public string? GameSessionId => _authData?.GameSessionId;

    /// <summary>Milliseconds since 1970-01-01 00:00 of <paramref name="time"/>.</summary>
    public static long GetJavascriptTime(DateTime time) => (time - DateTime.UnixEpoch).Ticks / 10000;

    /// <summary>The game version from the text resource "runtime-config" ("" when it cannot be read); read anew every call.</summary>
    public static string GetGameVersion()
    {
        try
        {
            using var stream = typeof(APIManager).Assembly.GetManifestResourceStream("runtime-config");
            if (stream is null) return "";
            using var reader = new StreamReader(stream, Encoding.UTF8);
            return PlainJson.Deserialize<RuntimeConfig>(reader.ReadToEnd()).game_version ?? "";
        }
        catch (Exception e)
        {
            Log.Error($"runtime-config cannot be read: {e.Message}");
            return "";
        }
    }

    static bool IsGuest => LoginService.CurLoginServiceType == LoginServiceType.GUEST;

    // ---- requests ----

    /// <summary>Logs in with a social identity ("SocialLogin") or e-mail and password ("EmailLogin").</summary>
    public virtual void RequestAccessToken(ProfileData profileData)
    {
        _cacheLoginServiceType = profileData.ProfileType;
        var eventName = profileData.ProfileType == LoginServiceType.EMAIL
            ? APIConstant.EVENT_NAME_GET_ACCESS_TOKEN_EMAIL : APIConstant.EVENT_NAME_GET_ACCESS_TOKEN_SOCIAL;
        Send(APIConstant.API_REQUEST_TOKEN_LOGIN_ACCOUNT, eventName, "", Json(profileData), withToken: false, RequestTokenInforCallback);
    }

    /// <summary>Fetches the player's data ("GetUserMobile"); one of the two user-data lists is raised.</summary>
    public virtual void RequestUserInfor() =>
        SendSigned(APIConstant.EVENT_NAME_GET_USER_MOBILE_INFOR, Json(new GameVersionData { GameVersion = GetGameVersion() }),
            RequestUserInforCallback, OnRequestUserInforFailed);

    /// <summary>Reports the changes and the save ("UpdateUser"); one of the two update lists is raised.</summary>
    public virtual void UpdateUserInfor(UserInfor userInfor) =>
        SendSigned(APIConstant.EVENT_NAME_UPDATE_USER, Json(userInfor), UpdateUserInforCallback, OnUpdateUserInforFailed);

    /// <summary>Fetches the token odds ("GetTokenConfig").</summary>
    public virtual void RequestTokenConfig() =>
        SendSigned(APIConstant.EVENT_NAME_GET_TOKEN_CONFIG, [], RequestTokenConfigCallback, null, tokenConfigFailure: true);

    /// <summary>Fetches the weekly leaderboard: a guest asks the guest address without a token.</summary>
    public virtual void RequestLeaderboardData()
    {
        if (IsGuest)
            Send(APIConstant.API_REQUEST_GUEST_LEADERBOARD_DATA, APIConstant.EVENT_NAME_GET_LEADERBOARD_DATA, "0", [], withToken: false, RequestLeaderboardDataCallback);
        else
            SendSigned(APIConstant.EVENT_NAME_GET_LEADERBOARD_DATA, [], RequestLeaderboardDataCallback, OnRequestLeaderboardDataFailed);
    }

    /// <summary>Asks for the hearts earned by invited friends; one of the two invitation lists is raised.</summary>
    public virtual void RequestRewardByInvitation() =>
        SendSigned(APIConstant.EVENT_NAME_GET_INVITE_REWARD, [], RewardByInvitationdCallback, OnRequestRewardByInvitationFailed);

    /// <summary>Reports an analytics event with its parameter JSON ("GameAnalytics").</summary>
    public virtual void SendTrackingEvent(int EventID, string jsonTrackingData)
    {
        if (_authData is null)
        {
            NoSession(APIConstant.EVENT_NAME_GAME_ANALYTICS, OnSendTrackingFailed);
            return;
        }
        var inner = new TrackingData
        {
            EventTime = GetJavascriptTime(GameData.Instance.UTCNow),
            GameSessionId = _authData.GameSessionId,
            EventID = EventID,
            Data = Encoding.UTF8.GetBytes(jsonTrackingData ?? ""),
        };
        Post(APIConstant.API_GAME_URL, inner, _authData.AuthToken, SendTrackingEventCallback);
    }

    /// <summary>
    /// Shows a rewarded video: <paramref name="onComplete"/> when it grants its reward, <paramref name="onFailed"/>
    /// at once when no video is ready or later when it fails to play, neither when it is closed early.
    /// </summary>
    public virtual void ShowRewardVideo(Action onComplete, Action onFailed)
    {
        Log.Debug("Show Video Reward Ads");
        OnRewardVideoCompleted = onComplete;
        OnRewardVideoFailed = onFailed;
        if (AdsManager.Instance is { } ads) ads.RequestShowRewardedAds(onComplete, onFailed);
        else onFailed();
    }

    static byte[] Json(object record) => PlainJson.SerializeToUtf8Bytes(record);

    void SendSigned(string eventName, byte[] data, Action<UWebResponse<string>> handler, List<Action<string>>? failure, bool tokenConfigFailure = false)
    {
        if (_authData is null)
        {
            if (tokenConfigFailure) NoSession(eventName, OnRequestTokenConfigFailed);
            else NoSession(eventName, failure!);
            return;
        }
        Send(APIConstant.API_GAME_URL, eventName, _authData.GameSessionId, data, withToken: true, handler);
    }

    // A signed request without a session cannot be sent; its failure is still raised, so no caller waits forever.
    void NoSession(string eventName, List<Action<string>> failure)
    {
        Log.Error($"{eventName} was asked for without a session.");
        Raise(failure, APIConstant.RESPONSE_OTHER_ERROR_MSG);
    }

    void NoSession(string eventName, Action<string>? failure)
    {
        Log.Error($"{eventName} was asked for without a session.");
        Call(failure, APIConstant.RESPONSE_OTHER_ERROR_MSG);
    }

    void Send(string path, string eventName, string gameSessionId, byte[] data, bool withToken, Action<UWebResponse<string>> handler)
    {
        var inner = new RequestData
        {
            GameSessionId = gameSessionId,
            EventName = eventName,
            EventTime = GetJavascriptTime(GameData.Instance.UTCNow),
            Data = data,
        };
        Post(path, inner, withToken ? _authData?.AuthToken : null, handler);
    }

    void Post(string path, object inner, string? authToken, Action<UWebResponse<string>> handler)
    {
        string url = settings.ServerUrl + path;
        string body;
        try
        {
            var envelope = CryptUtil.Encrypt(PlainJson.Serialize(inner), BitShifting.UnShiftString(key));
            body = PlainJson.Serialize(new FinalData { Data = Encoding.UTF8.GetBytes(envelope) });
        }
        catch (Exception e)
        {
            // A broken key: the request cannot be sealed, which its handler hears as a server it cannot reach.
            Log.Error($"{url}: {e.Message}");
            Answer(handler, new UWebResponse<string>(url, APIConstant.REQUEST_CODE_SERVER_DOWN, APIConstant.RESPONSE_CAN_NOT_CONNECT_TO_SERVER, ""));
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Answer(handler, new UWebResponse<string>(url, 0, "The server client is not running.", null!));
            return;
        }
        StartRoutine(PostRoutine(url, body, authToken, handler));
    }

    IEnumerator PostRoutine(string url, string body, string? authToken, Action<UWebResponse<string>> handler)
    {
        WebRequest? request = null;
        WebRequestOperation? operation = null;
        try
        {
            request = UWebRequestCreator.PostJson(url, body, new DownloadHandlerJson(), authToken);
            operation = request.Send();
        }
        catch (Exception e)
        {
            Log.Error($"{url}: {e.Message}");
        }
        if (operation is not null) yield return operation;

        UWebResponse<string> response;
        try
        {
            if (request is null || operation is null) throw new InvalidOperationException("The request was not sent.");
            response = new UWebResponse<string>(request.Url, request.ResponseCode, request.Error, DownloadHandlerJson.GetContent(request)!);
        }
        catch (Exception)
        {
            response = new UWebResponse<string>(url, APIConstant.REQUEST_CODE_SERVER_DOWN, APIConstant.RESPONSE_CAN_NOT_CONNECT_TO_SERVER, "");
        }
        Answer(handler, response);
    }

    static void Answer(Action<UWebResponse<string>> handler, UWebResponse<string> response)
    {
        try { handler(response); }
        catch (Exception e) { Log.Error($"The answer of {response.RequestURL} could not be handled: {e}"); }
    }

    // ---- answers ----

    bool Succeeded(UWebResponse<string> response, int code) => !response.isError && response.ResponseCode == code;

    void RequestTokenInforCallback(UWebResponse<string> response)
    {
        if (Succeeded(response, APIConstant.REQUEST_CODE_SUCCESS))
        {
            _cacheLoginServiceType = LoginServiceType.NONE;
            Raise(OnRequestAccessTokenSuccess, response.GetResponseData() ?? "");
            return;
        }
        string message = APIConstant.RESPONSE_OTHER_ERROR_MSG;
        if (response.ResponseCode == APIConstant.REQUEST_CODE_BAD_REQUEST && !response.isError)
        {
            if (!TryRead(response.GetResponseData(), out RespondStatus? status))
            {
                _cacheLoginServiceType = LoginServiceType.NONE;
                Raise(OnRequestAccessTokenFailed, APIConstant.RESPONSE_OTHER_ERROR_MSG);
                return;
            }
            message = status.message ?? "";
            if (status.data?.error_type == APIConstant.ERROR_TYPE_ACCOUNT_DOES_NOT_EXIST)
            {
                var page = _cacheLoginServiceType switch
                {
                    LoginServiceType.FB => APIConstant.API_REGISTER_FACEBOOK,
                    LoginServiceType.GG => APIConstant.API_REGISTER_GOOGLE,
                    LoginServiceType.TWITTER => APIConstant.API_REGISTER_TWITTER,
                    _ => null,
                };
                if (page is not null) Application.OpenUrl(settings.ServerUrl + page);
            }
        }
        Raise(OnRequestAccessTokenFailed, message);
        _cacheLoginServiceType = LoginServiceType.NONE;
    }

    void RequestUserInforCallback(UWebResponse<string> response)
    {
        if (!Succeeded(response, APIConstant.REQUEST_CODE_SUCCESS))
        {
            CheckGameSession(response, OnRequestUserInforFailed);
            return;
        }
        if (!TryOpen(response, out RequestUserInfor? infor))
        {
            Raise(OnRequestUserInforFailed, response.GetResponseData() ?? "");
            return;
        }
        if (_authData is not null) _authData.GameSessionId = infor.GameSessionId ?? "";
        Raise(OnRequestUserInforSuccess, infor);
    }

    void UpdateUserInforCallback(UWebResponse<string> response)
    {
        if (Succeeded(response, APIConstant.REQUEST_CODE_GET_USER_SUCCESS))
            Raise(OnUpdateUserInforSuccess, "Update user infor: " + response.GetResponseData());
        else
            CheckGameSession(response, OnUpdateUserInforFailed);
    }

    void RequestTokenConfigCallback(UWebResponse<string> response)
    {
        if (!Succeeded(response, APIConstant.REQUEST_CODE_SUCCESS))
        {
            CheckGameSession(response, null, tokenConfig: true);
            return;
        }
        if (TryOpen(response, out RespondTokenSpawnConfig? config))
            Call(OnRequestTokenConfigSuccess, config.TokenConfig ?? new TokenSpawnConfig());
        else
            Call(OnRequestTokenConfigFailed, response.GetResponseData() ?? "");
    }

    void RequestLeaderboardDataCallback(UWebResponse<string> response)
    {
        if (Succeeded(response, APIConstant.REQUEST_CODE_SUCCESS))
            Raise(OnRequestLeaderboardDataSuccess, response.GetResponseData() ?? "");
        else
            CheckGameSession(response, OnRequestLeaderboardDataFailed);
    }

    void RewardByInvitationdCallback(UWebResponse<string> response)
    {
        if (!Succeeded(response, APIConstant.REQUEST_CODE_GET_USER_SUCCESS))
        {
            CheckGameSession(response, OnRequestRewardByInvitationFailed);
            return;
        }
        if (TryOpen(response, out HeartJson? hearts))
            Raise(OnRequestRewardByInvitationSuccess, hearts.Heart);
        else
            Raise(OnRequestRewardByInvitationFailed, response.GetResponseData() ?? "");
    }

    void SendTrackingEventCallback(UWebResponse<string> response)
    {
        if (Succeeded(response, APIConstant.REQUEST_CODE_GET_USER_SUCCESS))
            Raise(OnSendTrackingSuccess, "Send Traking: " + response.GetResponseData());
        else
            CheckGameSession(response, OnSendTrackingFailed);
    }

    // Opens a sealed answer and reads the record; any failure is logged and answered false.
    bool TryOpen<T>(UWebResponse<string> response, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? record) where T : class, new()
    {
        record = null;
        try
        {
            var plain = CryptUtil.Decrypt(response.GetResponseData() ?? "", BitShifting.UnShiftString(key));
            record = PlainJson.Deserialize<T>(plain);
            return record is not null;
        }
        catch (Exception e)
        {
            Log.Error($"{response.RequestURL}: {e.Message}");
            return false;
        }
    }

    static bool TryRead<T>(string? text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? record) where T : class, new()
    {
        record = null;
        try
        {
            record = PlainJson.Deserialize<T>(text ?? "");
            return record is not null;
        }
        catch (Exception e)
        {
            Log.Error($"An answer cannot be read: {e.Message}");
            return false;
        }
    }

    /// <summary>A refused answer: the server-down toast, or the server's message and its follow-up by error kind.</summary>
    void CheckGameSession(UWebResponse<string> response, List<Action<string>>? failure, bool tokenConfig = false)
    {
        void Fail(string message)
        {
            if (tokenConfig) Call(OnRequestTokenConfigFailed, message);
            else Raise(failure!, message);
        }

        if (response.ResponseCode != APIConstant.REQUEST_CODE_BAD_REQUEST || response.isError)
        {
            // A server that cannot be reached at all is down too, as far as the player can tell.
            if (response.ResponseCode == APIConstant.REQUEST_CODE_SERVER_DOWN || response.isError)
                ShowToast(APIConstant.SERVER_DOWN_MSG, APIConstant.DELAY_TIME_LOGOUT_GAME_SESSION_ERROR);
            Fail("");
            return;
        }
        if (!TryRead(response.GetResponseData(), out RespondStatus? status))
        {
            Fail(APIConstant.RESPONSE_OTHER_ERROR_MSG);
            return;
        }
        GameManager.instance?.ActiveLoading(true);
        ShowToast(status.message ?? "", APIConstant.DELAY_TIME_LOGOUT_GAME_SESSION_ERROR);
        int errorType = status.data?.error_type ?? 0;
        switch (errorType)
        {
            case APIConstant.ERROR_TYPE_GAME_SESSION_ERROR:
                After(APIConstant.DELAY_TIME_LOGOUT_GAME_SESSION_ERROR, () =>
                {
                    GameManager.instance?.ActiveLoading(false);
                    LoginService.Logout();
                });
                Fail(response.GetResponseData() ?? "");
                break;
            case APIConstant.ERROR_TYPE_OPEN_STORE:
                After(APIConstant.DELAY_TIME_LOGOUT_GAME_SESSION_ERROR, () =>
                {
                    GameManager.instance?.ActiveLoading(false);
                    LoginService.ClearStoredLogin();
                    LoginService.LoadLoadingScene();
                    OpenStorePage();
                });
                break;
            default:
                After(APIConstant.DELAY_TIME_LOGOUT_GAME_SESSION_ERROR, () => GameManager.instance?.ActiveLoading(false));
                Fail(response.GetResponseData() ?? "");
                break;
        }
    }

    // The desktop has no phone store: the store setting is a web page; without one the phone's address is opened.
    void OpenStorePage() => Application.OpenUrl(settings.StoreUrl.Length > 0 ? settings.StoreUrl : APIConstant.STORE_PAGE_URL);

    static void ShowToast(string text, float seconds) => Toast.Instance?.ShowToast(text, seconds);

    // Follow-ups run on real time: the game may be paused (time scale 0) when a refusal arrives.
    void After(float seconds, Action action) => StartRoutine(AfterRoutine(seconds, action));

    static IEnumerator AfterRoutine(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    // ---- host messages ----

    /// <summary>The host pauses (1) or resumes the game; a resume outside a paused menu counts 3, 2, 1 first.</summary>
    public void PauseGame(int pauseStt)
    {
        if (countTimeTween is not null)
        {
            StopRoutine(countTimeTween);
            countTimeTween = null;
            GameManager.instance?.UpdateCountDownText(false, 0);
        }
        Log.Debug($"PauSTT: {pauseStt}");
        if (pauseStt == 1)
        {
            Time.TimeScale = 0;
            return;
        }
        if (GameManager.instance is { paused: true })
        {
            Time.TimeScale = 1;
            return;
        }
        countTimeTween = StartRoutine(ResumeCountdown());
    }

    IEnumerator ResumeCountdown()
    {
        for (int n = 3; n >= 1; n--)
        {
            GameManager.instance?.UpdateCountDownText(true, n);
            yield return new WaitForSecondsRealtime(1f);
        }
        Time.TimeScale = 1;
        GameManager.instance?.UpdateCountDownText(false, 1);
        countTimeTween = null;
    }

    public void OnShowRewardVideoSuccess()
    {
        var callback = OnRewardVideoCompleted;
        OnRewardVideoCompleted = null;
        callback?.Invoke();
    }

    public void OnShowRewardVideoFailed()
    {
        var callback = OnRewardVideoFailed;
        OnRewardVideoFailed = null;
        callback?.Invoke();
    }

    public void OnSendInviteFriendSuccess()
    {
        Log.Debug("Send Invite Success");
        Raise(OnInviteFriendSuccess);
    }

    public void OnSendInviteFriendFailed()
    {
        Log.Debug("Send Invite Failed");
        Raise(OnInviteFriendFailed);
    }

    // ---- raising ----

    // A snapshot, so handlers may remove themselves; one failing handler does not keep the others from hearing.
    static void Raise<T>(List<Action<T>> callbacks, T value)
    {
        if (callbacks.Count == 0) return;
        foreach (var callback in callbacks.ToArray()) Call(callback, value);
    }

    static void Raise(List<Action> callbacks)
    {
        if (callbacks.Count == 0) return;
        foreach (var callback in callbacks.ToArray())
        {
            try { callback(); }
            catch (Exception e) { Log.Error($"A server client listener failed: {e}"); }
        }
    }

    static void Call<T>(Action<T>? callback, T value)
    {
        if (callback is null) return;
        try { callback(value); }
        catch (Exception e) { Log.Error($"A server client listener failed: {e}"); }
    }
}
