using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Keeps the camera beside the character along the run and the side axis, never following its height, and sizes
/// the view to the screen's orientation.
/// </summary>
public class CameraScript : Component
{
    public const float PortraitSize = 13;
    public const float LandscapeSize = 10;

    public static CameraScript? instance;

    /// <summary>The camera whose size follows the screen orientation.</summary>
    public Camera? camera;
    GameObject? player;
    Vector3 offset;
    float _fixedY;
    bool followSet;

    internal Vector3 Offset => offset;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // The offset is taken from the character's start, which it keeps while it waits parked out of view
    // on the home screen.
    protected override void OnEnable()
    {
        if (followSet) return;
        var character = Player.instance;
        Vector3 start;
        if (character is not null && !character.IsDestroyed) start = character.StartPosition;
        else
        {
            var found = GameObject.FindGameObjectsWithTag("Player");
            if (found.Count == 0) return;
            start = found[0].Transform.LocalPosition;
        }
        followSet = true;
        _fixedY = Transform.LocalPosition.Y;
        offset = Transform.LocalPosition - start;
    }

    protected override void LateUpdate()
    {
        if (!followSet) return;
        player ??= Player.instance?.GameObject ?? FirstTagged("Player");
        if (player is null) return;
        var target = player.Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(target.X + offset.X, Transform.LocalPosition.Y, target.Z + offset.Z);
    }

    static GameObject? FirstTagged(string tag)
    {
        var found = GameObject.FindGameObjectsWithTag(tag);
        return found.Count == 0 ? null : found[0];
    }

    /// <summary>1 for portrait, 0 for landscape: the orthographic size becomes 13 or 10.</summary>
    public void OnOrientationChanged(int curOrientation)
    {
        if (camera is not null) camera.OrthographicSize = curOrientation == 1 ? PortraitSize : LandscapeSize;
    }
}
