using System.Numerics;

namespace Skyhop.Engine;

/// <summary>Lays out the UI and routes the pointer to its controls.</summary>
public sealed class UiSystem
{
    internal UiSystem(Runtime runtime) { }

    /// <summary>True when an interactable control is under a screen point.</summary>
    public bool IsPointerOverControl(Vector2 point) => false;

    /// <summary>The screen point at the centre of a live, visible button with this object name.</summary>
    public bool TryGetClickPoint(string objectName, out Vector2 point)
    {
        point = default;
        return false;
    }

    /// <summary>Turns this frame's pointer events into presses and clicks.</summary>
    internal void ProcessInput(InputState input) { }
}
