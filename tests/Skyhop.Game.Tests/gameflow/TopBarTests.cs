/*
 * Checks that the token count fits its place in the top bar at several screen shapes. Each test
 * sets the coin total, steps frames so that the label is laid out again, and compares screen
 * rectangles and font sizes.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

public class TopBarTests
{
    static Rect ScreenRectOf(string name) => GameObject.Find(name)!.GetComponent<UiRect>()!.ScreenRect;

    [Theory]
    [InlineData(1234567, 540, 960)]
    [InlineData(1234567, 960, 540)]
    [InlineData(1234567, 1080, 2340)]
    [InlineData(999, 540, 960)]
    [InlineData(0, 960, 540)]
    public void TheTokenCountStaysOnOneLineInsideItsPill(int tokens, int width, int height)
    {
        var game = new GameSceneHost(width, height);
        GameData.Instance.Coin = tokens;
        game.Host.Step(2);

        var label = game.Manager.coinsText!;
        var box = label.GetComponent<UiRect>()!.ScreenRect;
        var pill = ScreenRectOf("Coins");
        var best = ScreenRectOf("Best");
        Assert.Equal(Utility.ChangeThousandsSeparator(tokens), label.Text);
        Assert.Equal(1, label.Lines.Length);
        // Being on one line is not enough, since a single line can still be wider than its box;
        // half a unit is allowed for rounding.
        Assert.True(label.TextSize.X <= box.Width + 0.5f, $"{label.Text} is {label.TextSize.X} wide in a box of {box.Width}");
        Assert.True(box.X >= pill.X && box.XMax <= pill.XMax, $"the count's box {box} leaves its pill {pill}");
        Assert.True(pill.X > best.XMax, $"the tokens pill {pill} runs into the best score {best}");
        // Short counts keep the full size; only a count that does not fit shrinks.
        if (tokens < 1000) Assert.Equal(SceneStyle.BigTextSize, label.FontSize);
        else Assert.InRange(label.FontSize, SceneStyle.SmallTextSize - 4, SceneStyle.BigTextSize - 1);
    }

    [Fact]
    public void TheCountGrowsBackToFullSizeWhenTokensAreSpent()
    {
        var game = new GameSceneHost(540, 960);
        GameData.Instance.Coin = 1234567;
        // This frame lets the long count shrink the font first; without it the test would pass
        // even if the size never grew back.
        game.Host.Step();
        GameData.Instance.Coin = 12;
        game.Host.Step();
        Assert.Equal(SceneStyle.BigTextSize, game.Manager.coinsText!.FontSize);
    }
}
