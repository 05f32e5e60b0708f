/*
 * Checks how canvas-space anchors, pivots, offsets and scales turn into screen pixels. A test
 * builds rects under the canvas of a headless UiScreen, runs a layout pass and compares ScreenRect
 * with numbers worked out by hand. Canvas Y grows upwards while screen Y grows downwards from the
 * top edge, so the expected Y values are flipped. Screen rects hold the result of the last layout,
 * so a layout has to run between changing a rect and reading it; ScreenRectOf does both steps.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Ui;

public class UiRectLayoutTests
{
    // Portrait 540×960 with match 0 → scale 0.5 (canvas 1080×1920);
    // landscape 1280×720 with match 0.5 → scale 2/3 (canvas 1920×1080).
    [Theory]
    [InlineData(540, 960, 0f, "centre", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 220f, 455f, 100f, 50f)]
    [InlineData(540, 960, 0f, "top-left", 0f, 1f, 0f, 1f, 0f, 1f, 20f, -40f, 200f, 100f, 10f, 20f, 100f, 50f)]
    [InlineData(540, 960, 0f, "bottom-right", 1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 100f, 485f, 905f, 50f, 50f)]
    [InlineData(540, 960, 0f, "top bar", 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 150f, 0f, 0f, 540f, 75f)]
    [InlineData(540, 960, 0f, "pivot off the anchor", 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 200f, 200f, 320f, 330f, 100f, 100f)]
    [InlineData(1280, 720, 0.5f, "centre", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 300f, 150f, 540f, 310f, 200f, 100f)]
    [InlineData(1280, 720, 0.5f, "top-left", 0f, 1f, 0f, 1f, 0f, 1f, 30f, -60f, 300f, 150f, 20f, 40f, 200f, 100f)]
    [InlineData(1280, 720, 0.5f, "bottom-right", 1f, 0f, 1f, 0f, 1f, 0f, -15f, 15f, 150f, 150f, 1170f, 610f, 100f, 100f)]
    [InlineData(1280, 720, 0.5f, "top bar", 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 150f, 0f, 0f, 1280f, 100f)]
    [InlineData(1280, 720, 0.5f, "pivot off the anchor", 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 150f, 150f, 300f, 300f, 740f, 60f, 200f, 200f)]
    public void Anchors_pivot_and_position_map_to_screen_pixels(int width, int height, float match, string place,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        // The label just tells the cases apart in the test output; the discard marks it as
        // deliberately unused.
        _ = place;
        var screen = new UiScreen(width, height, match);
        var rect = UiBuilder.Node(screen.Canvas, "Box");
        rect.AnchorMin = new(minX, minY);
        rect.AnchorMax = new(maxX, maxY);
        rect.Pivot = new(pivotX, pivotY);
        rect.AnchoredPosition = new(posX, posY);
        // SizeDelta adds to the span between the anchors. The top bar spans the full width, so 0
        // gives 540 px, while its height of 150 at scale 0.5 gives 75 px.
        rect.SizeDelta = new(sizeX, sizeY);

        // For the portrait bottom-right case, the right edge is 1080 - 10 = 1070 and the left edge
        // 970, so x is 485. The top edge lies 110 above the bottom, 1920 - 110 = 1810 from the
        // top, so y is 905.
        UiScreen.Near(new Rect(x, y, w, h), screen.ScreenRectOf(rect));
    }

    [Theory]
    [InlineData(540, 960, 10f, 20f, -30f, -40f, 5f, 20f, 520f, 930f)]
    [InlineData(1280, 720, 15f, 30f, -45f, -60f, 10f, 40f, 1240f, 660f)]
    public void Offsets_of_a_stretched_rect_are_distances_from_the_parent_edges(int width, int height,
        float minX, float minY, float maxX, float maxY, float x, float y, float w, float h)
    {
        var screen = new UiScreen(width, height, match: 0.5f);
        var rect = UiBuilder.Node(screen.Canvas, "Box").SetAnchors(Vector2.Zero, Vector2.One);
        rect.OffsetMin = new(minX, minY);
        rect.OffsetMax = new(maxX, maxY);

        // In the portrait case the scale is 0.5: x = 10 / 2, y = 40 / 2 from the top offset, width
        // = (1080 - 10 - 30) / 2 = 520 and height = (1920 - 20 - 40) / 2 = 930.
        UiScreen.Near(new Rect(x, y, w, h), screen.ScreenRectOf(rect));
        // Both offsets must read back exactly, so setting OffsetMax may not disturb the OffsetMin
        // set before it.
        Assert.Equal(new Vector2(minX, minY), rect.OffsetMin);
        Assert.Equal(new Vector2(maxX, maxY), rect.OffsetMax);
    }

    [Fact]
    public void Stretch_keeps_the_given_distances_from_each_edge()
    {
        var screen = new UiScreen();
        // Four different distances make a swapped edge visible: width is (1080 - 20 - 60) / 2 =
        // 500 and height (1920 - 40 - 80) / 2 = 900.
        var rect = UiBuilder.Node(screen.Canvas, "Box").Stretch(left: 20f, top: 40f, right: 60f, bottom: 80f);

        UiScreen.Near(new Rect(10f, 20f, 500f, 900f), screen.ScreenRectOf(rect));
    }

    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 0.3f, 1f)]
    [InlineData(1280, 720, 0f, 1.185185f)]
    [InlineData(1280, 720, 1f, 0.375f)]
    [InlineData(1280, 720, 0.5f, 0.666667f)]
    public void Scale_factor_blends_width_and_height_ratios(int width, int height, float match, float expected)
    {
        var screen = new UiScreen(width, height, match);
        screen.Ui.Layout();
        // The blend is geometric, not a plain average: 1280/1080 = 1.185 and 720/1920 = 0.375 at
        // match 0.5 give the square root of their product, 0.6667, where an average would give
        // 0.78.
        Assert.Equal(expected, screen.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Local_scale_shrinks_a_rect_and_its_children_about_the_pivot()
    {
        var screen = new UiScreen();
        var parent = UiBuilder.Node(screen.Canvas, "Popup");
        parent.Pivot = UiAnchor.TopLeft;
        parent.SizeDelta = new(400f, 400f);
        parent.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var child = UiBuilder.Node(parent, "Content").Stretch(10f, 10f, 10f, 10f);

        // The top-left pivot sits on the canvas centre, (270, 480) in pixels, and stays there; the
        // size is 400 × 0.5 local × 0.5 canvas = 100.
        UiScreen.Near(new Rect(270f, 480f, 100f, 100f), screen.ScreenRectOf(parent));
        // Reads ScreenRect directly because the line above has just run the layout. The inset of
        // 10 shrinks to 2.5 px at the combined scale of 0.25.
        UiScreen.Near(new Rect(272.5f, 482.5f, 95f, 95f), child.ScreenRect);
        Assert.Equal(0.25f, child.ScreenScale.X, 5);
    }

    [Fact]
    public void Resizing_the_screen_moves_anchored_rects_on_the_next_layout()
    {
        var screen = new UiScreen();
        var corner = UiBuilder.Node(screen.Canvas, "Corner").Place(UiAnchor.BottomRight, new Vector2(-10f, 10f), new Vector2(100f, 100f));
        UiScreen.Near(new Rect(485f, 905f, 50f, 50f), screen.ScreenRectOf(corner));

        // The scale goes from 0.5 to 1, so the size doubles and the corner moves to x = 1080 - 110
        // and y = 1920 - 110.
        screen.Host.Resize(1080, 1920);
        UiScreen.Near(new Rect(970f, 1810f, 100f, 100f), screen.ScreenRectOf(corner));
    }

    [Fact]
    public void Objects_without_a_rect_or_inactive_ones_are_not_laid_out()
    {
        var screen = new UiScreen();
        var plain = new GameObject("Plain", screen.Canvas.Transform);
        var underPlain = UiBuilder.Image(plain.AddComponent<UiRect>(), "Shown", Color.White, new Vector2(10f, 10f));
        var hidden = UiBuilder.Image(screen.Canvas, "Hidden", Color.White, new Vector2(10f, 10f));
        hidden.GameObject.SetActive(false);
        var orphanRoot = new GameObject("NotUi", screen.Canvas.Transform);
        var orphan = UiBuilder.Image(UiBuilder.Node(orphanRoot.AddComponent<UiRect>(), "Inner"), "Orphan", Color.White, new Vector2(10f, 10f));
        // Done after the children exist, so Inner and Orphan keep their own rects but lose the
        // link that joins them to the canvas.
        RemoveRect(orphanRoot);

        screen.Ui.Layout();

        Assert.Contains(underPlain, screen.Ui.DrawList);
        Assert.DoesNotContain(hidden, screen.Ui.DrawList);
        Assert.DoesNotContain(orphan, screen.Ui.DrawList);
        Assert.False(hidden.Rect.IsShown);
    }

    // Takes the rect off an object so that its subtree is no longer UI.
    static void RemoveRect(GameObject go) => EngineObject.DestroyImmediate(go.GetComponent<UiRect>());
}
