using System.Numerics;

namespace Skyhop.Engine;

/// <summary>What kind of report a host made to the input.</summary>
public enum InputEventKind { PointerDown, PointerUp, PointerMove, KeyDown, KeyUp, Text }

/// <summary>One input report as the host made it: a pointer change with its position, a key, or a typed character.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None, char Text = '\0');

/// <summary>Hears every input report as it arrives (a session recorder listens here).</summary>
public interface IInputTap
{
    void Reported(in InputEvent report);
}
