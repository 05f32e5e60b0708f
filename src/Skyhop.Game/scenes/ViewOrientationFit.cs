using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Tells the camera follow on this object when the screen turns between portrait and landscape.</summary>
public class ViewOrientationFit : Component
{
    CameraScript? follow;
    int shown = -1;

    protected override void Awake()
    {
        follow = GetComponent<CameraScript>();
        Fit();
    }

    protected override void Update() => Fit();

    void Fit()
    {
        int orientation = Screen.Width < Screen.Height ? 1 : 0;
        if (follow is null || orientation == shown) return;
        shown = orientation;
        follow.OnOrientationChanged(orientation);
    }
}
