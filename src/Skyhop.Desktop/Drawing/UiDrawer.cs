using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// Draws the UI over the world, from the UI's own draw list (canvases by sort order, parents under
/// children): images as rounded rectangles, sprites or partial fills, labels as rich text in their
/// rectangles, and the caret of the focused text field.
/// </summary>
public sealed class UiDrawer(TextPainter painter, GameFont font, ISpriteTextures sprites)
{
    sealed class Cached
    {
        public readonly TextLayout Layout = new();
        public readonly List<TextRun> Runs = new();
        // The label's text version the runs were parsed from (-1: none yet).
        public int TextVersion = -1;
        public float Em, SizeTagToEm, WrapWidth;
        public Engine.Color Color;
        public TextAlign Alignment;
    }

    readonly ConditionalWeakTable<Label, Cached> layouts = new();

    public int DrawnCount { get; private set; }

    public void Draw(Runtime runtime)
    {
        var ui = runtime.Ui;
        // Laid out again now: the game may have moved things since the frame's input was routed.
        ui.Layout();
        DrawStages.Mark("UI layout");
        var list = ui.DrawList;
        DrawnCount = list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Engine.Image image: DrawImage(image); break;
                case Label label: DrawLabel(label); break;
            }
        }
        if (ui.FocusedInput is { SelectionLength: > 0 } selecting) DrawSelection(selecting);
        if (ui.FocusedInput is { CaretVisible: true } input) DrawCaret(input);
        DrawStages.Mark("UI drawing");
    }

    void DrawImage(Engine.Image image)
    {
        var color = image.DrawColor;
        if (color.A <= 0f) return;
        var tint = Colors.ToRaylib(color);
        var r = image.FilledRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        var dest = new Rectangle(r.X, r.Y, r.Width, r.Height);

        if (image.Fill == ImageFill.Radial && image.FillAmount < 1f)
        {
            // A clockwise sweep from the top, in the image's colour.
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            float radius = MathF.Min(r.Width, r.Height) / 2;
            Raylib.DrawCircleSector(centre, radius, -90f, -90f + 360f * image.FillAmount, 48, tint);
            return;
        }
        if (image.Sprite is { } name && sprites.TryGet(name, out var texture, out var source))
        {
            if (image.Fill == ImageFill.Horizontal) source.Width *= image.FillAmount;
            if (image.Rotation != 0f)
            {
                // Raylib turns clockwise on a screen whose y runs down, about the origin given inside dest.
                var half = new Vector2(dest.Width / 2, dest.Height / 2);
                var turned = new Rectangle(dest.X + half.X, dest.Y + half.Y, dest.Width, dest.Height);
                Raylib.DrawTexturePro(texture, source, turned, half, -image.Rotation, tint);
                return;
            }
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
            return;
        }
        float corner = image.ScreenCornerRadius;
        if (corner > 0.5f)
        {
            float roundness = Math.Min(1f, 2f * corner / MathF.Min(r.Width, r.Height));
            Raylib.DrawRectangleRounded(dest, roundness, 0, tint);
        }
        else Raylib.DrawRectangleRec(dest, tint);
    }

    void DrawLabel(Label label)
    {
        float opacity = label.DrawColor.A;
        if (opacity <= 0f || label.TextSpan.IsEmpty) return;
        var (layout, topLeft) = Place(label);
        painter.DrawScreen(layout, topLeft, opacity);
    }

    void DrawCaret(TextInput input)
    {
        var color = Engine.Color.Black;
        Rect caret;
        if (input.TextLabel is { } label && label.IsActiveAndEnabled)
        {
            var (layout, topLeft) = Place(label);
            float width = MathF.Max(2f, label.ScreenFontSize * 0.08f);
            float height = layout.LastLineHeight * 0.8f;
            caret = new Rect(topLeft.X + input.OffsetOf(input.CaretIndex) + 1f, topLeft.Y + layout.End.Y + layout.LastLineHeight * 0.1f, width, height);
            color = label.Color;
        }
        else caret = input.CaretRect;
        Raylib.DrawRectangleRec(new Rectangle(caret.X, caret.Y, caret.Width, caret.Height), Colors.ToRaylib(color));
    }

    // The selected characters under a light band of the label's colour.
    void DrawSelection(TextInput input)
    {
        if (input.TextLabel is not { } label || !label.IsActiveAndEnabled) return;
        var (layout, topLeft) = Place(label);
        float left = input.OffsetOf(input.SelectionStart), right = input.OffsetOf(input.SelectionStart + input.SelectionLength);
        var band = new Rectangle(topLeft.X + left, topLeft.Y + layout.End.Y, right - left, layout.LastLineHeight);
        Raylib.DrawRectangleRec(band, Colors.ToRaylib(label.Color.WithAlpha(0.25f)));
    }

    /// <summary>A label's layout (kept while nothing about it changes) and where its block sits in its rectangle.</summary>
    (TextLayout Layout, Vector2 TopLeft) Place(Label label)
    {
        var box = label.ScreenRect;
        float em = label.ScreenFontSize;
        float sizeTagToEm = label.FontSize > 0f ? em / label.FontSize : 1f;
        float wrap = label.WordWrap ? box.Width : 0f;
        var cached = layouts.GetOrCreateValue(label);
        if (cached.TextVersion != label.TextVersion || cached.Em != em || cached.WrapWidth != wrap
            || cached.SizeTagToEm != sizeTagToEm || cached.Color != label.Color || cached.Alignment != label.Alignment)
        {
            // The runs point into the label's characters, which stay as they are until its text version changes.
            if (cached.TextVersion != label.TextVersion) RichText.Parse(label.TextMemory, cached.Runs);
            cached.TextVersion = label.TextVersion;
            cached.Em = em;
            cached.SizeTagToEm = sizeTagToEm;
            cached.WrapWidth = wrap;
            cached.Color = label.Color;
            cached.Alignment = label.Alignment;
            cached.Layout.Build(CollectionsMarshal.AsSpan(cached.Runs), em, sizeTagToEm, label.Color.WithAlpha(1f), font,
                wrap, LabelDrawer.Horizontal(label.Alignment));
        }
        var layout = cached.Layout;
        var (ax, ay) = LabelDrawer.Factors(label.Alignment);
        // Whole pixels keep the glyphs sharp.
        var topLeft = new Vector2(MathF.Round(box.X + (box.Width - layout.Width) * ax), MathF.Round(box.Y + (box.Height - layout.Height) * ay));
        return (layout, topLeft);
    }

    /// <summary>The measure the UI lays labels out with: this font's widths, tags skipped, sprites counted.</summary>
    public static TextWidthMeasurer Measurer(IGlyphMetrics font)
    {
        var runs = new List<TextRun>();
        var copy = new char[64];
        return (text, fontSize) =>
        {
            if (text.IndexOf('<') < 0) return TextLayout.MeasurePlain(text, fontSize, bold: false, font);
            // Tagged text (a pickup's floating "+1" with its icon, measured at every pickup) is parsed from a copy
            // the measure keeps, so measuring makes no garbage once the copy is long enough.
            if (copy.Length < text.Length) copy = new char[Math.Max(text.Length, copy.Length * 2)];
            text.CopyTo(copy);
            RichText.Parse(copy.AsMemory(0, text.Length), runs);
            float width = TextLayout.MeasureLine(CollectionsMarshal.AsSpan(runs), fontSize, font);
            runs.Clear();
            return width;
        };
    }
}
