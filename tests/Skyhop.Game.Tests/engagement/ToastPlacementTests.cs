using Skyhop.Engine;
using Skyhop.Game.Tests.Gameflow;

namespace Skyhop.Game.Tests.Engagement;

public class ToastPlacementTests
{
    static Rect ScreenRectOf(string name) => GameObject.Find(name)!.GetComponent<UiRect>()!.ScreenRect;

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

        game.Host.RunSeconds(1.5f);
        Assert.Equal(0f, group.Alpha);
    }
}
