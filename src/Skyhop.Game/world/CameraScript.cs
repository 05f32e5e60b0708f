using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Keeps the camera beside the character along the run and the side axis, and sizes the view to the screen's
/// orientation. Height is followed only above a dead zone over the run's start, smoothly and no faster than a
/// limit, so ordinary jumps leave the view still while trampolines and high climbs stay in view; the camera never
/// goes below where it started.
/// </summary>
public class CameraScript : Component
{
    public const float PortraitSize = 13;
    public const float LandscapeSize = 10;

    /// <summary>How far above its start the character may rise before the camera follows.</summary>
    public const float HeightDeadZone = 5;
    /// <summary>How quickly the camera closes the gap to the height it follows (share per second, exponential).</summary>
    public const float HeightFollowRate = 4;
    /// <summary>The camera never rises or sinks faster than this, in units per second.</summary>
    public const float HeightFollowMaxSpeed = 18;

    public static CameraScript? instance;

    /// <summary>The camera whose size follows the screen orientation.</summary>
    public Camera? camera;
    GameObject? player;
    Vector3 offset;
    float _fixedY;
    float startY;
    float raised;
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
        startY = start.Y;
        offset = Transform.LocalPosition - start;
    }

    protected override void LateUpdate()
    {
        if (!followSet) return;
        player ??= Player.instance?.GameObject ?? FirstTagged("Player");
        if (player is null) return;
        var target = player.Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(target.X + offset.X, _fixedY + FollowHeight(HeightOf(player, target.Y)), target.Z + offset.Z);
    }

    // The height the character is drawn at: between its last two physics steps, so the view rises as smoothly as it.
    static float HeightOf(GameObject player, float y)
    {
        var body = Player.instance is { } character && character.GameObject == player ? character.Body : player.GetComponent<Rigidbody>();
        return body is null ? y : y + body.RenderOffset.Y;
    }

    float FollowHeight(float characterY)
    {
        float wanted = MathF.Max(0, characterY - startY - HeightDeadZone);
        float dt = Time.DeltaTime;
        float step = (wanted - raised) * (1 - MathF.Exp(-HeightFollowRate * dt));
        float limit = HeightFollowMaxSpeed * dt;
        raised += Math.Clamp(step, -limit, limit);
        return raised;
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
