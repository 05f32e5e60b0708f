using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// A control that clicks when the pointer goes up over the button that took the press. While pressed
/// with the pointer over it, it shrinks to <see cref="PressedScale"/>. Listeners that are methods of
/// components follow the copy when the button's tree is instantiated.
/// </summary>
public class Button : UiControl
{
    /// <summary>The scale of a button while it is held down.</summary>
    public const float PressedScale = 0.95f;

    /// <summary>Raised on every click, listeners in the order they were added.</summary>
    public event Action? OnClick;

    /// <summary>The image that shows the button.</summary>
    public Image? TargetGraphic { get; set; }

    /// <summary>Runs the click: the listeners, in order. Derived buttons add to it.</summary>
    public virtual void Click() => OnClick?.Invoke();

    public void RemoveAllClickListeners() => OnClick = null;

    private protected override void OnPointerDown(Vector2 point) => Rect.pressScale = PressedScale;

    private protected override void OnPointerHeld(Vector2 point, bool over) => Rect.pressScale = over ? PressedScale : 1f;

    private protected override void OnPointerUp(Vector2 point, bool over)
    {
        Rect.pressScale = 1f;
        if (over) Click();
    }

    private protected override void OnPressCancelled() => Rect.pressScale = 1f;
}
