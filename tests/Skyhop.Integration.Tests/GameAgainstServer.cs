using Skyhop.Engine;
using Skyhop.Game;
using Skyhop.GameServer;
using ServerSettings = Skyhop.Game.ServerSettings;

namespace Skyhop.Integration.Tests;

/// <summary>
/// The real game in the headless host against the real game server on 127.0.0.1 at a free port with a fresh
/// database: the game starts in the loading scene as a new app process does, with the development settings
/// shipped beside it pointed at this server. Frames run with short real pauses so the network can answer.
/// </summary>
public sealed class GameAgainstServer : IAsyncDisposable
{
    readonly string folder;
    readonly WallClock wall;

    /// <summary>The wall clock the game reads: it moves with the frames.</summary>
    sealed class WallClock
    {
        public double Seconds;
    }

    GameAgainstServer(string folder, WallClock wall, GameServerHost server, HeadlessHost game, RecordingHostServices services)
    {
        this.folder = folder;
        this.wall = wall;
        Server = server;
        Game = game;
        Services = services;
    }

    public GameServerHost Server { get; }
    public HeadlessHost Game { get; }
    /// <summary>What the game asked of the machine (opened pages, clipboard).</summary>
    public RecordingHostServices Services { get; }
    /// <summary>Where the sign-in kits send the player's browser; the test plays the browser.</summary>
    public Action<string> Browser { get; set; } = _ => { };

    public string? ActiveScene => Game.Runtime.Scenes.ActiveScene?.Name;
    public string ToastText => Toast.Instance?.textToast?.Text ?? "";

    public static async Task<GameAgainstServer> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("skyhop-e2e-").FullName;
        var server = await GameServerHost.StartAsync(["--urls", "http://127.0.0.1:0", "--data-dir", Path.Combine(folder, "server")]);
        AppProcess.Reset();
        var settings = ServerSettings.Load(Path.Combine(AppContext.BaseDirectory, ServerSettings.FileName), _ => null);
        settings.UseServer(server.Address.ToString());
        ServerSettings.Current = settings;
        SignInSettings.Current = SignInSettings.Development(server.Address.ToString());
        var services = new RecordingHostServices();
        var wall = new WallClock();
        GameAgainstServer? self = null;
        LoginService.SocialSignIn = new OidcSocialSignIn(SignInSettings.Current, url => self!.Browser(url));
        var game = new HeadlessHost(GameSetup.RegisterScenes, new RuntimeOptions
        {
            DataFolder = Path.Combine(folder, "game", "data"),
            ConfigFolder = Path.Combine(folder, "game", "config"),
            Seed = 1,
            WallClock = () => wall.Seconds,
            Host = services,
        });
        self = new GameAgainstServer(folder, wall, server, game, services);
        game.LoadScene(GameSetup.FirstScene);
        return self;
    }

    /// <summary>Runs frames until the condition holds; the time limit only guards a hang.</summary>
    public void RunUntil(Func<bool> condition, string what, double limitSeconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"The game did not get there: {what} (scene {ActiveScene}, last toast \"{ToastText}\").");
            Step();
            Thread.Sleep(1);
        }
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            wall.Seconds += Game.FrameTime;
            Game.Step();
        }
    }

    /// <summary>Waits until the named control is on screen and can take a click, then clicks it.</summary>
    public void Click(string name)
    {
        RunUntil(() => Game.Runtime.Ui.TryGetClickPoint(name, out _), $"'{name}' on screen");
        Game.Click(name);
    }

    /// <summary>Waits for the home screen of the game scene.</summary>
    public void WaitForHome() => RunUntil(() => ActiveScene == "Main_Update" && Game.Runtime.Ui.TryGetClickPoint("Play", out _), "the home screen");

    public async ValueTask DisposeAsync()
    {
        LoginService.SocialSignIn = null;
        await Server.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
