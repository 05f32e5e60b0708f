/*
 * Checks the camera's conversions between world points and screen pixels for both projections, and
 * which camera Camera.Main returns. The constructor sets a 540 by 960 screen, on which all
 * expected pixels depend; y is 0 at the top edge and grows downward. Results are compared through
 * the tolerant Near comparer.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Presentation;

public class CameraTests
{
    public CameraTests() => _ = new HeadlessHost(options: new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });

    /// <summary>
    /// Both the orthographic size and the field of view are always set, and the flag decides which
    /// of them counts.
    /// </summary>
    static Camera NewCamera(bool orthographic, Vector3 position, Vector3 euler)
    {
        var camera = new GameObject("cam").AddComponent<Camera>(c =>
        {
            c.Orthographic = orthographic;
            c.OrthographicSize = 13f;
            c.FieldOfView = 60f;
        });
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        return camera;
    }

    [Fact]
    public void OrthographicSizeIsHalfTheVisibleHeight()
    {
        var camera = NewCamera(true, new Vector3(0, 2, -10), Vector3.Zero);
        // 13 units above the camera's axis is the top edge; 13 below is the bottom; the centre of the view is its axis.
        Assert.Equal(new Vector2(270, 0), camera.WorldToScreen(new Vector3(0, 15, 0)), Near);
        // The three points lie at different depths, z = 0, 5 and 30, because depth must not shift
        // a point in an orthographic view.
        Assert.Equal(new Vector2(270, 960), camera.WorldToScreen(new Vector3(0, -11, 5)), Near);
        Assert.Equal(new Vector2(270, 480), camera.WorldToScreen(new Vector3(0, 2, 30)), Near);
        // The width follows the aspect: 26 × 540 / 960 = 14.625 units, so x = +7.3125 is the right edge.
        Assert.Equal(new Vector2(540, 480), camera.WorldToScreen(new Vector3(7.3125f, 2, 0)), Near);
    }

    /// <summary>
    /// Each row gives the projection, camera position, camera angles, screen pixel and depth. The
    /// rows include tilted and turned cameras, a corner pixel and the exact centre.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector2, float> RoundTrips => new()
    {
        { true, new Vector3(0, 10, -20), new Vector3(30, 0, 0), new Vector2(100, 200), 15f },
        { true, new Vector3(5, 3, 1), new Vector3(10, 90, 0), new Vector2(540, 960), 2f },
        { false, new Vector3(0, 10, -20), new Vector3(30, 45, 0), new Vector2(100, 200), 15f },
        { false, new Vector3(-3, 0, 4), Vector3.Zero, new Vector2(270, 480), 0.5f },
    };

    [Theory, MemberData(nameof(RoundTrips))]
    public void ScreenToWorldAndBackReturnsThePoint(bool orthographic, Vector3 position, Vector3 euler, Vector2 screen, float depth)
    {
        var camera = NewCamera(orthographic, position, euler);
        var world = camera.ScreenToWorld(screen, depth);
        // The Z of the screen point is the depth, so the round trip must restore it too. This
        // shows that the two conversions agree; the other tests fix the actual pixels.
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(screen, new Vector2(back.X, back.Y), Near);
        Assert.Equal(depth, back.Z, 3);
    }

    [Fact]
    public void PerspectiveViewWidensWithDepth()
    {
        var camera = NewCamera(false, Vector3.Zero, Vector3.Zero);
        // Half of the 60 degree field of view is 30 degrees, so this height is the top edge at
        // depth 10. At depth 20 the view is twice as tall, so the point lies only half of 480
        // above the centre, at 240.
        float halfHeightAt10 = 10f * MathF.Tan(30f * Mathf.Deg2Rad);
        Assert.Equal(0f, camera.WorldToScreen(new Vector3(0, halfHeightAt10, 10)).Y, 2);
        Assert.Equal(240f, camera.WorldToScreen(new Vector3(0, halfHeightAt10, 20)).Y, 2);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCameraElseTheFirst()
    {
        var other = NewCamera(true, Vector3.Zero, Vector3.Zero);
        Assert.Same(other, Camera.Main);
        var main = NewCamera(true, Vector3.Zero, Vector3.Zero);
        // The tag beats creation order: without it the older camera would still be chosen.
        main.Tag = Camera.MainCameraTag;
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(other, Camera.Main);
        // A camera on an inactive object is passed over like a disabled one, which leaves none,
        // and the result is null instead of an exception.
        other.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    static readonly IEqualityComparer<Vector2> Near = new NearComparer();

    sealed class NearComparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        /// <summary>
        /// Points that count as equal must share a hash code, and with a tolerance no hash of the
        /// coordinates can promise that, so it is constant.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
