using Raylib_cs;

namespace Skyhop.Desktop.Tests;

/// <summary>Opens a small hidden window in this process; runs only where there is a display.</summary>
public sealed class EdgeSmoothingTests
{
    [DisplayFact]
    public void TheFilterGivesASlantedEdgeInBetweenPixelsWhereTheSurfaceGivesNoneAndTheShadowPassHasItsDepthTexture()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(128, 128, "edge test");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            using var smoothing = new EdgeSmoothing();
            Assert.True(smoothing.IsReady);

            // Without multisampling the edge is hard, and the probe says so.
            Assert.False(SurfaceSamples.EdgesComeOutSmooth());

            Raylib.BeginDrawing();
            smoothing.BeginWorld(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            SurfaceSamples.DrawProbe();
            smoothing.EndWorld();
            int smoothed = SurfaceSamples.InBetweenPixels();
            Raylib.EndDrawing();
            Assert.True(smoothed >= 20, $"only {smoothed} in-between pixels along the filtered edge");

            // The light's depth pass gets a complete framebuffer with a depth texture to draw into.
            using var shadows = new ShadowMap();
            Assert.True(shadows.IsReady);
            Assert.NotEqual(0u, shadows.DepthTexture);
        }
        finally { Raylib.CloseWindow(); }
    }
}
