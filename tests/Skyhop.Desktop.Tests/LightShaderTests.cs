using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

/// <summary>Opens a small hidden window in this process; runs only where there is a display.</summary>
public sealed class LightShaderTests
{
    [DisplayFact]
    public void TheGatheringAndTheFourReadShadowsGiveTheSamePicture()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "light test");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            var (gathered, gathers) = Draw(tryGathered: true);
            var (fourReads, _) = Draw(tryGathered: false);
            Assert.True(gathers, "this driver could not compile the gathering light shader");
            Assert.Equal(gathered.Length, fourReads.Length);

            int differing = 0, lit = 0;
            for (int i = 0; i < gathered.Length; i++)
            {
                var a = gathered[i];
                var b = fourReads[i];
                if (a.R + a.G + a.B > 60) lit++;
                if (Math.Abs(a.R - b.R) > 3 || Math.Abs(a.G - b.G) > 3 || Math.Abs(a.B - b.B) > 3) differing++;
            }
            Assert.True(lit > gathered.Length / 4, $"only {lit} pixels show the scene");
            // Ties on the light's texel edges may fall either way; anything more is a different shadow.
            Assert.True(differing <= gathered.Length / 5000, $"{differing} of {gathered.Length} pixels differ");
        }
        finally
        {
            LightShader.TryGatheredReads = true;
            Raylib.CloseWindow();
        }
    }

    // The showcase (shapes on a floor, under the light) after a few frames, read back from the screen.
    internal static (Raylib_cs.Color[] Pixels, bool Gathers) Draw(bool tryGathered, RenderProfile profile = RenderProfile.Full)
    {
        LightShader.TryGatheredReads = tryGathered;
        var host = new HeadlessHost(ShowcaseScene.Register, new RuntimeOptions
        {
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
            Seed = 1,
        });
        using var presenter = new Presenter(host.Runtime, profile);
        host.LoadScene(ShowcaseScene.Name);
        host.Step(10);
        presenter.DrawFrame();
        var pixels = FramePixels.Draw(presenter, $"light-{tryGathered}-{profile}");
        return (pixels, presenter.Scene.GathersShadowReads);
    }
}
