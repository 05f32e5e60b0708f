/*
 * Builds a fixed, repeatable scene for the window benchmarks. Register hands the scene manager a
 * callback, so nothing is created until the scene is loaded, and the number of far boxes is read
 * at that moment and must be set before the load. Position, Turned, Turn and Size are public
 * because WindowFrameBench computes the matrices of its bare Raylib boxes from them. Both drawings
 * then show the same field, as long as the placement rules stay in these members.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Bench.Desktop;

/// <summary>
/// A scene of 300 boxes in view (every seventh one turned), a few 3D labels and a screen of UI:
/// a busy level's frame, for the window benchmarks.
/// </summary>
public static class BoxFieldScene
{
    public const string Name = "BoxField";
    public const int Columns = 15, Rows = 20;
    public const float Spacing = 0.6f;

    /// <summary>Boxes further down the level, out of the camera's view: a long level behind the screenful.</summary>
    public static int BoxesOutOfView { get; set; }

    public static void Register(SceneManager scenes) => scenes.Register(Name, _ => Build());

    /// <summary>Where box <paramref name="i"/> stands, and whether it is turned.</summary>
    public static Vector3 Position(int i) => new((i % Columns - (Columns - 1) / 2f) * Spacing, (i / Columns - (Rows - 1) / 2f) * Spacing, 0f);

    public static bool Turned(int i) => i % 7 == 0;

    public static readonly Vector3 Turn = new(0f, 35f, 20f);
    public const float Size = 0.45f;

    static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Looking at the middle of the field from a little above and to the side.
        var look = Rotation.Euler(12f, 10f, 0f);
        camera.Transform.Rotation = look;
        // Turning the offset by the camera's own rotation keeps the origin on its viewing axis, 20
        // units away, whatever the angles are.
        camera.Transform.Position = Vector3.Transform(new Vector3(0f, 0f, -20f), look);
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 9f;
            c.BackgroundColor = new Color(0.4f, 0.65f, 0.95f);
        });

        var materials = new[]
        {
            new Material("Grass", new Color(0.45f, 0.8f, 0.42f)),
            new Material("Sand", new Color(0.98f, 0.8f, 0.5f)),
            new Material("Coral", new Color(0.98f, 0.47f, 0.42f)),
        };
        for (int i = 0; i < Columns * Rows; i++)
        {
            var box = new GameObject("Box " + i);
            box.Transform.Position = Position(i);
            box.Transform.LocalScale = new Vector3(Size);
            if (Turned(i)) box.Transform.EulerAngles = Turn;
            box.AddComponent<MeshRenderer>(r =>
            {
                r.Shape = MeshShape.Box;
                // Fifteen columns divide evenly by three materials, so each column has a single
                // colour. The lambda captures the loop's one i, so it has to run inside
                // AddComponent, before i moves on.
                r.SharedMaterial = materials[i % materials.Length];
            });
        }

        for (int i = 0; i < BoxesOutOfView; i++)
        {
            var box = new GameObject("Far Box " + i);
            // The shift is added after the spacing, so these start at y 40, well above the field's
            // top at 5.7. With 3000 of them the last stands at (8.4, 159.4).
            box.Transform.Position = new Vector3(i % Columns, i / Columns, 0f) * Spacing + new Vector3(0f, 40f, 0f);
            box.Transform.LocalScale = new Vector3(Size);
            box.AddComponent<MeshRenderer>(r =>
            {
                r.Shape = MeshShape.Box;
                r.SharedMaterial = materials[i % materials.Length];
            });
        }

        for (int i = 0; i < 6; i++)
        {
            var label = new GameObject("Label " + i);
            // The labels step down to the right, from (-3, 4) to (3, -1). At z -1 they stand on
            // the camera's side of the boxes.
            label.Transform.Position = new Vector3(-3f + i * 1.2f, 4f - i, -1f);
            label.AddComponent<TextLabel3D>(l =>
            {
                l.Text = "<color=#FFE066>x" + (i + 2) + "</color> <size=0.6>Perfect!</size>";
                l.FontSize = 0.6f;
                l.FaceCamera = true;
            });
        }

        var canvas = UiBuilder.Canvas("Canvas", matchWidthOrHeight: 0.5f);
        var bar = UiBuilder.Image(canvas, "Top Bar", new Color(1f, 1f, 1f, 0.9f), new Vector2(1000f, 150f),
            UiAnchor.Top, new Vector2(0f, -30f), cornerRadius: 40f);
        var ink = new Color(0.16f, 0.18f, 0.28f);
        // Markup inside the text gives one label two sizes and two colours.
        UiBuilder.Label(bar, "Hearts", "5  <size=34><color=#8A8FA8>2:41</color></size>", 56f, ink, TextAlign.Left,
            new Vector2(380f, 120f), UiAnchor.Left, new Vector2(50f, 0f));
        UiBuilder.Label(bar, "Score", "1,250", 72f, ink, TextAlign.Center, new Vector2(300f, 120f));
        var card = UiBuilder.Image(canvas, "Card", new Color(0.12f, 0.14f, 0.24f, 0.82f), new Vector2(900f, 300f),
            UiAnchor.Center, new Vector2(0f, -300f), cornerRadius: 48f);
        UiBuilder.Label(card, "Title", "Settings", 54f, Color.White, TextAlign.Left, new Vector2(800f, 70f), UiAnchor.Top, new Vector2(0f, -30f));
        UiBuilder.Slider(card, "Music", new Vector2(560f, 36f), UiAnchor.Center, new Vector2(0f, 0f), value: 0.7f);
        UiBuilder.Button(canvas, "Play", "PLAY", new Vector2(480f, 150f), UiAnchor.Bottom, new Vector2(0f, 200f),
            color: new Color(0.36f, 0.82f, 0.45f), textColor: Color.White, fontSize: 72f, cornerRadius: 75f);
    }
}
