using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Keeps the camera beside the character along the run and the side axis, never following its height.</summary>
public class CameraScript : Component
{
    public static CameraScript? instance;

    /// <summary>The camera whose size follows the screen orientation.</summary>
    public Camera? camera;
    GameObject? player;
    Vector3 offset;
    bool followSet;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // The first enable comes before the character parks itself out of view, so the offset is taken
    // from the character's place in the scene; the camera is therefore built before the character.
    protected override void OnEnable()
    {
        if (followSet) return;
        var found = GameObject.FindGameObjectsWithTag("Player");
        if (found.Count == 0) return;
        followSet = true;
        player = found[0];
        offset = Transform.LocalPosition - player.Transform.LocalPosition;
    }

    protected override void LateUpdate()
    {
        if (player is null) return;
        var target = player.Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(target.X + offset.X, Transform.LocalPosition.Y, target.Z + offset.Z);
    }

    /// <summary>1 for portrait, 0 for landscape.</summary>
    public void OnOrientationChanged(int curOrientation)
    {
        if (camera is not null) camera.OrthographicSize = curOrientation == 1 ? 13 : 10;
    }
}
