using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

public class HostPiecesTests
{
    [Fact]
    public void Every_engine_key_has_a_window_key()
    {
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && RaylibInput.ToRaylib(k) == Raylib_cs.KeyboardKey.Null);
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("https://example.com/shop?id=3", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:help@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/share/applications/evil.desktop", false)]
    [InlineData("market://details?id=app", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_are_handed_to_the_browser(string url, bool opened) =>
        Assert.Equal(opened, DesktopServices.IsOpenable(url));

    [Theory]
    [InlineData(60, 144, 60)]
    [InlineData(30, 0, 30)]
    [InlineData(-1, 144, 144)]
    [InlineData(0, 75, 75)]
    [InlineData(-1, 0, 60)]
    public void The_window_keeps_the_games_frame_rate_or_else_the_screens(int target, int refresh, int kept) =>
        Assert.Equal(kept, FramePacer.FrameRateFor(target, refresh));
}
