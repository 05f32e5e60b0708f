using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The character models, built from boxes, spheres, cones and cylinders. Each is a template: a root with the
/// animator, a "Body" child that squashes, stretches and flips, and the parts under the body. The models face
/// +Z (the run) and fit the character's one-unit box, centred on its origin.
/// </summary>
public static class CharacterModels
{
    /// <summary>Every model, as templates the character picks from.</summary>
    public static GameObject[] CreateTemplates() => [Cubey(), Bloop(), Robo(), Froggo(), Pengu()];

    /// <summary>The models are drawn this much larger than the character's box, so the character reads at a glance.</summary>
    public const float ModelScale = 1.35f;
    // The grown model keeps its feet on the box's floor: it stands this much higher.
    static readonly Vector3 StandHeight = new(0, (ModelScale - 1f) * 0.5f, 0);
    // A dark rim around every painted part keeps the character apart from any palette.
    static readonly Color Outline = Color.FromHex("#1B1B2F");
    const float OutlineWidth = 0.06f;

    static readonly Color Eye = Color.White;
    static readonly Color Pupil = Color.FromHex("#1B1B2F");

    // An orange cube with big eyes and stubby feet.
    static GameObject Cubey()
    {
        var (root, body) = Model("Cubey");
        var orange = Paint("Cubey", "#FF8C42");
        var dark = Paint("CubeyFeet", "#B85A1E");
        Part(body, "Cube", MeshShape.Box, orange, new(0, 0.04f, 0), new(0.86f, 0.82f, 0.86f));
        Eyes(body, 0.16f, 0.24f, 0.43f, 0.2f);
        Part(body, "Tuft", MeshShape.Cone, dark, new(0, 0.52f, -0.05f), new(0.18f, 0.2f, 0.18f));
        Part(body, "FootL", MeshShape.Box, dark, new(-0.22f, -0.44f, 0.05f), new(0.22f, 0.12f, 0.32f));
        Part(body, "FootR", MeshShape.Box, dark, new(0.22f, -0.44f, 0.05f), new(0.22f, 0.12f, 0.32f));
        return root;
    }

    // A round blue bird with a yellow beak and little wings.
    static GameObject Bloop()
    {
        var (root, body) = Model("Bloop");
        var blue = Paint("Bloop", "#3A86FF");
        var beak = Paint("BloopBeak", "#FFBE0B");
        var belly = Paint("BloopBelly", "#CFE3FF");
        Part(body, "Ball", MeshShape.Sphere, blue, Vector3.Zero, new(0.92f, 0.92f, 0.92f));
        Part(body, "Belly", MeshShape.Sphere, belly, new(0, -0.12f, 0.18f), new(0.66f, 0.6f, 0.6f));
        Eyes(body, 0.14f, 0.16f, 0.38f, 0.22f);
        Part(body, "Beak", MeshShape.Cone, beak, new(0, 0.0f, 0.52f), new(0.2f, 0.26f, 0.2f), new(90, 0, 0));
        Part(body, "WingL", MeshShape.Sphere, blue, new(-0.46f, -0.02f, -0.05f), new(0.14f, 0.42f, 0.3f), new(0, 0, 18));
        Part(body, "WingR", MeshShape.Sphere, blue, new(0.46f, -0.02f, -0.05f), new(0.14f, 0.42f, 0.3f), new(0, 0, -18));
        return root;
    }

    // A grey box robot with a teal visor and an antenna.
    static GameObject Robo()
    {
        var (root, body) = Model("Robo");
        var steel = Paint("Robo", "#8D99AE");
        var teal = Paint("RoboVisor", "#2EC4B6");
        var red = Paint("RoboLight", "#EF233C");
        var dark = Paint("RoboJoint", "#2B2D42");
        Part(body, "Chest", MeshShape.Box, steel, new(0, -0.18f, 0), new(0.74f, 0.5f, 0.6f));
        Part(body, "Neck", MeshShape.Cylinder, dark, new(0, 0.1f, 0), new(0.2f, 0.12f, 0.2f));
        Part(body, "Head", MeshShape.Box, steel, new(0, 0.28f, 0), new(0.6f, 0.36f, 0.56f));
        Part(body, "Visor", MeshShape.Box, teal, new(0, 0.3f, 0.27f), new(0.48f, 0.14f, 0.06f));
        Part(body, "Antenna", MeshShape.Cylinder, dark, new(0, 0.56f, 0), new(0.05f, 0.2f, 0.05f));
        Part(body, "Bulb", MeshShape.Sphere, red, new(0, 0.68f, 0), new(0.12f, 0.12f, 0.12f));
        Part(body, "WheelL", MeshShape.Cylinder, dark, new(-0.24f, -0.44f, 0), new(0.22f, 0.1f, 0.22f), new(0, 0, 90));
        Part(body, "WheelR", MeshShape.Cylinder, dark, new(0.24f, -0.44f, 0), new(0.22f, 0.1f, 0.22f), new(0, 0, 90));
        return root;
    }

    // A wide green frog with eyes on top and pink cheeks.
    static GameObject Froggo()
    {
        var (root, body) = Model("Froggo");
        var green = Paint("Froggo", "#70E000");
        var pale = Paint("FroggoBelly", "#D9F99D");
        var pink = Paint("FroggoCheek", "#FF8FAB");
        Part(body, "Blob", MeshShape.Sphere, green, new(0, -0.1f, 0), new(0.98f, 0.72f, 0.9f));
        Part(body, "Belly", MeshShape.Sphere, pale, new(0, -0.2f, 0.2f), new(0.7f, 0.46f, 0.56f));
        Part(body, "EyeBumpL", MeshShape.Sphere, green, new(-0.22f, 0.28f, 0.12f), new(0.32f, 0.32f, 0.32f));
        Part(body, "EyeBumpR", MeshShape.Sphere, green, new(0.22f, 0.28f, 0.12f), new(0.32f, 0.32f, 0.32f));
        Eyes(body, 0.22f, 0.32f, 0.24f, 0.2f);
        Part(body, "CheekL", MeshShape.Sphere, pink, new(-0.36f, -0.04f, 0.3f), new(0.14f, 0.1f, 0.06f));
        Part(body, "CheekR", MeshShape.Sphere, pink, new(0.36f, -0.04f, 0.3f), new(0.14f, 0.1f, 0.06f));
        return root;
    }

    // A black-and-white penguin with an orange beak and feet.
    static GameObject Pengu()
    {
        var (root, body) = Model("Pengu");
        var black = Paint("Pengu", "#22223B");
        var white = Paint("PenguBelly", "#F8F9FA");
        var orange = Paint("PenguBeak", "#FB8500");
        // A capsule of scale 1 is 2 tall and 1 across: this one is 0.96 tall and 0.7 across.
        Part(body, "Capsule", MeshShape.Capsule, black, new(0, 0.02f, 0), new(0.7f, 0.48f, 0.66f));
        Part(body, "Belly", MeshShape.Sphere, white, new(0, -0.08f, 0.16f), new(0.56f, 0.7f, 0.5f));
        Eyes(body, 0.13f, 0.26f, 0.33f, 0.16f);
        Part(body, "Beak", MeshShape.Cone, orange, new(0, 0.12f, 0.42f), new(0.14f, 0.2f, 0.14f), new(90, 0, 0));
        Part(body, "FootL", MeshShape.Sphere, orange, new(-0.16f, -0.46f, 0.12f), new(0.2f, 0.08f, 0.28f));
        Part(body, "FootR", MeshShape.Sphere, orange, new(0.16f, -0.46f, 0.12f), new(0.2f, 0.08f, 0.28f));
        return root;
    }

    // ---- parts and animation ----

    static (GameObject Root, Transform Body) Model(string name)
    {
        var root = GameObject.CreateTemplate(name);
        root.Transform.LocalScale = new Vector3(ModelScale);
        var body = new GameObject("Body", root.Transform);
        var animator = root.AddComponent<Animator>();
        foreach (var clip in Clips()) animator.AddClip(clip);
        animator.DefaultState = "Run";
        return (root, body.Transform);
    }

    // Each paint glows a little with its own colour, so the model stays bright on the side turned from the light.
    static Material Paint(string name, string hex)
    {
        var color = Color.FromHex(hex);
        return new Material(name, color)
        {
            Emission = new Color(color.R * 0.2f, color.G * 0.2f, color.B * 0.2f, 1),
            OutlineWidth = OutlineWidth,
            OutlineColor = Outline,
        };
    }

    static void Part(Transform parent, string name, MeshShape shape, Material material, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var part = new GameObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.Transform.LocalEulerAngles = euler;
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.SharedMaterial = material;
        });
    }

    static void Eyes(Transform body, float apart, float height, float forward, float size)
    {
        var white = new Material("Eye", Eye);
        var dark = new Material("Pupil", Pupil);
        foreach (var side in new[] { -1f, 1f })
        {
            Part(body, side < 0 ? "EyeL" : "EyeR", MeshShape.Sphere, white, new(side * apart, height, forward), new(size));
            Part(body, side < 0 ? "PupilL" : "PupilR", MeshShape.Sphere, dark, new(side * apart, height, forward + size * 0.38f), new(size * 0.5f));
        }
    }

    /// <summary>
    /// The three clips every model plays. Each holds the model's root over the character's origin, raised so the grown
    /// model stands on the box's floor (the model is made at the world origin and attached where it lands), and moves
    /// only the body below it.
    /// </summary>
    static AnimationClip[] Clips()
    {
        var one = Vector3.One;
        var run = new AnimationClip("Run", 0.34f, loop: true)
            .Move("", Interpolation.Linear, new Keyframe(0, StandHeight))
            .Move("Body", Interpolation.Smooth, new(0, Vector3.Zero), new(0.085f, new(0, 0.07f, 0)), new(0.17f, Vector3.Zero),
                new(0.255f, new(0, 0.07f, 0)), new(0.34f, Vector3.Zero))
            .Scale("Body", Interpolation.Smooth, new(0, new(1.05f, 0.94f, 1.05f)), new(0.085f, new(0.97f, 1.04f, 0.97f)),
                new(0.17f, new(1.05f, 0.94f, 1.05f)), new(0.255f, new(0.97f, 1.04f, 0.97f)), new(0.34f, new(1.05f, 0.94f, 1.05f)))
            .Rotate("Body", Interpolation.Smooth, new(0, new(7, 0, 0)), new(0.17f, new(10, 0, 0)), new(0.34f, new(7, 0, 0)));
        var jump = new AnimationClip("Jump", 0.4f)
            .Move("", Interpolation.Linear, new Keyframe(0, StandHeight))
            .Move("Body", Interpolation.Linear, new Keyframe(0, Vector3.Zero))
            .Scale("Body", Interpolation.Smooth, new(0, new(1.28f, 0.72f, 1.28f)), new(0.09f, new(0.8f, 1.28f, 0.8f)),
                new(0.24f, new(0.94f, 1.06f, 0.94f)), new(0.4f, one))
            .Rotate("Body", Interpolation.Smooth, new(0, new(-6, 0, 0)), new(0.4f, Vector3.Zero));
        var doubleJump = new AnimationClip("DoubleJump", 0.42f)
            .Move("", Interpolation.Linear, new Keyframe(0, StandHeight))
            .Move("Body", Interpolation.Linear, new Keyframe(0, Vector3.Zero))
            .Rotate("Body", Interpolation.Smooth, new(0, Vector3.Zero), new(0.42f, new(360, 0, 0)))
            .Scale("Body", Interpolation.Smooth, new(0, new(1.15f, 0.85f, 1.15f)), new(0.12f, new(0.85f, 1.15f, 0.85f)),
                new(0.3f, new(0.9f, 1.1f, 0.9f)), new(0.42f, one));
        return [run, jump, doubleJump];
    }
}
