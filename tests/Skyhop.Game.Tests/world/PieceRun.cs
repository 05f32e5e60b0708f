using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.World;

/// <summary>
/// One attempt in the real game scene, replayed exactly each time: either one level piece laid out after the
/// piece it follows with one obstacle variant forced on it, or a whole generated level; the moving hazards are
/// pinned to a chosen phase; then a press script is played frame by frame until the goal is stood on, the
/// character dies or stands still, or the time is up.
/// </summary>
public sealed class PieceRun
{
    const int StallFrames = 60;
    const string Blank = "BotBlank";

    readonly HeadlessHost host;
    int deathsAtStart;
    bool toFlag;
    float goal;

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
        host = new HeadlessHost(scenes =>
        {
            GameSetup.RegisterScenes(scenes);
            // An empty scene between attempts: nothing in it draws a random number, so a seed set there builds
            // the next scene the same way every time.
            scenes.Register(Blank, _ => { });
        }, new RuntimeOptions
        {
            DataFolder = Path.Combine(folder, "data"),
            ConfigFolder = Path.Combine(folder, "config"),
        });
        host.LoadScene(Constants.GAME_SCENE_NAME);
        // The scene must have started before the next load: its start reads (and clears) the flags a start sets.
        host.Step();
    }

    Player Character => Player.instance!;
    public Vector3 Position => Character.Transform.Position;
    bool Dead => RunStats.Deaths > deathsAtStart;

    /// <summary>z where the piece under test starts.</summary>
    public static float PieceStart => WorldBuilder.FirstPieceZ + WorldBuilder.PieceLength;

    /// <summary>
    /// Lays out <paramref name="previous"/>, then <paramref name="piece"/> in <paramref name="variant"/> (the spikes at
    /// local z <paramref name="spikeZ"/> when given), then the level end; puts the character down
    /// <paramref name="runUp"/> before the piece and pins the hazards at <paramref name="phase"/>.
    /// </summary>
    public void StartPiece(string previous, string piece, ObstacleVariant variant, float? spikeZ, float runUp, float phase)
    {
        var end = PieceLibrary.Get(piece).levelEnd;
        WorldBuilder.ForcedChain = end ? [previous] : [previous, piece];
        try { Load(end ? 2 : 3, 1); }
        finally { WorldBuilder.ForcedChain = null; }
        var pieces = GameManager.instance!.worldGeneration!.PlacedBits;
        for (int i = 0; i < pieces.Count; i++) pieces[i].ShowObstacle(i == 1 ? variant : ObstacleVariant.None);
        // The piece before is only the run-up: its walkers belong to its own proof, and would meet a character put down there.
        foreach (var walker in pieces[0].GetComponentsInChildren<MeleeAI>()) walker.GameObject.SetActive(false);
        if (spikeZ is float z && pieces[1].spikeObs is { } spikes)
        {
            var local = spikes.Transform.LocalPosition;
            spikes.Transform.LocalPosition = new Vector3(local.X, local.Y, z);
        }
        Put(new Vector3(0, 0.5f, PieceStart - runUp));
        PinHazards(phase, 0);
        toFlag = end;
        goal = PieceStart + WorldBuilder.PieceLength + 1;
    }

    /// <summary>
    /// Builds level <paramref name="level"/> as the game does from <paramref name="seed"/> and plays it from the start
    /// block, or from <paramref name="at"/> (where an earlier segment ended, <paramref name="elapsed"/> seconds into the run);
    /// the goal is to stand past piece <paramref name="segment"/>, or the flag for the last piece.
    /// </summary>
    public IReadOnlyList<WorldBit> StartLevel(int level, int seed, int segment, Vector3? at, float elapsed, float phase)
    {
        WorldBuilder.ForcedChain = null;
        Load(level, seed);
        if (at is Vector3 spot) Put(spot + new Vector3(0, 0.02f, 0));
        PinHazards(phase, elapsed);
        toFlag = segment == level - 1;
        goal = WorldBuilder.FirstPieceZ + (segment + 1) * WorldBuilder.PieceLength + 1;
        return GameManager.instance!.worldGeneration!.PlacedBits;
    }

    void Load(int level, int seed)
    {
        WorldBuilder.Layout = null;
        host.LoadScene(Blank);
        GameRandom.Seed(seed);
        GameManager.IsPlayImmediately = true;
        GameManager.IsRestartLevel = true;
        GameData.Instance.Level = level;
        host.LoadScene(Constants.GAME_SCENE_NAME);
        host.Step();
        deathsAtStart = RunStats.Deaths;
    }

    void Put(Vector3 spot)
    {
        Character.Transform.Position = spot;
        Character.Body.Position = spot;
        Character.Body.Velocity = Vector3.Zero;
    }

    // Every moving hazard as it stands <paramref name="elapsed"/> seconds into a run that began at this phase (0..1).
    static void PinHazards(float phase, float elapsed)
    {
        foreach (var m in EngineObject.FindObjectsOfType<MovingObject>())
            m.PinPhase(phase + m.speed * elapsed / (4 * m.distance));
        foreach (var e in EngineObject.FindObjectsOfType<MeleeAI>())
            e.PinPhase(phase + e.speed * elapsed / (4 * e.distance));
        foreach (var p in EngineObject.FindObjectsOfType<Pendulum>())
            p.PinPhase(phase * 2 * Math.PI + elapsed);
        foreach (var r in EngineObject.FindObjectsOfType<Rotator>())
            r.PinAngle(phase * 360 + r.speed * 100 * elapsed);
    }

    /// <summary>Plays the presses (frames counted from the start of the attempt) until one of the ends.</summary>
    public Outcome Play(IReadOnlyList<Press> presses, int maxFrames)
    {
        try { return PlayPresses(presses, maxFrames); }
        finally { host.PointerUp(); }
    }

    Outcome PlayPresses(IReadOnlyList<Press> presses, int maxFrames)
    {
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
            if (Dead) return new Outcome(false, frame, best, Position);
            var p = Position;
            if (toFlag ? !camera.Enabled : p.Z >= goal && Character.IsGrounded && Character.MoveDirection.Z > 0)
                return new Outcome(true, frame, p.Z, p);
            if (Character.IsGrounded) best = Math.Max(best, p.Z);
            // Pressed against a wall the character trembles in place: no headway for a second is standing still.
            if (p.Z < anchor + 0.2f) still++;
            else
            {
                anchor = p.Z;
                still = 0;
            }
            if (still >= StallFrames) return new Outcome(false, frame, best, p);
        }
        return new Outcome(false, maxFrames, best, Position);
    }
}

/// <summary>A press held from frame <see cref="Down"/> until frame <see cref="Up"/>.</summary>
public readonly record struct Press(int Down, int Up)
{
    public Press Shifted(int frames) => new(Down + frames, Up + frames);
    public override string ToString() => $"{Down}-{Up}";
}

/// <summary>How an attempt ended: cleared or not, the frame it ended on, the furthest z stood on and where the character was.</summary>
public readonly record struct Outcome(bool Cleared, int Frame, float FurthestStand, Vector3 At);
