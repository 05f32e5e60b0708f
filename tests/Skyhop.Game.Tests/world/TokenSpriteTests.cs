/*
 * Checks the game's painted icons by sampling single points instead of comparing whole pictures.
 * The star is tested as a shape function, whose sign tells inside from outside; the icons are
 * registered first and then looked up by name, and their alpha is read at chosen pixels. The last
 * test covers painting on a worker thread, followed by registering twice.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.World;

public class TokenSpriteTests
{
    [Theory]
    // point of the shape's unit square → inside
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 0.36f, true)]
    [InlineData(0.02f, 0.02f, false)]
    [InlineData(0.98f, 0.5f, false)]
    [InlineData(0.5f, 0.9f, false)]
    public void AStarIsFilledInsideAndEmptyOutside(float x, float y, bool inside)
    {
        var star = Shapes.Star(0.5f, 0.52f, 0.2f, 0.09f);
        // A negative value means inside. The point (0.5, 0.36) lies 0.16 from (0.5, 0.52) and must
        // still be filled, while (0.5, 0.9) lies 0.38 away and must be empty.
        Assert.Equal(inside, star(new Vector2(x, y)) < 0);
    }

    [Theory]
    [InlineData(GameSprites.PurpleToken)]
    [InlineData(GameSprites.YellowToken)]
    public void ATokenIconIsARoundCoinOnAClearGround(string name)
    {
        _ = new EffectsHost();
        GameSprites.RegisterAll();
        Assert.True(SpriteLibrary.TryGet(name, out var sprite));
        // Two corners, one pixel in from the edges, must be fully clear; the centre and a point a
        // fifth of the height in must be fully opaque.
        Assert.Equal(0f, sprite.GetPixel(1, 1).A, 2);
        Assert.Equal(0f, sprite.GetPixel(sprite.Width - 2, 1).A, 2);
        Assert.Equal(1f, sprite.GetPixel(sprite.Width / 2, sprite.Height / 2).A, 2);
        Assert.Equal(1f, sprite.GetPixel(sprite.Width / 2, sprite.Height / 5).A, 2);
    }

    [Theory]
    // point of the icon → opaque
    [InlineData(0.5f, 0.2f, true)]
    [InlineData(0.36f, 0.46f, false)]
    [InlineData(0.64f, 0.46f, false)]
    [InlineData(0.5f, 0.74f, true)]
    [InlineData(0.05f, 0.9f, false)]
    public void TheSkullHasAHeadEyesAndJaw(float x, float y, bool opaque)
    {
        _ = new EffectsHost();
        GameSprites.RegisterAll();
        Assert.True(SpriteLibrary.TryGet(GameSprites.Skull, out var sprite));
        // Fractions become pixel indexes by cutting off decimals, so 0.5 of a width of 128 is
        // column 64, and a fraction below 1 stays inside the picture.
        float alpha = sprite.GetPixel((int)(x * sprite.Width), (int)(y * sprite.Height)).A;
        Assert.Equal(opaque ? 1f : 0f, alpha, 2);
    }

    [Fact]
    public void IconsPaintedOnAWorkerAreRegisteredEachTimeWithPixelsOfTheirOwn()
    {
        _ = new EffectsHost();
        var worker = new Thread(GameSprites.Prepare);
        worker.Start();
        // Waits for the painting to end, so that registering below starts from finished icons.
        worker.Join();
        GameSprites.RegisterAll();
        Assert.True(SpriteLibrary.TryGet(GameSprites.Heart, out var first));
        // This is a copy, so clearing the sprite's own array further down leaves it intact for the
        // last comparison.
        var painted = first.Pixels.ToArray();
        // Guards that comparison: if the icon were blank, cleared pixels would equal painted ones
        // and the test would prove nothing.
        Assert.Contains(painted, b => b != 0);
        // Whatever is done to one registration's pixels leaves the next one as painted.
        Array.Clear(first.Pixels);
        GameSprites.RegisterAll();
        Assert.True(SpriteLibrary.TryGet(GameSprites.Heart, out var second));
        Assert.NotSame(first, second);
        Assert.Equal(painted, second.Pixels);
    }
}
