using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Keeps a canvas 1080 reference pixels across the short side of the screen, in portrait and in landscape.</summary>
public class CanvasOrientationFit : Component
{
    Canvas? canvas;
    int lastWidth = -1, lastHeight = -1;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        Fit();
    }

    protected override void Update() => Fit();

    void Fit()
    {
        if (canvas is null || (Screen.Width == lastWidth && Screen.Height == lastHeight)) return;
        lastWidth = Screen.Width;
        lastHeight = Screen.Height;
        bool portrait = Screen.Width < Screen.Height;
        canvas.ReferenceResolution = portrait ? new Vector2(1080, 1920) : new Vector2(1920, 1080);
        canvas.MatchWidthOrHeight = portrait ? 0 : 1;
    }
}
