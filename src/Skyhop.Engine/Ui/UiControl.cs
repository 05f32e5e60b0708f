using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// A UI component the pointer works: the graphics on its object and below it lead the pointer to it.
/// A press and a release over the same control make a click.
/// </summary>
public abstract class UiControl : UiComponent
{
    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer that went down on this control is held.</summary>
    public bool IsPressed { get; private set; }

    // The layout pass that found this control visible under interactable groups.
    internal int reachablePass;

    internal void BeginPress(Vector2 point)
    {
        IsPressed = true;
        OnPointerDown(point);
    }

    internal void EndPress(Vector2 point, bool over)
    {
        IsPressed = false;
        OnPointerUp(point, over);
    }

    internal void HoldPress(Vector2 point, bool over) => OnPointerHeld(point, over);

    internal void CancelPress()
    {
        if (!IsPressed) return;
        IsPressed = false;
        OnPressCancelled();
    }

    private protected virtual void OnPointerDown(Vector2 point) { }
    /// <summary>The held pointer moved or stayed; <paramref name="over"/> tells whether it is over this control.</summary>
    private protected virtual void OnPointerHeld(Vector2 point, bool over) { }
    /// <summary>The pointer went up; <paramref name="over"/> is true when over this control, which makes a click.</summary>
    private protected virtual void OnPointerUp(Vector2 point, bool over) { }
    private protected virtual void OnPressCancelled() { }
    /// <summary>Brings driven parts up to date before the layout pass places the children.</summary>
    internal virtual void BeforeChildLayout() { }

    protected internal override void OnDisable() => CancelPress();
    protected internal override void OnCloned()
    {
        IsPressed = false;
        reachablePass = 0;
    }
}
