using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Moves a screen element by an offset while the screen is wider than tall, and back in portrait; a portrait
/// screen nearly as wide as tall (from <see cref="squareFrom"/> width per height) may move it by its own offset.
/// </summary>
public class LandscapeShift : Component
{
    /// <summary>How far the element moves in landscape, in reference pixels.</summary>
    public Vector2 offset;
    /// <summary>How far the element moves on a nearly square portrait screen; zero leaves it in place.</summary>
    public Vector2 squareOffset;
    /// <summary>The element's scale on a nearly square portrait screen (about its pivot); 1 leaves its scale alone.</summary>
    public float squareScale = 1f;
    /// <summary>The width per height from which a portrait screen counts as nearly square.</summary>
    public float squareFrom = 0.9f;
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
        int landscape = Screen.Width > Screen.Height ? 1
            : (squareOffset != Vector2.Zero || squareScale != 1f) && Screen.Width >= squareFrom * Screen.Height ? 2 : 0;
        if (rect is null || landscape == shown) return;
        shown = landscape;
        rect.AnchoredPosition = landscape switch
        {
            1 => portraitPosition + offset,
            2 => portraitPosition + squareOffset,
            _ => portraitPosition,
        };
        if (squareScale != 1f) Transform.LocalScale = landscape == 2 ? new Vector3(squareScale, squareScale, 1f) : Vector3.One;
    }
}
