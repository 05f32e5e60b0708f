namespace Skyhop.Engine;

/// <summary>Tweens of materials and 3D labels: fades and colour blends. Start values are read when the tween starts.</summary>
public static class PresentationTweens
{
    /// <summary>Blends the material's colour (alpha included) to another; every renderer sharing it follows.</summary>
    public static Tween TweenColor(this Material material, Color to, float duration) =>
        Blend(material, () => material.Color, c => material.Color = c, to, duration);

    /// <summary>Fades the material's colour alpha.</summary>
    public static Tween TweenFade(this Material material, float to, float duration) =>
        Fade(material, () => material.Color.A, a => material.Color = material.Color.WithAlpha(Mathf.Clamp01(a)), to, duration);

    public static Tween TweenColor(this TextLabel3D label, Color to, float duration) =>
        Blend(label, () => label.Color, c => label.Color = c, to, duration);

    /// <summary>Fades the label's <see cref="TextLabel3D.Alpha"/>, keeping its colour.</summary>
    public static Tween TweenFade(this TextLabel3D label, float to, float duration) =>
        Fade(label, () => label.Alpha, a => label.Alpha = a, to, duration);

    static Tween Fade(object target, Func<float> get, Action<float> set, float to, float duration)
    {
        float start = 0f;
        bool started = false;
        return Tweens.Float(target, 0f, 1f, duration, k =>
        {
            if (!started) { start = get(); started = true; }
            set(start + (to - start) * k);
        });
    }

    static Tween Blend(object target, Func<Color> get, Action<Color> set, Color to, float duration)
    {
        Color start = default;
        bool started = false;
        return Tweens.Float(target, 0f, 1f, duration, k =>
        {
            if (!started) { start = get(); started = true; }
            set(Color.Lerp(start, to, k));
        });
    }
}
