using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The templates of the pooled effects: short particle bursts that hand themselves back once their particles are
/// gone, and the floating 3D label. Each takes the pool's name as its object's name.
/// </summary>
public static class EffectTemplates
{
    static readonly Color Cream = Color.FromHex("#FFF8EC");
    static readonly Color Coral = Color.FromHex("#FF6B6B");
    static readonly Color Ink = Color.FromHex("#2B2D42");
    static readonly Color Sunny = Color.FromHex("#FFC93C");
    static readonly Color Gold = Color.FromHex("#FFE8A3");
    static readonly Color Violet = Color.FromHex("#8E5CFF");
    static readonly Color Lilac = Color.FromHex("#D9C8FF");

    /// <summary>Name of the floating label's drop shadow, a child the label spawner keeps in step.</summary>
    public const string ShadowName = "Shadow";

    /// <summary>A floating label: white rich text a little over a character high, on a soft dark shadow.</summary>
    public static GameObject FloatingText(string name)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<TextLabel3D>(t =>
        {
            t.FontSize = 1.1f;
            t.Color = Color.White;
        });
        // Down and to the right as the camera reads it, and just behind the label.
        var shadow = new GameObject(ShadowName, template.Transform);
        shadow.Transform.LocalPosition = new Vector3(0.09f, -0.09f, 0.05f);
        shadow.AddComponent<TextLabel3D>(t =>
        {
            t.FontSize = 1.1f;
            t.Color = Ink.WithAlpha(0.7f);
        });
        return template;
    }

    /// <summary>Landing: a flat ring of white dust at the feet.</summary>
    public static GameObject LandingPuff(string name) => Burst(name, e =>
    {
        e.BurstCount = 12;
        e.StartSize = 0.22f;
        e.StartSpeed = 3f;
        e.Lifetime = 0.35f;
        e.Spread = 90;
        e.Shape = ParticleShape.Sphere;
        e.EndSizeScale = 0.2f;
        e.StartColor = Color.White.WithAlpha(0.9f);
    });

    /// <summary>Mid-air jump: soft cream puffs that drift up.</summary>
    public static GameObject AirPuff(string name) => Burst(name, e =>
    {
        e.BurstCount = 14;
        e.StartSize = 0.35f;
        e.StartSpeed = 2.5f;
        e.Lifetime = 0.5f;
        e.Spread = 180;
        e.Gravity = -2;
        e.Shape = ParticleShape.Sphere;
        e.EndSizeScale = 1.6f;
        e.StartColor = Cream.WithAlpha(0.85f);
    });

    /// <summary>The character's death: coral chunks and dark shards flung out and falling, and a skull floating up.</summary>
    public static GameObject DeathBurst(string name)
    {
        var template = Burst(name, e =>
        {
            e.BurstCount = 30;
            e.StartSize = 0.4f;
            e.StartSpeed = 7f;
            e.Lifetime = 0.8f;
            e.Spread = 180;
            e.Gravity = 12;
            e.Shape = ParticleShape.Cube;
            e.EndSizeScale = 0.2f;
            e.StartColor = Coral;
        });
        Child(template, "Shards", e =>
        {
            e.BurstCount = 16;
            e.StartSize = 0.25f;
            e.StartSpeed = 9f;
            e.Lifetime = 0.7f;
            e.Spread = 180;
            e.Gravity = 14;
            e.Shape = ParticleShape.Cube;
            e.EndSizeScale = 0.3f;
            e.StartColor = Ink;
        });
        var skull = new GameObject("Skull", template.Transform);
        skull.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        skull.AddComponent<TextLabel3D>(t =>
        {
            t.Text = "<sprite=\"" + GameSprites.Skull + "\" index=0>";
            t.FontSize = 1.6f;
            t.Color = Ink;
            t.FaceCamera = true;
        });
        skull.AddComponent<RiseAndFade>();
        return template;
    }

    /// <summary>A stomped enemy: a violet pop with a pale ring.</summary>
    public static GameObject EnemyBurst(string name)
    {
        var template = Burst(name, e =>
        {
            e.BurstCount = 20;
            e.StartSize = 0.32f;
            e.StartSpeed = 5f;
            e.Lifetime = 0.5f;
            e.Spread = 180;
            e.Gravity = 8;
            e.Shape = ParticleShape.Cube;
            e.EndSizeScale = 0.1f;
            e.StartColor = Violet;
        });
        Child(template, "Ring", e =>
        {
            e.BurstCount = 12;
            e.StartSize = 0.2f;
            e.StartSpeed = 4f;
            e.Lifetime = 0.35f;
            e.Spread = 90;
            e.Shape = ParticleShape.Sphere;
            e.EndSizeScale = 0.2f;
            e.StartColor = Lilac;
        });
        return template;
    }

    /// <summary>A token picked up: golden sparkles that burst up and rain down, with a white glint.</summary>
    public static GameObject StarBurst(string name)
    {
        var template = Burst(name, e =>
        {
            e.BurstCount = 18;
            e.StartSize = 0.28f;
            e.StartSpeed = 5f;
            e.Lifetime = 0.6f;
            e.Spread = 70;
            e.Gravity = 9;
            e.Shape = ParticleShape.Sphere;
            e.EndSizeScale = 0.1f;
            e.StartColor = Sunny;
        });
        Child(template, "Glint", e =>
        {
            e.BurstCount = 10;
            e.StartSize = 0.16f;
            e.StartSpeed = 3f;
            e.Lifetime = 0.4f;
            e.Spread = 180;
            e.Shape = ParticleShape.Sphere;
            e.EndSizeScale = 0.1f;
            e.StartColor = Gold;
        });
        return template;
    }

    static GameObject Burst(string name, Action<ParticleEffect> configure)
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<ParticleEffect>(e => OneShot(e, configure));
        template.AddComponent<SelfReturnToPool>(r => r.type = SelfReturnToPool.ObjectType.Particle);
        return template;
    }

    static void Child(GameObject template, string name, Action<ParticleEffect> configure)
    {
        var child = new GameObject(name, template.Transform);
        child.Transform.LocalPosition = Vector3.Zero;
        child.AddComponent<ParticleEffect>(e => OneShot(e, configure));
    }

    static void OneShot(ParticleEffect e, Action<ParticleEffect> configure)
    {
        e.EmissionRate = 0;
        e.Duration = 0.1f;
        e.Loop = false;
        e.PlayOnAwake = true;
        configure(e);
    }
}
