using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

/// <summary>
/// A fresh app process running the real game scene headless, as a guest with the data kept in a
/// temporary folder; steps read like a script: click "Play", hold, check the score.
/// </summary>
public sealed class GameSceneHost
{
    public GameSceneHost(int width = 1280, int height = 720, Action? beforeLoad = null, int seed = 1)
    {
        var folder = Directory.CreateTempSubdirectory("skyhop-scene-").FullName;
        ResetAppProcess();
        Host = new HeadlessHost(GameSetup.RegisterScenes, new RuntimeOptions
        {
            DataFolder = Path.Combine(folder, "data"),
            ConfigFolder = Path.Combine(folder, "config"),
            ScreenWidth = width,
            ScreenHeight = height,
            Seed = seed,
        });
        beforeLoad?.Invoke();
        Host.LoadScene(Constants.GAME_SCENE_NAME);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public GameManager Manager => GameManager.instance ?? throw new InvalidOperationException("No game scene is loaded.");
    public Player Character => Player.instance ?? throw new InvalidOperationException("The game scene has no character.");
    public Vector3 Position => Character.Transform.Position;
    public int SceneLoads => Host.Runtime.Scenes.LoadCount;

    public void Click(string button) => Host.Click(button);

    /// <summary>Clicks Play and runs a few frames of the run on the start block.</summary>
    public void StartRun()
    {
        Click("Play");
        Host.Step(3);
    }

    /// <summary>Runs until the character has come this far along the run, then holds for the given seconds.</summary>
    public void JumpAt(float z, float seconds)
    {
        Assert.True(Host.RunUntil(() => Position.Z >= z, 600), $"The character never reached z = {z}.");
        Hold(seconds);
    }

    /// <summary>Runs until the character stands again, then holds for the given seconds at once.</summary>
    public void JumpOnLanding(float seconds)
    {
        Assert.True(RunUntilLanded(), "The character did not land.");
        Hold(seconds);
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

    /// <summary>Forgets every single instance and static flag, as a new app process starts.</summary>
    internal static void ResetAppProcess()
    {
        AppProcess.Reset();
        WorldBuilder.Layout = HandBuiltLevel.Build;
    }
}
