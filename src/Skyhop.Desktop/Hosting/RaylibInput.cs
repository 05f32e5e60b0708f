using System.Numerics;
using System.Text;
using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop;

/// <summary>
/// Turns Raylib's mouse, touch and keyboard state into the engine's input reports. Call
/// <see cref="Collect"/> after every poll of the window's events: the host polls many times
/// between frames, so a click shorter than a frame is seen as a press and a release.
/// </summary>
/// <remarks>
/// Keys come from Raylib's queue of presses, so a tap inside one poll still counts. The mouse has no
/// such queue: Raylib keeps only the button's state and compares it with the state before the poll,
/// so a press and a release that land in the same poll (a synthetic click, a touchpad tap) leave no
/// trace. Polls are about a millisecond apart while a frame waits; the gap is the frame's own work.
/// </remarks>
public sealed class RaylibInput
{
    static readonly (Key Engine, KeyboardKey Raylib)[] Keys = BuildKeyTable();
    static readonly Dictionary<KeyboardKey, Key> ToEngine = BuildReverse();
    Vector2 lastPointer = new(float.NaN);

    public void Collect(InputState input)
    {
        var pointer = Raylib.GetMousePosition();
        if (pointer != lastPointer)
        {
            input.ReportPointerMove(pointer);
            lastPointer = pointer;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.ReportPointerDown(pointer);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.ReportPointerUp(pointer);

        // Presses come from the queue, which keeps a key pressed and let go within one poll.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (!ToEngine.TryGetValue((KeyboardKey)code, out var key)) continue;
            input.ReportKeyDown(key);
            if (!Raylib.IsKeyDown((KeyboardKey)code)) input.ReportKeyUp(key);
        }
        foreach (var (key, raylibKey) in Keys)
            if (Raylib.IsKeyReleased(raylibKey)) input.ReportKeyUp(key);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) ReportCharacter(input, c);
    }

    /// <summary>
    /// Reports a typed code point as its UTF-16 characters (two for one beyond the first plane); a value that is no
    /// character (a lone surrogate, past U+10FFFF, negative) is dropped. Makes no string.
    /// </summary>
    public static void ReportCharacter(InputState input, int codePoint)
    {
        if (!Rune.TryCreate(codePoint, out var rune)) return;
        Span<char> units = stackalloc char[2];
        int count = rune.EncodeToUtf16(units);
        for (int i = 0; i < count; i++) input.ReportText(units[i]);
    }

    /// <summary>The Raylib key of an engine key; <see cref="KeyboardKey.Null"/> when it has none.</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (engine, raylib) in Keys)
            if (engine == key) return raylib;
        return KeyboardKey.Null;
    }

    static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        };
        for (int i = 0; i < 26; i++) table.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) table.Add((Key.D0 + i, KeyboardKey.Zero + i));
        // The keypad's Enter submits like the main one.
        table.Add((Key.Enter, KeyboardKey.KpEnter));
        return table.ToArray();
    }

    static Dictionary<KeyboardKey, Key> BuildReverse()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        foreach (var (engine, raylib) in Keys) map[raylib] = engine;
        return map;
    }
}
