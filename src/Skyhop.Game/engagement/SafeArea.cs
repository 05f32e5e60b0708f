using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Fits a layout rectangle (the root of the screens) to the part of the screen free of notches and
/// rounded corners, and fits it again whenever the window or the safe area changes.
/// </summary>
public class SafeArea : Component
{
    public UiRect? rectTransform;
    public Vector2 saAnchorMin;
    public Vector2 saAnchorMax;
    Rect fittedSafe;
    int fittedWidth = -1, fittedHeight = -1;

    /// <summary>The safe part of the screen in pixels, from the bottom-left corner; the desktop window is safe everywhere.</summary>
    public static Func<Rect> SafeAreaSource = WholeScreen;

    public static Rect WholeScreen() => new(0, 0, Screen.Width, Screen.Height);

    protected override void Awake()
    {
        rectTransform ??= GetComponent<UiRect>();
        UpdateSafeArea();
    }

    protected override void Update()
    {
        if (Screen.Width != fittedWidth || Screen.Height != fittedHeight || SafeAreaSource() != fittedSafe) UpdateSafeArea();
    }

    public void UpdateSafeArea()
    {
        float width = Screen.Width, height = Screen.Height;
        if (width <= 0 || height <= 0) return;
        fittedWidth = Screen.Width;
        fittedHeight = Screen.Height;
        fittedSafe = SafeAreaSource();
        // A safe area reaching past the screen (a host rounding its insets) is held to the screen.
        float left = Math.Clamp(fittedSafe.X, 0, width), bottom = Math.Clamp(fittedSafe.Y, 0, height);
        float right = Math.Clamp(fittedSafe.X + fittedSafe.Width, left, width), top = Math.Clamp(fittedSafe.Y + fittedSafe.Height, bottom, height);
        saAnchorMin = new Vector2(left / width, bottom / height);
        saAnchorMax = new Vector2(right / width, top / height);
        rectTransform?.SetAnchors(saAnchorMin, saAnchorMax);
    }
}
