using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The token slot a level piece carries: a spinning coin tagged "Coin" in a trigger zone, with a sparkle of each
/// kind. The slot decides when it first runs whether it shows a token and of which kind.
/// </summary>
public static class TokenSlot
{
    public const string Tag = "Coin";

    static readonly Color YellowSparkle = Color.FromHex("#FFE8A3");
    static readonly Color PurpleSparkle = Color.FromHex("#D9C8FF");

    /// <summary>Makes a slot under <paramref name="parent"/>, centred at <paramref name="localPosition"/>.</summary>
    public static Collectable Create(Transform parent, Vector3 localPosition)
    {
        var slot = new GameObject("Token", parent) { Tag = Tag };
        slot.Transform.LocalPosition = localPosition;
        slot.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(1f, 1f, 1f);
        });

        // A coin standing on its rim, its face towards the side of the run.
        var model = new GameObject("Model", slot.Transform);
        model.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        model.Transform.LocalScale = new Vector3(0.85f, 0.14f, 0.85f);
        var renderer = model.AddComponent<MeshRenderer>(r => r.Shape = MeshShape.Cylinder);

        return slot.AddComponent<Collectable>(c =>
        {
            c.renderer = renderer;
            c.coinFlyFXs = Sparkles(slot.Transform);
        });
    }

    /// <summary>The two sparkles of a slot, by kind: [0] yellow, [1] purple; the slot plays the one it shows.</summary>
    public static ParticleEffect[] Sparkles(Transform slot) =>
        [Sparkle(slot, "YellowSparkle", YellowSparkle), Sparkle(slot, "PurpleSparkle", PurpleSparkle)];

    static ParticleEffect Sparkle(Transform slot, string name, Color color)
    {
        var node = new GameObject(name, slot);
        return node.AddComponent<ParticleEffect>(e =>
        {
            e.Loop = true;
            e.PlayOnAwake = false;
            e.EmissionRate = 6;
            e.StartSize = 0.14f;
            e.StartSpeed = 0.6f;
            e.Lifetime = 0.7f;
            e.Spread = 180;
            e.Radius = 0.45f;
            e.Shape = ParticleShape.Sphere;
            e.EndSizeScale = 0.1f;
            e.StartColor = color;
        });
    }
}
