using System.Numerics;
using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

/// <summary>Opens a small hidden window in this process; runs only where there is a display.</summary>
public sealed class FirstFrameTests
{
    const string UiOnly = "UiOnly";

    [DisplayTheory]
    [InlineData(UiOnly)]
    [InlineData(ShowcaseScene.Name)]
    public void TheFirstFrameIsTheSameWhetherOrNotTheWorldsDrawersWereBuiltAhead(string sceneName)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "first frame test");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            var late = FirstFrame(sceneName, buildWorldFirst: false);
            var ahead = FirstFrame(sceneName, buildWorldFirst: true);
            Assert.Equal(ahead.Length, late.Length);
            int differing = 0;
            for (int i = 0; i < ahead.Length; i++)
                if (!ahead[i].Equals(late[i])) differing++;
            Assert.Equal(0, differing);
            // The UI-only frame shows the background around its panel, so a wrong background would have shown.
            Assert.Contains(late, c => c.R < 60 && c.G < 60 && c.B < 60);
        }
        finally { Raylib.CloseWindow(); }
    }

    static Raylib_cs.Color[] FirstFrame(string sceneName, bool buildWorldFirst)
    {
        var host = new HeadlessHost(scenes =>
        {
            ShowcaseScene.Register(scenes);
            scenes.Register(UiOnly, _ => BuildUiOnly());
        }, new RuntimeOptions
        {
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
            Seed = 1,
        });
        using var presenter = new Presenter(host.Runtime);
        host.LoadScene(sceneName);
        host.Step(1);
        if (buildWorldFirst) presenter.PrepareWorld();
        return FramePixels.Draw(presenter, $"first-{sceneName}-{buildWorldFirst}");
    }

    // A loading screen's kind of scene: no camera and no sky, a panel with text in the middle.
    static void BuildUiOnly()
    {
        var canvas = UiBuilder.Canvas("Canvas", matchWidthOrHeight: 1f);
        var panel = UiBuilder.Image(canvas, "Panel", new Engine.Color(0.56f, 0.36f, 1f), new Vector2(600f, 400f), UiAnchor.Center, Vector2.Zero,
            cornerRadius: 40f);
        UiBuilder.Label(panel, "Title", "LOADING", 80f, Engine.Color.White, TextAlign.Center, new Vector2(560f, 120f));
    }
}
