using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. Anchors are fractions of the parent
/// (x to the right, y up); <see cref="AnchoredPosition"/> is the pivot's offset from the anchor
/// reference point and <see cref="SizeDelta"/> is the size beyond the span of the anchors, both in
/// reference pixels. The layout pass turns this into <see cref="ScreenRect"/> in screen pixels.
/// The transform's local scale scales the rectangle and its children about the pivot.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The bottom-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var shift = value - OffsetMin;
            SizeDelta -= shift;
            AnchoredPosition += shift * (Vector2.One - Pivot);
        }
    }

    /// <summary>The top-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var shift = value - OffsetMax;
            SizeDelta += shift;
            AnchoredPosition += shift * Pivot;
        }
    }

    public Vector3 LocalScale { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    /// <summary>Pixels on screen, top-left origin, as of the last layout pass.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>The size in reference pixels (before scaling), as of the last layout pass.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Screen pixels per reference pixel here: the canvas scale times every local scale above.</summary>
    public Vector2 ScreenScale { get; internal set; } = Vector2.One;

    /// <summary>True when the last layout pass reached this rectangle under a canvas and no fade group hid it.</summary>
    public bool IsShown => shownPass != 0 && shownPass == Runtime.Current.Ui.LayoutPass;

    internal float pressScale = 1f;
    internal int shownPass;
    // The screen rectangle without press feedback, which the pointer is tested against.
    internal Rect hitRect;

    // ---- placing in code ----

    public UiRect SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent, then sets the offset from it and the size.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, keeping the given distances from its edges.</summary>
    public UiRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        return this;
    }

    public UiRect SetPivot(Vector2 pivot)
    {
        Pivot = pivot;
        return this;
    }

    public UiRect SetSize(Vector2 size)
    {
        SizeDelta = size;
        return this;
    }

    public UiRect SetPosition(Vector2 anchoredPosition)
    {
        AnchoredPosition = anchoredPosition;
        return this;
    }

    protected internal override void OnCloned() => pressScale = 1f;
}
