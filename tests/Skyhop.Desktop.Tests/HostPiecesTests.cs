/*
 * Checks parts of the desktop host without opening a window: key mapping, typed characters, the
 * filter on addresses to open and the choice of frame rate. Most tests pass plain values to a
 * static method and compare the answer. The typed-character test goes through an InputState, whose
 * tap collects what the host reported.
 */
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

public class HostPiecesTests
{
    [Fact]
    public void Every_engine_key_has_a_window_key()
    {
        // A key with no mapping comes back as Null and lands in this list, which the failed
        // assertion then prints.
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && RaylibInput.ToRaylib(k) == Raylib_cs.KeyboardKey.Null);
        Assert.Empty(missing);
    }

    sealed class TypedCharacters : IInputTap
    {
        public readonly System.Text.StringBuilder Text = new();
        public void Reported(in InputEvent report)
        {
            // Other kinds of report are ignored, so a dropped code point leaves Text empty.
            if (report.Kind == InputEventKind.Text) Text.Append(report.Text);
        }
    }

    [Theory]
    [InlineData(0x41, "A")]
    [InlineData(0xE9, "\u00E9")]
    [InlineData(0x20AC, "\u20AC")]
    [InlineData(0x1F600, "\uD83D\uDE00")] // beyond the first plane: a surrogate pair
    [InlineData(0x10FFFF, "\uDBFF\uDFFF")]
    [InlineData(0xD800, "")] // a lone surrogate is no character
    [InlineData(0xDFFF, "")]
    [InlineData(0x110000, "")]
    [InlineData(-5, "")]
    public void A_typed_code_point_reaches_the_game_as_its_characters_and_a_non_character_is_dropped(int codePoint, string expected)
    {
        var tap = new TypedCharacters();
        var input = new InputState { Tap = tap };
        RaylibInput.ReportCharacter(input, codePoint);
        Assert.Equal(expected, tap.Text.ToString());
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

    /// <summary>
    /// A target above zero wins over the screen. Otherwise the refresh rate is kept, and where that
    /// is 0 too, 60: (-1, 144) gives 144, (-1, 0) gives 60.
    /// </summary>
    [Theory]
    [InlineData(60, 144, 60)]
    [InlineData(30, 0, 30)]
    [InlineData(-1, 144, 144)]
    [InlineData(0, 75, 75)]
    [InlineData(-1, 0, 60)]
    public void The_window_keeps_the_games_frame_rate_or_else_the_screens(int target, int refresh, int kept) =>
        Assert.Equal(kept, FramePacer.FrameRateFor(target, refresh));
}
