using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// A token slot on a level piece. When it first runs it draws from the scene's odds whether it shows a token and
/// of which kind, or hides itself; a shown token spins about the world's up axis. Its spin follows from the game
/// time it has been shown, so on a sleeping piece it needs no calls and is in step again when the piece wakes.
/// </summary>
public class Collectable : Component, IPieceMotion
{
    /// <summary>The kind this slot shows.</summary>
    public TokenType type = TokenType.YELLOW;
    /// <summary>Takes the material of the kind.</summary>
    public MeshRenderer? renderer;
    /// <summary>Spin in degrees per second.</summary>
    public float speed = 150;
    /// <summary>Sparkles by kind: [0] yellow, [1] purple.</summary>
    public ParticleEffect[] coinFlyFXs = [];

    /// <summary>The draw, 0 to 100, that decided the slot.</summary>
    internal float Draw { get; private set; }

    Quaternion built;
    bool begun;
    RunSpan spun;
    double placedAt = double.NaN;

    protected override void Start()
    {
        var manager = GameManager.instance;
        float appear = manager?.percentAppearToken ?? 0;
        float purple = manager?.collectablePurplePercentage ?? 0;

        float v = GameRandom.Value * 100f;
        Draw = v;
        if (Decide(v, appear, purple) is { } kind)
        {
            type = kind;
            Show(manager);
        }
        else GameObject.SetActive(false);
        Log.Debug($"{v}-{type}-");
    }

    /// <summary>
    /// The kind a draw <paramref name="v"/> (0 to 100) shows, or null for no token: a draw up to the appear odds
    /// shows a token, purple when it is also up to the purple odds. Odds of 0 never show, even for a draw of 0.
    /// </summary>
    public static TokenType? Decide(float v, float percentAppearToken, float collectablePurplePercentage)
    {
        if (percentAppearToken <= 0 || v > percentAppearToken) return null;
        return collectablePurplePercentage > 0 && v <= collectablePurplePercentage ? TokenType.PURPLE : TokenType.YELLOW;
    }

    void Show(GameManager? manager)
    {
        int kind = (int)type;
        if (renderer is not null && manager is not null && kind < manager.tokenMaterials.Length)
            renderer.SharedMaterial = manager.tokenMaterials[kind];
        for (int i = 0; i < coinFlyFXs.Length; i++)
        {
            var fx = coinFlyFXs[i];
            if (fx is null) continue;
            if (i == kind) fx.Play();
            else fx.Stop();
        }
    }

    protected override void OnEnable()
    {
        if (!begun)
        {
            begun = true;
            built = Transform.Rotation;
            // The frame it is shown in turns it already.
            spun.Run(RunClock.GameSecondsBefore);
        }
        else spun.Run(RunClock.GameSeconds);
    }

    protected override void OnDisable() => spun.Hold(RunClock.GameSeconds);

    protected override void Update() => Spin();

    /// <inheritdoc />
    public void CatchUp() => Spin();

    void Spin()
    {
        if (!begun) return;
        double seconds = spun.Elapsed(RunClock.GameSeconds);
        if (seconds == placedAt) return;
        placedAt = seconds;
        float angle = (float)(speed * seconds % 360.0);
        Transform.Rotation = Rotation.Euler(0, angle, 0) * built;
    }
}
