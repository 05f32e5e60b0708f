/*
 * Checks where a toast lands on screen in several window sizes, using the screen rectangles of
 * live UI elements. One test compares it with the hearts and coins displays and follows its fade;
 * the other opens a panel first and compares the toast with headers and pressable buttons. Both
 * wait half a second after raising the toast, so that it is measured at rest and not while moving
 * in.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.Engagement;

public class ToastPlacementTests
{
    static Rect ScreenRectOf(string name) => GameObject.Find(name)!.GetComponent<UiRect>()!.ScreenRect;

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: one ending at x
    /// = 100 and one starting at x = 100 give false.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1560)]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    public void AToastLeavesTheHeartsAndTokensReadableAndIsInvisibleWhenHidden(int width, int height)
    {
        var game = new GameSceneHost(width, height);
        var group = GameObject.Find("Toast")!.GetComponent<FadeGroup>()!;
        Assert.Equal(0f, group.Alpha);

        Toast.Instance!.ShowToast("Heart + 1", 1.5f);
        game.Host.RunSeconds(0.5f);
        var toast = ScreenRectOf("Toast");
        Assert.Equal(1f, group.Alpha, 2);
        Assert.True(toast.Y >= 0 && toast.XMax <= width, $"the toast at {toast} leaves the screen");
        foreach (var pill in new[] { "Hearts", "Coins" })
            Assert.False(Overlap(toast, ScreenRectOf(pill)), $"the toast at {toast} covers {pill} at {ScreenRectOf(pill)}");

        // This is 2 s after a 1.5 s toast was raised, which leaves half a second for the fade out.
        game.Host.RunSeconds(1.5f);
        Assert.Equal(0f, group.Alpha);
    }

    // Every graphic of these names that is on screen.
    static List<Rect> ShownRects(GameSceneHost game, params string[] names)
    {
        // Graphics with an alpha of 0.05 or less are skipped, since an almost transparent one has
        // nothing to cover. Names that match nothing just add no rectangles.
        var rects = new List<Rect>();
        foreach (var g in game.Host.Runtime.Ui.DrawList)
            if (g.GameObject.ActiveInHierarchy && g.DrawColor.A > 0.05f && Array.IndexOf(names, g.GameObject.Name) >= 0)
                rects.Add(g.GameObject.GetComponent<UiRect>()!.ScreenRect);
        return rects;
    }

    [Theory]
    [InlineData(540, 960, "Inventory", null)]
    [InlineData(800, 800, "Inventory", null)]
    [InlineData(960, 540, "AddHearts", "UseTokens")]
    [InlineData(540, 960, "AddHearts", "UseTokens")]
    [InlineData(800, 800, null, null)]
    [InlineData(960, 540, "Wheel", null)]
    [InlineData(540, 960, "Wheel", null)]
    [InlineData(1280, 720, "Wheel", null)]
    public void AToastCoversNoRibbonWheelTopBarOrButtonThatCanBePressed(int width, int height, string? open, string? then)
    {
        var game = new GameSceneHost(width, height);
        if (open is not null) game.Click(open);
        // The wheel grows in for longer than the other panels; its win toast comes after a spin of about 3 s.
        game.Host.RunSeconds(open == "Wheel" ? 1.5f : 0.5f);
        // With a second button named, the test raises no toast itself and relies on that click to
        // bring one up.
        if (then is not null) game.Click(then);
        else Toast.Instance!.ShowToast("Heart Fill Full", 1.5f);
        game.Host.RunSeconds(0.5f);

        var toast = ScreenRectOf("Toast");
        Assert.True(toast.Y >= 0 && toast.YMax <= height, $"the toast at {toast} leaves the screen");
        // The wheel (its rim and pointer) counts as the open panel's header.
        foreach (var rect in ShownRects(game, "Ribbon", "Hearts", "Best", "Coins", "Rim", "Pointer"))
            Assert.False(Overlap(toast, rect), $"the toast at {toast} covers {rect}");
        var ui = game.Host.Runtime.Ui;
        foreach (var g in ui.DrawList)
        {
            if (!g.GameObject.ActiveInHierarchy || g.GetComponent<Button>() is not { Interactable: true } button) continue;
            var rect = g.GetComponent<UiRect>()!.ScreenRect;
            // A button hidden under an open panel stays in the draw list. Asking which control
            // answers at its centre keeps just those a player can really press.
            if (ui.ControlAt(rect.Center) == button)
                Assert.False(Overlap(toast, rect), $"the toast at {toast} covers the button {g.GameObject.Name} at {rect}");
        }
    }
}
