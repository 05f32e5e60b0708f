using System.Collections;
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

    /// <summary>The piece's physics is asleep: the character is far from it.</summary>
    internal bool Asleep => sleep is { Asleep: true };

    /// <summary>Puts the piece's fixed colliders and bodies to sleep or wakes them; what the run switched off stays off.</summary>
    internal void SetAsleep(bool asleep)
    {
        if (asleep) (sleep ??= new PieceSleep()).Sleep(GameObject);
        else sleep?.Wake();
    }

    protected override void OnCloned() => sleep = null;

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
            StartRoutine(moveFlag(other.GameObject.Transform));
            return;
        }
        if (firstCollider is not null) firstCollider.Enabled = false;
        entered = true;
    }

    // The character slides down the pole while the flag goes up; a high enough touch earns a bonus.
    IEnumerator moveFlag(Transform character)
    {
        SwitchOwnColliderOff();
        particles[0].Play();
        particles[1].Play();
        Invoke(nameof(enableFlag), 0.2f);
        float lerpTime = 2;
        float elapsed = 0;
        SoundManager.instance?.playAudio("Victory");

        var p = character.Position;
        float h = p.Y - SlideEndY;
        lerpTime = 2 * h / FlagSlideHeight;
        var characterStart = p;
        var characterEnd = new Vector3(p.X, SlideEndY, p.Z);
        var flagStart = flag?.Position ?? Vector3.Zero;
        var flagEnd = flagStart + (flag?.Forward ?? Vector3.Zero) * p.Y;
        flagEnd.Y = Math.Clamp(flagEnd.Y, 0, 5) + 1;

        var manager = GameManager.instance;
        manager?.DeactiveCameraMovement();
        ProgressSlider.instance?.fillToEnd();
        int scoreAtFlag = manager?.score ?? 0;
        var player = character.GameObject.GetComponent<Player>();
        var body = character.GameObject.GetComponent<Rigidbody>();

        if (h > 2)
        {
            if (secondCollider is not null) secondCollider.Enabled = false;
            if (player is not null) player.Enabled = false;
            if (body is not null) body.IsKinematic = true;
            if (manager is not null)
            {
                int before = manager.score;
                manager.addPoint(FlagBonus(h));
                // The bonus floats up over the character, so a high touch is seen to pay.
                if (manager.score > before)
                    TextMeshSpawner.instance?.spawnText("+" + (manager.score - before), p + BonusLabelOffset, BonusLabelRotation, 0.5f, 3f);
            }
        }
        if (manager is not null) LevelBanner.instance?.ShowLevelComplete(manager.level, manager.score - scoreAtFlag, manager.score);
        if (h > 2)
        {
            yield return BonusPause;
            while (true)
            {
                elapsed = Math.Min(elapsed + Time.DeltaTime, lerpTime);
                float t = elapsed / lerpTime;
                character.Position = Vector3.Lerp(characterStart, characterEnd, t);
                if (flag is not null) flag.Position = Vector3.Lerp(flagStart, flagEnd, t);
                yield return WaitForEndOfFrame.Instance;
                if (t >= 1) break;
            }
        }

        if (player is not null)
        {
            player.Enabled = true;
            player.animator?.SetTrigger("Run");
        }
        if (body is not null) body.IsKinematic = false;
        yield return RunOutPause;

        SwitchOwnColliderOff();
        manager?.SaveLevelUpScore();
        var scenes = Runtime.Current.Scenes;
        scenes.LoadScene(scenes.ActiveScene?.Name ?? Constants.GAME_SCENE_NAME);
    }

    /// <summary>The multiplier of the flag bonus for a slide of <paramref name="h"/> units: none up to 2, else the integer part of h / 6 × 10.</summary>
    internal static int FlagBonus(float h) => h > 2 ? (int)(h / FlagSlideHeight * 10) : 0;

    void SwitchOwnColliderOff()
    {
        var own = GetComponent<BoxCollider>();
        if (own is not null) own.Enabled = false;
    }
}
