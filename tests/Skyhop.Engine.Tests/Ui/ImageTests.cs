/*
 * Checks image geometry on a laid-out canvas and the lookup of sprites by name. UiScreen supplies
 * the canvas and the layout pass, which must run before screen rectangles are read. SpriteLibrary
 * is static, so the sprites registered here use names of their own.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Ui;

public class ImageTests
{
    [Fact]
    public void Horizontal_fill_covers_the_left_part_and_corners_scale_with_the_canvas()
    {
        var screen = new UiScreen();
        var bar = UiBuilder.Image(screen.Canvas, "Bar", Color.White, new Vector2(400f, 40f), cornerRadius: 20f);
        bar.Fill = ImageFill.Horizontal;
        bar.FillAmount = 0.25f;
        screen.Ui.Layout();

        // The canvas shows at half size here: the 400 by 40 bar is 200 by 20 on screen, a quarter
        // of it is 50 wide, and the radius of 20 becomes 10.
        UiScreen.Near(new Rect(170f, 470f, 50f, 20f), bar.FilledRect);
        Assert.Equal(10f, bar.ScreenCornerRadius, 4);
    }

    [Fact]
    public void Sprites_made_in_code_are_found_by_name_and_replaced_by_a_new_registration()
    {
        var dot = Sprite.Create("test-dot", 2, 1, (x, _) => x == 0 ? Color.Red : Color.Clear);
        SpriteLibrary.Register(dot);
        var screen = new UiScreen();
        var image = UiBuilder.Image(screen.Canvas, "Icon", Color.White, new Vector2(10f, 10f), sprite: "test-dot");

        Assert.True(image.TryGetSprite(out var found));
        Assert.Same(dot, found);
        // Four bytes per pixel in the order red, green, blue, alpha; the clear pixel is all zeros.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 0, 0 }, dot.Pixels);
        Assert.Equal(Color.Red, dot.GetPixel(0, 0));

        var version = SpriteLibrary.Version;
        var replacement = Sprite.Create("test-dot", 1, 1, (_, _) => Color.Blue);
        SpriteLibrary.Register(replacement);
        Assert.True(SpriteLibrary.TryGet("test-dot", out found));
        Assert.Same(replacement, found);
        // A rising version tells holders of a looked-up sprite that the registrations have
        // changed.
        Assert.True(SpriteLibrary.Version > version);
        Assert.False(SpriteLibrary.TryGet("test-missing", out _));
    }

    [Fact]
    public void A_sprite_needs_four_bytes_per_pixel()
    {
        // 2 * 2 pixels need 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => new Sprite("test-bad", 2, 2, new byte[15]));
    }
}
