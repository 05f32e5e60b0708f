using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Builds the level of the game scene once: level L is L − 1 pieces chained by their follow-up lists,
/// then the level-end piece, <see cref="distance"/> apart along z. The progress bar's length is the distance
/// to the flag's zone.
/// </summary>
public class WorldGeneration : Component
{
    public static WorldGeneration? instance;

    /// <summary>The pieces are placed under it.</summary>
    public Transform? parentWorldMap;
    /// <summary>Templates the first piece is drawn from.</summary>
    public List<WorldBit> worldBits = new();
    WorldBit? currentWorldBit;
    /// <summary>The piece that closes every level.</summary>
    public WorldBit? levelEnd;
    /// <summary>Where the next piece goes.</summary>
    public Vector3 positionToSpawn;
    /// <summary>Spacing along z between the origins of consecutive pieces.</summary>
    public float distance = 30;
    readonly List<WorldBit> _worldBits = new();
    // The template of each placed piece, in the same order.
    readonly List<WorldBit> placedTemplates = new();
    /// <summary>When set, pieces are made in the objects of an earlier level's pieces, and given back to it when this scene goes.</summary>
    internal CopyPool? piecePool;
    /// <summary>When not empty, these pieces are placed in this order instead of the random walk (tools and tests).</summary>
    internal readonly List<WorldBit> forcedChain = new();

    /// <summary>Pieces this far behind the character's piece, or further, sleep.</summary>
    internal const int AwakeBehind = 1;
    /// <summary>Pieces this far ahead of the character's piece, or further, sleep; they wake well before the character reaches them.</summary>
    internal const int AwakeAhead = 2;
    /// <summary>
    /// Pieces this far ahead of the character's piece, or further, keep their physics asleep while already drawn
    /// and moving: the character meets nothing of a piece before it has entered the one before it.
    /// </summary>
    internal const int PhysicsAwakeAhead = 1;
    /// <summary>
    /// The piece behind keeps its physics awake only while the character is this close to the start of its own
    /// piece: a piece's hazards reach at most a couple of units into the next one's stretch, and a character
    /// turned about by a wall jump wakes it again before it gets back there.
    /// </summary>
    internal const float PhysicsBehindReach = 6f;
    int awakeFrom = -1, awakeTo = -1, physicsFrom = -1;
    readonly LooseParts looseParts = new();
    readonly PieceScenery scenery = new();

    /// <summary>Scenery beside the run (no piece's own), drawn only while the piece it stands beside is awake.</summary>
    internal PieceScenery Scenery => scenery;

    /// <summary>Crumbled parts in free fall, stopped once they are far below the level.</summary>
    internal LooseParts LooseParts => looseParts;

    /// <summary>The placed pieces, in order.</summary>
    internal IReadOnlyList<WorldBit> PlacedBits => _worldBits;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        // The pool takes them once they are gone with the scene; it makes the next level's pieces in them.
        if (piecePool is { } pool)
            for (int i = 0; i < _worldBits.Count; i++) pool.Keep(_worldBits[i], placedTemplates[i]);
        _worldBits.Clear();
        placedTemplates.Clear();
    }

    protected override void Start() => BuildLevel(GameManager.instance?.level ?? 1);

    internal void BuildLevel(int level)
    {
        _worldBits.Clear();
        placedTemplates.Clear();
        for (int i = 0; i < level; i++) _worldBits.Add(generateWorldBit(i, i == level - 1));
        scenery.Sort(positionToSpawn.Z - _worldBits.Count * distance, distance, _worldBits.Count);
        if (ProgressSlider.instance is { } bar)
        {
            bar.maximumProgress = FinishZ();
            if (Player.instance is { } character) bar.minimumProgress = character.StartPosition.Z;
        }
        awakeFrom = awakeTo = physicsFrom = -1;
    }

    // The bar is full where the level ends for the player: at the near face of the flag's zone, not at the end
    // of the last piece's slot (which lies well past the flag).
    float FinishZ()
    {
        var flagZone = _worldBits.Count > 0 ? _worldBits[^1].secondCollider : null;
        return flagZone is not null ? flagZone.Bounds.Min.Z : positionToSpawn.Z;
    }

    // The run's clock advances on its first read in a step: while every hazard sleeps, the level reads it.
    protected override void FixedUpdate() => _ = RunClock.Steps;

    // Only the pieces around the character keep their physics awake; the rest wake as the character comes near.
    protected override void Update()
    {
        _ = RunClock.Seconds;
        looseParts.Update();
        if (_worldBits.Count == 0 || Player.instance is not { } character) return;
        // Before the run starts (the home screen) the character waits off the level: the pieces in view are those
        // around the place it will start from.
        var position = character.Transform.Position;
        if (position == Player.ParkedPosition) position = character.StartPosition;
        float z = position.Z - positionToSpawn.Z + _worldBits.Count * distance;
        int at = distance > 0 ? (int)MathF.Floor(z / distance) : 0;
        int from = at - AwakeBehind, to = at + AwakeAhead;
        int physics = z - at * distance < PhysicsBehindReach ? from : at;
        if (from == awakeFrom && to == awakeTo && physics == physicsFrom) return;
        bool first = awakeFrom == -1 && awakeTo == -1;
        int oldFrom = awakeFrom, oldTo = awakeTo;
        awakeFrom = from;
        awakeTo = to;
        physicsFrom = physics;
        // The first time every piece is put as it should be; after that only the pieces that leave the awake
        // span and those that enter it change, so a long level costs a move no more than a short one.
        if (first) UpdateSleep(0, _worldBits.Count - 1);
        else
        {
            UpdateSleep(oldFrom, oldTo);
            UpdateSleep(from, to);
        }
    }

    void UpdateSleep(int first, int last)
    {
        first = Math.Max(first, 0);
        last = Math.Min(last, _worldBits.Count - 1);
        for (int i = first; i <= last; i++)
        {
            bool asleep = i < awakeFrom || i > awakeTo;
            scenery.SetAsleep(i, asleep);
            var piece = _worldBits[i];
            if (piece.IsDestroyed) continue;
            piece.SetAsleep(asleep, asleep || i < physicsFrom || i > awakeTo - AwakeAhead + PhysicsAwakeAhead);
        }
    }

    WorldBit generateWorldBit(int i, bool isLastBit)
    {
        var template = getMatchingWorldBit(i);
        if (isLastBit) template = levelEnd ?? throw new InvalidOperationException("The level has no level-end piece.");
        var copy = piecePool is { } pool
            ? pool.Instantiate(template, positionToSpawn, Quaternion.Identity, parentWorldMap)
            : Instantiate(template, positionToSpawn, Quaternion.Identity, parentWorldMap);
        placedTemplates.Add(template);
        positionToSpawn = new Vector3(positionToSpawn.X, positionToSpawn.Y, positionToSpawn.Z + distance);
        return copy;
    }

    WorldBit getMatchingWorldBit(int _i)
    {
        if (forcedChain.Count > 0) return forcedChain[Math.Min(_i, forcedChain.Count - 1)];
        if (currentWorldBit is null)
        {
            WorldBit pick;
            do pick = worldBits[GameRandom.Range(0, worldBits.Count)];
            while (pick.minimumLevel < _i);
            currentWorldBit = pick;
            return pick;
        }
        // One of the follow-up list, uniformly (the list is read as it is; nothing changes it while the level is laid out).
        var options = currentWorldBit.matchingWorlds;
        if (options.Count == 0) throw new InvalidOperationException($"The piece '{currentWorldBit.Name}' has nothing that may follow it.");
        currentWorldBit = options[GameRandom.Range(0, options.Count)];
        return currentWorldBit;
    }

    /// <summary>Draws the obstacles of every placed piece again (continue in place).</summary>
    public void ReAppearWorld()
    {
        for (int i = 0; i < _worldBits.Count; i++) _worldBits[i].ReAppear();
    }
}
