using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.World;

/// <summary>
/// One attempt at a level piece in the real game scene: the piece is laid out after the piece it follows,
/// with one obstacle variant forced on it; the character starts on the run-out of the piece before,
/// and a press script is played frame by frame.
/// </summary>
public sealed class PieceRun
{
    /// <summary>How far before the end of the previous piece the character is put down.</summary>
    const float RunUp = 2.5f;
    const int StallFrames = 60;

    readonly HeadlessHost host;
    int deathsAtStart;
    bool levelEnd;

    public PieceRun()
    {
        var folder = Directory.CreateTempSubdirectory("skyhop-bot-").FullName;
        GameData.Reset();
        APIManager.Instance = null;
        LivesSystem.instance = null;
        AdsManager.Instance = null;
        GameManager.instance = null;
        Player.instance = null;
        TokenSpawnManager.Instance = null;
        NotificationManager.Instance = null;
        LoginService.CurLoginServiceType = LoginServiceType.GUEST;
        host = new HeadlessHost(GameSetup.RegisterScenes, new RuntimeOptions
        {
            DataFolder = Path.Combine(folder, "data"),
            ConfigFolder = Path.Combine(folder, "config"),
        });
        host.LoadScene(Constants.GAME_SCENE_NAME);
    }

    Player Character => Player.instance!;
    public Vector3 Position => Character.Transform.Position;
    bool Dead => RunStats.Deaths > deathsAtStart;

    /// <summary>z where the piece under test starts.</summary>
    public static float PieceStart => WorldBuilder.FirstPieceZ + WorldBuilder.PieceLength;

    /// <summary>Lays out <paramref name="previous"/>, then <paramref name="piece"/> in <paramref name="variant"/>, then the level end, and starts the run.</summary>
    public void Start(string previous, string piece, ObstacleVariant variant)
    {
        var end = PieceLibrary.Get(piece).levelEnd;
        levelEnd = end;
        WorldBuilder.Layout = null;
        WorldBuilder.ForcedChain = end ? [previous] : [previous, piece];
        GameManager.IsPlayImmediately = true;
        GameManager.IsRestartLevel = true;
        GameData.Instance.Level = end ? 2 : 3;
        try { host.LoadScene(Constants.GAME_SCENE_NAME); }
        finally { WorldBuilder.ForcedChain = null; }
        host.Step();
        var pieces = GameManager.instance!.worldGeneration!.PlacedBits;
        for (int i = 0; i < pieces.Count; i++) pieces[i].ShowObstacle(i == 1 ? variant : ObstacleVariant.None);
        var spot = new Vector3(0, 0.5f, PieceStart - RunUp);
        Character.Transform.Position = spot;
        Character.Body.Position = spot;
        Character.Body.Velocity = Vector3.Zero;
        deathsAtStart = RunStats.Deaths;
    }

    /// <summary>
    /// Plays the presses (frames counted from the start) until the piece is cleared, the character dies
    /// or stands still, or the time is up.
    /// </summary>
    public Outcome Play(IReadOnlyList<Press> presses, int maxFrames)
    {
        try { return PlayPresses(presses, maxFrames); }
        finally { host.PointerUp(); }
    }

    Outcome PlayPresses(IReadOnlyList<Press> presses, int maxFrames)
    {
        float goal = PieceStart + WorldBuilder.PieceLength + 1;
        float best = Position.Z;
        float anchor = Position.Z;
        int still = 0;
        var camera = GameManager.instance!.cameraMoves[0];
        for (int frame = 0; frame < maxFrames; frame++)
        {
            for (int i = 0; i < presses.Count; i++)
            {
                if (presses[i].Down == frame) host.PointerDown();
                if (presses[i].Up == frame) host.PointerUp();
            }
            host.Step();
            if (Dead)
            {
                if (frame == 0) Console.WriteLine($"died at once at {Position}");
                return new Outcome(false, frame, best);
            }
            var p = Position;
            if (levelEnd ? !camera.Enabled : p.Z >= goal && Character.IsGrounded) return new Outcome(true, frame, p.Z);
            if (Character.IsGrounded) best = Math.Max(best, p.Z);
            // Pressed against a wall the character trembles in place: no headway for a second is standing still.
            if (p.Z < anchor + 0.2f) still++;
            else
            {
                anchor = p.Z;
                still = 0;
            }
            if (still >= StallFrames) return new Outcome(false, frame, best);
        }
        return new Outcome(false, maxFrames, best);
    }
}

/// <summary>A press held from frame <see cref="Down"/> until frame <see cref="Up"/>.</summary>
public readonly record struct Press(int Down, int Up);

/// <summary>How an attempt ended: cleared or not, the frame it ended on and the furthest z stood on.</summary>
public readonly record struct Outcome(bool Cleared, int Frame, float FurthestStand);
