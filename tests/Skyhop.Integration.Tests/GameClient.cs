using Skyhop.Engine;
using Skyhop.Game;

namespace Skyhop.Integration.Tests;

/// <summary>
/// The real game in the headless host, as one app process on a data folder, pointed at a game server.
/// Frames run fast; waits pause for real time so the network can answer.
/// </summary>
public sealed class GameClient
{
    double wall;

    public GameClient(string folder, Uri server)
    {
        AppProcess.Reset();
        var settings = ServerSettings.Load(Path.Combine(AppContext.BaseDirectory, ServerSettings.FileName), _ => null);
        Assert.True(settings.UseServer(server.ToString()));
        ServerSettings.Current = settings;
        Services = new RecordingHostServices();
        Host = new HeadlessHost(GameSetup.RegisterScenes, new RuntimeOptions
        {
            DataFolder = Path.Combine(folder, "data"),
            ConfigFolder = Path.Combine(folder, "config"),
            Seed = 3,
            Host = Services,
            WallClock = () => wall,
        });
        Host.LoadScene(GameSetup.FirstScene);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    /// <summary>Game seconds since the start (the wall clock the game runs on).</summary>
    public double Now => wall;
    public RecordingHostServices Services { get; }
    public string? ActiveScene => Host.Runtime.Scenes.ActiveScene?.Name;
    public string ToastText => Toast.Instance?.textToast?.Text ?? "";

    /// <summary>Waits until the named control is on screen and can take a click, then clicks it.</summary>
    public void Click(string name)
    {
        RunUntil(() => Host.Runtime.Ui.TryGetClickPoint(name, out _), $"'{name}' on screen");
        Host.Click(name);
    }

    /// <summary>Runs frames until the condition holds; the limit (real seconds) only guards a hang.</summary>
    public void RunUntil(Func<bool> condition, string what, double limitSeconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"The game did not get there: {what}.");
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for this much game time.</summary>
    public void RunSeconds(double seconds)
    {
        for (double t = 0; t < seconds; t += Host.FrameTime)
        {
            Step();
            Thread.Sleep(1);
        }
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            wall += Host.FrameTime;
            Host.Step();
        }
    }

    /// <summary>The home screen of the game scene, ready for a click on Play.</summary>
    public void WaitForHome() =>
        RunUntil(() => ActiveScene == Constants.GAME_SCENE_NAME && Host.Runtime.Ui.TryGetClickPoint("Play", out _), "the home screen");

    /// <summary>Signs in with the e-mail form as a player would: the panel, the two fields, Enter.</summary>
    public void SignIn(string email, string password)
    {
        WaitForHome();
        Host.Click("Login");
        RunSeconds(0.4);
        Host.Click("Email");
        Host.Step();
        Host.Type(email);
        Host.Step();
        Host.PressKey(Key.Tab);
        Host.Type(password);
        Host.Step();
        Host.PressKey(Key.Enter);
        RunUntil(() => ActiveScene == Constants.LOADING_SCENE_NAME || ToastText.StartsWith("Login Failed", StringComparison.Ordinal), "the login answer");
        Assert.Equal(Constants.LOADING_SCENE_NAME, ActiveScene);
    }

    /// <summary>Starts a run and picks up purple tokens the way the character's touch does.</summary>
    public void PlayAndPickUp(int tokens)
    {
        WaitForHome();
        Host.Click("Play");
        RunSeconds(0.5);
        var manager = GameManager.instance!;
        for (int i = 0; i < tokens; i++)
        {
            manager.getCoin(Player.instance!.Transform.Position, TokenType.PURPLE);
            Host.Step();
        }
    }
}
