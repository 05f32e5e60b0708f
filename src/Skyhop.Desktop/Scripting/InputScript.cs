using System.Globalization;
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>What one line of an input script does.</summary>
public enum ScriptVerb { Down, Up, Click, Key, Resize, Wait, Type }

/// <summary>One action of an input script, due at <see cref="Time"/> seconds from the start (or from the last wait met).</summary>
/// <param name="At">Where a press or release happens; null means the centre of the screen.</param>
/// <param name="Text">What a type action types; for a wait, nothing.</param>
/// <param name="Timeout">Seconds a wait holds the script before the run ends with an error.</param>
public sealed record ScriptAction(double Time, ScriptVerb Verb, int Line, string Name = "", Key Key = Key.None,
    int Width = 0, int Height = 0, Vector2? At = null, string Text = "", double Timeout = 0);

/// <summary>A line of an input script that cannot be read.</summary>
public sealed class InputScriptException(int line, string message) : Exception($"input script line {line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>
/// Reads input scripts: one action a line, "SECONDS down [X Y]", "SECONDS up [X Y]",
/// "SECONDS click OBJECTNAME", "SECONDS key NAME", "SECONDS resize W H", "SECONDS type TEXT",
/// "SECONDS wait OBJECTNAME [TIMEOUT]"; '#' starts a comment (a line of its own or after an action) and
/// blank lines are skipped. A wait holds the script until the object is on screen and can take a click;
/// the times of the lines after it count from the moment it was met. Between waits actions come out in
/// time order (lines with the same time keep theirs).
/// </summary>
public static class InputScript
{
    /// <summary>Seconds a wait holds the script when its line gives no timeout.</summary>
    public const double DefaultWaitSeconds = 30;

    public static IReadOnlyList<ScriptAction> Load(string path) => Parse(File.ReadAllText(path));

    public static IReadOnlyList<ScriptAction> Parse(string text)
    {
        var actions = new List<ScriptAction>();
        var segment = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // '#' starts a comment, on a line of its own or after an action.
            var line = lines[i];
            int comment = line.IndexOf('#');
            if (comment >= 0) line = line[..comment];
            line = line.Trim();
            if (line.Length == 0) continue;
            var action = ParseLine(line, i + 1);
            if (action.Verb != ScriptVerb.Wait)
            {
                segment.Add(action);
                continue;
            }
            // A wait stays where it was written: the lines before it play first, the lines after it count from it.
            actions.AddRange(segment.OrderBy(a => a.Time));
            segment.Clear();
            actions.Add(action);
        }
        // A stable sort: actions due at the same moment happen in the order they were written.
        actions.AddRange(segment.OrderBy(a => a.Time));
        return actions;
    }

    static ScriptAction ParseLine(string line, int number)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 2) throw new InputScriptException(number, $"expected 'SECONDS ACTION ...', got '{line}'.");
        if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time)
            || !double.IsFinite(time) || time < 0)
            throw new InputScriptException(number, $"'{words[0]}' is not a time in seconds.");

        var verb = words[1].ToLowerInvariant();
        switch (verb)
        {
            case "type":
                // The text is the rest of the line after the action word, spaces and all.
                int start = line.IndexOf(words[1], line.IndexOf(words[0], StringComparison.Ordinal) + words[0].Length, StringComparison.Ordinal) + words[1].Length;
                var typed = start < line.Length ? line[(start + 1)..] : "";
                if (typed.Length == 0) throw new InputScriptException(number, "'type' takes the text to type.");
                return new ScriptAction(time, ScriptVerb.Type, number, Text: typed);
            case "wait":
                if (words.Length is not (3 or 4)) throw new InputScriptException(number, "'wait' takes one object name and an optional timeout in seconds.");
                double timeout = DefaultWaitSeconds;
                if (words.Length == 4 && (!double.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out timeout)
                    || !double.IsFinite(timeout) || timeout <= 0))
                    throw new InputScriptException(number, $"'{words[3]}' is not a timeout in seconds.");
                return new ScriptAction(time, ScriptVerb.Wait, number, Name: words[2], Timeout: timeout);
            case "down" or "up":
                Vector2? at = null;
                if (words.Length == 4) at = new Vector2(Number(words[2], number), Number(words[3], number));
                else if (words.Length != 2) throw new InputScriptException(number, $"'{verb}' takes no arguments or 'X Y'.");
                return new ScriptAction(time, verb == "down" ? ScriptVerb.Down : ScriptVerb.Up, number, At: at);
            case "click":
                if (words.Length != 3) throw new InputScriptException(number, "'click' takes one object name.");
                return new ScriptAction(time, ScriptVerb.Click, number, Name: words[2]);
            case "key":
                if (words.Length != 3) throw new InputScriptException(number, "'key' takes one key name.");
                if (KeyNamed(words[2]) is not Key key)
                    throw new InputScriptException(number, $"'{words[2]}' is not a key (Space, Enter, A, D1, F1, ...).");
                return new ScriptAction(time, ScriptVerb.Key, number, Key: key);
            case "resize":
                if (words.Length != 4) throw new InputScriptException(number, "'resize' takes a width and a height.");
                int w = Side(words[2], number), h = Side(words[3], number);
                return new ScriptAction(time, ScriptVerb.Resize, number, Width: w, Height: h);
            default:
                throw new InputScriptException(number, $"unknown action '{words[1]}' (down, up, click, key, resize, type, wait).");
        }
    }

    // One key by its name, any case: Space, Enter, A…Z, D0…D9, F1…; no numbers and no lists of keys.
    static Key? KeyNamed(string word)
    {
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && string.Equals(key.ToString(), word, StringComparison.OrdinalIgnoreCase)) return key;
        return null;
    }

    static float Number(string word, int line) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new InputScriptException(line, $"'{word}' is not a number.");

    static int Side(string word, int line) =>
        int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var v)
        && v >= CommandLine.MinimumSide && v <= CommandLine.MaximumSide
            ? v : throw new InputScriptException(line, $"'{word}' is not a window side ({CommandLine.MinimumSide} to {CommandLine.MaximumSide}).");
}
