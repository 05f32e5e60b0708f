/*
 * Checks the text field from focus to submit: typing, key repeat, caret and selection, clipboard,
 * character limit and password mask. Form builds one field on a UiScreen and records its change
 * events; tests focus it with a tap, send keys or text through the headless host and step frames
 * so that the field takes them in. Press turns a short script of keystrokes into such host calls.
 * Caret and line positions come from the layout, so Ui.Layout() runs before they are read.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Ui;

public class TextInputTests
{
    sealed class Form
    {
        public readonly UiScreen Screen = new();
        public readonly TextInput Email;
        public readonly List<string> Changes = new();

        /// <summary>
        /// A limit of 0 means no limit, as the backspace test relies on when it types 26 letters.
        /// </summary>
        public Form(int limit = 0, bool password = false)
        {
            Email = UiBuilder.TextInput(Screen.Canvas, "Email", "e-mail", new Vector2(800f, 120f), isPassword: password, characterLimit: limit);
            Email.OnValueChanged += Changes.Add;
        }

        public HeadlessHost Host => Screen.Host;

        public void Focus() => Host.Tap(Screen.CentreOf(Email));

        /// <summary>
        /// The text is only queued on the host; the step is what lets the field read it.
        /// </summary>
        public void Type(string text)
        {
            Host.Type(text);
            Host.Step();
        }
    }

    [Fact]
    public void A_click_focuses_the_field_and_typed_text_goes_in()
    {
        var form = new Form();
        // Typed before any field has the focus, so it must be lost and not kept for later.
        form.Type("ignored");
        Assert.Equal("", form.Email.Text);

        form.Focus();
        form.Type("ann@");
        form.Type("x.org");

        Assert.True(form.Email.IsFocused);
        Assert.Equal("ann@x.org", form.Email.Text);
        // One event comes for each batch of typed text, carrying the whole new text and not just
        // the added part.
        Assert.Equal(new[] { "ann@", "ann@x.org" }, form.Changes);
        Assert.Equal("ann@x.org", form.Email.TextLabel!.Text);
    }

    [Fact]
    public void A_press_elsewhere_lets_go_of_the_focus()
    {
        var form = new Form();
        form.Focus();
        form.Host.Tap(new Vector2(10f, 10f));
        form.Type("abc");

        Assert.False(form.Email.IsFocused);
        Assert.Equal("", form.Email.Text);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(29, 1)]
    [InlineData(30, 2)]
    [InlineData(32, 2)]
    [InlineData(33, 3)]
    [InlineData(36, 4)]
    public void Held_backspace_repeats_after_a_delay(int framesHeldAfterPress, int deleted)
    {
        // 60 frames a second: the first repeat comes 0.5 s (30 frames) after the press, then one every 0.05 s (3 frames).
        var form = new Form();
        form.Focus();
        form.Type("abcdefghijklmnopqrstuvwxyz");

        form.Host.KeyDown(Key.Backspace);
        // The extra step is the frame of the press itself, which deletes the first character. Held
        // for 33 more frames, the key deletes again at frames 30 and 33, three in all.
        form.Host.Step(1 + framesHeldAfterPress);
        form.Host.KeyUp(Key.Backspace);
        // Idle frames after the release show that the repeat stops with the key.
        form.Host.Step(10);

        Assert.Equal(26 - deleted, form.Email.Text.Length);
    }

    [Fact]
    public void Backspace_on_an_empty_field_changes_nothing()
    {
        var form = new Form();
        form.Focus();
        form.Host.PressKey(Key.Backspace);

        Assert.Equal("", form.Email.Text);
        // An empty text stays as it was, so no change event may be raised either.
        Assert.Empty(form.Changes);
    }

    [Fact]
    public void Ctrl_V_pastes_the_clipboard_without_line_breaks()
    {
        var form = new Form();
        ((RecordingHostServices)form.Host.Services).Clipboard = "bob@\r\nexample.com";
        form.Focus();
        form.Host.KeyDown(Key.LeftControl);
        form.Host.PressKey(Key.V);
        form.Host.KeyUp(Key.LeftControl);
        // The second V comes without Control and must not paste again.
        form.Host.PressKey(Key.V);

        Assert.Equal("bob@example.com", form.Email.Text);
    }

    /// <summary>
    /// The limit counts UTF-16 chars, and the emoji takes two: "ab😀c" is exactly 5. After "abcd"
    /// only one place is left, so the emoji is dropped whole, because half of a surrogate pair
    /// would be broken text.
    /// </summary>
    [Theory]
    [InlineData("typed", "abcdefgh", "abcde")]
    [InlineData("pasted", "abcdefgh", "abcde")]
    [InlineData("set by code", "abcdefgh", "abcde")]
    [InlineData("typed", "ab😀cd", "ab😀c")]
    [InlineData("typed", "abcd😀", "abcd")]
    public void Character_limit_cuts_whatever_way_the_text_arrives(string how, string input, string expected)
    {
        var form = new Form(limit: 5);
        form.Focus();
        switch (how)
        {
            case "typed": form.Type(input); break;
            case "pasted":
                ((RecordingHostServices)form.Host.Services).Clipboard = input;
                form.Host.KeyDown(Key.RightControl);
                form.Host.PressKey(Key.V);
                break;
            case "set by code": form.Email.Text = input; break;
        }

        Assert.Equal(expected, form.Email.Text);
    }

    [Fact]
    public void A_password_shows_a_mask_and_the_placeholder_only_while_empty()
    {
        var form = new Form(password: true);
        Assert.True(form.Email.PlaceholderLabel!.Enabled);
        Assert.Equal("e-mail", form.Email.PlaceholderLabel.Text);

        form.Focus();
        form.Type("s3cr3t");

        Assert.Equal("s3cr3t", form.Email.Text);
        // The mask has one '*' for each character, while Text keeps the real value.
        Assert.Equal("******", form.Email.DisplayText);
        Assert.Equal("******", form.Email.TextLabel!.Text);
        Assert.False(form.Email.PlaceholderLabel.Enabled);
        form.Screen.Ui.Layout();
        // A disabled label must also leave the draw list, or the placeholder would show through
        // the mask.
        Assert.DoesNotContain(form.Email.PlaceholderLabel, form.Screen.Ui.DrawList);
    }

    [Fact]
    public void Enter_submits_the_text_and_lets_go_of_the_focus()
    {
        var form = new Form();
        var submitted = new List<string>();
        form.Email.OnSubmit += submitted.Add;
        form.Focus();
        form.Type("me@x.org");
        form.Host.PressKey(Key.Enter);

        Assert.Equal(new[] { "me@x.org" }, submitted);
        Assert.False(form.Email.IsFocused);
    }

    [Fact]
    public void The_caret_blinks_while_focused_and_sits_after_the_text()
    {
        var form = new Form();
        Assert.False(form.Email.CaretVisible);
        form.Focus();
        Assert.True(form.Email.CaretVisible);
        // After 0.6 s the caret is in the hidden part of its blink; typing then has to bring it
        // back at once, so that it can be seen while text goes in.
        form.Host.RunSeconds(0.6f);
        Assert.False(form.Email.CaretVisible);
        form.Type("abc");
        Assert.True(form.Email.CaretVisible);

        form.Screen.Ui.Layout();
        var label = form.Email.TextLabel!;
        var line = label.Lines[0];
        var caret = form.Email.CaretRect;
        // The caret stands at the line's start plus the width of the text before it.
        Assert.Equal(line.Position.X + TextMeasure.Approximate("abc", label.ScreenFontSize), caret.X, 3);
        Assert.Equal(label.ScreenLineHeight, caret.Height, 3);
    }

    // Keys of one frame: "Left", "S+Left" (with Shift), "C+A" (with Control), or typed text in quotes.
    static void Press(Form form, string keys)
    {
        // Strokes are split at spaces, so quoted text cannot contain one.
        foreach (var stroke in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (stroke.StartsWith('\''))
            {
                form.Type(stroke.Trim('\''));
                continue;
            }
            var parts = stroke.Split('+');
            // "S" before the plus means Shift and any other prefix means Control; a stroke without
            // a plus has no modifier.
            var modifier = parts.Length == 2 ? (parts[0] == "S" ? Key.LeftShift : Key.LeftControl) : Key.None;
            var key = Enum.Parse<Key>(parts[^1]);
            if (modifier != Key.None) form.Host.KeyDown(modifier);
            form.Host.PressKey(key);
            // The extra step runs a frame with the modifier up, so the next stroke is not read as
            // still modified.
            if (modifier != Key.None) { form.Host.KeyUp(modifier); form.Host.Step(); }
        }
    }

    /// <summary>
    /// Each script starts with "abcd" and the caret at 4. "S+Left S+Left Left" ends at 2, not 1,
    /// because a plain Left with a selection only drops it and goes to its left edge. In "Home
    /// S+End S+Left" the selection stays anchored at 0 and its moving end steps back from 4 to 3,
    /// leaving "abc".
    /// </summary>
    [Theory]
    [InlineData("Left Left 'X'", "abXcd", 3, "")]
    [InlineData("Home 'X'", "Xabcd", 1, "")]
    [InlineData("Home Right Delete", "acd", 1, "")]
    [InlineData("Left Backspace", "abd", 2, "")]
    [InlineData("S+Left S+Left", "abcd", 2, "cd")]
    [InlineData("S+Left S+Left 'Z'", "abZ", 3, "")]
    [InlineData("S+Left S+Left Backspace", "ab", 2, "")]
    [InlineData("S+Home Delete", "", 0, "")]
    [InlineData("C+A 'new'", "new", 3, "")]
    [InlineData("S+Left S+Left Left", "abcd", 2, "")]
    [InlineData("Home S+End S+Left", "abcd", 3, "abc")]
    public void The_caret_moves_selects_and_edits_in_place(string keys, string text, int caret, string selected)
    {
        var form = new Form();
        form.Focus();
        form.Type("abcd");

        Press(form, keys);

        Assert.Equal((text, caret, selected), (form.Email.Text, form.Email.CaretIndex, form.Email.SelectedText));
    }

    [Fact]
    public void Copy_and_cut_take_the_selection_to_the_clipboard_and_paste_puts_it_at_the_caret()
    {
        var form = new Form();
        form.Focus();
        form.Type("hello world");
        var clipboard = (RecordingHostServices)form.Host.Services;

        form.Email.Select(0, 5);
        // End drops the selection first; otherwise the paste would replace "hello" with itself.
        Press(form, "C+C End C+V");
        Assert.Equal(("hello", "hello worldhello"), (clipboard.Clipboard, form.Email.Text));

        // The second argument is a length: 6 characters from index 5 of "hello worldhello" are "
        // world".
        form.Email.Select(5, 6);
        Press(form, "C+X");
        Assert.Equal((" world", "hellohello"), (clipboard.Clipboard, form.Email.Text));
    }

    [Fact]
    public void A_password_is_never_copied_out_and_the_caret_sits_after_the_masked_characters_before_it()
    {
        var form = new Form(password: true);
        form.Focus();
        form.Type("secret");
        var clipboard = (RecordingHostServices)form.Host.Services;
        clipboard.Clipboard = "before";

        Press(form, "C+A C+C C+X");
        // Cut must leave the text alone as well as the clipboard, or the password would be lost
        // without a copy.
        Assert.Equal(("before", "secret"), (clipboard.Clipboard, form.Email.Text));

        Press(form, "End Left Left");
        form.Screen.Ui.Layout();
        var line = form.Email.TextLabel!.Lines[0];
        // Two steps back from 6 leave the caret at 4, so its offset is measured over four mask
        // characters and not over "secr", whose width could differ with another measurer.
        Assert.Equal(line.Position.X + TextMeasure.Approximate("****", form.Email.TextLabel.ScreenFontSize), form.Email.CaretRect.X, 3);
    }

    [Fact]
    public void A_click_inside_the_text_puts_the_caret_between_the_characters_nearest_to_it()
    {
        var form = new Form();
        form.Focus();
        form.Type("abcdef");
        form.Screen.Ui.Layout();
        var line = form.Email.TextLabel!.Lines[0];
        float size = form.Email.TextLabel.ScreenFontSize;
        var centre = form.Screen.CentreOf(form.Email);

        // A little right of the middle of 'c' (the third character): after it.
        form.Host.Tap(new Vector2(line.Position.X + TextMeasure.Approximate("ab", size) + TextMeasure.Approximate("c", size) * 0.6f, centre.Y));
        // 0.6 of the way across 'c' is nearer to its right edge, so the caret goes to 3; short of
        // the middle it would be 2.
        Assert.Equal(3, form.Email.CaretIndex);
        form.Type("X");
        Assert.Equal("abcXdef", form.Email.Text);

        // Past the end of the text: at the end.
        form.Host.Tap(new Vector2(line.Position.X + TextMeasure.Approximate("abcXdef", size) + 40, centre.Y));
        // A tap beyond the last character is held to the text's length, here 7.
        Assert.Equal(7, form.Email.CaretIndex);
    }
}
