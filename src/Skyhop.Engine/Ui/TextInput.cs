using System.Numerics;
using System.Text;

namespace Skyhop.Engine;

/// <summary>
/// A one-line text field. A click focuses it; while focused it takes typed text, Backspace (repeating
/// while held), Ctrl+V (pastes the clipboard) and Enter (submits and lets go of the focus). It shows
/// its text, or '*' per character for a password, in <see cref="TextLabel"/>, and
/// <see cref="PlaceholderLabel"/> while empty. The host draws the caret from <see cref="CaretVisible"/>
/// and <see cref="CaretRect"/>.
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

    // ---- caret ----

    /// <summary>The caret sits after the last character.</summary>
    public int CaretIndex => text.Length;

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
            return new Rect(last.Position.X + last.Width, last.Position.Y, MathF.Max(1f, height * 0.08f), height);
        }
    }

    // ---- editing ----

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == text) return;
        text = value;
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
        if (input.TypedText.Length > 0) edited = Append(edited, input.TypedText);
        bool control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (control && input.GetKeyDown(Key.V)) edited = Append(edited, Application.Clipboard);

        if (input.GetKeyDown(Key.Backspace))
        {
            edited = DeleteLast(edited);
            backspaceHeld = 0f;
            nextRepeat = BackspaceRepeatDelay;
        }
        else if (input.GetKey(Key.Backspace))
        {
            backspaceHeld += unscaledDelta;
            // A small allowance, so that frame times summing to the delay repeat on that frame.
            while (backspaceHeld >= nextRepeat - 1e-4f)
            {
                edited = DeleteLast(edited);
                nextRepeat += BackspaceRepeatInterval;
            }
        }

        if (!ReferenceEquals(edited, text))
        {
            caretSince = Time.UnscaledTime;
            SetText(edited, notify: true);
        }
        if (input.GetKeyDown(Key.Enter))
        {
            OnSubmit?.Invoke(text);
            Blur();
        }
    }

    /// <summary>Adds the printable characters of a string, as far as the limit allows.</summary>
    string Append(string current, string? added)
    {
        if (string.IsNullOrEmpty(added)) return current;
        int room = characterLimit > 0 ? characterLimit - current.Length : int.MaxValue;
        if (room <= 0) return current;
        var sb = new StringBuilder(current, current.Length + Math.Min(room, added.Length));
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
            sb.Append(c);
            room--;
        }
        return sb.Length == current.Length ? current : sb.ToString();
    }

    static string DeleteLast(string current)
    {
        if (current.Length == 0) return current;
        int cut = current.Length >= 2 && char.IsLowSurrogate(current[^1]) && char.IsHighSurrogate(current[^2]) ? 2 : 1;
        return current[..^cut];
    }

    // ---- pointer ----

    private protected override void OnPointerUp(Vector2 point, bool over)
    {
        if (over) Focus();
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Blur();
    }
}
