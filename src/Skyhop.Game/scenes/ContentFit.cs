using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Keeps a panel's content on screen: a full-screen holder is moved the least it must, and shrunk
/// about its centre only when moving is not enough, so the content (given as bounds around the
/// holder's centre, one box per orientation) stays clear of the screen's edges, the top bar and
/// the banner. On screens the layout was drawn for it does nothing.
/// </summary>
public class ContentFit : Component
{
    public UiRect? rect;
    public Vector2 portraitMin, portraitMax;
    public Vector2 landscapeMin, landscapeMax;
    /// <summary>Room kept free at the left and right edges, in reference units.</summary>
    public float sideMargin = 20f;
    /// <summary>Room kept free at the top (the top bar) and at the bottom (the banner).</summary>
    public float topReserve, bottomReserve;

    bool portrait = true;
    Vector2 fittedSize = new(-1f);

    UiRect? Target => rect ??= GetComponent<UiRect>();

    /// <summary>1 portrait, 0 landscape.</summary>
    public void OnOrientationChanged(int curOrientation)
    {
        portrait = curOrientation == 1;
        if (Target is { } target) Apply(target);
    }

    protected override void Update()
    {
        if (Target is { } target && target.Size != fittedSize) Apply(target);
    }

    void Apply(UiRect target)
    {
        fittedSize = target.Size;
        if (fittedSize.X <= 0f || fittedSize.Y <= 0f) return;
        var (scale, shift) = Fit(portrait ? portraitMin : landscapeMin, portrait ? portraitMax : landscapeMax, fittedSize);
        target.LocalScale = new Vector3(scale, scale, 1f);
        target.AnchoredPosition = shift;
    }

    /// <summary>The scale (at most 1) and the offset that put the content box inside the free part of a screen of this size.</summary>
    public (float Scale, Vector2 Shift) Fit(Vector2 min, Vector2 max, Vector2 screen)
    {
        var freeMin = new Vector2(-screen.X / 2f + sideMargin, -screen.Y / 2f + bottomReserve);
        var freeMax = new Vector2(screen.X / 2f - sideMargin, screen.Y / 2f - topReserve);
        var free = Vector2.Max(freeMax - freeMin, Vector2.One);
        var content = Vector2.Max(max - min, Vector2.One);
        float scale = MathF.Min(1f, MathF.Min(free.X / content.X, free.Y / content.Y));
        var shift = new Vector2(Nudge(min.X * scale, max.X * scale, freeMin.X, freeMax.X),
                                Nudge(min.Y * scale, max.Y * scale, freeMin.Y, freeMax.Y));
        return (scale, shift);
    }

    // The least move that brings [low, high] inside [from, to] (the content is never wider than the room here).
    static float Nudge(float low, float high, float from, float to)
    {
        if (high > to) return to - high;
        if (low < from) return from - low;
        return 0f;
    }
}
