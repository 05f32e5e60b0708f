using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Tells the camera follow on this object when the screen turns between portrait and landscape, and moves
/// the streak counter to where it stays clear of the score in each.
/// </summary>
public class ViewOrientationFit : Component
{
    /// <summary>The streak counter's holder, a child of the camera.</summary>
    public Transform? streakHolder;
    /// <summary>Where the holder sits in front of the camera in portrait and in landscape.</summary>
    public Vector3 portraitStreakPosition = new(1.5f, 5, 10);
    public Vector3 landscapeStreakPosition = new(7.5f, -1f, 10); // low enough that the counter and its sparkles clear the level bar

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
        if (orientation == shown) return;
        shown = orientation;
        follow?.OnOrientationChanged(orientation);
        if (streakHolder is not null) streakHolder.LocalPosition = orientation == 1 ? portraitStreakPosition : landscapeStreakPosition;
    }
}
