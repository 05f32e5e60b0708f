using System.Numerics;
using System.Runtime.CompilerServices;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// Draws 3D labels as text quads in the world: at the object's position, in its plane or turned to
/// the camera, scaled with the object. Each label's layout is kept until its text or style changes.
/// </summary>
public sealed class LabelDrawer(TextPainter painter, GameFont font)
{
    sealed class Cached
    {
        // Floating labels come from pools and show a new short text each time they are spawned.
        public readonly TextLayout Layout = new(characters: 32);
        public string? Text;
        public float FontSize;
        public Engine.Color Color;
        public TextAlign Alignment;
    }

    readonly ConditionalWeakTable<TextLabel3D, Cached> layouts = new();

    public int DrawnCount { get; private set; }

    public void Draw(ReadOnlySpan<TextLabel3D> labels, in ViewFrame view)
    {
        DrawnCount = 0;
        for (int i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            float opacity = Mathf.Clamp01(label.Alpha) * label.Color.A;
            if (opacity <= 0f || label.Text.Length == 0) continue;
            var layout = LayoutOf(label);
            var t = label.Transform;
            var scale = t.LossyScale;
            var position = t.Position;
            float reach = MathF.Max(layout.Width, layout.Height) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            if (!view.InView(position, reach)) continue;
            DrawnCount++;

            Vector3 right, down;
            if (label.FaceCamera)
            {
                right = view.Right;
                down = -view.Up;
            }
            else
            {
                right = WorldSpace.ToRaylib(t.Right);
                down = -WorldSpace.ToRaylib(t.Up);
            }
            right *= scale.X;
            down *= scale.Y;
            var (ax, ay) = Factors(label.Alignment);
            var origin = WorldSpace.ToRaylib(position) - right * (layout.Width * ax) - down * (layout.Height * ay);
            painter.DrawWorld(layout, origin, right, down, opacity);
        }
    }

    TextLayout LayoutOf(TextLabel3D label)
    {
        var cached = layouts.GetOrCreateValue(label);
        if (!ReferenceEquals(cached.Text, label.Text) || cached.FontSize != label.FontSize
            || cached.Color != label.Color || cached.Alignment != label.Alignment)
        {
            cached.Text = label.Text;
            cached.FontSize = label.FontSize;
            cached.Color = label.Color;
            cached.Alignment = label.Alignment;
            // A label's size is the height of its lines; size tags are given the same way.
            float em = label.FontSize / TextLayout.LineHeightPerEm;
            cached.Layout.Build(label.Runs, em, 1f / TextLayout.LineHeightPerEm, label.Color.WithAlpha(1f), font,
                align: Horizontal(label.Alignment));
        }
        return cached.Layout;
    }

    /// <summary>How far across (0, ½, 1) and down (0, ½, 1) the anchor point lies in the text block.</summary>
    public static (float X, float Y) Factors(TextAlign align) => ((int)align % 3 * 0.5f, (int)align / 3 * 0.5f);

    public static LineAlign Horizontal(TextAlign align) => ((int)align % 3) switch
    {
        0 => LineAlign.Left,
        1 => LineAlign.Center,
        _ => LineAlign.Right,
    };
}
