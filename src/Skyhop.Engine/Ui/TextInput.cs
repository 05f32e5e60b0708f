using System.Numerics;
using System.Text;

namespace Skyhop.Engine;

/// <summary>
/// A one-line text field. A click focuses it and puts the caret at the click; while focused it takes typed text at the caret, Left,
/// Right, Home and End (with Shift they select), Ctrl+A (selects all), Backspace and Delete (the
/// selection, else one character; Backspace repeats while held), Ctrl+C, Ctrl+X and Ctrl+V (the
/// clipboard; a password is never copied out) and Enter (submits and lets go of the focus). Typing
/// or pasting replaces the selection. It shows its text, or '*' per character for a password, in
/// <see cref="TextLabel"/>, and <see cref="PlaceholderLabel"/> while empty. The host draws the caret
/// from <see cref="CaretVisible"/> and <see cref="CaretRect"/>, and the selection from <see cref="SelectionRect"/>.
/// </summary>
public sealed class TextInput : UiControl
{
    /// <summary>Seconds Backspace is held before it repeats.</summary>
    public const float BackspaceRepeatDelay = 0.5f;
    /// <summary>Seconds between repeats while Backspace stays held.</summary>
    public const float BackspaceRepeatInterval = 0.05f;
    /// <summary>The caret shows for the first half of every period of this many seconds.</summary>
    public const float CaretBlinkPeriod = 1f;
    public const char MaskCharacter = '*';

    string text = "";
    string placeholder = "";
    string display = "";
    bool isPassword;
    int characterLimit;
    Label? textLabel, placeholderLabel;
    float backspaceHeld, nextRepeat;
    float caretSince;
    // The caret and the other end of the selection, as character indices into the text (equal: nothing selected).
    int caret, anchor;

    public string Text { get => text; set => SetText(value, notify: true); }

    public string Placeholder
    {
        get => placeholder;
        set { placeholder = value ?? ""; Refresh(); }
    }

    public bool IsPassword
    {
        get => isPassword;
        set { isPassword = value; Refresh(); }
    }

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set { characterLimit = Math.Max(0, value); SetText(text, notify: true); }
    }

    public Label? TextLabel
    {
        get => textLabel;
        set { textLabel = value; Refresh(); }
    }

    public Label? PlaceholderLabel
    {
        get => placeholderLabel;
        set { placeholderLabel = value; Refresh(); }
    }

    /// <summary>What the text label shows: the text, or a mask of the same length for a password.</summary>
    public string DisplayText => display;

    public bool IsFocused => Runtime.Current.Ui.FocusedInput == this;

    /// <summary>Raised when the text changes, with the new text.</summary>
    public event Action<string>? OnValueChanged;

    /// <summary>Raised when Enter is pressed while focused, with the text.</summary>
    public event Action<string>? OnSubmit;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void Focus()
    {
        if (!IsActiveAndEnabled) return;
        Runtime.Current.Ui.SetFocus(this);
        caretSince = Time.UnscaledTime;
    }

    public void Blur()
    {
        if (IsFocused) Runtime.Current.Ui.SetFocus(null);
    }

    // ---- caret and selection ----

    /// <summary>Where typed text goes, 0 to the text's length; setting it clears the selection.</summary>
    public int CaretIndex
    {
        get => caret;
        set { caret = anchor = Math.Clamp(value, 0, text.Length); caretSince = Time.UnscaledTime; }
    }

    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionLength => Math.Abs(caret - anchor);
    public string SelectedText => text.Substring(SelectionStart, SelectionLength);

    /// <summary>Selects characters <paramref name="start"/> to <paramref name="start"/> + <paramref name="length"/>, the caret at the end.</summary>
    public void Select(int start, int length)
    {
        anchor = Math.Clamp(start, 0, text.Length);
        caret = Math.Clamp(start + length, 0, text.Length);
    }

    public void SelectAll() => Select(0, text.Length);

    /// <summary>True while focused in the visible half of the blink (always right after an edit).</summary>
    public bool CaretVisible => IsFocused && Mathf.Repeat(Time.UnscaledTime - caretSince, CaretBlinkPeriod) < CaretBlinkPeriod * 0.5f;

    /// <summary>Where to draw the caret, in screen pixels: after the text label's last line, one line high.</summary>
    public Rect CaretRect
    {
        get
        {
            if (textLabel is null || textLabel.Lines.Length == 0)
            {
                var own = Rect.ScreenRect;
                return new Rect(own.X, own.Y, 2f, own.Height);
            }
            var last = textLabel.Lines[^1];
            float height = textLabel.ScreenLineHeight;
            return new Rect(last.Position.X + OffsetOf(caret), last.Position.Y, MathF.Max(1f, height * 0.08f), height);
        }
    }

    /// <summary>The selected characters' box in screen pixels; empty when nothing is selected.</summary>
    public Rect SelectionRect
    {
        get
        {
            if (SelectionLength == 0 || textLabel is null || textLabel.Lines.Length == 0) return default;
            var line = textLabel.Lines[0];
            float left = OffsetOf(SelectionStart), right = OffsetOf(SelectionStart + SelectionLength);
            return new Rect(line.Position.X + left, line.Position.Y, right - left, textLabel.ScreenLineHeight);
        }
    }

    /// <summary>Pixels from the text's start to character <paramref name="index"/> as shown.</summary>
    public float OffsetOf(int index) =>
        textLabel is null ? 0f : TextMeasure.Width(display.AsSpan(0, Math.Clamp(index, 0, display.Length)), textLabel.ScreenFontSize);

    // ---- editing ----

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == text) return;
        text = value;
        caret = anchor = text.Length;
        Refresh();
        if (notify) OnValueChanged?.Invoke(text);
    }

    void Refresh()
    {
        display = isPassword ? new string(MaskCharacter, text.Length) : text;
        if (textLabel is not null) textLabel.Text = display;
        if (placeholderLabel is not null)
        {
            placeholderLabel.Text = placeholder;
            placeholderLabel.Enabled = text.Length == 0;
        }
    }

    /// <summary>Applies this frame's keys; called by the UI system while the field is focused.</summary>
    internal void HandleKeys(InputState input, float unscaledDelta)
    {
        var edited = text;
        int editCaret = caret, editAnchor = anchor;
        bool control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);

        if (control && input.GetKeyDown(Key.A)) { editAnchor = 0; editCaret = edited.Length; }
        if (control && (input.GetKeyDown(Key.C) || input.GetKeyDown(Key.X)) && editCaret != editAnchor && !isPassword)
        {
            Application.Clipboard = edited.Substring(Math.Min(editCaret, editAnchor), Math.Abs(editCaret - editAnchor));
            if (input.GetKeyDown(Key.X)) edited = Replace(edited, ref editCaret, ref editAnchor, "");
        }
        if (input.TypedText.Length > 0) edited = Replace(edited, ref editCaret, ref editAnchor, input.TypedText);
        if (control && input.GetKeyDown(Key.V)) edited = Replace(edited, ref editCaret, ref editAnchor, Application.Clipboard);

        if (input.GetKeyDown(Key.Left)) Move(edited, ref editCaret, ref editAnchor, Step(edited, editCaret, -1), shift, Math.Min(editCaret, editAnchor));
        if (input.GetKeyDown(Key.Right)) Move(edited, ref editCaret, ref editAnchor, Step(edited, editCaret, +1), shift, Math.Max(editCaret, editAnchor));
        if (input.GetKeyDown(Key.Home)) Move(edited, ref editCaret, ref editAnchor, 0, shift, 0);
        if (input.GetKeyDown(Key.End)) Move(edited, ref editCaret, ref editAnchor, edited.Length, shift, edited.Length);

        if (input.GetKeyDown(Key.Delete))
            edited = editCaret != editAnchor ? Replace(edited, ref editCaret, ref editAnchor, "") : DeleteAt(edited, editCaret, ref editCaret, ref editAnchor, forward: true);
        if (input.GetKeyDown(Key.Backspace))
        {
            edited = Backspace(edited, ref editCaret, ref editAnchor);
            backspaceHeld = 0f;
            nextRepeat = BackspaceRepeatDelay;
        }
        else if (input.GetKey(Key.Backspace))
        {
            backspaceHeld += unscaledDelta;
            // A small allowance, so that frame times summing to the delay repeat on that frame.
            while (backspaceHeld >= nextRepeat - 1e-4f)
            {
                edited = Backspace(edited, ref editCaret, ref editAnchor);
                nextRepeat += BackspaceRepeatInterval;
            }
        }

        bool moved = editCaret != caret || editAnchor != anchor;
        if (!ReferenceEquals(edited, text))
        {
            SetText(edited, notify: true);
            caret = Math.Clamp(editCaret, 0, text.Length);
            anchor = Math.Clamp(editAnchor, 0, text.Length);
            caretSince = Time.UnscaledTime;
        }
        else if (moved)
        {
            caret = editCaret;
            anchor = editAnchor;
            caretSince = Time.UnscaledTime;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            OnSubmit?.Invoke(text);
            Blur();
        }
    }

    // The caret moves to 'to'; without Shift a selection collapses to its near end ('collapse') instead.
    static void Move(string current, ref int caretAt, ref int anchorAt, int to, bool shift, int collapse)
    {
        if (shift) { caretAt = Math.Clamp(to, 0, current.Length); return; }
        caretAt = anchorAt = Math.Clamp(caretAt != anchorAt ? collapse : to, 0, current.Length);
    }

    // One character left or right, stepping over a surrogate pair whole.
    static int Step(string current, int from, int direction)
    {
        int to = Math.Clamp(from + direction, 0, current.Length);
        if (to > 0 && to < current.Length && char.IsLowSurrogate(current[to]) && char.IsHighSurrogate(current[to - 1])) to += direction;
        return Math.Clamp(to, 0, current.Length);
    }

    string Backspace(string current, ref int caretAt, ref int anchorAt) =>
        caretAt != anchorAt ? Replace(current, ref caretAt, ref anchorAt, "") : DeleteAt(current, caretAt, ref caretAt, ref anchorAt, forward: false);

    static string DeleteAt(string current, int at, ref int caretAt, ref int anchorAt, bool forward)
    {
        int from = forward ? at : Step(current, at, -1);
        int to = forward ? Step(current, at, +1) : at;
        if (to <= from) return current;
        caretAt = anchorAt = from;
        return current.Remove(from, to - from);
    }

    /// <summary>Puts the printable characters of <paramref name="added"/> in place of the selection, as far as the limit allows.</summary>
    string Replace(string current, ref int caretAt, ref int anchorAt, string? added)
    {
        int start = Math.Min(caretAt, anchorAt), length = Math.Abs(caretAt - anchorAt);
        var kept = length > 0 ? current.Remove(start, length) : current;
        var inserted = Printable(added ?? "", characterLimit > 0 ? characterLimit - kept.Length : int.MaxValue);
        if (length == 0 && inserted.Length == 0) return current;
        caretAt = anchorAt = start + inserted.Length;
        return kept.Insert(start, inserted);
    }

    /// <summary>The printable characters of a string, at most <paramref name="room"/> of them, never half a surrogate pair.</summary>
    static string Printable(string added, int room)
    {
        if (room <= 0 || added.Length == 0) return "";
        var sb = new StringBuilder(Math.Min(room, added.Length));
        for (int i = 0; i < added.Length && room > 0; i++)
        {
            char c = added[i];
            if (char.IsControl(c)) continue;
            if (char.IsHighSurrogate(c))
            {
                if (room < 2 || i + 1 >= added.Length || !char.IsLowSurrogate(added[i + 1])) break;
                sb.Append(c).Append(added[++i]);
                room -= 2;
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            sb.Append(c);
            room--;
        }
        return sb.ToString();
    }

    // ---- pointer ----

    private protected override void OnPointerUp(Vector2 point, bool over)
    {
        if (!over) return;
        Focus();
        CaretIndex = IndexAt(point.X);
    }

    /// <summary>The caret index nearest to a screen x: between the two characters whose middle lies on either side.</summary>
    public int IndexAt(float screenX)
    {
        if (textLabel is null || textLabel.Lines.Length == 0 || display.Length == 0) return text.Length;
        float x = screenX - textLabel.Lines[0].Position.X;
        for (int i = 0; i < display.Length; i++)
        {
            float left = OffsetOf(i), right = OffsetOf(i + 1);
            if (x < (left + right) * 0.5f)
                return i > 0 && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1]) ? i - 1 : i;
        }
        return text.Length;
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Blur();
    }
}
