using Skyhop.Game;

namespace Skyhop.Bench.Gameflow;

/// <summary>Puts the game's process-wide state back to a first start as a guest, before a benchmark builds its scene.</summary>
public static class GuestStart
{
    public static void Reset()
    {
        GameData.Reset();
        APIManager.Instance = null;
        LivesSystem.instance = null;
        GameManager.instance = null;
        Player.instance = null;
        LoginService.CurLoginServiceType = LoginServiceType.GUEST;
    }
}
