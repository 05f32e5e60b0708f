using Skyhop.Engine;
using Skyhop.Game;

namespace Skyhop.Bench.Gameflow;

/// <summary>A fresh guest's game scene in a headless host, with its data in a temporary folder.</summary>
public sealed class GuestGameScene : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("skyhop-bench-").FullName;

    /// <summary>The host running the game scene, one frame in.</summary>
    public HeadlessHost Host { get; }

    /// <param name="beforeLoad">Runs once the host exists, before the scene loads (for example to install an ad network).</param>
    public GuestGameScene(int screenWidth, int screenHeight, Action? beforeLoad = null)
    {
        GameData.Reset();
        APIManager.Instance = null;
        LivesSystem.instance = null;
        LoginService.CurLoginServiceType = LoginServiceType.GUEST;
        Host = new HeadlessHost(GameSetup.RegisterScenes, new RuntimeOptions
        {
            DataFolder = Path.Combine(folder, "data"),
            ConfigFolder = Path.Combine(folder, "config"),
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        beforeLoad?.Invoke();
        // Straight into the game scene: the loading scene's boot flow (sign-in, a two-second wait) is not measured here.
        Host.LoadScene(Constants.GAME_SCENE_NAME);
        Host.Step();
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
