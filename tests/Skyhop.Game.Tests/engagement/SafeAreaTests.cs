/*
 * Checks that the screen layout stays clear of notches, home bars and rounded corners. Each test
 * replaces the static SafeArea.SafeAreaSource before the scene loads, runs some frames and
 * compares the screen rectangles of named objects with the insets. Dispose puts the whole-screen
 * source back after each case.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.Engagement;

public sealed class SafeAreaTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case and disposes it afterwards, so no inset leaks into
    /// the next test.
    /// </summary>
    public void Dispose() => SafeArea.SafeAreaSource = SafeArea.WholeScreen;

    static Rect ScreenRectOf(string name) => GameObject.Find(name)!.GetComponent<UiRect>()!.ScreenRect;

    // Insets in pixels from each edge: a notch and a home bar in portrait, rounded corners at the sides in landscape.
    [Theory]
    [InlineData(540, 960, 0, 0, 0, 0)]
    [InlineData(540, 960, 0, 90, 0, 60)]
    [InlineData(1280, 720, 80, 0, 80, 40)]
    public void TheScreensKeepInsideTheSafeArea(int width, int height, int left, int top, int right, int bottom)
    {
        // A first scene without insets gives the normal place of the hearts, to compare with
        // below.
        new GameSceneHost(width, height).Host.Step();
        var heartsOnWholeScreen = ScreenRectOf("Hearts");

        // The safe area is given from the bottom-left corner; screen rectangles are read from the top-left.
        var game = new GameSceneHost(width, height, () =>
            SafeArea.SafeAreaSource = () => new Rect(left, bottom, Screen.Width - left - right, Screen.Height - top - bottom));
        game.Host.Step();

        var root = ScreenRectOf(SafeAreaRoot.Name);
        // With insets of 90 at the top and 60 at the bottom of 540 by 960, the source gives Y 60
        // from the bottom, and the root is expected at Y 90 from the top, 810 high in both.
        Assert.Equal(new Rect(left, top, width - left - right, height - top - bottom), root);
        foreach (var name in new[] { "Hearts", "Coins", "Settings", "Login", "Play" })
        {
            var rect = ScreenRectOf(name);
            Assert.True(rect.X >= left && rect.XMax <= width - right && rect.Y >= top && rect.YMax <= height - bottom,
                $"{name} at {rect} leaves the safe area {root}");
        }
        // The corner pieces move in by the inset and keep their margin from the safe edge.
        var hearts = ScreenRectOf("Hearts");
        Assert.Equal((heartsOnWholeScreen.X + left, heartsOnWholeScreen.Y + top), (hearts.X, hearts.Y));
    }

    [Theory]
    [InlineData(540, 960, 240, 0)]
    [InlineData(540, 960, 0, 300)]
    [InlineData(540, 1170, 150, 120)]
    public void APopupKeepsItsCardInsideTheSafeArea(int width, int height, int top, int bottom)
    {
        var game = new GameSceneHost(width, height, () =>
            SafeArea.SafeAreaSource = () => new Rect(0, bottom, Screen.Width, Screen.Height - top - bottom));
        game.Manager.OpenPopupContinue();
        // The card is measured after a second of running, not on the popup's first frame.
        game.Host.RunSeconds(1f);

        var card = game.Manager.popupContinue!.GameObject.GetComponentsInChildren<UiRect>().First(r => r.Name == "CardBody").ScreenRect;
        Assert.True(card.Y >= top && card.YMax <= height - bottom, $"the popup card {card} runs into the insets of {top} and {bottom}");
    }

    [Fact]
    public void ANewInsetOrWindowSizeRefitsTheRootOnTheNextFrame()
    {
        // The source reads this captured variable at every call, so changing it later acts like a
        // new inset on a running game.
        var inset = 0;
        var game = new GameSceneHost(540, 960, () =>
            SafeArea.SafeAreaSource = () => new Rect(0, 0, Screen.Width, Screen.Height - inset));
        game.Host.Step();
        Assert.Equal(0f, ScreenRectOf(SafeAreaRoot.Name).Y);

        inset = 100;
        game.Host.Step(2);
        Assert.Equal(new Rect(0, 100, 540, 860), ScreenRectOf(SafeAreaRoot.Name));

        game.Host.Resize(960, 540);
        game.Host.Step(2);
        // The inset of 100 still holds after the resize, so the height is 540 - 100 = 440 at the
        // new width of 960.
        Assert.Equal(new Rect(0, 100, 960, 440), ScreenRectOf(SafeAreaRoot.Name));
    }
}
