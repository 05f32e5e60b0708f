/*
 * Checks that a guest can start and load data with no errors logged. One test goes through
 * GameSceneHost and the full scene; the other sets up the static state by hand and calls the load
 * directly. In both, LogCapture is opened before the step under test, so errors from that step are
 * caught.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.PlayerData;

namespace Skyhop.Game.Tests.Gameflow;

public class GuestStartTests
{
    [Fact]
    public void AGuestOpensTheGameSceneOfflineWithTheDataOnThisMachineAndNoErrors()
    {
        using var log = new LogCapture();
        var game = new GameSceneHost();
        game.Host.Step(5);

        Assert.Empty(log.Errors);
        Assert.True(SaveGameManager.Instance.HasData);
        Assert.Equal(("Local User", 10, 1), (SaveGameManager.Instance.User.UserID, GameData.Instance.Heart, game.Manager.level));
        Assert.True(game.Manager.isHomceScene);

        game.Host.SetPaused(true);
        game.Host.SetPaused(false);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AGuestsDataIsMadeWithoutAnyServerClient()
    {
        GameData.Reset();
        APIManager.Instance = null;
        LoginService.CurLoginServiceType = LoginServiceType.GUEST;
        var folder = Directory.CreateTempSubdirectory("skyhop-offline-").FullName;
        // The host has no scenes to register and is not kept; it only gives the code below a
        // runtime with its own empty folders.
        _ = new HeadlessHost(null, new RuntimeOptions
        {
            DataFolder = Path.Combine(folder, "data"),
            ConfigFolder = Path.Combine(folder, "config"),
        });
        // Stored before the load, so DoLoadSavedGame has to carry 7 and 12 into GameData.
        Prefs.SetInt(SaveGameManager.KEY_PLAYER_HEART, 7);
        Prefs.SetInt(SaveGameManager.KEY_PLAYER_APPLE, 12);

        using var log = new LogCapture();
        SaveGameManager.Instance.DoLoadSavedGame(LoginServiceType.GUEST);

        Assert.Empty(log.Errors);
        Assert.Equal((7, 12), (GameData.Instance.Heart, GameData.Instance.Coin));
        Assert.NotNull(TokenSpawnManager.Instance);
    }
}
