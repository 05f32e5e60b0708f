namespace Skyhop.Game;

/// <summary>The two kinds of token; also the index of their materials and effects.</summary>
public enum TokenType
{
    YELLOW = 0,
    PURPLE = 1,
}
