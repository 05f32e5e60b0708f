namespace Skyhop.Desktop.Tests;

public sealed class MipChainTests
{
    public static TheoryData<int, int, int, byte[], byte[]> Chains => new()
    {
        // width, height, channels, the image, every level one after another
        { 1, 1, 1, [7], [7] },
        // across first, then down, each step rounded half up: (1+2)→2, (3+4)→4, (2+4)→3
        { 2, 2, 1, [1, 2, 3, 4], [1, 2, 3, 4, 3] },
        // a side one pixel long takes that pixel twice
        { 4, 1, 1, [0, 255, 255, 255], [0, 255, 255, 255, 128, 255, 192] },
        { 1, 2, 1, [10, 21], [10, 21, 16] },
        // channels are kept apart
        { 2, 2, 2, [0, 200, 255, 100, 0, 0, 255, 0], [0, 200, 255, 100, 0, 0, 255, 0, 128, 75] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void EachLevelIsTheRoundedMeanOfBlocksOfTheOneBefore(int width, int height, int channels, byte[] image, byte[] expected)
    {
        Assert.Equal(expected, MipChain.Build(image, width, height, channels));
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(1024, 1024, 11)]
    [InlineData(1024, 256, 11)]
    [InlineData(3, 5, 3)]
    public void AFullChainGoesDownToOnePixel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        int bytes = 0;
        for (int level = 0, w = width, h = height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += w * h;
        Assert.Equal(bytes, MipChain.Build(new byte[width * height], width, height, 1).Length);
    }

    [Fact]
    public void AnImageOfTheWrongLengthIsRefused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[5], 2, 2, 1));
    }
}
