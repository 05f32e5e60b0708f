using System.Text.Json;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The login service: the current login type (read by every part that treats guests apart), the stored
/// login record with its access token sealed at rest, and the social sign-in kits.
/// </summary>
public sealed class LoginService : Component
{
    public const string KEY_LOGIN_DATA = "KEY_LOGIN_DATA_ORVANE_SKYHOP";
    public const string KEY_FIRST_OPEN_APP = "first_open_app";
    const string GuestName = "Guest";

    /// <summary>The current login type; a guest until a stored login is restored.</summary>
    public static LoginServiceType CurLoginServiceType = LoginServiceType.GUEST;

    /// <summary>The single instance.</summary>
    public static LoginService? Instance;

    /// <summary>The key store that seals the stored access token; the host sets the desktop's (a key file by default).</summary>
    public static ITokenKeyStore? KeyStore;

    /// <summary>The sign-in kits; none is connected yet, so every social sign-in fails.</summary>
    public static ISocialSignIn? SocialSignIn;

    /// <summary>Raised once per social sign-in attempt with its outcome.</summary>
    public readonly List<Action<ProfileData>> onLoginResult = new();
    /// <summary>Raised when "first_open_app" is written.</summary>
    public readonly List<Action<bool>> onFirstOpenAppChange = new();

    public LoginServiceType cacheLoginServiceType = LoginServiceType.GUEST;
    ProfileData profileData = new();

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, keepAcrossScenes: true);

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>True unless the player is a guest (or no login is in place).</summary>
    public static bool IsLogged() => CurLoginServiceType is not (LoginServiceType.GUEST or LoginServiceType.NONE);

    public bool IsFirstOpenApp() => Prefs.GetInt(KEY_FIRST_OPEN_APP, 1) == 1;

    public void SetFirstOpenApp(bool value)
    {
        Prefs.SetInt(KEY_FIRST_OPEN_APP, value ? 1 : 0);
        foreach (var callback in onFirstOpenAppChange.ToArray()) callback(value);
    }

    /// <summary>Stores the login just made (this sets the current login type to it).</summary>
    public void SaveLoginData(string name, string accessToken)
    {
        CurLoginServiceType = cacheLoginServiceType;
        WriteLoginData(new LoginData { Username = name ?? "", LoginType = cacheLoginServiceType, AccessToken = accessToken ?? "" });
    }

    /// <summary>The stored login; a guest record is stored first when there is none.</summary>
    public LoginData GetLoginData()
    {
        var stored = ReadLoginData();
        if (stored is not null) return stored;
        var guest = new LoginData { Username = GuestName, LoginType = LoginServiceType.GUEST, AccessToken = "" };
        WriteLoginData(guest);
        return guest;
    }

    public ProfileData GetProfileData() => profileData.Copy();

    public void SetCacheLoginEmailType() => cacheLoginServiceType = LoginServiceType.EMAIL;

    /// <summary>Prepares one sign-in kit.</summary>
    public void Init(LoginServiceType type) => SocialSignIn?.Init(type);

    /// <summary>Starts a social sign-in; its outcome arrives through <see cref="onLoginResult"/>.</summary>
    public void Login(LoginServiceType type)
    {
        profileData = new ProfileData { Status = LoginStatus.FAIL, ProfileType = type };
        cacheLoginServiceType = type;
        if (type is not (LoginServiceType.FB or LoginServiceType.GG or LoginServiceType.TWITTER)) return;
        if (SocialSignIn is null)
        {
            RaiseLoginResult(profileData);
            return;
        }
        SocialSignIn.Login(type, outcome =>
        {
            profileData = outcome.Copy();
            RaiseLoginResult(profileData.Copy());
        });
    }

    void RaiseLoginResult(ProfileData profile)
    {
        foreach (var callback in onLoginResult.ToArray()) callback(profile);
    }

    public void LogOutSocialAccount()
    {
        if (cacheLoginServiceType is LoginServiceType.FB or LoginServiceType.GG or LoginServiceType.TWITTER)
            SocialSignIn?.LogOut(cacheLoginServiceType);
    }

    /// <summary>Makes the player a guest and deletes the stored login.</summary>
    public void ClearData()
    {
        cacheLoginServiceType = LoginServiceType.GUEST;
        ClearStoredLogin();
    }

    /// <summary>The player becomes a guest: the type, the name and the stored record.</summary>
    public static void ClearStoredLogin()
    {
        if (Instance is not null) Instance.cacheLoginServiceType = LoginServiceType.GUEST;
        CurLoginServiceType = LoginServiceType.GUEST;
        GameData.Instance.NickName = GuestName;
        Prefs.DeleteKey(KEY_LOGIN_DATA);
        SavePrefs();
    }

    /// <summary>Signs out: the stored login goes and the boot flow runs again, now as a guest.</summary>
    public static void Logout()
    {
        ClearStoredLogin();
        LoadLoadingScene();
    }

    /// <summary>Goes back through the loading scene (or straight to the game scene where a host has none).</summary>
    public static void LoadLoadingScene()
    {
        var scenes = Runtime.Current.Scenes;
        scenes.LoadScene(scenes.IsRegistered(Constants.LOADING_SCENE_NAME) ? Constants.LOADING_SCENE_NAME : Constants.GAME_SCENE_NAME);
    }

    // ---- the stored record ----

    /// <summary>The stored record, its token opened; null when none is stored or it cannot be read.</summary>
    public static LoginData? ReadLoginData()
    {
        if (!Prefs.HasKey(KEY_LOGIN_DATA)) return null;
        LoginData record;
        try
        {
            record = PlainJson.Deserialize<LoginData>(Prefs.GetString(KEY_LOGIN_DATA));
        }
        catch (JsonException e)
        {
            Log.Error($"The stored login cannot be read ({e.Message}); playing as a guest.");
            return null;
        }
        record.Username ??= "";
        record.AccessToken ??= "";
        if (!Enum.IsDefined(record.LoginType)) record.LoginType = LoginServiceType.GUEST;
        if (TokenSeal.IsSealed(record.AccessToken))
        {
            var key = TokenKey();
            if (key is null || !TokenSeal.TryOpen(record.AccessToken, key, out var token))
            {
                // Without its token the login is treated as a guest's by the boot flow.
                Log.Error("The stored access token cannot be opened; signing in is needed again.");
                token = "";
            }
            record.AccessToken = token;
        }
        return record;
    }

    /// <summary>Stores the record with its token sealed (a token is never written in the clear).</summary>
    public static void WriteLoginData(LoginData record)
    {
        var stored = new LoginData { Username = record.Username, LoginType = record.LoginType, AccessToken = "" };
        if (!string.IsNullOrEmpty(record.AccessToken))
        {
            var key = TokenKey();
            if (key is null)
            {
                // Nowhere to keep the token safely: this sign-in lasts for the app run only.
                Log.Error("No key store answers; the access token is not stored.");
            }
            else stored.AccessToken = TokenSeal.Seal(record.AccessToken, key);
        }
        Prefs.SetString(KEY_LOGIN_DATA, PlainJson.Serialize(stored));
        SavePrefs();
    }

    static byte[]? TokenKey()
    {
        KeyStore ??= new KeyFileStore(Path.Combine(Runtime.Current.Options.ConfigFolder, KeyFileStore.FileName));
        return KeyStore.GetOrCreateKey();
    }

    static void SavePrefs()
    {
        try { Prefs.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"The preferences could not be written: {e.Message}"); }
    }
}
