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
    public void A_malformed_line_stops_the_script_with_its_line_number(string text, int line, string reason)
    {
        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Equal(line, error.Line);
        Assert.StartsWith($"input script line {line}: ", error.Message);
        Assert.Contains(reason, error.Message);
    }
}
