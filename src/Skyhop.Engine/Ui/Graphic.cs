namespace Skyhop.Engine;

/// <summary>A UI component the host draws (an image or a label); it may also catch the pointer.</summary>
public abstract class Graphic : UiComponent
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the graphic catches the pointer: it reaches the control at or above it, or blocks what lies beneath.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The product of the fade groups on this object and above it, as of the last layout pass.</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>The colour to draw with: the colour with every alpha that applies multiplied in.</summary>
    public virtual Color DrawColor => Color.WithAlpha(Color.A * GroupAlpha);

    // Set by the layout pass: the control the pointer reaches through this graphic, and whether it may.
    internal UiControl? hitControl;
    internal bool hittable;
}
