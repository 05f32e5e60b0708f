using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Gives a layout element one scale and size in portrait and another in landscape; it can also shrink
/// the element to keep it inside its parent's width when the screen is narrower than the layout.
/// </summary>
public class OrientationFit : Component
{
    public UiRect? rect;
    public float portraitScale = 1f;
    public float landscapeScale = 1f;
    /// <summary>Sizes to set; zero leaves the size alone.</summary>
    public Vector2 portraitSize;
    public Vector2 landscapeSize;
    /// <summary>Shrinks the element to fit the parent's width less this margin on each side; 0 never shrinks.</summary>
    public float fitMargin;

    float orientationScale = 1f;
    float fittedWidth = -1f;

    UiRect? Target => rect ??= GetComponent<UiRect>();

    /// <summary>1 portrait, 0 landscape.</summary>
    public void OnOrientationChanged(int curOrientation)
    {
        if (Target is not { } target) return;
        bool portrait = curOrientation == 1;
        orientationScale = portrait ? portraitScale : landscapeScale;
        var size = portrait ? portraitSize : landscapeSize;
        if (size != Vector2.Zero) target.SizeDelta = size;
        fittedWidth = -1f;
        Apply(target);
    }

    protected override void Update()
    {
        if (fitMargin > 0f && Target is { } target && ParentWidth(target) != fittedWidth) Apply(target);
    }

    void Apply(UiRect target)
    {
        float scale = orientationScale;
        if (fitMargin > 0f)
        {
            fittedWidth = ParentWidth(target);
            float room = fittedWidth - 2f * fitMargin;
            float width = target.SizeDelta.X;
            if (fittedWidth > 0f && width > 0f && room < width * scale) scale = MathF.Max(0.1f, room / width);
        }
        target.LocalScale = new Vector3(scale);
    }

    static float ParentWidth(UiRect target) => target.Transform.Parent?.GameObject.GetComponent<UiRect>()?.Size.X ?? 0f;
}
