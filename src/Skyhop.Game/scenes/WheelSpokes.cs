using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Draws the fortune wheel at the angle of its turning node: the disk picture turns, and each segment's
/// picture and amount move round with it (staying upright), so segment i lies under the pointer at angles 45·i to 45·i + 45.
/// </summary>
public class WheelSpokes : Component
{
    public Transform? rotationRoot;
    public Image? disk;
    /// <summary>Each segment's picture holder and amount holder, in the order of the segments.</summary>
    public UiRect[] pictures = [];
    public UiRect[] amounts = [];
    public float pictureRadius = 290;
    public float amountRadius = 180;
    float shownAngle = float.NaN;

    /// <summary>The turning node's angle about its forward axis, in degrees.</summary>
    public static float AngleOf(Transform t)
    {
        var q = t.LocalRotation;
        return 2f * MathF.Atan2(q.Z, q.W) * Mathf.Rad2Deg;
    }

    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    void Place()
    {
        if (rotationRoot is null) return;
        float angle = AngleOf(rotationRoot);
        if (angle == shownAngle) return;
        shownAngle = angle;
        if (disk is not null) disk.Rotation = angle;
        for (int i = 0; i < pictures.Length; i++) Put(pictures[i], i, pictureRadius, angle);
        for (int i = 0; i < amounts.Length; i++) Put(amounts[i], i, amountRadius, angle);
    }

    // A wheel turned by θ counterclockwise shows its angle φ (clockwise from the top) at φ − θ.
    static void Put(UiRect rect, int segment, float radius, float angle)
    {
        float phi = (45f * segment + 22.5f - angle) * Mathf.Deg2Rad;
        rect.AnchoredPosition = new Vector2(radius * MathF.Sin(phi), radius * MathF.Cos(phi));
    }
}
