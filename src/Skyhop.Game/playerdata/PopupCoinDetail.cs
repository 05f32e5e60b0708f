using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>The token details: lifetime and weekly purple tokens, weekly yellow tokens and leaderboard points.</summary>
public class PopupCoinDetail : Component
{
    public void Open() => GameObject.SetActive(true);
}
