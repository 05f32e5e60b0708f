using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Input as the host reports it between frames, latched at the start of each frame. A press and a
/// release that both arrive before one frame both count in that frame. Positions are in screen
/// pixels from the top-left corner.
/// </summary>
public sealed class InputState
{
    const int KeyCount = (int)Key.RightShift + 1;
    readonly bool[] keyHeld = new bool[KeyCount];
    readonly bool[] keyDownEvent = new bool[KeyCount];
    readonly bool[] keyUpEvent = new bool[KeyCount];
    readonly bool[] keyDown = new bool[KeyCount];
    readonly bool[] keyUp = new bool[KeyCount];
    readonly System.Text.StringBuilder typedEvents = new();
    bool pointerHeldNow, pointerDownEvent, pointerUpEvent;
    Vector2 pointerNow;

    // ---- reported by the host ----

    /// <summary>Hears every report (a session recorder); null when nobody listens.</summary>
    public IInputTap? Tap { get; set; }

    public void ReportPointerDown(Vector2 position)
    {
        pointerNow = position; pointerHeldNow = true; pointerDownEvent = true;
        Tap?.Reported(new InputEvent(InputEventKind.PointerDown, position));
    }

    public void ReportPointerUp(Vector2 position)
    {
        pointerNow = position; pointerHeldNow = false; pointerUpEvent = true;
        Tap?.Reported(new InputEvent(InputEventKind.PointerUp, position));
    }

    public void ReportPointerMove(Vector2 position)
    {
        pointerNow = position;
        Tap?.Reported(new InputEvent(InputEventKind.PointerMove, position));
    }

    public void ReportKeyDown(Key key)
    {
        keyHeld[(int)key] = true; keyDownEvent[(int)key] = true;
        Tap?.Reported(new InputEvent(InputEventKind.KeyDown, Key: key));
    }

    public void ReportKeyUp(Key key)
    {
        keyHeld[(int)key] = false; keyUpEvent[(int)key] = true;
        Tap?.Reported(new InputEvent(InputEventKind.KeyUp, Key: key));
    }

    /// <summary>A character typed (for text fields).</summary>
    public void ReportText(char c)
    {
        typedEvents.Append(c);
        Tap?.Reported(new InputEvent(InputEventKind.Text, Text: c));
    }

    /// <summary>Makes the report an event describes (a replay feeds recorded events back through here).</summary>
    public void Report(in InputEvent report)
    {
        switch (report.Kind)
        {
            case InputEventKind.PointerDown: ReportPointerDown(report.Position); break;
            case InputEventKind.PointerUp: ReportPointerUp(report.Position); break;
            case InputEventKind.PointerMove: ReportPointerMove(report.Position); break;
            case InputEventKind.KeyDown: ReportKeyDown(report.Key); break;
            case InputEventKind.KeyUp: ReportKeyUp(report.Key); break;
            case InputEventKind.Text: ReportText(report.Text); break;
        }
    }

    // ---- read by the game during a frame ----

    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    public bool PointerHeld { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Text typed since the last frame.</summary>
    public string TypedText { get; private set; } = "";
    public bool GetKey(Key key) => keyHeld[(int)key];
    public bool GetKeyDown(Key key) => keyDown[(int)key];
    public bool GetKeyUp(Key key) => keyUp[(int)key];

    internal void BeginFrame()
    {
        PointerWentDown = pointerDownEvent;
        PointerWentUp = pointerUpEvent;
        PointerHeld = pointerHeldNow;
        PointerPosition = pointerNow;
        pointerDownEvent = pointerUpEvent = false;
        for (int i = 0; i < KeyCount; i++)
        {
            keyDown[i] = keyDownEvent[i];
            keyUp[i] = keyUpEvent[i];
            keyDownEvent[i] = keyUpEvent[i] = false;
        }
        if (typedEvents.Length > 0) { TypedText = typedEvents.ToString(); typedEvents.Clear(); }
        else if (TypedText.Length > 0) TypedText = "";
    }
}
