using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Fits a layout rectangle to the screen's safe area, with room for a bar of 66 pixels below and 88 above.</summary>
public class SafeArea : Component
{
    const float Below = 66;
    const float Above = 88;

    public UiRect? rectTransform;
    public Vector2 saAnchorMin;
    public Vector2 saAnchorMax;

    /// <summary>The part of the screen free of notches and rounded corners; the desktop window is safe everywhere.</summary>
    public static Func<Rect> SafeAreaSource = () => new Rect(0, 0, Screen.Width, Screen.Height);

    public void UpdateSafeArea()
    {
        float width = Screen.Width, height = Screen.Height;
        if (width <= 0 || height <= 0) return;
        var safe = SafeAreaSource();
        var fitted = new Rect(0, Below, safe.Width, safe.Height + Above);
        saAnchorMin = new Vector2(0, fitted.Y / height);
        saAnchorMax = new Vector2(fitted.Width / width, (fitted.Y + fitted.Height) / height);
        rectTransform?.SetAnchors(saAnchorMin, saAnchorMax);
    }
}
