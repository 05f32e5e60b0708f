using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>A token slot on a level piece: the kind of token it shows.</summary>
public class Collectable : Component
{
    public TokenType type = TokenType.YELLOW;
}
