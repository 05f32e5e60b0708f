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

    public void ReportPointerDown(Vector2 position) { pointerNow = position; pointerHeldNow = true; pointerDownEvent = true; }
    public void ReportPointerUp(Vector2 position) { pointerNow = position; pointerHeldNow = false; pointerUpEvent = true; }
    public void ReportPointerMove(Vector2 position) => pointerNow = position;
    public void ReportKeyDown(Key key) { keyHeld[(int)key] = true; keyDownEvent[(int)key] = true; }
    public void ReportKeyUp(Key key) { keyHeld[(int)key] = false; keyUpEvent[(int)key] = true; }
    /// <summary>A character typed (for text fields).</summary>
    public void ReportText(char c) => typedEvents.Append(c);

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
