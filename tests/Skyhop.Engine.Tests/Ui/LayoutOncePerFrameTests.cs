using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Ui;

/// <summary>
/// A frame walks the UI tree once: a host that draws lays it out for the drawing and the next frame's presses use
/// that layout (what was on screen); a host that draws nothing lays out at input; a new size or canvas lays out again.
/// </summary>
public class LayoutOncePerFrameTests
{
    static int PassesOver(UiScreen screen, int frames, bool draws)
    {
        var runtime = screen.Host.Runtime;
        Action? draw = draws ? () => runtime.Ui.Layout() : null;
        int before = runtime.Ui.LayoutPass;
        for (int i = 0; i < frames; i++) runtime.RunFrame(1f / 60f, draw);
        return runtime.Ui.LayoutPass - before;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_frame_lays_the_tree_out_once(bool draws)
    {
        var screen = new UiScreen();
        UiBuilder.Button(screen.Canvas, "Go", "go", new Vector2(200f, 100f));
        PassesOver(screen, 2, draws);
        Assert.Equal(10, PassesOver(screen, 10, draws));
    }

    [Fact]
    public void A_new_size_or_a_new_canvas_is_laid_out_before_presses_are_taken()
    {
        var screen = new UiScreen();
        var runtime = screen.Host.Runtime;
        PassesOver(screen, 2, draws: true);
        runtime.SetScreenSize(960, 540);
        Assert.Equal(2, PassesOver(screen, 1, draws: true));
        UiBuilder.Canvas("Second");
        Assert.Equal(2, PassesOver(screen, 1, draws: true));
        Assert.Equal(1, PassesOver(screen, 1, draws: true));
    }

    [Fact]
    public void A_press_reaches_a_button_drawn_in_the_last_frame()
    {
        var screen = new UiScreen();
        var runtime = screen.Host.Runtime;
        int clicks = 0;
        var button = UiBuilder.Button(screen.Canvas, "Go", "go", new Vector2(200f, 100f), onClick: () => clicks++);
        PassesOver(screen, 2, draws: true);
        var at = button.Rect.ScreenRect.Center;
        runtime.Input.ReportPointerDown(at);
        PassesOver(screen, 1, draws: true);
        runtime.Input.ReportPointerUp(at);
        PassesOver(screen, 1, draws: true);
        Assert.Equal(1, clicks);
    }
}
