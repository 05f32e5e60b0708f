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
        game.Host.Step(2);

        var plus = ScreenRectOf("AddHearts");
        foreach (var other in new[] { "Hearts", "Cooldown", "Home", "Best", "Coins" })
        {
            var rect = ScreenRectOf(other);
            Assert.False(Intersect(plus, rect), $"at {width}x{height} the add-hearts button {plus} overlaps {other} {rect}");
        }
    }
}
