/*
 * Runs a 0-to-1 progress tween through Tweens.Float for each call and maps that progress onto a UI
 * property in the callback. The fades share From through a getter and setter; colour and position
 * repeat its pattern inline, since From handles only floats.
 */
using System.Numerics;

namespace Skyhop.Engine;

/// <summary>Tweens of UI values: fades of groups and graphics, anchored positions. Start values are read when the tween starts.</summary>
public static class UiTweens
{
    public static Tween TweenFade(this FadeGroup group, float to, float duration) =>
        From(group, () => group.Alpha, a => group.Alpha = a, to, duration);

    /// <summary>Fades a graphic (image or label) by its colour's alpha.</summary>
    public static Tween TweenFade(this Graphic graphic, float to, float duration) =>
        From(graphic, () => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, to, duration);

    /// <summary>
    /// Each step assigns the whole colour, so a TweenFade running on the same graphic competes with
    /// it for alpha.
    /// </summary>
    public static Tween TweenColor(this Graphic graphic, Color to, float duration)
    {
        Color start = default;
        bool started = false;
        return Tweens.Float(graphic, 0f, 1f, duration, k =>
        {
            // Captured once: rereading the colour each step would blend from an already moved
            // start.
            if (!started) { start = graphic.Color; started = true; }
            graphic.Color = Color.Lerp(start, to, k);
        });
    }

    public static Tween TweenAnchorPos(this UiRect rect, Vector2 to, float duration)
    {
        Vector2 start = default;
        bool started = false;
        return Tweens.Float(rect, 0f, 1f, duration, k =>
        {
            if (!started) { start = rect.AnchoredPosition; started = true; }
            rect.AnchoredPosition = start + (to - start) * k;
        });
    }

    /// <summary>
    /// With start 1, target 0 and k 0.25, the setter receives 0.75.
    /// </summary>
    static Tween From(object target, Func<float> get, Action<float> set, float to, float duration)
    {
        float start = 0f;
        bool started = false;
        return Tweens.Float(target, 0f, 1f, duration, k =>
        {
            if (!started) { start = get(); started = true; }
            set(start + (to - start) * k);
        });
    }
}
