namespace Skyhop.Game;

/// <summary>The token odds the player's data brings; the latest instance is the one in use.</summary>
public sealed class TokenSpawnManager
{
    /// <summary>The latest instance, set by the constructor.</summary>
    public static TokenSpawnManager? Instance;

    float _percentSpawnPurpleToken;
    float _percentSpawnYellowToken;

    public TokenSpawnManager(float percentSpawnPurpleToken, float percentSpawnYellowToken)
    {
        _percentSpawnPurpleToken = percentSpawnPurpleToken;
        _percentSpawnYellowToken = percentSpawnYellowToken;
        Instance = this;
    }

    /// <summary>The odds in percent of a token of this kind; 0 for any other value.</summary>
    public float GetPercentSpawn(TokenType type) => type switch
    {
        TokenType.PURPLE => _percentSpawnPurpleToken,
        TokenType.YELLOW => _percentSpawnYellowToken,
        _ => 0f,
    };
}
