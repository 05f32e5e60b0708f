using System.Numerics;
using Skyhop.Bench.Gameflow;
using Skyhop.Engine;
using Skyhop.Game;

namespace Skyhop.Bench.World;

/// <summary>
/// The real game scene at a given level with the character playing through it: it runs, hops on a steady
/// rhythm with the odd mid-air jump, lands on what it meets, picks up tokens and builds streaks. Hazards are
/// disarmed (death zones and killing bumpers do nothing) so that a run never ends; where a hop falls short, or
/// a wall jump turned the character about and it runs back, it is put down on the next piece, always further on
/// and running forward. Short of the flag it starts the level
/// again from the start block, so that a long benchmark never leaves the level. Played through the flag, it
/// reaches the flag and plays its whole sequence up to where the next level would be loaded; the level end is
/// then put back as it was, with the tokens of the lap's pieces, and the character starts again on the piece
/// before it (the start block at level 1), where it also starts its first lap; tokens of both kinds show then
/// (at odds a server may set, 50 % each at most).
/// </summary>
public sealed class RealPlay : IDisposable
{
    // One hop every 40 frames, held 9 frames; every third hop gets a mid-air jump.
    const int HopEvery = 40;
    const int HoldFrames = 9;
    const float TokenOdds = 50;
    readonly string folder = Directory.CreateTempSubdirectory("skyhop-bench-").FullName;
    readonly float lastZ;
    readonly WorldBit? levelEnd;
    // The tokens shown on the lap's pieces, put back at every lap so that each lap picks them up again.
    readonly List<Collectable> lapTokens = new();
    readonly Vector3 lapStart = new(0, 0.5f, 0);
    int frame;
    int hops;
    // The wall clock the game reads: it advances a frame's length at every frame, also when a window benchmark
    // runs the frames itself instead of the headless host.
    double wallSeconds;
    // The farthest the character got since it was last put down: one that runs back this far past it was turned
    // about by a wall jump that no second one followed, and would run back to the start block and stay there.
    float farthestZ = float.MinValue;
    const float TurnedBack = 8;

    public HeadlessHost Host { get; }
    /// <summary>Runs one frame; a window benchmark swaps in a frame that also draws.</summary>
    public Action StepFrame { get; set; }
    public int Level { get; }
    /// <summary>Times the character was put down further on, and times it started again from the start block.</summary>
    public int Skips { get; private set; }
    public int Laps { get; private set; }
    /// <summary>Flag sequences played to their end (played through the flag).</summary>
    public int Flags { get; private set; }
    public bool ThroughFlag => levelEnd is not null;
    /// <summary>Frames of the longest lap so far, from the lap's start to the end of its flag sequence (played through the flag).</summary>
    public int LongestLap { get; private set; }
    int lapStartedAt;

    public RealPlay(int level, int seed = 5, int width = 540, int height = 960, bool throughFlag = false)
    {
        Level = level;
        Log.DebugEnabled = false;
        GuestStart.Reset();
        Host = new HeadlessHost(GameSetup.RegisterScenes, new RuntimeOptions
        {
            DataFolder = Path.Combine(folder, "data"),
            ConfigFolder = Path.Combine(folder, "config"),
            Seed = seed,
            WallClock = () => wallSeconds,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        StepFrame = () => Host.Step();
        Host.LoadScene(Constants.GAME_SCENE_NAME);
        Host.Step(); // the home screen's first frame, before the flags are set for the next scene
        GameData.Instance.Level = level;
        // Played through the flag, tokens of both kinds show, at odds a server may set (half of each at most; the
        // game's own odds without a server show purple ones only).
        if (throughFlag) _ = new TokenSpawnManager(TokenOdds, TokenOdds);
        GameManager.IsPlayImmediately = true;
        GameManager.IsRestartLevel = true;
        Host.LoadScene(Constants.GAME_SCENE_NAME);
        Host.Step();
        Disarm();
        lastZ = WorldBuilder.FirstPieceZ + (level - 1) * WorldBuilder.PieceLength;
        if (throughFlag)
        {
            var placed = GameManager.instance!.worldGeneration!.PlacedBits;
            levelEnd = placed[^1];
            levelEnd.holdAtLevelUp = true;
            for (int i = Math.Max(0, placed.Count - 2); i < placed.Count; i++)
                foreach (var token in placed[i].GetComponentsInChildren<Collectable>(includeInactive: true))
                    if (token.GameObject.ActiveSelf) lapTokens.Add(token);
            // From the start of the piece before the level end: a lap lasts a few hundred frames at every level.
            if (level > 2)
            {
                lapStart = new Vector3(0, 3f, lastZ - WorldBuilder.PieceLength + 1f);
                Restart(lapStart);
            }
        }
    }

    Player Character => Player.instance ?? throw new InvalidOperationException("The run has no character.");

    // Every death zone and killing bumper of the scene loses its bite; nothing else changes.
    void Disarm()
    {
        foreach (var root in Host.Runtime.Scenes.ActiveScene!.RootObjects)
            foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true))
            {
                var go = t.GameObject;
                if (go.Tag == "Deathzone") go.Tag = "Untagged";
                if (go.GetComponent<Bounce>() is { } bounce) EngineObject.Destroy(bounce);
            }
        Host.Step();
    }

    /// <summary>Plays frames.</summary>
    public void Play(int frames)
    {
        for (int i = 0; i < frames; i++) PlayFrame();
    }

    void PlayFrame()
    {
        var character = Character;
        var at = character.Transform.Position;
        if (levelEnd is not null)
        {
            if (levelEnd.LevelUpHeld)
            {
                // The sequence got to the next level's load: the level end as it was, the camera following again.
                Flags++;
                LongestLap = Math.Max(LongestLap, frame - lapStartedAt);
                lapStartedAt = frame;
                levelEnd.RewindFlag();
                foreach (var token in lapTokens) token.GameObject.SetActive(true);
                GameManager.instance!.ActiveCameraMovement();
                Restart(lapStart);
            }
            else if (!levelEnd.FlagSequenceRunning && (at.Y < -3 || !character.Enabled)) Restart(NextPieceStart(at.Z));
        }
        else if (at.Z > lastZ + 4) Restart(new Vector3(0, 0.5f, 0));
        else if (at.Y < -3 || !character.Enabled) Restart(NextPieceStart(at.Z));
        else if (at.Z < farthestZ - TurnedBack) Restart(NextPieceStart(farthestZ));
        farthestZ = MathF.Max(farthestZ, Character.Transform.Position.Z);

        int beat = frame % HopEvery;
        if (beat == 0) Host.PointerDown();
        else if (beat == HoldFrames)
        {
            Host.PointerUp();
            hops++;
        }
        else if (beat == HoldFrames + 8 && hops % 3 == 0) Host.PointerDown();
        else if (beat == HoldFrames + 12 && hops % 3 == 0) Host.PointerUp();
        frame++;
        wallSeconds += Host.FrameTime;
        StepFrame();
    }

    /// <summary>Plays on until a new lap has just begun (played through the flag: the last flag sequence has ended).</summary>
    public void PlayToLapStart()
    {
        int flags = Flags;
        for (int i = 0; Flags == flags; i++)
        {
            if (i > 6000) throw new InvalidOperationException("The run does not reach the flag.");
            PlayFrame();
        }
    }

    // High above the start of the next piece: it falls onto whatever the piece has there.
    static Vector3 NextPieceStart(float z)
    {
        int piece = (int)MathF.Floor((z - WorldBuilder.FirstPieceZ) / WorldBuilder.PieceLength) + 1;
        return new Vector3(0, 3f, WorldBuilder.FirstPieceZ + Math.Max(0, piece) * WorldBuilder.PieceLength + 1f);
    }

    void Restart(Vector3 spot)
    {
        if (spot == lapStart && levelEnd is not null || spot.Z < 1) Laps++;
        else Skips++;
        // Past the last piece's start: the start block, or played through the flag, the level end's start again.
        if (spot.Z > lastZ) spot = levelEnd is null ? new Vector3(0, 0.5f, 0) : new Vector3(0, 3f, lastZ + 1f);
        var character = Character;
        character.Transform.Position = spot;
        character.Body.Position = spot;
        character.Body.Velocity = Vector3.Zero;
        // Running back after a wall jump: on again the way the level goes, as after a continue.
        if (character.MoveDirection.Z < 0 && character.Enabled)
        {
            character.enablePlayer();
            character.resetModelRotation();
        }
        farthestZ = spot.Z;
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
