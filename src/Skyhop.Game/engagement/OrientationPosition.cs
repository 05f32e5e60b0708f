using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Moves a layout element to its portrait or its landscape position.</summary>
public class OrientationPosition : Component
{
    public UiRect? rectTransform;
    /// <summary>[0] the anchored position in portrait, [1] in landscape.</summary>
    public Vector3[] positions = new Vector3[2];

    /// <summary>1 portrait, 0 landscape.</summary>
    public void OnOrientationChanged(int curOrientation)
    {
        var rect = rectTransform ?? GetComponent<UiRect>();
        if (rect is null || positions.Length < 2) return;
        var p = curOrientation == 1 ? positions[0] : positions[1];
        rect.AnchoredPosition = new Vector2(p.X, p.Y);
    }
}
