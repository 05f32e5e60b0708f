/*
 * Tests the home screen's layout at several window sizes and the switches behind its gear button.
 * Layout tests measure the drawn text of labels and the screen rectangles of everything else, then
 * compare edges in pixels, with Y growing downwards. Switch tests click by object name and use
 * TryClick's result to tell whether a button is on offer. Each test builds its own GameSceneHost
 * first, because the lookups by name search the scene that host has loaded.
 */
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Gameflow;

public class HomeScreenTests
{
    // The screen span of a one-line label's text: left, right, top, bottom.
    static (float Left, float Right, float Top, float Bottom) TextSpan(string name)
    {
        // The width comes from the laid-out line, not the label's rectangle, which may be wider
        // than its text.
        var label = GameObject.Find(name)!.GetComponent<Label>()!;
        var line = label.Lines[0];
        return (line.Position.X, line.Position.X + line.Width, line.Position.Y, line.Position.Y + label.ScreenLineHeight);
    }

    [Theory]
    [InlineData(540, 960, "1")]
    [InlineData(960, 540, "1")]
    [InlineData(800, 800, "1")]
    [InlineData(800, 800, "128")]
    [InlineData(720, 1280, "27")]
    public void TheLevelLineIsCentredOverPlayAndClearOfTheTagline(int width, int height, string level)
    {
        var game = new GameSceneHost(width, height);
        game.Manager.levelText!.Text = level;
        game.Host.Step(2);

        var caption = TextSpan("LevelCaption");
        var number = TextSpan("LevelText");
        var play = GameObject.Find("Play")!.GetComponent<UiRect>()!.ScreenRect;
        // Caption and number are centred as one piece: a caption starting at 200 and a number
        // ending at 340 give 270, the middle of a 540 wide screen. A longer number such as 128
        // therefore has to move the caption too.
        float centre = (caption.Left + number.Right) / 2f;
        Assert.InRange(centre - play.Center.X, -3f, 3f);

        var tagline = GameObject.Find("TaglinePill")!.GetComponent<UiRect>()!.ScreenRect;
        float top = MathF.Min(caption.Top, number.Top);
        // The higher of the two tops counts here and the lower of the two bottoms below, so
        // neither label can stick out unnoticed.
        Assert.True(tagline.YMax <= top, $"at {width}x{height} the tagline ends at {tagline.YMax}, the level line starts at {top}");
        Assert.True(MathF.Max(caption.Bottom, number.Bottom) <= play.Y, $"the level line runs into Play: {caption} {number} {play}");
    }

    // What the home screen shows, each by the object that draws it; labels by the span of their text.
    static readonly string[] HomeParts =
    [
        "Hearts", "Best", "Coins", "AddHearts", "Settings", "Inventory", "Title", "TaglinePill", "LevelCaption", "LevelText",
        "Play", "Wheel", "WheelCaption", "Shop", "ShopCaption", "Ranking", "RankingCaption", "Login", "AdBanner",
    ];

    static Rect SpanOf(string name)
    {
        // Hidden namesakes are ignored, but none or two shown objects fail, since the rectangle
        // would then be missing or ambiguous.
        var node = EngineObject.FindObjectsOfType<UiRect>().Where(r => r.Name == name && r.GameObject.ActiveInHierarchy).ToList();
        Assert.True(node.Count == 1, $"{node.Count} shown objects are called {name}");
        // A label with no laid-out lines falls through to its own rectangle, as TextSpan reads the
        // first line.
        if (node[0].GetComponent<Label>() is { } label && label.Lines.Length > 0)
        {
            var (left, right, top, bottom) = TextSpan(name);
            return new Rect(left, top, right - left, bottom - top);
        }
        return node[0].ScreenRect;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(800, 800)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void NothingOnTheHomeScreenOverlapsAndAllOfItIsOnScreen(int width, int height)
    {
        Assert.True(HouseAdSettings.TryParse("latency=0.2", out var ads, out _));
        // beforeLoad runs after the process reset and before the scene loads, so the network is in
        // place when the scene starts and is not wiped by the reset.
        var game = new GameSceneHost(width, height, beforeLoad: () => HouseAdNetwork.Install(ads, seed: 5).backgroundImpressions = false);
        AdsManager.ApplyAccount(0, 150, 15);
        // Three seconds leave room for the banner to arrive; without it the AdBanner part could
        // not be measured.
        game.Host.RunSeconds(3f);
        Assert.True(((HouseAdNetwork)AdSdk.Current!).IsBannerShown);
        game.Host.Runtime.Ui.Layout();

        var rects = HomeParts.Select(SpanOf).ToArray();
        // Faults are collected rather than asserted one by one, so a failure names every bad part
        // and pair at that size.
        var faults = new List<string>();
        for (int i = 0; i < rects.Length; i++)
        {
            var a = rects[i];
            if (a.X < 0 || a.Y < 0 || a.XMax > width || a.YMax > height) faults.Add($"{HomeParts[i]} {a} leaves the screen");
            for (int j = i + 1; j < rects.Length; j++)
            {
                var b = rects[j];
                // The comparisons are strict, so parts that only share an edge pass: one ending at
                // x = 100 does not overlap one starting at 100.
                if (a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax) faults.Add($"{HomeParts[i]} {a} overlaps {HomeParts[j]} {b}");
            }
        }
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void TheGearOpensTheSwitchesAndClosesThemAgain()
    {
        var game = new GameSceneHost();
        // A failed click shows that the switches are closed at first.
        Assert.False(game.Host.TryClick("Music"));

        game.Click("Settings");
        game.Host.RunSeconds(0.5f);
        Assert.True(game.Host.TryClick("Music"));

        game.Click("Settings");
        game.Host.RunSeconds(0.5f);
        Assert.False(game.Host.TryClick("Vibration"));
    }

    [Theory]
    [InlineData("Music", "Music")]
    [InlineData("Sfx", "SFX")]
    [InlineData("Vibration", "Vibration")]
    public void EachSwitchFlipsItsStoredSettingAndItsIcon(string button, string key)
    {
        var game = new GameSceneHost();
        game.Click("Settings");
        game.Host.RunSeconds(0.5f);
        // The backing is found through the control hit at the button's click point; the icon is a
        // child of that backing, so the two sprites can be compared separately.
        var disc = game.Host.Runtime.Ui.ControlAt(ClickPoint(game, button))!.GetComponent<Button>()!.TargetGraphic!;
        var image = disc.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;
        // The fresh data folder starts with the setting on, so the first click must store 0 and
        // the second 1 again.
        Assert.Equal(1, Prefs.GetInt(key));
        var onSprite = image.Sprite;
        var discSprite = disc.Sprite;

        game.Click(button);
        Assert.Equal(0, Prefs.GetInt(key));
        Assert.NotEqual(onSprite, image.Sprite);
        // The round backing stays under the changed icon.
        Assert.Equal(discSprite, disc.Sprite);

        game.Click(button);
        Assert.Equal(1, Prefs.GetInt(key));
        Assert.Equal(onSprite, image.Sprite);
    }

    static System.Numerics.Vector2 ClickPoint(GameSceneHost game, string name)
    {
        Assert.True(game.Host.Runtime.Ui.TryGetClickPoint(name, out var point));
        return point;
    }
}
