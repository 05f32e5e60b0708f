using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// The root of a screen of UI. It covers the whole screen; its rectangles are in reference pixels,
/// scaled to the screen so that the reference resolution's width, height or a blend of both fits.
/// Canvases draw in <see cref="SortOrder"/>, higher on top. A canvas below another canvas is part of
/// that canvas's tree.
/// </summary>
public sealed class Canvas : UiComponent
{
    float match;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 scales by width, 1 by height, between blends the two (on a logarithmic scale).</summary>
    public float MatchWidthOrHeight { get => match; set => match = Mathf.Clamp01(value); }

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference pixel, as of the last layout pass.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The scale for a screen size: 2 to the power of the blend of log2(width ratio) and log2(height ratio).</summary>
    public static float ComputeScaleFactor(Vector2 referenceResolution, float matchWidthOrHeight, float screenWidth, float screenHeight)
    {
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f) return 1f;
        float logWidth = MathF.Log2(screenWidth / referenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, Mathf.LerpUnclamped(logWidth, logHeight, Mathf.Clamp01(matchWidthOrHeight)));
    }

    protected internal override void OnEnable() => Runtime.Current.Ui.AddCanvas(this);
    protected internal override void OnDisable() => Runtime.Current.Ui.RemoveCanvas(this);
}
