using Raylib_cs;

namespace Skyhop.Desktop.Tests;

/// <summary>Opens a small hidden window in this process; runs only where there is a display.</summary>
public sealed class LightProfileTests
{
    const int Width = 320, Height = 240, Block = 16;

    [DisplayFact]
    public void TheLightProfileShowsTheFullPictureOverTheWholeWindowOnlySofter()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "light profile test");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            var (full, _) = LightShaderTests.Draw(tryGathered: true, RenderProfile.Full);
            var (light, _) = LightShaderTests.Draw(tryGathered: true, RenderProfile.Light);
            Assert.Equal(full.Length, light.Length);

            // Block by block (16 pixels square) the two pictures have the same colours: the world is scaled up to
            // the whole window, the sky's gradient runs over all of it, the shapes stand where they stood.
            int worst = 0, differingBlocks = 0;
            for (int by = 0; by < Height / Block; by++)
                for (int bx = 0; bx < Width / Block; bx++)
                {
                    int d = Math.Max(Math.Abs(Mean(full, bx, by, c => c.R) - Mean(light, bx, by, c => c.R)),
                        Math.Max(Math.Abs(Mean(full, bx, by, c => c.G) - Mean(light, bx, by, c => c.G)),
                            Math.Abs(Mean(full, bx, by, c => c.B) - Mean(light, bx, by, c => c.B))));
                    worst = Math.Max(worst, d);
                    if (d > 6) differingBlocks++;
                }
            // Blocks on a shape's edge or a shadow's rim may move a little; a whole area out of place shows in many.
            Assert.True(worst <= 40, $"a block's colour differs by {worst} levels");
            Assert.True(differingBlocks <= Width / Block * (Height / Block) / 20, $"{differingBlocks} blocks differ");

            // And it is softer, not the same picture: its neighbouring pixels step less.
            Assert.True(Roughness(light) < Roughness(full), "the light profile's picture is not softer than the full one");
        }
        finally
        {
            LightShader.TryGatheredReads = true;
            Raylib.CloseWindow();
        }
    }

    static int Mean(Raylib_cs.Color[] pixels, int bx, int by, Func<Raylib_cs.Color, int> channel)
    {
        int sum = 0;
        for (int y = by * Block; y < (by + 1) * Block; y++)
            for (int x = bx * Block; x < (bx + 1) * Block; x++)
                sum += channel(pixels[y * Width + x]);
        return sum / (Block * Block);
    }

    // The sum of the steps between horizontally neighbouring pixels' green.
    static long Roughness(Raylib_cs.Color[] pixels)
    {
        long sum = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 1; x < Width; x++)
                sum += Math.Abs(pixels[y * Width + x].G - pixels[y * Width + x - 1].G);
        return sum;
    }
}
