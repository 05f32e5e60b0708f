/*
 * Signs the player in by e-mail or social kit, with both paths ending in the same two access-token
 * handlers. The e-mail form sends its fields straight to the API manager; a social button first
 * asks the login service, whose outcome returns through OnLoginResult before going to the server.
 * A usable answer is stored and the loading scene runs, while a failed one clears the stored
 * login. Loading is switched on when an attempt starts and off by the handler that ends it, and
 * the login service holds the chosen login type in between.
 */
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The sign-in panel: the e-mail form (Tab moves between the fields, Enter signs in) and the Facebook,
/// Google and Twitter buttons; a successful login is stored and the game goes back through the loading scene.
/// </summary>
public class PanelLogin : Component
{
    public const string EMPTY_INPUT_MSG = "The {0} field is required";
    const float MessageSeconds = 1.5f;
    const float FadeSeconds = 0.25f;

    public FadeGroup? Canvas;
    public TextInput? emailInput, passwordInput;
    public string cacheUserName = "";
    LoginService? loginService;
    APIManager? _apiManager;
    Action<ProfileData>? onLoginResult;
    Action<string>? onTokenSuccess, onTokenFailed;
    Tween? fade;

    protected override void Awake()
    {
        // Both instances are captured once, and the outcome handlers are registered only here, so
        // the services must exist before this panel awakes.
        loginService = LoginService.Instance;
        _apiManager = APIManager.Instance;
        onLoginResult = OnLoginResult;
        onTokenSuccess = OnRequestAccessTokenSuccess;
        onTokenFailed = OnRequestAccessTokenFailed;
        loginService?.onLoginResult.Add(onLoginResult);
        _apiManager?.OnRequestAccessTokenSuccess.Add(onTokenSuccess);
        _apiManager?.OnRequestAccessTokenFailed.Add(onTokenFailed);
        loginService?.Init(LoginServiceType.GG);
        loginService?.Init(LoginServiceType.FB);
        loginService?.Init(LoginServiceType.TWITTER);
        if (emailInput is not null) emailInput.OnSubmit += _ => passwordInput?.Focus();
        if (passwordInput is not null) passwordInput.OnSubmit += _ => OnClickLogin();
    }

    protected override void OnDestroy()
    {
        // The login service is kept across scenes, so its list would go on calling a destroyed
        // panel if the handler stayed in it.
        if (onLoginResult is not null) loginService?.onLoginResult.Remove(onLoginResult);
        if (onTokenSuccess is not null) _apiManager?.OnRequestAccessTokenSuccess.Remove(onTokenSuccess);
        if (onTokenFailed is not null) _apiManager?.OnRequestAccessTokenFailed.Remove(onTokenFailed);
    }

    // Tab and Shift+Tab move between the two fields.
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Tab) || emailInput is null || passwordInput is null) return;
        bool back = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        // Focus does not wrap: Shift+Tab in the e-mail field does nothing. With neither field
        // focused, Tab picks the e-mail field and Shift+Tab the password field.
        if (emailInput.IsFocused && !back) passwordInput.Focus();
        else if (passwordInput.IsFocused && back) emailInput.Focus();
        else if (!emailInput.IsFocused && !passwordInput.IsFocused) (back ? passwordInput : emailInput).Focus();
    }

    public bool IsOpen => GameObject.ActiveSelf;

    public void Open()
    {
        if (loginService is not null && loginService.IsFirstOpenApp()) loginService.SetFirstOpenApp(false);
        // A closing fade still running would deactivate the reopened panel when it completes.
        fade?.Kill();
        GameObject.SetActive(true);
        if (Canvas is not null)
        {
            Canvas.Alpha = 0;
            fade = Canvas.TweenFade(1, FadeSeconds).SetUnscaled();
        }
        emailInput?.Focus();
    }

    public void Close()
    {
        fade?.Kill();
        emailInput?.Blur();
        passwordInput?.Blur();
        if (Canvas is null || !GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
            return;
        }
        // The object stays active until the fade ends, so IsOpen remains true for that quarter of
        // a second.
        fade = Canvas.TweenFade(0, FadeSeconds).SetUnscaled().OnComplete(() => GameObject.SetActive(false));
    }

    /// <summary>E-mail login: both fields are required; the password field is emptied as the request goes.</summary>
    public void OnClickLogin()
    {
        // Both texts are copied before the password field is emptied, so the request still carries
        // the password.
        var email = emailInput?.Text ?? "";
        var password = passwordInput?.Text ?? "";
        if (email.Length == 0)
        {
            ShowToast(string.Format(EMPTY_INPUT_MSG, "email"));
            return;
        }
        if (password.Length == 0)
        {
            ShowToast(string.Format(EMPTY_INPUT_MSG, "password"));
            return;
        }
        GameManager.instance?.ActiveLoading(true);
        passwordInput?.SetTextWithoutNotify("");
        // SaveLoginData takes the login type from this cached value, not from the server's answer;
        // without this call the login would be stored under the previous type, such as GUEST.
        loginService?.SetCacheLoginEmailType();
        (_apiManager ?? APIManager.Instance)?.RequestAccessToken(new ProfileData
        {
            Status = LoginStatus.SUCCESS,
            ProfileType = LoginServiceType.EMAIL,
            Email = email,
            Password = password,
        });
    }

    public void OnClickFBLogin() => SocialLogin(LoginServiceType.FB);
    public void OnClickGGLogin() => SocialLogin(LoginServiceType.GG);
    public void OnClickTwitterLogin() => SocialLogin(LoginServiceType.TWITTER);

    void SocialLogin(LoginServiceType type)
    {
        // Must precede Login: with no kit connected, Login reports FAIL before it returns, and
        // OnLoginResult then switches loading off again.
        GameManager.instance?.ActiveLoading(true);
        loginService?.Login(type);
    }

    /// <summary>Signs out: the stored login goes and the boot flow runs again as a guest.</summary>
    public void OnClickLogout()
    {
        if (loginService is not null) loginService.ClearData();
        else LoginService.ClearStoredLogin();
        LoginService.LoadLoadingScene();
    }

    /// <summary>The outcome of a social sign-in: a success goes to the server; the kit's session is dropped at once.</summary>
    public void OnLoginResult(ProfileData profile)
    {
        // CANCEL takes the same route as FAIL, and neither touches the stored login.
        if (profile.Status == LoginStatus.SUCCESS)
        {
            cacheUserName = profile.Username ?? "";
            (_apiManager ?? APIManager.Instance)?.RequestAccessToken(profile);
            // Picks the kit by the cached type that Login set, and leaves that type in place for
            // SaveLoginData.
            loginService?.LogOutSocialAccount();
            return;
        }
        ShowToast("Login Failed!");
        GameManager.instance?.ActiveLoading(false);
    }

    /// <summary>
    /// Being called is not yet a login: unreadable JSON or an empty access token is handed to
    /// OnRequestAccessTokenFailed.
    /// </summary>
    public void OnRequestAccessTokenSuccess(string result)
    {
        Close();
        GameManager.instance?.ActiveLoading(false);
        RequestTokenData answer;
        try
        {
            answer = PlainJson.Deserialize<RequestTokenData>(result ?? "");
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error($"The login answer cannot be read: {e.Message}");
            OnRequestAccessTokenFailed(APIConstant.RESPONSE_OTHER_ERROR_MSG);
            return;
        }
        var data = answer.data ?? new AuthData();
        if (string.IsNullOrEmpty(data.access_token))
        {
            OnRequestAccessTokenFailed(APIConstant.RESPONSE_OTHER_ERROR_MSG);
            return;
        }
        // With an empty first_name and a cached "Ann" from the social profile, the name becomes
        // "Ann".
        var name = string.IsNullOrEmpty(data.first_name) ? cacheUserName : data.first_name;
        GameData.Instance.NickName = name;
        ShowToast("Login Success, " + name);
        // Has to come before the scene load, because it sets the current login type and writes the
        // record that is read back later.
        loginService?.SaveLoginData(name, data.access_token);
        LoginService.LoadLoadingScene();
    }

    /// <summary>
    /// A failed attempt also drops a login stored earlier, leaving the player a guest.
    /// </summary>
    public void OnRequestAccessTokenFailed(string msg)
    {
        if (loginService is not null) loginService.ClearData();
        else LoginService.ClearStoredLogin();
        ShowToast("Login Failed: " + msg + "!");
        GameManager.instance?.ActiveLoading(false);
    }

    static void ShowToast(string text) => Toast.Instance?.ShowToast(text, MessageSeconds);
}
