using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// A token slot on a level piece. When it first runs it draws from the scene's odds whether it shows a token and
/// of which kind, or hides itself; a shown token spins about the world's up axis.
/// </summary>
public class Collectable : Component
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

    WorldBit? piece;

    protected override void Start()
    {
        piece = GetComponentInParent<WorldBit>();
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

    // A token on a sleeping piece is far from the character and keeps still.
    protected override void Update()
    {
        if (piece is { Asleep: true }) return;
        Transform.Rotate(new Vector3(0, speed * Time.DeltaTime, 0), Space.World);
    }
}
