/*
 * Covers input scripts from text to played clicks. InputScript.Parse turns lines into actions that
 * carry their line number, sorted by time, or throws an InputScriptException naming the bad line.
 * The playing tests hand those actions to a ScriptPlayer and give PlayDue a time of their own, so
 * nothing depends on the real clock. Between calls they step a headless host, which lets the
 * screen react to the input.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void Every_action_is_read_and_comments_and_blank_lines_are_skipped()
    {
        var actions = InputScript.Parse("""
            # open the game, press Play, jump twice
            0.5 click Play

            1 down
            1.25 up
            1.5 DOWN 100 200.5
            1.6 up 100 200.5
            2 key space
            3 resize 960 540
            """);
        Assert.Equal(
        [
            new ScriptAction(0.5, ScriptVerb.Click, 2, Name: "Play"),
            new ScriptAction(1, ScriptVerb.Down, 4),
            new ScriptAction(1.25, ScriptVerb.Up, 5),
            new ScriptAction(1.5, ScriptVerb.Down, 6, At: new Vector2(100, 200.5f)),
            new ScriptAction(1.6, ScriptVerb.Up, 7, At: new Vector2(100, 200.5f)),
            new ScriptAction(2, ScriptVerb.Key, 8, Key: Key.Space),
            new ScriptAction(3, ScriptVerb.Resize, 9, Width: 960, Height: 540),
        ], actions);
    }

    /// <summary>
    /// The # needs no space before it: 'Space#jump' must leave the key name Space.
    /// </summary>
    [Theory]
    [InlineData("1 down # press the centre", ScriptVerb.Down, "", Key.None)]
    [InlineData("1 click Play #start", ScriptVerb.Click, "Play", Key.None)]
    [InlineData("1 key Space#jump", ScriptVerb.Key, "", Key.Space)]
    [InlineData("  1 key enter   #", ScriptVerb.Key, "", Key.Enter)]
    public void A_comment_after_an_action_is_skipped(string line, ScriptVerb verb, string name, Key key)
    {
        var action = Assert.Single(InputScript.Parse(line));
        Assert.Equal((verb, name, key, 1), (action.Verb, action.Name, action.Key, action.Line));
    }

    [Fact]
    public void Actions_come_out_in_time_order_and_ties_keep_the_written_order()
    {
        var actions = InputScript.Parse("2 up\n1 key A\n1 key B\r\n0 down\n");
        Assert.Equal([4, 2, 3, 1], actions.Select(a => a.Line));
    }

    /// <summary>
    /// Several cases are values that .NET's own parsing lets through: NaN is a valid double and is
    /// not below zero, and Enum.TryParse takes '5' and 'A,B'. 'Space, Enter' fails for another
    /// reason than 'Space,Enter' because the blank makes it two words.
    /// </summary>
    [Theory]
    [InlineData("1 down\njump\n", 2, "SECONDS ACTION")]
    [InlineData("soon down", 1, "not a time")]
    [InlineData("-1 down", 1, "not a time")]
    [InlineData("NaN down", 1, "not a time")]
    [InlineData("1 tap", 1, "unknown action")]
    [InlineData("\n\n1 click", 3, "one object name")]
    [InlineData("1 click Play Now", 1, "one object name")]
    [InlineData("1 key", 1, "one key name")]
    [InlineData("1 key Shift", 1, "not a key")]
    [InlineData("1 key None", 1, "not a key")]
    [InlineData("1 key 5", 1, "not a key")]
    [InlineData("1 key Space,Enter", 1, "not a key")]
    [InlineData("1 key A,B", 1, "not a key")]
    [InlineData("1 key 0x1", 1, "not a key")]
    [InlineData("1 key Space, Enter", 1, "one key name")]
    [InlineData("1 resize 960", 1, "width and a height")]
    [InlineData("1 resize 960 wide", 1, "window side")]
    [InlineData("1 resize 960 20", 1, "window side")]
    [InlineData("1 down 5", 1, "'X Y'")]
    [InlineData("1 up left top", 1, "not a number")]
    [InlineData("1 type", 1, "text to type")]
    [InlineData("1 wait", 1, "one object name")]
    [InlineData("1 wait Play soon", 1, "timeout")]
    [InlineData("1 wait Play 0", 1, "timeout")]
    public void A_malformed_line_stops_the_script_with_its_line_number(string text, int line, string reason)
    {
        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Equal(line, error.Line);
        Assert.StartsWith($"input script line {line}: ", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Type_keeps_the_rest_of_the_line_and_a_wait_stays_where_it_was_written()
    {
        var actions = InputScript.Parse("2 click Play\n0 wait Login 5\n0.5 type ann@example.com  x\n0.2 click Login\n0 wait Play\n");
        Assert.Equal([1, 2, 4, 3, 5], actions.Select(a => a.Line));
        // The two blanks before the x must survive, so the text cannot be rebuilt from split
        // words.
        Assert.Equal("ann@example.com  x", actions[3].Text);
        Assert.Equal((5.0, InputScript.DefaultWaitSeconds), (actions[1].Timeout, actions[4].Timeout));
    }

    /// <summary>A runtime whose screen has one button, shown from a given frame on.</summary>
    sealed class LateButton
    {
        public readonly HeadlessHost Host = new(scenes => scenes.Register("S", _ =>
        {
            var canvas = UiBuilder.Canvas();
            var button = UiBuilder.Button(canvas, "Go", "Go", new Vector2(200, 100));
            button.OnClick += () => Clicks++;
            button.GameObject.SetActive(false);
            Button = button.GameObject;
        }));

        /// <summary>
        /// Static, like Button, because the scene callback stands in a field initializer, which
        /// cannot use instance members. The constructor sets the count back to zero for each test.
        /// </summary>
        public static int Clicks;
        static GameObject? Button;

        public LateButton()
        {
            Clicks = 0;
            Host.LoadScene("S");
            Host.Step();
        }

        /// <summary>
        /// Relies on the constructor having loaded the scene, since the scene callback is what sets
        /// Button.
        /// </summary>
        public void Show() => Button!.SetActive(true);
    }

    [Fact]
    public void A_wait_holds_the_lines_after_it_until_its_button_shows_and_they_count_from_then()
    {
        var screen = new LateButton();
        var player = new ScriptPlayer(InputScript.Parse("0 wait Go\n0.5 click Go\n"), (_, _) => { });
        double t = 0;
        // Two seconds pass with the button hidden. Counted from the start of the run, the click
        // would have been due at 0.5.
        for (; t < 2; t += 1 / 60.0) { player.PlayDue(t, screen.Host.Runtime); screen.Host.Step(); }
        Assert.Equal(0, LateButton.Clicks);

        screen.Show();
        screen.Host.Step();
        double shownAt = t;
        // The wait can be met at shownAt at the earliest, which makes the click due 0.5 s later.
        // Stopping at 0.45 leaves three frames before that, and going on to 0.6 leaves six after
        // it.
        for (; t < shownAt + 0.45; t += 1 / 60.0) { player.PlayDue(t, screen.Host.Runtime); screen.Host.Step(); }
        Assert.Equal(0, LateButton.Clicks);
        for (; t < shownAt + 0.6; t += 1 / 60.0) { player.PlayDue(t, screen.Host.Runtime); screen.Host.Step(); }
        Assert.Equal(1, LateButton.Clicks);
        Assert.True(player.IsDone);
    }

    [Fact]
    public void A_wait_that_is_never_met_ends_the_run_with_its_line_after_its_timeout()
    {
        var screen = new LateButton();
        var player = new ScriptPlayer(InputScript.Parse("# waits\n1 wait Go 2\n"), (_, _) => { });
        // The timeout counts from the wait's own time, not from the first PlayDue: 1 + 2 = 3, so
        // 2.9 passes and 3.1 throws.
        player.PlayDue(2.9, screen.Host.Runtime);

        var error = Assert.Throws<InputScriptException>(() => player.PlayDue(3.1, screen.Host.Runtime));
        Assert.Equal(2, error.Line);
        Assert.Contains("'Go' did not come on screen within 2 s", error.Message);
    }
}
