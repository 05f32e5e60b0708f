using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>What a host needs from the game: its scenes, the scene to open first and the fields of the run report.</summary>
public static class GameSetup
{
    /// <summary>The game starts in the loading scene, which signs in, loads the player's data and opens the game scene.</summary>
    public const string FirstScene = Constants.LOADING_SCENE_NAME;

    /// <summary>Registers the game's scenes and its report fields; once per app process.</summary>
    public static void RegisterScenes(SceneManager scenes)
    {
        RunStats.Reset();
        GameSprites.RegisterAll();
        scenes.Register(Constants.LOADING_SCENE_NAME, LoadingScene.Build);
        scenes.Register(Constants.GAME_SCENE_NAME, MainScene.Build);
        FillReport();
    }

    /// <summary>Defines the game's fields of the report a host writes at the end of a run.</summary>
    public static void FillReport()
    {
        HostReport.Set("level", () => GameManager.instance?.level ?? GameData.Instance.Level);
        HostReport.Set("score", () => GameManager.instance?.score ?? 0);
        HostReport.Set("highScore", () => Prefs.GetInt("HighScore"));
        HostReport.Set("bestLevel", () => GameData.Instance.HighScore);
        HostReport.Set("hearts", () => GameData.Instance.Heart);
        HostReport.Set("inventoryHearts", () => GameData.Instance.InventoryHeart);
        HostReport.Set("coins", () => GameData.Instance.Coin);
        HostReport.Set("yellowTokens", () => GameData.Instance.YellowToken);
        HostReport.Set("runsStarted", () => RunStats.RunsStarted);
        HostReport.Set("deaths", () => RunStats.Deaths);
        HostReport.Set("loginType", () => LoginService.CurLoginServiceType.ToString());
        HostReport.Set("nickName", () => GameData.Instance.NickName);
        // A replay also checks where the character is and what the save holds.
        StateProbe.Set("character", () => Player.instance is { } p && !p.IsDestroyed
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.Transform.Position.X:R} {p.Transform.Position.Y:R} {p.Transform.Position.Z:R}")
            : "none");
        StateProbe.Set("save", () => SaveGameManager.Instance.LastSaveText);
    }
}
