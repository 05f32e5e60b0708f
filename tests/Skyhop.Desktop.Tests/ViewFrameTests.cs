using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

public class ViewFrameTests
{
    // A camera 10 units behind the origin looking along +Z, so world X and Y are the screen's axes.
    static ViewFrame View(bool orthographic, float aspect, float size = 5f, float fov = 60f)
    {
        _ = new HeadlessHost();
        var node = new GameObject("Camera");
        node.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = node.AddComponent<Camera>(c =>
        {
            c.Orthographic = orthographic;
            c.OrthographicSize = size;
            c.FieldOfView = fov;
            c.NearClip = 0.3f;
            c.FarClip = 100f;
        });
        return ViewFrame.From(camera, aspect);
    }

    [Theory]
    // The orthographic size is half the visible height, whatever the window's shape; the width follows the aspect.
    [InlineData(0.5625f, 0f, 4.9f, true)]
    [InlineData(0.5625f, 0f, 5.6f, false)]
    [InlineData(0.5625f, 2.7f, 0f, true)]
    [InlineData(0.5625f, 3.4f, 0f, false)]
    [InlineData(1.7778f, 8.8f, 0f, true)]
    [InlineData(1.7778f, 9.5f, 0f, false)]
    [InlineData(1.7778f, 0f, -4.9f, true)]
    [InlineData(1.7778f, 0f, -5.6f, false)]
    public void An_orthographic_view_holds_half_its_height_above_and_below_the_centre(float aspect, float x, float y, bool seen) =>
        Assert.Equal(seen, View(orthographic: true, aspect).InView(new Vector3(x, y, 0f), 0.1f));

    [Fact]
    public void A_thing_reaching_into_the_view_from_outside_is_drawn() =>
        Assert.True(View(orthographic: true, 1f).InView(new Vector3(0f, 5.8f, 0f), 1f));

    [Theory]
    [InlineData(0f, 0f, -10.5f, false)] // behind the camera
    [InlineData(0f, 0f, 95f, false)]    // past the far plane
    [InlineData(0f, 0f, 50f, true)]
    public void What_lies_behind_the_camera_or_past_the_far_plane_is_left_out(float x, float y, float z, bool seen) =>
        Assert.Equal(seen, View(orthographic: true, 1f).InView(new Vector3(x, y, z), 0.1f));

    [Theory]
    // At 20 units in front of a 90° camera the view reaches 20 up and down, 40 across at aspect 2.
    [InlineData(0f, 19f, true)]
    [InlineData(0f, 23f, false)]
    [InlineData(38f, 0f, true)]
    [InlineData(45f, 0f, false)]
    public void A_perspective_view_widens_with_depth(float x, float y, bool seen) =>
        Assert.Equal(seen, View(orthographic: false, 2f, fov: 90f).InView(new Vector3(x, y, 10f), 0.1f));

    [Fact]
    public void The_mirror_into_raylibs_axes_moves_points_as_the_world_does_and_keeps_faces_wound_the_same()
    {
        var world = Matrix4x4.CreateScale(1f, 2f, 3f) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(20f, 35f, 10f))
            * Matrix4x4.CreateTranslation(4f, 5f, 6f);
        var point = new Vector3(0.3f, -0.7f, 1.1f);

        var expected = WorldSpace.ToRaylib(Vector3.Transform(point, world));
        var actual = Vector3.Transform(WorldSpace.ToRaylib(point), WorldSpace.ToRaylib(world));

        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");
        Assert.Equal(MathF.Sign(world.GetDeterminant()), MathF.Sign(WorldSpace.ToRaylib(world).GetDeterminant()));
    }
}
