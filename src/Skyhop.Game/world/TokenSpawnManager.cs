using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The base odds of purple and yellow tokens, in percent, for the scenes to come. Made when the player's data
/// arrives and kept for the app process; a signed-in player's odds are fetched again every 15 seconds of play.
/// </summary>
public class TokenSpawnManager
{
    /// <summary>Seconds between two fetches of the odds.</summary>
    public const int TIME_GET_TOKEN_CONFIG = 15;

    /// <summary>The latest spawner, set by the constructor.</summary>
    public static TokenSpawnManager? Instance;

    APIManager? _apiManager;
    float _percentSpawnPurpleToken;
    float _percentSpawnYellowToken;
    float _timeCount;

    /// <summary>
    /// Asks the server for the odds; its answer comes back through <see cref="OnRequestTokenConfigSucess"/> or
    /// <see cref="OnRequestTokenConfigFailed"/>. Empty while no server client can make the request.
    /// </summary>
    public Action? RequestTokenConfig;

    public TokenSpawnManager(float percentSpawnPurpleToken, float percentSpawnYellowToken)
    {
        Instance = this;
        _apiManager = APIManager.Instance;
        _percentSpawnPurpleToken = percentSpawnPurpleToken;
        _percentSpawnYellowToken = percentSpawnYellowToken;
        if (_percentSpawnPurpleToken < 0) _percentSpawnPurpleToken = 0;
        _timeCount = TIME_GET_TOKEN_CONFIG;
        if (_apiManager is not null)
        {
            // The server client's two slots hold this spawner's handlers (replacing an earlier spawner's).
            _apiManager.OnRequestTokenConfigSuccess = OnRequestTokenConfigSucess;
            _apiManager.OnRequestTokenConfigFailed = OnRequestTokenConfigFailed;
            RequestTokenConfig = _apiManager.RequestTokenConfig;
        }
    }

    /// <summary>The server client the odds are fetched from (the one alive when the spawner was made).</summary>
    public APIManager? ApiManager => _apiManager;

    /// <summary>Seconds left until the next fetch.</summary>
    public float TimeToNextFetch => _timeCount;

    /// <summary>The odds of one kind; 0 for a value that is neither kind.</summary>
    public float GetPercentSpawn(TokenType type) => type switch
    {
        TokenType.PURPLE => _percentSpawnPurpleToken,
        TokenType.YELLOW => _percentSpawnYellowToken,
        _ => 0,
    };

    /// <summary>Purple and yellow odds together.</summary>
    public float GetTotalSpawnToken() => _percentSpawnPurpleToken + _percentSpawnYellowToken;

    /// <summary>Called every frame of a signed-in player's run: a fetch once 15 seconds of play have gone by.</summary>
    public void OnUpdate()
    {
        if (_timeCount <= 0)
        {
            _timeCount = TIME_GET_TOKEN_CONFIG;
            RequestTokenConfig?.Invoke();
        }
        else _timeCount -= Time.DeltaTime;
    }

    /// <summary>New odds from the server, taken as they are; they count from the next scene on.</summary>
    public void OnRequestTokenConfigSucess(TokenSpawnConfig spawnConfig)
    {
        _percentSpawnPurpleToken = spawnConfig.percent_appear_purple_token;
        _percentSpawnYellowToken = spawnConfig.percent_appear_yellow_token;
        Log.Debug($"{_percentSpawnPurpleToken}-{_percentSpawnYellowToken}");
    }

    /// <summary>The odds could not be fetched: purple tokens stop from the next scene on; yellow odds stay.</summary>
    public void OnRequestTokenConfigFailed(string error)
    {
        Log.Debug("Can't fetch data");
        _percentSpawnPurpleToken = 0;
    }
}
