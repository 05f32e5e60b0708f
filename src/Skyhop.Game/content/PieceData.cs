namespace Skyhop.Game;

/// <summary>
/// One level piece as a designer writes it: its type, the pieces that may follow it, its entry zone and
/// its parts in the piece's own space (z runs along the level, y is up, the floor's top is y = 0).
/// </summary>
public sealed class PieceData
{
    public string name = "";
    /// <summary>"Checkpoint", "Walljump" or "Breakable".</summary>
    public string type = "Checkpoint";
    /// <summary>The piece that closes every level (carries the flag).</summary>
    public bool levelEnd;
    public int minimumLevel;
    public int maximumLevel;
    public int percentAppearObstacle = 50;
    /// <summary>Names of the pieces that may follow this one.</summary>
    public string[] matchingWorlds = [];
    /// <summary>(min, max) of the spikes' local z, or empty to leave them where they are.</summary>
    public float[] posSpawnObs = [];
    public float[] fallFlatPos = [];
    /// <summary>The entry zone: centre x, y, z then size x, y, z.</summary>
    public float[] entry = [];
    /// <summary>The flag zone of the level-end piece, as <see cref="entry"/>.</summary>
    public float[] flagZone = [];
    public List<PartData> parts = new();
}

/// <summary>
/// One part of a piece. <see cref="kind"/> says what it is; <see cref="at"/> is its local position (the
/// centre of a box, the foot of an enemy, the pivot of a pendulum) and <see cref="size"/> its extent.
/// Numbers left at 0 take the component's own default.
/// </summary>
public sealed class PartData
{
    public string name = "";
    /// <summary>block, deathzone, spikes, mover, rotator, pendulum, enemy, trampoline, stone, fallplat, wall,
    /// wallzone, wallend, raiser, switch, token, ad, flag, guide, gravity or group.</summary>
    public string kind = "";
    public float[] at = [];
    public float[] size = [];
    /// <summary>Euler angles in degrees.</summary>
    public float[] turn = [];
    /// <summary>The optional-obstacle slot this part fills: spike, movement, rotate or fallFlat.</summary>
    public string slot = "";
    /// <summary>block, back, wall, stone, hazard, pad.</summary>
    public string material = "";
    /// <summary>Horizontal or Vertical (movers and enemies); Enable or Disable (switches).</summary>
    public string mode = "";
    public float speed;
    public float distance;
    public float startDelay;
    public float limit;
    public float force;
    public bool randomStart;
    public bool hidden;
    /// <summary>Names of parts a raiser scales up or a switch shows or hides.</summary>
    public string[] targets = [];
    /// <summary>Names of parts whose colliders a switch turns on or off.</summary>
    public string[] colliders = [];
    /// <summary>Children of a group.</summary>
    public List<PartData> parts = new();
}
