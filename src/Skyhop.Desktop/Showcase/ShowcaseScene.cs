/*
 * Fills a demo scene in code, with every position, size and colour written by hand. The scene
 * manager receives Build as a delegate; Build registers the sprites first, then makes the world
 * objects, then the UI that names some of those sprites. World meshes go through one helper, which
 * returns the renderer so that callers can turn the object or hang more components on it. After
 * Build returns, the small components at the end keep the picture alive from their Update methods:
 * one adds to a rotation, one derives a position from the game clock, and one takes the input
 * focus again.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// A scene with every kind of thing the host draws (lit and turned boxes, the other shapes, a sky,
/// particles, a trail behind a moving ball, a waving flag, 3D labels with rich text, and UI panels
/// with buttons, text, an image, a slider and text fields): the host's own visual check.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    /// <summary>
    /// The palette entries have no alpha of their own; a see-through colour is written out where it
    /// is used.
    /// </summary>
    static readonly Color Grass = new(0.45f, 0.80f, 0.42f);
    static readonly Color Sand = new(0.98f, 0.80f, 0.50f);
    static readonly Color Coral = new(0.98f, 0.47f, 0.42f);
    static readonly Color Sky = new(0.38f, 0.66f, 0.98f);
    static readonly Color Violet = new(0.62f, 0.48f, 0.95f);
    /// <summary>
    /// Dark text colour for the labels on the nearly white top bar; the labels on the dark card use
    /// light colours instead.
    /// </summary>
    static readonly Color Ink = new(0.16f, 0.18f, 0.28f);

    static void Build(Scene scene)
    {
        // Must come before the two steps below: their labels and images refer to "coin2", "heart"
        // and "gold2_no_logo" by name only. Names already in the library are left alone, so the
        // game's own pictures win over the drawn ones.
        ShowcaseSprites.RegisterMissing();
        BuildWorld();
        BuildUi();
    }

    /// <summary>
    /// Objects that belong together are matched only by their numbers, so moving a platform does
    /// not carry along what stands on it.
    /// </summary>
    static void BuildWorld()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(-3.6f, 1.1f, -13f);
        // Turned about two axes, so that a box shows more than its front face.
        camera.Transform.EulerAngles = new Vector3(16f, 18f, 0f);
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 8.5f;
            c.BackgroundColor = Sky;
        });
        new GameObject("Sky").AddComponent<SkyGradient>(s =>
        {
            s.Top = new Color(0.33f, 0.58f, 0.96f);
            s.Bottom = new Color(1f, 0.86f, 0.74f);
        });

        // A row of platforms stepping up to the right, like a level.
        var grass = new Material("Grass", Grass);
        var sand = new Material("Sand", Sand);
        for (int i = 0; i < 5; i++)
        {
            // Each step goes 1.9 right and 0.55 up. A platform is 1.6 wide, which leaves a gap of
            // 0.3; the last one (i = 4) is centred at x = 4.4, y = -0.4, under the flag pole.
            var top = Box($"Platform {i}", new Vector3(-3.2f + i * 1.9f, -2.6f + i * 0.55f, 0f), new Vector3(1.6f, 0.5f, 2f), grass);
            // The drop of 0.85 is half the platform's height plus half the ground's (0.25 + 0.6),
            // so the two boxes meet without a gap or overlap. Change either height and this offset
            // must change too.
            Box($"Ground {i}", top.Transform.Position - new Vector3(0f, 0.85f, 0f), new Vector3(1.6f, 1.2f, 2f), sand);
        }

        // Turned boxes, one spinning.
        var coral = new Material("Coral", Coral);
        // Rests on platform 0: its centre at -2.6, plus half its height (0.25), plus half the
        // crate's (0.45), gives y = -1.9. The turn is about the vertical axis, so the crate still
        // stands flat.
        Box("Crate", new Vector3(-3.2f, -1.9f, 0.2f), new Vector3(0.9f, 0.9f, 0.9f), coral).Transform.EulerAngles = new Vector3(0f, 35f, 0f);
        Box("Spinner", new Vector3(2.6f, 1.9f, 0f), new Vector3(0.8f, 0.8f, 0.8f), new Material("Violet", Violet))
            .GameObject.AddComponent<Spin>(s => s.DegreesPerSecond = new Vector3(40f, 70f, 0f));

        // The other shapes.
        Shape("Ball", MeshShape.Sphere, new Vector3(-2.7f, 0.2f, 0f), new Vector3(0.8f), new Material("Sky", Sky));
        Shape("Post", MeshShape.Cylinder, new Vector3(-1.3f, -1.35f, 0.4f), new Vector3(0.4f, 0.45f, 0.4f), new Material("Post", new Color(0.95f, 0.95f, 0.9f)));
        Shape("Cone", MeshShape.Cone, new Vector3(0.6f, -0.6f, 0f), new Vector3(0.7f, 0.9f, 0.7f), new Material("Cone", new Color(1f, 0.62f, 0.2f)));
        Shape("Ramp", MeshShape.Wedge, new Vector3(2.5f, 0.25f, 0f), new Vector3(1f, 0.6f, 1f), coral);
        Shape("Pill", MeshShape.Capsule, new Vector3(1.6f, 0.9f, -0.6f), new Vector3(0.45f), new Material("Pill", new Color(1f, 0.85f, 0.3f)));
        // The one mesh here with a colour alpha below 1, so it shows how the host blends a
        // see-through solid over what lies behind it.
        Shape("Glass", MeshShape.Box, new Vector3(0.6f, 1.6f, -0.6f), new Vector3(0.7f), new Material("Glass", new Color(0.6f, 0.9f, 1f, 0.45f)));

        // A ball flying a loop with a trail behind it.
        var flyer = Shape("Flyer", MeshShape.Sphere, new Vector3(0f, 3.5f, 0f), new Vector3(0.45f), new Material("Flyer", Color.White));
        // Loop overwrites the position given above at its first Update. With this centre and
        // radius the ball ranges over x from -2.6 to 1.8 and y from 1.9 to 3.5.
        flyer.GameObject.AddComponent<Loop>(l =>
        {
            l.Centre = new Vector3(-0.4f, 2.7f, 0f);
            l.Radius = new Vector2(2.2f, 0.8f);
        });
        flyer.GameObject.AddComponent<TrailRenderer>(t =>
        {
            t.Time = 0.8f;
            t.StartWidth = 0.35f;
            t.EndWidth = 0.02f;
            t.Color = new Color(1f, 0.95f, 0.55f);
        });

        // Particles: a fountain of small cubes and a puff of soft quads.
        var fountain = new GameObject("Stars");
        fountain.Transform.Position = new Vector3(-1.3f, -0.5f, 0f);
        fountain.AddComponent<ParticleEffect>(p =>
        {
            p.Loop = true;
            p.Duration = 1f;
            // With a lifetime of 1.1 s, about 33 cubes are in the air at once (30 × 1.1); raising
            // either number raises the drawing load in proportion.
            p.EmissionRate = 30f;
            p.StartSpeed = 4.5f;
            p.Spread = 22f;
            p.Gravity = 7f;
            p.Lifetime = 1.1f;
            p.StartSize = 0.16f;
            p.StartColor = new Color(1f, 0.85f, 0.25f);
        });
        var puff = new GameObject("Puff");
        puff.Transform.Position = new Vector3(3.4f, 3.0f, 0f);
        puff.AddComponent<ParticleEffect>(p =>
        {
            p.Loop = true;
            p.EmissionRate = 14f;
            p.StartSpeed = 1.2f;
            p.Spread = 180f;
            p.Lifetime = 1.4f;
            p.StartSize = 0.35f;
            // The quads grow as they age, from 0.35 to 0.7.
            p.EndSizeScale = 2f;
            p.Shape = ParticleShape.Quad;
            p.StartColor = new Color(1f, 1f, 1f, 0.8f);
        });

        // The flag at the end of the level.
        var pole = Shape("Flag Pole", MeshShape.Cylinder, new Vector3(4.5f, -0.2f, 0.3f), new Vector3(0.1f, 1.6f, 0.1f), new Material("Pole", new Color(0.9f, 0.9f, 0.95f)));
        var flag = new GameObject("Flag");
        // Taken from the pole's position, so the flag follows if the pole is moved: here it lands
        // at (4.55, 1.3, 0.3).
        flag.Transform.Position = pole.Transform.Position + new Vector3(0.05f, 1.5f, 0f);
        flag.AddComponent<Cloth>(c =>
        {
            c.Width = 1.3f;
            c.Height = 0.8f;
            c.Color = new Color(0.95f, 0.25f, 0.3f);
            c.WaveAmplitude = 0.18f;
        });

        // 3D labels: a streak counter and a pickup with an inline sprite.
        var streak = new GameObject("Streak");
        streak.Transform.Position = new Vector3(-1.6f, 1.5f, -0.5f);
        streak.AddComponent<TextLabel3D>(l =>
        {
            l.Text = "<color=#FFE066>x3</color> <size=0.6>Perfect!</size>";
            l.FontSize = 0.9f;
            // The camera is turned, so a label left unrotated would be seen at a slant.
            l.FaceCamera = true;
        });
        var pickup = new GameObject("Pickup");
        pickup.Transform.Position = new Vector3(1.0f, 0.2f, -1.6f);
        pickup.AddComponent<TextLabel3D>(l =>
        {
            l.Text = "+1 Glimmer <sprite=\"coin2\" index=0>";
            l.FontSize = 0.5f;
            l.Color = new Color(1f, 1f, 1f);
            l.Alpha = 0.85f;
            l.FaceCamera = true;
        });
    }

    static MeshRenderer Box(string name, Vector3 position, Vector3 size, Material material) =>
        Shape(name, MeshShape.Box, position, size, material);

    /// <summary>
    /// The object gets no parent, so the position is in world space. The size goes in as the
    /// object's scale, and a material passed to several calls is shared by those meshes, as coral
    /// is by the crate and the ramp.
    /// </summary>
    static MeshRenderer Shape(string name, MeshShape shape, Vector3 position, Vector3 scale, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        return go.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.SharedMaterial = material;
        });
    }

    static void BuildUi()
    {
        // Scaled by height, so a landscape window shows the same column of UI, smaller, rather than overlapping it.
        var canvas = UiBuilder.Canvas("Canvas", matchWidthOrHeight: 1f);

        // The top bar: hearts, score and tokens.
        var bar = UiBuilder.Image(canvas, "Top Bar", new Color(1f, 1f, 1f, 0.9f), new Vector2(1000f, 150f),
            UiAnchor.Top, new Vector2(0f, -30f), cornerRadius: 40f);
        // Puts the pivot in the middle of the top edge, so the offset of -30 is measured to that
        // edge and the bar covers 30 to 180 below the canvas top. With a central pivot, 45 of its
        // 150 would stick out above.
        bar.Rect.Pivot = new Vector2(0.5f, 1f);
        UiBuilder.Label(bar, "Hearts", "<sprite=\"heart\" index=0> 5  <size=34><color=#8A8FA8>2:41</color></size>", 56f, Ink,
            TextAlign.Left, new Vector2(380f, 120f), UiAnchor.Left, new Vector2(50f, 0f));
        UiBuilder.Label(bar, "Score", "<b>1,250</b>", 72f, Ink, TextAlign.Center, new Vector2(300f, 120f));
        UiBuilder.Label(bar, "Tokens", "42 <sprite=\"coin2\" index=0>", 56f, Ink, TextAlign.Right, new Vector2(300f, 120f),
            UiAnchor.Right, new Vector2(-50f, 0f));

        // A settings card with a slider and two text fields.
        var card = UiBuilder.Image(canvas, "Card", new Color(0.12f, 0.14f, 0.24f, 0.82f), new Vector2(900f, 430f),
            UiAnchor.Center, new Vector2(0f, -265f), cornerRadius: 48f);
        UiBuilder.Label(card, "Title", "Settings  <size=36><color=#9DE6FF>€ 0,99 × 2</color></size>", 54f, Color.White,
            TextAlign.Left, new Vector2(800f, 70f), UiAnchor.Top, new Vector2(0f, -30f));
        UiBuilder.Label(card, "Music Label", "Music", 40f, new Color(0.85f, 0.88f, 1f), TextAlign.Left,
            new Vector2(200f, 60f), UiAnchor.Left, new Vector2(50f, 70f));
        // The same height offset (70) as the "Music" label puts both on one row, since both
        // anchors lie at the card's mid-height. The corner radius is half the track's height,
        // which rounds its ends fully.
        UiBuilder.Slider(card, "Music", new Vector2(560f, 36f), UiAnchor.Center, new Vector2(120f, 70f), value: 0.7f,
            track: new Color(1f, 1f, 1f, 0.25f), fill: new Color(0.45f, 0.85f, 0.55f), inset: 4f, cornerRadius: 18f);
        var nickname = UiBuilder.TextInput(card, "Nickname", "Nickname", new Vector2(800f, 100f), UiAnchor.Center, new Vector2(0f, -25f));
        nickname.Text = "Skyhopper";
        var password = UiBuilder.TextInput(card, "Password", "Password", new Vector2(800f, 100f), UiAnchor.Center, new Vector2(0f, -140f),
            isPassword: true);
        password.Text = "hunter22";
        // Only one field can usefully have this component: two would take the focus from each
        // other at every update.
        nickname.GameObject.AddComponent<KeepFocused>(k => k.Field = nickname);

        // The buttons and a big token image.
        UiBuilder.Button(canvas, "Play", "PLAY", new Vector2(480f, 150f), UiAnchor.Bottom, new Vector2(0f, 300f),
            color: new Color(0.36f, 0.82f, 0.45f), textColor: Color.White, fontSize: 72f, cornerRadius: 75f);
        UiBuilder.Button(canvas, "Shop", "Shop", new Vector2(300f, 120f), UiAnchor.Bottom, new Vector2(-300f, 110f),
            color: new Color(1f, 0.7f, 0.25f), textColor: Color.White, fontSize: 52f, cornerRadius: 60f);
        UiBuilder.Button(canvas, "Ranking", "Ranking", new Vector2(300f, 120f), UiAnchor.Bottom, new Vector2(300f, 110f),
            color: new Color(0.5f, 0.6f, 1f), textColor: Color.White, fontSize: 52f, cornerRadius: 60f);
        // Fits between the two lower buttons: their centres are 600 apart and each is 300 wide,
        // leaving 300 for a picture of 150.
        UiBuilder.Image(canvas, "Token", Color.White, new Vector2(150f, 150f), UiAnchor.Bottom, new Vector2(0f, 95f), sprite: "gold2_no_logo");
        var timer = UiBuilder.Image(canvas, "Timer", new Color(1f, 1f, 1f, 0.85f), new Vector2(110f, 110f), UiAnchor.TopRight, new Vector2(-50f, -220f));
        timer.Fill = ImageFill.Radial;
        // Seven tenths of a full turn, 252 of 360 degrees, so the partly filled state is what gets
        // drawn.
        timer.FillAmount = 0.7f;
    }
}

/// <summary>Turns its object steadily.</summary>
public sealed class Spin : Component
{
    public Vector3 DegreesPerSecond { get; set; }

    /// <summary>
    /// Scaled by the frame's time, so the speed does not depend on the frame rate: 70 degrees per
    /// second at 60 frames is about 1.17 degrees a frame.
    /// </summary>
    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}

/// <summary>Flies its object round an ellipse in the XY plane.</summary>
public sealed class Loop : Component
{
    public Vector3 Centre { get; set; }
    /// <summary>
    /// Half the ellipse's width and height; equal values give a circle.
    /// </summary>
    public Vector2 Radius { get; set; } = Vector2.One;
    /// <summary>
    /// The default of 0.35 makes one lap last about 2.9 seconds.
    /// </summary>
    public float TurnsPerSecond { get; set; } = 0.35f;

    protected override void Update()
    {
        // The angle comes from the clock and not from a running sum, so uneven frames cause no
        // drift. It also means that changing TurnsPerSecond in flight makes the object jump to
        // another point of the path. At time 0 the angle is 0, which is the rightmost point for a
        // positive radius.
        float a = Time.GameTime * TurnsPerSecond * 2f * MathF.PI;
        Transform.Position = Centre + new Vector3(MathF.Cos(a) * Radius.X, MathF.Sin(a) * Radius.Y, 0f);
    }
}

/// <summary>Keeps a text field focused, so the showcase always shows its caret.</summary>
public sealed class KeepFocused : Component
{
    public TextInput? Field { get; set; }

    /// <summary>
    /// Asks again at each update, so focus given to another field does not last. With no Field set,
    /// nothing happens.
    /// </summary>
    protected override void Update() => Field?.Focus();
}
