namespace Skyhop.Engine;

/// <summary>Base of the UI components. Each sits on an object that has a <see cref="UiRect"/>; one is added when missing.</summary>
public abstract class UiComponent : Component
{
    UiRect? rect;

    /// <summary>The rectangle of this component's object.</summary>
    public UiRect Rect
    {
        get
        {
            if (rect is null || rect.IsDestroyed || rect.GameObject != GameObject)
                rect = GameObject.GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();
            return rect;
        }
    }

    /// <summary>The rectangle on screen as of the last layout pass.</summary>
    public Rect ScreenRect => Rect.ScreenRect;

    protected internal override void Awake() => _ = Rect;
}
