using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Moves a screen element by an offset while the screen is wider than tall, and back in portrait.</summary>
public class LandscapeShift : Component
{
    /// <summary>How far the element moves in landscape, in reference pixels.</summary>
    public Vector2 offset;
    UiRect? rect;
    Vector2 portraitPosition;
    int shown = -1;

    protected override void Awake()
    {
        rect = GetComponent<UiRect>();
        if (rect is not null) portraitPosition = rect.AnchoredPosition;
        Fit();
    }

    protected override void Update() => Fit();

    void Fit()
    {
        int landscape = Screen.Width > Screen.Height ? 1 : 0;
        if (rect is null || landscape == shown) return;
        shown = landscape;
        rect.AnchoredPosition = landscape == 1 ? portraitPosition + offset : portraitPosition;
    }
}
