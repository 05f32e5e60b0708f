namespace Skyhop.Engine;

/// <summary>A background that fills the screen with a vertical blend from <see cref="Bottom"/> to <see cref="Top"/>.</summary>
public sealed class SkyGradient : Component
{
    public Color Top { get; set; } = new(0.45f, 0.7f, 1f);
    public Color Bottom { get; set; } = new(0.85f, 0.93f, 1f);

    /// <summary>The colour at a height on the screen, from 0 at the bottom to 1 at the top.</summary>
    public Color At(float height01) => Color.Lerp(Bottom, Top, height01);

    protected internal override void OnEnable() => Runtime.Current.Presentation.Add(this);
    protected internal override void OnDisable() => Runtime.Current.Presentation.Remove(this);
}
