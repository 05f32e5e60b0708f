/*
 * Drives the loading label and the frame-time readout through a stepped host with a chosen frame
 * time, and checks the level palettes as plain data. The two display tests put a component beside
 * or behind a Label, step frames, then read what it shows. The palette tests need no host: they
 * call CreateAll and compare colours through Distance, a plain RGB distance whose thresholds
 * decide what counts as standing out.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.World;

public class ReadoutAndPaletteTests
{
    [Fact]
    public void TheLoadingLabelStepsThroughItsDotsAndHoldsTheLastForTwoSteps()
    {
        var fx = new EffectsHost(frameTime: 0.03f);
        var label = new GameObject("Loading").AddComponent<Label>();
        new GameObject("Anim").AddComponent<TextAnimation>(a => a.text = label);
        var shown = new List<(string text, int frame)>();
        // A full cycle takes 8 + 8 + 8 + 16 = 40 frames, so 80 frames run through about two
        // cycles, and the eighth text appears near frame 64.
        for (int frame = 0; frame < 80; frame++)
        {
            fx.Step();
            // Only a change of text is recorded, with the frame it was first seen on, so the
            // difference between neighbouring entries is how long a text stayed up.
            if (shown.Count == 0 || shown[^1].text != label.Text) shown.Add((label.Text, frame));
        }
        Assert.Equal(
            new[] { "LOADING ", "LOADING .", "LOADING ..", "LOADING ...", "LOADING ", "LOADING .", "LOADING ..", "LOADING ..." },
            shown.Take(8).Select(s => s.text));
        // A step lasts a little over 0.2 s: the count runs down 0.2 s in frames of 0.03 s (7 frames), then one frame
        // turns the step; the three dots last two steps.
        Assert.Equal(8, shown[2].frame - shown[1].frame);
        Assert.Equal(16, shown[4].frame - shown[3].frame);
    }

    [Theory]
    [InlineData(1f / 60f, "16.7 ms (60 fps)")]
    [InlineData(1f / 30f, "33.3 ms (30 fps)")]
    [InlineData(0.008f, "8.0 ms (125 fps)")]
    public void TheFrameReadoutSettlesOnTheFrameTime(float frameTime, string text)
    {
        var fx = new EffectsHost(frameTime: frameTime);
        var label = new GameObject("Fps").AddComponent<Label>();
        var readout = label.GameObject.AddComponent<FpsDisplay>();
        // The readout closes a tenth of the gap each frame, so after 300 frames what remains of
        // the starting gap (0.9 to the power 300) is far below the one decimal shown.
        fx.Step(300);
        Assert.Equal(text, label.Text);
        Assert.Equal(1000f * frameTime, readout.Milliseconds, 1);
    }

    [Fact]
    public void TheFrameReadoutSmoothsAJumpInFrameTime()
    {
        var fx = new EffectsHost(frameTime: 1f / 60f);
        var readout = new GameObject("Fps").AddComponent<Label>().GameObject.AddComponent<FpsDisplay>();
        // The readout has to be settled first, because the expected 25 is worked out from a
        // starting value of 16.7.
        fx.Step(300);
        fx.Host.FrameTime = 0.1f;
        fx.Step();
        // One slow frame moves the readout a tenth of the way: 16.7 + (100 − 16.7) × 0.1.
        Assert.Equal(25f, readout.Milliseconds, 0);
    }

    [Theory]
    [InlineData(10, 0)]
    [InlineData(20, 0)]
    [InlineData(1, 1)]
    [InlineData(9, 9)]
    [InlineData(11, 1)]
    [InlineData(57, 7)]
    public void EveryTenthLevelUsesTheFirstPalette(int level, int index)
    {
        // The index is taken as level modulo the palette count, so the rows hold only with ten
        // palettes: 57 % 10 gives 7, while nine palettes would give 3.
        var palettes = LevelPalettes.CreateAll();
        Assert.Equal(LevelPalettes.Count, palettes.Length);
        Assert.Same(palettes[index], palettes[level % palettes.Length]);
        Assert.Equal(palettes.Length, palettes.Select(p => p.Name).Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void BlocksStandOutFromTheSkyAndBackgroundBlocksSitBackInIt(int index)
    {
        var p = LevelPalettes.CreateAll()[index];
        foreach (var sky in new[] { p.minGradient, p.maxGradient })
            Assert.True(Distance(p.Blocks, sky) > 0.25f, $"{p.Name}: blocks get lost in the sky");
        // The sky deepens under fixed background blocks; over the level they must stay nearer to it than the blocks.
        Assert.True(Distance(p.BackgroundBlocks, p.minGradient) < Distance(p.Blocks, p.minGradient), $"{p.Name}: background blocks stand out at the start");
        // The sum covers both ends of the sky, so a background block may lie further from the end
        // colour than the blocks do, as long as it gains more at the start.
        Assert.True(Distance(p.BackgroundBlocks, p.minGradient) + Distance(p.BackgroundBlocks, p.maxGradient)
                    < Distance(p.Blocks, p.minGradient) + Distance(p.Blocks, p.maxGradient), $"{p.Name}: background blocks stand out more than blocks");
        Assert.True(Distance(p.Blocks, p.BackgroundBlocks) > 0.2f, $"{p.Name}: blocks and background blocks look alike");
        Assert.All(new[] { p.Blocks, p.BackgroundBlocks, p.minGradient, p.maxGradient }, c => Assert.Equal(1f, c.A));
    }

    /// <summary>
    /// Straight-line distance over red, green and blue; alpha is left out, which is why it is
    /// checked separately. Colours that differ by 0.15 in all three channels are about 0.26 apart,
    /// just over the 0.25 asked between blocks and sky.
    /// </summary>
    static float Distance(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B;
        return MathF.Sqrt(r * r + g * g + bl * bl);
    }
}
