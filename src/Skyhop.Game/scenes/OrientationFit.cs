using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Gives a layout element one scale and size in portrait and another in landscape.</summary>
public class OrientationFit : Component
{
    public UiRect? rect;
    public float portraitScale = 1f;
    public float landscapeScale = 1f;
    /// <summary>Sizes to set; zero leaves the size alone.</summary>
    public Vector2 portraitSize;
    public Vector2 landscapeSize;

    /// <summary>1 portrait, 0 landscape.</summary>
    public void OnOrientationChanged(int curOrientation)
    {
        var target = rect ?? GetComponent<UiRect>();
        if (target is null) return;
        bool portrait = curOrientation == 1;
        target.LocalScale = new Vector3(portrait ? portraitScale : landscapeScale);
        var size = portrait ? portraitSize : landscapeSize;
        if (size != Vector2.Zero) target.SizeDelta = size;
    }
}
