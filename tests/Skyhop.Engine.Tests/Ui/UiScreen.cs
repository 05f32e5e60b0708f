using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Ui;

/// <summary>A headless runtime with one canvas, for building a screen of UI and poking at it.</summary>
sealed class UiScreen
{
    public UiScreen(int width = 540, int height = 960, float match = 0f, Vector2? reference = null)
    {
        Host = new HeadlessHost(options: new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        Canvas = UiBuilder.Canvas("Canvas", matchWidthOrHeight: match, referenceResolution: reference);
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public UiSystem Ui => Host.Runtime.Ui;

    public Rect ScreenRectOf(UiComponent component) => ScreenRectOf(component.Rect);

    public Rect ScreenRectOf(UiRect rect)
    {
        Ui.Layout();
        return rect.ScreenRect;
    }

    public Vector2 CentreOf(UiComponent component) => ScreenRectOf(component).Center;

    /// <summary>Presses at one point, runs a frame, releases at another and runs that frame.</summary>
    public void PressAndRelease(Vector2 down, Vector2 up, int framesHeld = 1)
    {
        Host.PointerDown(down);
        Host.Step(framesHeld);
        Host.PointerUp(up);
        Host.Step();
    }

    public static void Near(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(Math.Abs(expected.X - actual.X) <= tolerance && Math.Abs(expected.Y - actual.Y) <= tolerance
            && Math.Abs(expected.Width - actual.Width) <= tolerance && Math.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
