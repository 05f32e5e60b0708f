namespace Skyhop.Game;

/// <summary>The two kinds of token: yellow points and purple Glimmer. Also the index into the token materials.</summary>
public enum TokenType
{
    YELLOW = 0,
    PURPLE = 1,
}
