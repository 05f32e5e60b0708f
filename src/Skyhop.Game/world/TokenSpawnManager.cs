namespace Skyhop.Game;

/// <summary>The base odds of purple and yellow tokens, in percent, for the scenes to come.</summary>
public class TokenSpawnManager
{
    public static TokenSpawnManager? Instance;

    float _percentSpawnPurpleToken;
    float _percentSpawnYellowToken;

    public TokenSpawnManager(float percentSpawnPurpleToken, float percentSpawnYellowToken)
    {
        Instance = this;
        _percentSpawnPurpleToken = Math.Max(0, percentSpawnPurpleToken);
        _percentSpawnYellowToken = percentSpawnYellowToken;
    }

    /// <summary>The odds of one kind; 0 for a value that is neither kind.</summary>
    public float GetPercentSpawn(TokenType type) => type switch
    {
        TokenType.PURPLE => _percentSpawnPurpleToken,
        TokenType.YELLOW => _percentSpawnYellowToken,
        _ => 0,
    };

    public float GetTotalSpawnToken() => _percentSpawnPurpleToken + _percentSpawnYellowToken;

    /// <summary>Called every frame of a signed-in player's run.</summary>
    public void OnUpdate() { }
}
