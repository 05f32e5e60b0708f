/*
 * Checks floating texts, pooled effects and the component that returns them to their pool, frame
 * by frame. Most tests make an EffectsHost first, then the pools, and then spawn and step, in that
 * order, as the host resets the shared static instances. Frame times are set so that the moments
 * checked fall on known frames. The praise test runs the whole game scene instead, since it needs
 * the level bar and the game's camera.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.World;

public class FloatingLabelAndPoolTests
{
    static readonly Quaternion Facing = Rotation.Euler(0, -90, 0);

    /// <summary>
    /// The pools must stand before the first label is spawned, since labels are taken from one of
    /// them.
    /// </summary>
    static TextMeshSpawner Spawner()
    {
        EffectsBuilder.BuildPools();
        return new GameObject("TextMeshSpawner").AddComponent<TextMeshSpawner>();
    }

    [Theory]
    [InlineData(0.5f, 3f)]
    [InlineData(5f, 40f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, -3f)]
    public void ALabelRisesSixUnitsAndFadesOutInTwoSecondsWhateverItsSpeeds(float fadeSpeed, float moveSpeed)
    {
        // At 0.02 s a frame, two seconds are 100 frames, so frame 50 below is half-way and alpha
        // should be near 0.5. The zero and negative speeds must give the same result as the
        // others.
        var fx = new EffectsHost(frameTime: 0.02f);
        var spawner = Spawner();
        var start = new Vector3(0, 3.25f, 12);
        spawner.spawnText("+1 Point", start, Facing, fadeSpeed, moveSpeed);

        var label = FindLabel("+1 Point");
        Assert.Equal(1f, label.Alpha);
        var item = label.GameObject;
        Vector3 last = item.Transform.Position;
        float lastAlpha = 1;
        int frames = 0;
        var shadow = item.Transform.Find(EffectTemplates.ShadowName)!.GameObject.GetComponent<TextLabel3D>()!;
        // The cap of 500 frames, 10 s, lets a label that is never hidden fail the test instead of
        // hanging it.
        while (item.ActiveSelf && frames < 500)
        {
            // Read before the step, so that after the loop these hold the last values seen while
            // the label was still active.
            last = item.Transform.Position;
            lastAlpha = label.Alpha;
            fx.Step();
            frames++;
            if (frames == 50)
            {
                Assert.Equal("+1 Point", shadow.Text);
                Assert.Equal(label.Alpha, shadow.Alpha, 1);
                Assert.InRange(label.Alpha, 0.45f, 0.55f);
            }
        }
        Assert.False(item.ActiveSelf);
        Assert.InRange(frames * 0.02f, 1.96f, 2.06f);
        Assert.InRange(last.Y - start.Y, 5.85f, 6.01f);
        Assert.Equal(start.X, last.X, 4);
        Assert.Equal(start.Z, last.Z, 4);
        Assert.InRange(lastAlpha, 0f, 0.02f);
    }

    [Theory]
    [InlineData(540, 960, "Legendary!")] // portrait: the character stands near the left edge
    [InlineData(540, 960, "+1")]
    [InlineData(960, 540, "Keep it up!")]
    public void ALabelByTheScreensEdgeIsShownWholeAndKeepsItsPlaceOnScreenAsTheCameraRuns(int width, int height, string text)
    {
        var fx = new EffectsHost(width, height);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(30, 11.2f, 5);
        camera.Transform.Rotation = Rotation.Euler(15, -90, 0);
        var view = camera.AddComponent<Camera>(c => c.OrthographicSize = width < height ? 13 : 10);
        var spawner = Spawner();
        fx.Step();

        // Just inside the left edge, where the character runs in portrait.
        float halfView = view.OrthographicSize * view.Aspect;
        // In portrait the aspect is 540 / 960 = 0.5625, half the view is 13 * 0.5625 = 7.31 units
        // and the label is asked for at z = 5 - 7.31 + 0.5 = -1.81. Centred there, a text wider
        // than 1 unit would be cut off by the edge.
        var at = new Vector3(0, 4, 5 - halfView + 0.5f);
        spawner.spawnText(text, at, Facing, 0.5f, 3f);
        var label = FindLabel(text);
        float halfText = TextMeasure.Measurer(text, label.FontSize) / 2;

        for (int frame = 0; frame < 60; frame++)
        {
            fx.Step();
            float centre = view.WorldToScreen(label.Transform.Position).X;
            float halfPixels = halfText / (2 * halfView) * width;
            Assert.InRange(centre - halfPixels, 0f, width);
            Assert.InRange(centre + halfPixels, 0f, width);
            // The first step may already have shifted the label inwards, so its travel is counted
            // from here and not from the spawn point.
            if (frame == 0) at = label.Transform.Position;
            // Moved after the checks, so the label has the next step to follow in. 60 frames of
            // 0.2 carry the camera 12 units, of which the label must make more than 10.
            camera.Transform.Position += new Vector3(0, 0, 0.2f);
        }
        Assert.True(view.WorldToScreen(label.Transform.Position).X > 0);
        Assert.True(label.Transform.Position.Z > at.Z + 10, "the label stayed behind as the camera ran on");
    }

    [Fact]
    public void LabelsAreTakenFromThePoolAndGoBackToIt()
    {
        var fx = new EffectsHost(frameTime: 0.05f);
        var spawner = Spawner();
        int size = Pool.SizeOf(Constants.POOL_EFFECT_3D_TEXT);
        for (int i = 0; i < size * 3; i++)
        {
            spawner.spawnText("+1", new Vector3(0, 0, i), Facing, 0.5f, 3f);
            // A label lives 2 s, so at 0.7 s apart about three are out at once. Spawning three
            // times the pool's size would make it grow if they did not come back.
            fx.RunSeconds(0.7f);
        }
        fx.RunSeconds(2.5f);
        Assert.Equal(size, Pool.SizeOf(Constants.POOL_EFFECT_3D_TEXT));
        Assert.Empty(EngineObject.FindObjectsOfType<TextLabel3D>());
    }

    [Theory]
    [InlineData(Constants.POOL_EFFECT_DEATH)]
    [InlineData(Constants.POOL_EFFECT_LAND_JUMP)]
    [InlineData(Constants.POOL_EFFECT_DOUBLE_JUMP)]
    [InlineData(Constants.POOL_EFFECT_AI_DEATH)]
    [InlineData(Constants.POOL_EFFECT_GET_COIN)]
    public void AnEffectPlaysWhereItIsTakenAndReturnsOnceItsParticlesAreGone(string pool)
    {
        var fx = new EffectsHost(frameTime: 0.05f);
        EffectsBuilder.BuildPools();
        int size = Pool.SizeOf(pool);
        var at = new Vector3(2, 3, 40);
        var effect = Pool.Spawn(pool, at, Quaternion.Identity);
        Assert.Equal(at, effect.Transform.Position);
        fx.Step();
        var particles = effect.GetComponent<ParticleEffect>()!;
        Assert.True(particles.ParticleCount > 0);

        fx.RunSeconds(2.5f);
        Assert.False(effect.ActiveSelf);
        // With the first effect back, size + 1 spawns at once use up the pool and force one new
        // object. Had it stayed out, the pool would end at size + 2.
        for (int i = 0; i < size + 1; i++) Pool.Spawn(pool, at, Quaternion.Identity);
        Assert.Equal(size + 1, Pool.SizeOf(pool));
    }

    [Fact]
    public void TheDeathSkullFloatsUpAndFadesAndStartsOverWhenTakenAgain()
    {
        var fx = new EffectsHost(frameTime: 0.05f);
        EffectsBuilder.BuildPools();
        var taken = new HashSet<GameObject>();
        // Three rounds against a pool of two: at least one object has to come round again, and the
        // alpha check after the first step shows that its fade started over.
        for (int round = 0; round < 3; round++)
        {
            var at = new Vector3(0, 2, 10 + round * 20);
            var effect = Pool.Spawn(Constants.POOL_EFFECT_DEATH, at, Quaternion.Identity);
            taken.Add(effect);
            var skull = effect.GetComponentInChildren<TextLabel3D>()!;
            fx.Step();
            Assert.InRange(skull.Alpha, 0.9f, 1f);
            float low = skull.Transform.Position.Y;
            fx.RunSeconds(0.5f);
            Assert.InRange(skull.Alpha, 0.2f, 0.5f);
            Assert.True(skull.Transform.Position.Y > low + 1f);
            fx.RunSeconds(0.5f);
            Assert.Equal(0f, skull.Alpha);
            fx.RunSeconds(2f);
            Assert.False(effect.ActiveSelf);
        }
        Assert.True(taken.Count < 3, "no effect was taken twice");
        Assert.Equal(2, Pool.SizeOf(Constants.POOL_EFFECT_DEATH));
    }

    [Theory]
    [InlineData(SelfReturnToPool.ObjectType.None, 0.8f)]
    [InlineData(SelfReturnToPool.ObjectType.Spine, 1.5f)]
    public void ATimedEffectReturnsAfterItsLifetime(SelfReturnToPool.ObjectType type, float lifeTime)
    {
        var fx = new EffectsHost(frameTime: 0.05f);
        var template = GameObject.CreateTemplate("Timed");
        template.AddComponent<SelfReturnToPool>(r =>
        {
            r.type = type;
            r.lifeTime = lifeTime;
        });
        Pool.Create("Timed", template, 1);

        // The second round takes the pool's single item again, so the timer has to restart on each
        // spawn. With a lifetime of 0.8 s the item is looked at after 0.7 s and 0.9 s.
        for (int round = 0; round < 2; round++)
        {
            var item = Pool.Spawn("Timed", Vector3.Zero, Quaternion.Identity);
            fx.RunSeconds(lifeTime - 0.1f);
            Assert.True(item.ActiveSelf);
            fx.RunSeconds(0.2f);
            Assert.False(item.ActiveSelf);
        }
        Assert.Equal(1, Pool.SizeOf("Timed"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AParticleEffectIsCheckedEveryHalfSecond(bool onlyDeactivate)
    {
        var fx = new EffectsHost(frameTime: 0.05f);
        var template = GameObject.CreateTemplate("Burst");
        template.AddComponent<ParticleEffect>(e =>
        {
            e.BurstCount = 5;
            e.EmissionRate = 0;
            e.Duration = 0.1f;
            // Longer than the half second between checks, so the first check still finds live
            // particles and the return waits for the second.
            e.Lifetime = 0.6f;
        });
        template.AddComponent<SelfReturnToPool>(r => r.OnlyDeactivate = onlyDeactivate);
        Pool.Create("Burst", template, 1);

        var item = Pool.Spawn("Burst", Vector3.Zero, Quaternion.Identity);
        fx.RunSeconds(0.9f);
        Assert.True(item.ActiveSelf); // dead since 0.6 s, but the next check is at 1.0 s
        fx.RunSeconds(0.2f);
        Assert.False(item.ActiveSelf);
    }

    [Fact]
    public void AParticleTypeEffectWithoutParticlesNeverReturns()
    {
        var fx = new EffectsHost(frameTime: 0.05f);
        var template = GameObject.CreateTemplate("Empty");
        // The type is left at its default and there is no ParticleEffect to watch, so nothing ends
        // the wait.
        template.AddComponent<SelfReturnToPool>();
        Pool.Create("Empty", template, 1);
        var item = Pool.Spawn("Empty", Vector3.Zero, Quaternion.Identity);
        fx.RunSeconds(5);
        Assert.True(item.ActiveSelf);
    }

    static TextLabel3D FindLabel(string text)
    {
        foreach (var label in EngineObject.FindObjectsOfType<TextLabel3D>())
            if (label.Text == text) return label;
        throw new InvalidOperationException($"No label shows '{text}'.");
    }

    [Theory]
    [InlineData(540, 960, "Legendary!")]
    [InlineData(960, 540, "Cool!")]
    [InlineData(800, 800, "YOU\nBETTER\nSTOP")]
    public void PraiseRisesNoHigherThanTheLevelBar(int width, int height, string text)
    {
        var game = new Skyhop.Game.Tests.Gameflow.GameSceneHost(width, height);
        game.StartRun();
        game.Host.Step(5);
        var bar = GameObject.Find("Progress")!.GetComponent<UiRect>()!.ScreenRect;
        var camera = Camera.Main!;
        TextMeshSpawner.instance!.spawnText(text, game.Position + new Vector3(0, 9, 0), Rotation.Euler(0, -90, 0), 0.5f, 3f);
        game.Host.Step();
        // The shadow carries the same text, so it is left out by its name.
        var label = EngineObject.FindObjectsOfType<TextLabel3D>().First(l => l.Text == text && l.Alpha > 0 && l.GameObject.Name != EffectTemplates.ShadowName);
        int lines = text.Count(c => c == '\n') + 1;
        for (int frame = 0; frame < 100 && label.Alpha > 0; frame++)
        {
            // Half the text block's height in pixels: the view is 2 * OrthographicSize units high,
            // and three lines of text give 1.5 line heights.
            float halfPixels = 0.5f * lines * label.FontSize * TextMeasure.LineSpacing * height / (2 * camera.OrthographicSize);
            // Screen Y grows downwards, so the top is the centre less the half height, and it must
            // not be smaller than the bar's lower edge, give or take a pixel.
            float top = camera.WorldToScreen(label.Transform.Position).Y - halfPixels;
            Assert.True(top >= bar.YMax - 1f, $"frame {frame}: the label's top at {top} is over the level bar, which ends at {bar.YMax}");
            game.Host.Step();
        }
    }
}
