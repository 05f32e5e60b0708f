using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// One placed piece of a level: its follow-up list, its optional obstacles (at most one shown), its entry
/// zone and, on the level-end piece, the flag whose zone plays the flag sequence.
/// </summary>
public class WorldBit : Component
{
    public enum Type { Checkpoint = 0, Walljump = 1, Breakable = 2 }

    const float SlideEndY = -1.5f;
    const float FlagSlideHeight = 6;
    static readonly WaitForSeconds BonusPause = new(1);
    static readonly Vector3 BonusLabelOffset = new(0, 2.5f, 0);
    static readonly Quaternion BonusLabelRotation = Rotation.Euler(0, -90, 0);
    static readonly WaitForSeconds RunOutPause = new(2);

    /// <summary>Templates that may follow this one.</summary>
    public List<WorldBit> matchingWorlds = new();
    public Transform? flag;
    public MeshRenderer? flagRenderer;
    public Cloth? flagCloth;
    /// <summary>Anchor of an in-world ad board, if the piece has one.</summary>
    public Transform? adPosPosition;
    /// <summary>The entry zone.</summary>
    public BoxCollider? firstCollider;
    /// <summary>The flag zone of the level-end piece.</summary>
    public BoxCollider? secondCollider;
    /// <summary>The first two play when the flag sequence starts.</summary>
    public ParticleEffect[] particles = [];
    public GameObject? spikeObs;
    public GameObject? movementObs;
    public GameObject? rotateObs;
    public GameObject? fallFlatObs;
    /// <summary>Range (min, max) of the spikes' local z; (0, 0) leaves them where they are.</summary>
    public Vector2 posSpawnObs;
    /// <summary>Local z positions for the falling platform.</summary>
    public float[] fallFlatPos = [];
    bool entered;
    public Type type = Type.Checkpoint;
    /// <summary>A template is accepted as the first piece of a level only if this is 0 or more.</summary>
    public int minimumLevel;
    /// <summary>Kept with the template; the generator does not read it.</summary>
    public int maximumLevel;
    /// <summary>Base chance in percent of showing an obstacle; the level adds to it.</summary>
    public int percentAppearObstacle = 50;
    /// <summary>The wall-jump switch that is lowered again when the piece is reset.</summary>
    public ObjectEnabler? objectEnabler;

    internal bool Entered => entered;

    // Made on first sleep, so a copy of a template never shares it.
    PieceSleep? sleep;

    /// <summary>The piece is asleep: far from the character and out of sight (not drawn, its motions standing still, its physics off).</summary>
    internal bool Asleep => sleep is { Asleep: true };

    /// <summary>The piece's physics is asleep (it may still be drawn and moving, a little ahead of the character).</summary>
    internal bool PhysicsAsleep => sleep is { PhysicsAsleep: true };

    /// <summary>Puts the whole piece to sleep or wakes it; what the run switched off stays off.</summary>
    internal void SetAsleep(bool asleep) => SetAsleep(asleep, asleep);

    /// <summary>Puts the piece's view (meshes, effects, motions) and its physics (fixed colliders, bodies) to sleep or wakes them.</summary>
    internal void SetAsleep(bool asleep, bool physicsAsleep)
    {
        if (sleep is null && !asleep && !physicsAsleep) return;
        (sleep ??= new PieceSleep()).Set(GameObject, asleep, physicsAsleep);
    }

    protected override void OnCloned()
    {
        sleep = null;
        flagSteps = null;
        enableFlagCall = null;
    }

    // The piece's ad board goes up with it, so boards show in every level and not only after a continue in place.
    protected override void Start()
    {
        SpawnObstacle();
        ActiveBanner();
    }

    /// <summary>Draws the obstacles again, places the ad board and puts crumbled blocks back (continue in place).</summary>
    public void ReAppear()
    {
        SpawnObstacle();
        ActiveBanner();
        var stones = GetComponentsInChildren<Stone>();
        for (int i = 0; i < stones.Length; i++) stones[i].ReAppear();
    }

    /// <summary>Puts the piece the character died in back as it was: obstacles drawn again, wall lowered or bridge whole.</summary>
    public void resetWorldBit()
    {
        SpawnObstacle();
        if (type == Type.Walljump)
        {
            objectEnabler?.scaleDown();
            Player.instance?.resetModelRotation();
        }
        else
        {
            Transform.GetChild(0).GameObject.SetActive(false);
            Transform.GetChild(1).GameObject.SetActive(true);
        }
    }

    /// <summary>Moves a free in-world ad board to the piece's anchor.</summary>
    public void ActiveBanner()
    {
        if (adPosPosition is null) return;
        var container = GameManager.instance?.adMixContainer;
        if (container?.GetFreeBanner() is not { } board) return;
        board.Position = adPosPosition.Position;
        container.CountID();
    }

    void SpawnObstacle() => SpawnObstacle(GameRandom.Range(0, 101));

    /// <summary>Hides every optional obstacle, then shows at most one: none when <paramref name="draw"/> (0..100) exceeds the chance.</summary>
    internal void SpawnObstacle(int draw)
    {
        Log.Debug("Spawn Obstacle ------------ ");
        Span<int> candidates = stackalloc int[3];
        int count = 0;
        if (spikeObs is not null) { candidates[count++] = 1; spikeObs.SetActive(false); }
        if (movementObs is not null) { candidates[count++] = 2; movementObs.SetActive(false); }
        if (rotateObs is not null) { candidates[count++] = 3; rotateObs.SetActive(false); }
        fallFlatObs?.SetActive(false);
        Log.Debug($"{count}");

        int level = GameManager.instance?.level ?? 1;
        if (draw > percentAppearObstacle + level || count == 0) return;

        int k = GameRandom.Range(0, count);
        Log.Debug($"{Name}- obsAppearId: {k}-{candidates[k]}");
        switch (candidates[k])
        {
            case 1:
                spikeObs!.SetActive(true);
                if (posSpawnObs != Vector2.Zero)
                {
                    var local = spikeObs.Transform.LocalPosition;
                    spikeObs.Transform.LocalPosition = new Vector3(local.X, local.Y, GameRandom.Range(posSpawnObs.X, posSpawnObs.Y));
                }
                break;
            case 2:
                movementObs!.SetActive(true);
                break;
            case 3:
                rotateObs!.SetActive(true);
                break;
        }
    }

    /// <summary>The variants this piece can be shown in: none, and one for each optional obstacle it carries.</summary>
    internal List<ObstacleVariant> Variants()
    {
        var variants = new List<ObstacleVariant> { ObstacleVariant.None };
        if (spikeObs is not null)
        {
            variants.Add(ObstacleVariant.SpikesNear);
            if (posSpawnObs != Vector2.Zero) variants.Add(ObstacleVariant.SpikesFar);
        }
        if (movementObs is not null) variants.Add(ObstacleVariant.Movement);
        if (rotateObs is not null) variants.Add(ObstacleVariant.Rotate);
        return variants;
    }

    /// <summary>Shows exactly one variant, the spikes at the near or far end of their range (for tools that try every variant).</summary>
    internal void ShowObstacle(ObstacleVariant variant)
    {
        spikeObs?.SetActive(false);
        movementObs?.SetActive(false);
        rotateObs?.SetActive(false);
        fallFlatObs?.SetActive(false);
        switch (variant)
        {
            case ObstacleVariant.SpikesNear or ObstacleVariant.SpikesFar:
                spikeObs!.SetActive(true);
                if (posSpawnObs != Vector2.Zero)
                {
                    var local = spikeObs.Transform.LocalPosition;
                    float z = variant == ObstacleVariant.SpikesNear ? posSpawnObs.X : posSpawnObs.Y;
                    spikeObs.Transform.LocalPosition = new Vector3(local.X, local.Y, z);
                }
                break;
            case ObstacleVariant.Movement: movementObs!.SetActive(true); break;
            case ObstacleVariant.Rotate: rotateObs!.SetActive(true); break;
        }
    }

    /// <summary>Switches the flag's cloth and mesh on (called by name 0.2 s into the flag sequence).</summary>
    public void enableFlag()
    {
        if (flagRenderer is not null) flagRenderer.Enabled = true;
        if (flagCloth is not null) flagCloth.Enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var character = other.GameObject.GetComponent<Player>() ?? Player.instance;
        character?.releaseButton();
        // The piece the character is in is the one a continue in place puts back as it was.
        if (GameManager.instance is { } manager) manager.lastWorldBit = this;
        if (type == Type.Walljump)
        {
            if (character is not null) character.wallJumpCounter = 0;
            return;
        }
        if (entered)
        {
            // Made once per piece and run again at each touch, so the sequence starts no new iterator. A touch
            // while the sequence runs (the zone left and entered again) starts no second one.
            flagSteps ??= new FlagSteps(this);
            if (flagSteps.Running) return;
            flagSteps.Restart(other.GameObject.Transform);
            RunRoutine(flagSteps);
            return;
        }
        if (firstCollider is not null) firstCollider.Enabled = false;
        entered = true;
    }

    FlagSteps? flagSteps;
    Action? enableFlagCall;

    /// <summary>
    /// Tools that replay the level's end set this: the flag sequence then stops where the next level would be
    /// loaded, and <see cref="LevelUpHeld"/> tells that it got there.
    /// </summary>
    internal bool holdAtLevelUp;

    /// <summary>The flag sequence is under way.</summary>
    internal bool FlagSequenceRunning => flagSteps is { Running: true };

    /// <summary>The flag sequence ran to its end and, held, loaded nothing.</summary>
    internal bool LevelUpHeld { get; private set; }

    /// <summary>Puts the level end back as it was before the character reached it (for tools that replay it).</summary>
    internal void RewindFlag()
    {
        entered = false;
        LevelUpHeld = false;
        if (firstCollider is not null) firstCollider.Enabled = true;
        if (secondCollider is not null) secondCollider.Enabled = true;
        if (flagRenderer is not null) flagRenderer.Enabled = false;
        if (flagCloth is not null) flagCloth.Enabled = false;
        if (flag is not null && flagSteps is not null) flag.Position = flagSteps.FlagStart;
        foreach (var effect in particles)
        {
            effect.Stop();
            effect.Clear();
        }
    }

    // The flag sequence. The character slides down the pole while the flag goes up; a high enough touch earns
    // a bonus. Then the character runs out past the flag and the next level is loaded.
    sealed class FlagSteps(WorldBit bit) : IEnumerator
    {
        const int Begin = 0, SlideStep = 1, SlideCheck = 2, LevelUp = 3, Done = 4;
        int step = Done;
        Transform? character;
        Player? player;
        Rigidbody? body;
        GameManager? manager;
        float lerpTime, elapsed, t;
        Vector3 characterStart, characterEnd, flagStart, flagEnd;

        public object? Current { get; private set; }
        public Vector3 FlagStart => flagStart;
        public bool Running => step != Done;

        public void Restart(Transform touching)
        {
            step = Begin;
            character = touching;
            player = null;
            body = null;
            manager = null;
            elapsed = t = 0;
            Current = null;
        }

        public void Reset() => step = Done;

        public bool MoveNext()
        {
            switch (step)
            {
                case Begin: return Start();
                case SlideStep: return Slide();
                case SlideCheck: return t >= 1 ? RunOut() : Slide();
                case LevelUp:
                    bit.SwitchOwnColliderOff();
                    var manager = this.manager;
                    Finish();
                    if (bit.holdAtLevelUp)
                    {
                        bit.LevelUpHeld = true;
                        return false;
                    }
                    manager?.SaveLevelUpScore();
                    var scenes = Runtime.Current.Scenes;
                    scenes.LoadScene(scenes.ActiveScene?.Name ?? Constants.GAME_SCENE_NAME);
                    return false;
                default:
                    return false;
            }
        }

        bool Start()
        {
            var c = character!;
            bit.SwitchOwnColliderOff();
            bit.particles[0].Play();
            bit.particles[1].Play();
            bit.Invoke(bit.enableFlagCall ??= bit.enableFlag, 0.2f);
            SoundManager.instance?.playAudio("Victory");

            var p = c.Position;
            float h = p.Y - SlideEndY;
            lerpTime = 2 * h / FlagSlideHeight;
            characterStart = p;
            characterEnd = new Vector3(p.X, SlideEndY, p.Z);
            flagStart = bit.flag?.Position ?? Vector3.Zero;
            flagEnd = flagStart + (bit.flag?.Forward ?? Vector3.Zero) * p.Y;
            flagEnd.Y = Math.Clamp(flagEnd.Y, 0, 5) + 1;

            manager = GameManager.instance;
            manager?.DeactiveCameraMovement();
            ProgressSlider.instance?.fillToEnd();
            int scoreAtFlag = manager?.score ?? 0;
            player = c.GameObject.GetComponent<Player>();
            body = c.GameObject.GetComponent<Rigidbody>();

            if (h > 2)
            {
                if (bit.secondCollider is not null) bit.secondCollider.Enabled = false;
                if (player is not null) player.Enabled = false;
                if (body is not null) body.IsKinematic = true;
                if (manager is not null)
                {
                    int before = manager.score;
                    manager.addPoint(FlagBonus(h));
                    // The bonus floats up over the character, so a high touch is seen to pay.
                    if (manager.score > before)
                        TextMeshSpawner.instance?.spawnText(BonusText(manager.score - before), p + BonusLabelOffset, BonusLabelRotation, 0.5f, 3f);
                }
            }
            if (manager is not null) LevelBanner.instance?.ShowLevelComplete(manager.level, manager.score - scoreAtFlag, manager.score);
            if (h > 2)
            {
                step = SlideStep;
                Current = BonusPause;
                return true;
            }
            return RunOut();
        }

        bool Slide()
        {
            elapsed = Math.Min(elapsed + Time.DeltaTime, lerpTime);
            t = elapsed / lerpTime;
            character!.Position = Vector3.Lerp(characterStart, characterEnd, t);
            if (bit.flag is not null) bit.flag.Position = Vector3.Lerp(flagStart, flagEnd, t);
            step = SlideCheck;
            Current = WaitForEndOfFrame.Instance;
            return true;
        }

        bool RunOut()
        {
            if (player is not null)
            {
                player.Enabled = true;
                player.animator?.SetTrigger("Run");
            }
            if (body is not null) body.IsKinematic = false;
            step = LevelUp;
            Current = RunOutPause;
            return true;
        }

        void Finish()
        {
            step = Done;
            Current = null;
            character = null;
            player = null;
            body = null;
            manager = null;
        }
    }

    // "+N" for the flag bonus, made once per value shown.
    static readonly ConcurrentDictionary<int, string> bonusTexts = new();

    static string BonusText(int points)
    {
        if (bonusTexts.TryGetValue(points, out var text)) return text;
        text = "+" + points;
        // The bonus is small (up to about 15 times the streak): a handful of values in a whole session.
        if (bonusTexts.Count < 256) bonusTexts.TryAdd(points, text);
        return text;
    }

    /// <summary>The multiplier of the flag bonus for a slide of <paramref name="h"/> units: none up to 2, else the integer part of h / 6 × 10.</summary>
    internal static int FlagBonus(float h) => h > 2 ? (int)(h / FlagSlideHeight * 10) : 0;

    void SwitchOwnColliderOff()
    {
        var own = GetComponent<BoxCollider>();
        if (own is not null) own.Enabled = false;
    }
}
