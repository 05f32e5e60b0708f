using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

public class HudLayoutTests
{
    static Rect ScreenRectOf(string name) => GameObject.Find(name)!.GetComponent<UiRect>()!.ScreenRect;

    static bool Intersect(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    public void The_add_hearts_button_clears_the_hearts_box_and_its_neighbours(int width, int height)
    {
        var game = new GameSceneHost(width, height);
        game.StartRun();
        // The spent heart punches the hearts box for 0.3 s; the plus, in the layer under the popups, does not grow with it.
        game.Host.Step(30);

        var plus = ScreenRectOf("AddHearts");
        foreach (var other in new[] { "Hearts", "Cooldown", "Home", "Best", "Coins" })
        {
            var rect = ScreenRectOf(other);
            Assert.False(Intersect(plus, rect), $"at {width}x{height} the add-hearts button {plus} overlaps {other} {rect}");
        }
    }

    // Where the first graphic of a subtree comes in the drawing order (later is drawn over earlier).
    static int FirstDrawn(GameSceneHost game, Transform root)
    {
        var list = game.Host.Runtime.Ui.DrawList;
        for (int i = 0; i < list.Count; i++)
            for (var t = list[i].Transform; t is not null; t = t.Parent)
                if (t == root) return i;
        return -1;
    }

    [Theory]
    [InlineData(540, 960, "Inventory")]
    [InlineData(800, 800, "Inventory")]
    [InlineData(540, 960, "AddHearts")]
    [InlineData(960, 540, "AddHearts")]
    public void The_add_hearts_plus_is_drawn_under_the_panel_it_opens_and_under_the_inventory(int width, int height, string button)
    {
        var game = new GameSceneHost(width, height);
        game.Click(button);
        game.Host.Step(30);
        Component panel = button == "Inventory" ? game.Manager.Inventory! : game.Manager.AddMoreLife!;
        Assert.True(panel.GameObject.ActiveInHierarchy);

        int plus = FirstDrawn(game, GameObject.Find("AddHearts")!.Transform);
        int opened = FirstDrawn(game, panel.Transform);
        Assert.True(plus >= 0 && opened >= 0);
        Assert.True(plus < opened, $"at {width}x{height} the plus is drawn over the panel ({plus} after {opened})");
        // The bar itself stays above the panels' dimmer.
        Assert.True(FirstDrawn(game, GameObject.Find("Hearts")!.Transform) > opened);
    }
}
