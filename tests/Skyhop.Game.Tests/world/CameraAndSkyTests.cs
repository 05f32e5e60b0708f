/*
 * Checks what the camera shows during a run: view size by window shape, following the player,
 * tilt, sky colours and distance haze. Most tests build an EffectsHost, place a camera with
 * LevelCamera, attach the camera effects with EffectsBuilder.FitCamera, then move the player or
 * slider and step frames before reading the camera. The haze test loads the whole game scene
 * instead, because it needs the real blocks. The run goes along Z, X is sideways and the camera
 * looks towards negative X.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.World;

public class CameraAndSkyTests
{
    static Camera LevelCamera(Vector3 position)
    {
        var node = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        node.Transform.Position = position;
        // The quarter turn points the camera from its place at positive X back towards the run at
        // X = 0.
        node.Transform.Rotation = Rotation.Euler(0, -90, 0);
        return node.AddComponent<Camera>(c => c.Orthographic = true);
    }

    /// <summary>
    /// A window taller than it is wide gets 13, any other 10; the square 720 by 720 counts as wide.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 13f)]
    [InlineData(960, 540, 10f)]
    [InlineData(720, 720, 10f)]
    [InlineData(1080, 2400, 13f)]
    public void TheViewSizeFollowsTheWindowsShape(int width, int height, float size)
    {
        var fx = new EffectsHost(width, height);
        var camera = LevelCamera(new Vector3(30, 3.5f, 5));
        EffectsBuilder.FitCamera(camera);
        Assert.Equal(size, camera.OrthographicSize);
        fx.Step();
        // Checked again after a frame, so the per-frame update must agree with what FitCamera set.
        Assert.Equal(size, camera.OrthographicSize);
    }

    [Fact]
    public void TurningTheWindowTurnsTheViewSize()
    {
        var fx = new EffectsHost(540, 960);
        var camera = LevelCamera(new Vector3(30, 3.5f, 5));
        EffectsBuilder.FitCamera(camera);
        fx.Step();
        fx.Host.Resize(960, 540);
        // The new shape is picked up by the next frame, with no second call to FitCamera.
        fx.Step();
        Assert.Equal(10f, camera.OrthographicSize);
        fx.Host.Resize(540, 960);
        fx.Step();
        Assert.Equal(13f, camera.OrthographicSize);
    }

    /// <summary>
    /// Value 1 gives the size of a tall window; 0 and 2 both give that of a wide one.
    /// </summary>
    [Theory]
    [InlineData(1, 13f)]
    [InlineData(0, 10f)]
    [InlineData(2, 10f)]
    public void TheOrientationEventSetsTheSize(int orientation, float size)
    {
        _ = new EffectsHost();
        var camera = LevelCamera(Vector3.Zero);
        // The script is added by hand with only its camera set, so the handler is tested apart
        // from FitCamera.
        var follow = camera.GameObject.AddComponent<CameraScript>(c => c.camera = camera);
        follow.OnOrientationChanged(orientation);
        Assert.Equal(size, camera.OrthographicSize);
    }

    [Fact]
    public void TheFollowKeepsItsOffsetOnTheRunAndTheSideAndStopsWhenDisabled()
    {
        var fx = new EffectsHost();
        var character = new GameObject("Player") { Tag = "Player" };
        character.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var camera = LevelCamera(new Vector3(30, 3.5f, 5));
        var follow = EffectsBuilder.FitCamera(camera);
        fx.Step();
        var start = camera.Transform.LocalPosition;
        // Following is off after FitCamera and has to be switched on, as the test does next.
        Assert.False(follow.Enabled);

        follow.Enabled = true;
        // This frame runs with the player still at its starting point, so the later movement is
        // measured from there.
        fx.Step();
        // The player moves 1.5 sideways, 2.5 up and 42 along the run; the camera must copy the
        // first and last but not the height.
        character.Transform.LocalPosition = new Vector3(1.5f, 3f, 42f);
        fx.Step();
        var now = camera.Transform.LocalPosition;
        Assert.Equal(start.X + 1.5f, now.X, 4);
        Assert.Equal(start.Y, now.Y, 4);
        Assert.Equal(start.Z + 42f, now.Z, 4);

        follow.Enabled = false;
        character.Transform.LocalPosition = new Vector3(0, 20, 80f);
        fx.Step();
        // The player has moved far on, yet the disabled follow must leave the camera exactly where
        // it was.
        Assert.Equal(now, camera.Transform.LocalPosition);
    }

    [Fact]
    public void TheHeightIsFollowedOnlyAboveTheDeadZoneSmoothlyAndNeverBelowTheStart()
    {
        var fx = new EffectsHost();
        var character = new GameObject("Player") { Tag = "Player" };
        character.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var camera = LevelCamera(new Vector3(30, 3.5f, 5));
        var follow = EffectsBuilder.FitCamera(camera);
        fx.Step();
        float rest = camera.Transform.LocalPosition.Y;
        follow.Enabled = true;
        fx.Step();

        // A jump inside the dead zone leaves the view still.
        character.Transform.LocalPosition = new Vector3(0, 0.5f + CameraScript.HeightDeadZone - 0.1f, 2);
        // A full second, so that even a slow drift of the camera would show.
        fx.Host.RunSeconds(1f);
        Assert.Equal(rest, camera.Transform.LocalPosition.Y, 4);

        // A launch 12 units over the dead zone: the camera rises over several frames, never faster than its limit.
        character.Transform.LocalPosition = new Vector3(0, 0.5f + CameraScript.HeightDeadZone + 12, 4);
        float before = camera.Transform.LocalPosition.Y;
        for (int i = 0; i < 10; i++)
        {
            fx.Step();
            float y = camera.Transform.LocalPosition.Y;
            // One frame may raise the camera by at most its top speed times the frame time; the
            // small extra allows for float rounding. The lower bound of 0 means it may not dip on
            // the way up.
            Assert.InRange(y - before, 0f, CameraScript.HeightFollowMaxSpeed * fx.Host.FrameTime + 1e-4f);
            before = y;
        }
        Assert.True(before < rest + 12 - 1f, "the camera jumped to the height at once");
        fx.Host.RunSeconds(3f);
        // Only the height beyond the dead zone is followed: the player is the dead zone plus 12
        // above its start, so the camera settles 12 above its own. It nears that value gradually,
        // hence the coarse comparison.
        Assert.Equal(rest + 12, camera.Transform.LocalPosition.Y, 1);

        // A fall far below the start brings it back to where it started and no lower.
        character.Transform.LocalPosition = new Vector3(0, -30, 6);
        // The player is now about 30 units below its start; without a lower limit the camera would
        // sink after it.
        fx.Host.RunSeconds(4f);
        Assert.Equal(rest, camera.Transform.LocalPosition.Y, 2);
        Assert.True(camera.Transform.LocalPosition.Y >= rest - 1e-4f);
    }

    [Fact]
    public void TheTiltedCameraStillLooksAtTheSamePointOfTheRun()
    {
        _ = new EffectsHost();
        var camera = LevelCamera(new Vector3(30, 3.5f, 5));
        EffectsBuilder.FitCamera(camera);
        var view = camera.Transform;
        Assert.True(view.Forward.Y < -0.1f, "the camera should look down on the run");
        // The distance along the view at which X becomes 0. Looking straight along negative X from
        // X = 30 it would be 30; the tilt makes Forward.X smaller in size and the distance longer.
        float distance = view.Position.X / -view.Forward.X;
        var target = view.Position + view.Forward * distance;
        // The point (0, 3.5, 5) lies straight ahead of the untilted camera, so tilting must also
        // move the camera to keep it in the centre.
        Assert.Equal(0f, target.X, 3);
        Assert.Equal(3.5f, target.Y, 3);
        Assert.Equal(5f, target.Z, 3);
        Assert.Equal(0f, view.Forward.Z, 4);
    }

    /// <summary>
    /// Between the two colours red and green rise while blue falls, so a blend in the wrong
    /// direction is noticed.
    /// </summary>
    static readonly Color First = new(0.2f, 0.4f, 1f);
    static readonly Color Second = new(1f, 0.6f, 0f);

    /// <summary>
    /// The share is progress divided by 100, held between 0 and 1. At 50 the sky is halfway: red
    /// 0.6, green 0.5, blue 0.5. Values of 250 and -10 stop at the ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 1f)]
    [InlineData(250f, 1f)]
    [InlineData(-10f, 0f)]
    public void TheSkyBlendsFromTheFirstColourToTheSecondOverAHundredUnits(float progress, float share)
    {
        var fx = new EffectsHost();
        BackgroundSwitcher.SetColors(First, Second);
        var slider = new GameObject("Progress").AddComponent<ProgressSlider>();
        var camera = LevelCamera(Vector3.Zero);
        EffectsBuilder.FitCamera(camera);
        slider.currentProgress = progress;
        fx.Step();

        var sky = camera.BackgroundColor;
        Assert.Equal(First.R + (Second.R - First.R) * share, sky.R, 4);
        Assert.Equal(First.G + (Second.G - First.G) * share, sky.G, 4);
        Assert.Equal(First.B + (Second.B - First.B) * share, sky.B, 4);
        var gradient = camera.GetComponent<SkyGradient>()!;
        Assert.Equal(sky, gradient.Top);
        // Equality is allowed per channel because one that is already full cannot get lighter.
        Assert.True(gradient.Bottom.R >= sky.R && gradient.Bottom.G >= sky.G && gradient.Bottom.B >= sky.B, "the horizon should be lighter");
    }
}

/// <summary>
/// Loads the real game scene and measures each block's depth, to keep the haze on the skyline and
/// off the ground the player uses.
/// </summary>
public class DistanceHazeTests
{
    // How deep in front of the camera, level with the ground, a renderer's box reaches: its nearest and farthest depth.
    static (float Near, float Far) DepthSpan(Camera camera, MeshRenderer r)
    {
        // The view direction without its downward tilt, so depth is measured along the ground.
        var look = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        var forward = Vector3.Normalize(new Vector3(look.X, 0, look.Z));
        var m = r.Transform.LocalToWorld;
        float centre = Vector3.Dot(m.Translation - camera.Transform.Position, forward);
        // Half the box's length along the view: each matrix row is one box axis with its scale,
        // and their projections are added without sign. An unturned block 2 units deep gives 1, so
        // with its centre at depth 10 it spans 9 to 11.
        float reach = 0.5f * (MathF.Abs(Vector3.Dot(new Vector3(m.M11, m.M12, m.M13), forward))
            + MathF.Abs(Vector3.Dot(new Vector3(m.M21, m.M22, m.M23), forward))
            + MathF.Abs(Vector3.Dot(new Vector3(m.M31, m.M32, m.M33), forward)));
        return (centre - reach, centre + reach);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void TheHazeFallsOnTheSkylineOnlyNeverOnWhatCanBeStoodOn(int width, int height)
    {
        // The layout is static and is cleared before the scene loads, so one left by another test
        // is not built.
        var game = new Skyhop.Game.Tests.Gameflow.GameSceneHost(width, height, beforeLoad: () => WorldBuilder.Layout = null);
        game.Host.Step(2);
        var camera = Camera.Main!;
        Assert.True(camera.FogEnd > camera.FogStart && camera.FogStrength > 0);
        int skyline = 0, ground = 0;
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
        {
            var (near, far) = DepthSpan(camera, r);
            // Blocks are told apart by which shared material they use; renderers with any other
            // material are ignored.
            if (r.SharedMaterial == game.Manager.backgroundBlockMaterial)
            {
                skyline++;
                // Even the nearest face must be past the middle of the haze. If it ran from 40 to
                // 80, a pillar would have to start beyond 60.
                Assert.True(near > camera.FogStart + 0.5f * (camera.FogEnd - camera.FogStart), $"a skyline pillar starts at depth {near}, too little haze");
            }
            else if (r.SharedMaterial == game.Manager.blockMaterial)
            {
                ground++;
                Assert.True(far <= camera.FogStart, $"a block reaches depth {far}, into the haze");
            }
        }
        // Without this the test would pass on an empty scene, where the loop checks nothing.
        Assert.True(skyline > 0 && ground > 0);
    }
}
