using System.Collections;
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Floating 3D labels from the "Text3D" pool that rise and fade out in two seconds.</summary>
public class TextMeshSpawner : Component
{
    const float FadePerSecond = 0.5f;
    const float RisePerSecond = 3f;
    // Space kept between a label and the screen's edge, in heights of its letters.
    const float ViewMargin = 0.5f;

    public static TextMeshSpawner? instance;

    /// <summary>Screen elements a label never rises over (the top bar, the level bar): it stops under the lowest one shown.</summary>
    public UiRect[] keepBelow = [];

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows a label; it always fades in 2 s and rises 6 units, whatever the two speeds say.</summary>
    public void spawnText(string text, Vector3 position, Quaternion rotation, float fadeSpeed, float moveSpeed)
    {
        var item = Pool.Spawn(Constants.POOL_EFFECT_3D_TEXT, position, rotation);
        var label = item.GetComponentInChildren<TextLabel3D>();
        if (label is null) return;
        var shadow = ShadowOf(item, label);
        label.Alpha = 1;
        label.Text = text;
        if (shadow is not null) shadow.Text = text;
        var camera = Camera.Main;
        if (camera is not null)
        {
            item.Transform.Position += IntoView(camera, item.Transform.Position, text, label.FontSize);
            item.Transform.Position += UnderTheBars(camera, item.Transform.Position, text, label.FontSize);
        }
        if (shadow is not null) shadow.Alpha = label.Alpha;
        floating.Add(new Floating(item, label, shadow, text, camera, camera?.Transform.Position ?? Vector3.Zero));
        if (floatRoutine is null || floatRoutine.IsDone) floatRoutine = StartRoutine(FloatAll());
    }

    // A label on its way up: the camera it keeps its place on screen against, and where that camera was.
    record struct Floating(GameObject Item, TextLabel3D Label, TextLabel3D? Shadow, string Text, Camera? Camera, Vector3 CameraAt);

    readonly List<Floating> floating = new();
    Routine? floatRoutine;

    // At the end of every frame each label fades and rises a step, in the order they came; one that has faded out
    // goes back to its pool. One routine moves them all, so a label starts none of its own.
    IEnumerator FloatAll()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            float dt = Time.DeltaTime;
            int kept = 0;
            for (int i = 0; i < floating.Count; i++)
            {
                var f = floating[i];
                if (f.Item.IsDestroyed || f.Label.IsDestroyed) continue;
                f.Label.Alpha -= FadePerSecond * dt;
                f.Item.Transform.Translate(new Vector3(0, RisePerSecond * dt, 0));
                if (f.Camera is not null && !f.Camera.IsDestroyed)
                    f.Item.Transform.Position += UnderTheBars(f.Camera, f.Item.Transform.Position, f.Text, f.Label.FontSize);
                // The label keeps its place on screen across the run while it rises, so a long word stays readable.
                if (f.Camera is not null && !f.Camera.IsDestroyed)
                {
                    var now = f.Camera.Transform.Position;
                    var right = Vector3.Transform(Vector3.UnitX, f.Camera.Transform.Rotation);
                    f.Item.Transform.Position += right * Vector3.Dot(now - f.CameraAt, right);
                    f.CameraAt = now;
                }
                if (f.Label.Alpha > 0)
                {
                    if (f.Shadow is not null) f.Shadow.Alpha = f.Label.Alpha;
                    floating[kept++] = f;
                }
                else Pool.Despawn(f.Item);
            }
            floating.RemoveRange(kept, floating.Count - kept);
        }
    }

    /// <summary>The sideways shift that brings a label of this text wholly inside the camera's view, with a small margin.</summary>
    internal static Vector3 IntoView(Camera camera, Vector3 position, string text, float fontSize)
    {
        if (!camera.Orthographic) return Vector3.Zero;
        var right = Vector3.Transform(Vector3.UnitX, camera.Transform.Rotation);
        float x = Vector3.Dot(position - camera.Transform.Position, right);
        float halfView = camera.OrthographicSize * camera.Aspect;
        float halfText = TextMeasure.Measurer(text, fontSize) * 0.5f + fontSize * ViewMargin;
        if (halfText >= halfView) return right * -x;
        float clamped = Math.Clamp(x, -halfView + halfText, halfView - halfText);
        return right * (clamped - x);
    }

    /// <summary>The move down that keeps a label's top under the lowest of <see cref="keepBelow"/> shown; zero when it is already.</summary>
    internal Vector3 UnderTheBars(Camera camera, Vector3 position, string text, float fontSize)
    {
        if (!camera.Orthographic || keepBelow.Length == 0 || Screen.Height <= 0) return Vector3.Zero;
        float lowest = 0;
        for (int i = 0; i < keepBelow.Length; i++)
        {
            var rect = keepBelow[i];
            if (rect is not null && !rect.IsDestroyed && rect.GameObject.ActiveInHierarchy) lowest = MathF.Max(lowest, rect.ScreenRect.YMax);
        }
        if (lowest <= 0) return Vector3.Zero;
        var up = Vector3.Transform(Vector3.UnitY, camera.Transform.Rotation);
        // An orthographic view spans 2 × size from the bottom of the screen to its top.
        float limit = camera.OrthographicSize * (1f - 2f * lowest / Screen.Height);
        int lines = 1;
        foreach (var c in text) if (c == '\n') lines++;
        float top = Vector3.Dot(position - camera.Transform.Position, up) + 0.5f * lines * fontSize * TextMeasure.LineSpacing;
        if (top <= limit) return Vector3.Zero;
        // Down along the world's vertical, so the label stays over the same place of the run.
        float along = MathF.Max(0.2f, up.Y);
        return new Vector3(0, -(top - limit) / along, 0);
    }

    // The label's drop shadow, when its template has one: a child label that shows the same text and fades with it.
    internal static TextLabel3D? ShadowOf(GameObject item, TextLabel3D label)
    {
        var child = item.Transform.Find(EffectTemplates.ShadowName);
        var shadow = child?.GameObject.GetComponent<TextLabel3D>();
        return shadow == label ? null : shadow;
    }
}
