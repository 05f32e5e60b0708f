using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

/// <summary>
/// A fresh app process running the real game scene headless, as a guest with the data kept in a
/// temporary folder; steps read like a script: click "Play", hold, check the score.
/// </summary>
public sealed class GameSceneHost
{
    public GameSceneHost(int width = 1280, int height = 720, Action? beforeLoad = null)
    {
        var folder = Directory.CreateTempSubdirectory("skyhop-scene-").FullName;
        ResetAppProcess();
        Host = new HeadlessHost(GameSetup.RegisterScenes, new RuntimeOptions
        {
            DataFolder = Path.Combine(folder, "data"),
            ConfigFolder = Path.Combine(folder, "config"),
            ScreenWidth = width,
            ScreenHeight = height,
        });
        beforeLoad?.Invoke();
        Host.LoadScene(GameSetup.FirstScene);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public GameManager Manager => GameManager.instance ?? throw new InvalidOperationException("No game scene is loaded.");
    public Player Character => Player.instance ?? throw new InvalidOperationException("The game scene has no character.");
    public Vector3 Position => Character.Transform.Position;
    public int SceneLoads => Host.Runtime.Scenes.LoadCount;

    public void Click(string button) => Host.Click(button);

    /// <summary>Clicks Play and runs until the character stands on the start block.</summary>
    public void StartRun()
    {
        Click("Play");
        Host.RunUntil(() => Character.IsGrounded && MathF.Abs(Character.Body.Velocity.Y) < 1e-3f, 120);
    }

    /// <summary>Presses, keeps the press for the given seconds, releases.</summary>
    public void Hold(float seconds) => Host.Hold(seconds);

    /// <summary>Runs frames until the character stands again after a jump; false when it did not within the limit.</summary>
    public bool RunUntilLanded(int maxFrames = 180)
    {
        Host.Step();
        return Host.RunUntil(() => Character.IsGrounded, maxFrames);
    }

    /// <summary>The highest point the character reaches from now until it stands again.</summary>
    public float PeakUntilLanded(int maxFrames = 180)
    {
        float peak = Position.Y;
        for (int i = 0; i < maxFrames; i++)
        {
            Host.Step();
            peak = MathF.Max(peak, Position.Y);
            if (Character.IsGrounded) break;
        }
        return peak;
    }

    static void ResetAppProcess()
    {
        GameData.Reset();
        APIManager.Instance = null;
        LivesSystem.instance = null;
        AdsManager.Instance = null;
        GameManager.instance = null;
        GameManager.IsPlayImmediately = false;
        GameManager.IsRestartLevel = false;
        GameManager.IsRequestedRewardInvitation = false;
        Player.instance = null;
        TokenSpawnManager.Instance = null;
        NotificationManager.Instance = null;
        SoundManager.instance = null;
        TrackingManager.Instance = null;
        ReviewController.Instance = null;
        Toast.Instance = null;
        Constants.WatchAdsTokenAmount = 15;
        LoginService.CurLoginServiceType = LoginServiceType.GUEST;
        if (Runtime.HasCurrent) Time.TimeScale = 1;
    }
}
