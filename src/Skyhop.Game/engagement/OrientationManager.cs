using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Watches a layout rectangle and tells its listeners 1 when it turns taller than wide (portrait) and 0 otherwise.</summary>
public class OrientationManager : Component
{
    public readonly IntEvent OnOrientationChanged = new();
    /// <summary>The rectangle whose shape is the screen's orientation.</summary>
    public UiRect? rectTransform;
    int _oldOrientation = -1;
    Vector2 lastSize;

    public int CurrentOrientation => _oldOrientation;

    // The rectangle has its size from the first layout pass, which runs before the first frame's calls.
    protected override void Start() => SetOrientation();

    protected override void Update()
    {
        if (rectTransform is null || rectTransform.Size == lastSize) return;
        SetOrientation();
    }

    /// <summary>Compares the rectangle's shape with the last one told and tells the listeners when it turned.</summary>
    public void SetOrientation()
    {
        if (rectTransform is null) return;
        var size = rectTransform.Size;
        lastSize = size;
        int orientation = size.X < size.Y ? 1 : 0;
        if (orientation == _oldOrientation) return;
        Log.Debug("DIMENSION CHANGED!!!");
        _oldOrientation = orientation;
        OnOrientationChanged.Invoke(orientation);
    }
}
