/*
 * Checks the life of a particle effect: bursts, steady emission, looping, ageing, stopping,
 * seeding and the reuse of particle buffers. Most tests build an effect with the Effect helper,
 * step the host by whole frames and then read the particle count or the particles themselves. A
 * particle has age 0 after the frame that emits it and gains 0.125 s with each later frame, which
 * is where the expected counts come from.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Presentation;

public class ParticleEffectTests
{
    // Frames of 1/8 s keep the arithmetic of ages and rates exact.
    readonly HeadlessHost host = new(frameTime: 0.125f);

    /// <summary>
    /// Starts from no steady emission and a long lifetime, so a test sees only the particles it
    /// asks for and none dies unless it says so. The test's own settings are applied last and
    /// override these.
    /// </summary>
    static ParticleEffect Effect(Action<ParticleEffect> configure, GameObject? on = null) =>
        (on ?? new GameObject("fx")).AddComponent<ParticleEffect>(e =>
        {
            e.EmissionRate = 0f;
            e.Lifetime = 10f;
            configure(e);
        });

    /// <summary>
    /// The third case asks for 300 with room for 100; the rest are dropped, and the later frames do
    /// not make up for them.
    /// </summary>
    [Theory]
    [InlineData(12, 256, 12)]
    [InlineData(0, 256, 0)]
    [InlineData(300, 100, 100)]
    public void ABurstEmitsItsCountUpToTheCapacity(int burst, int capacity, int expected)
    {
        var fx = Effect(e => { e.BurstCount = burst; e.MaxParticles = capacity; });
        host.Step();
        Assert.Equal(expected, fx.Particles.Length);
        host.Step(3);
        Assert.Equal(expected, fx.Particles.Length);
    }

    [Fact]
    public void RateEmissionRunsForTheDurationThenStops()
    {
        // At 8 per second each frame of 1/8 s emits one particle, the first frame included, so the
        // 1 s duration gives 8.
        var fx = Effect(e => { e.EmissionRate = 8f; e.Duration = 1f; });
        host.Step(4);
        Assert.Equal(4, fx.ParticleCount);
        host.Step(4);
        Assert.Equal(8, fx.ParticleCount);
        Assert.False(fx.IsEmitting);
        host.Step(4);
        Assert.Equal(8, fx.ParticleCount);
        Assert.True(fx.IsPlaying); // its particles still live
    }

    [Fact]
    public void ALoopingEffectBurstsAgainEachRun()
    {
        var fx = Effect(e => { e.BurstCount = 2; e.Duration = 0.5f; e.Loop = true; });
        // A run of 0.5 s takes four frames, so the second burst comes with the fifth.
        host.Step(4);
        Assert.Equal(2, fx.ParticleCount);
        host.Step();
        Assert.Equal(4, fx.ParticleCount);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetime()
    {
        var fx = Effect(e => { e.BurstCount = 5; e.Lifetime = 0.5f; e.Duration = 0.25f; });
        host.Step(4); // ages 0 to 0.375
        Assert.Equal(5, fx.ParticleCount);
        Assert.Equal(0.375f, fx.Particles[0].Age);
        // Alpha falls evenly over the lifetime: 1 - 0.375 / 0.5 = 0.25.
        Assert.Equal(0.25f, fx.Particles[0].Color.A, 5); // fading with age
        host.Step();
        Assert.Equal(0, fx.ParticleCount);
        // The 0.25 s duration ended earlier, so with the last particle gone nothing keeps the
        // effect playing. With a longer duration it would still be playing here.
        Assert.False(fx.IsPlaying);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void AfterStopTheEffectIsAliveUntilItsLastParticleDies()
    {
        var fx = Effect(e => { e.EmissionRate = 8f; e.Loop = true; e.Lifetime = 0.5f; });
        host.Step(4);
        fx.Stop();
        // After Stop, IsPlaying is false at once even though particles remain, unlike an effect
        // that merely ran out its duration. Code that waits for the last particle must use
        // IsAlive.
        Assert.False(fx.IsPlaying);
        Assert.True(fx.IsAlive);
        int left = fx.ParticleCount;
        host.Step();
        Assert.True(fx.ParticleCount < left); // nothing new comes
        // The newest particle had age 0 at the stop, so it takes four frames in all to reach its
        // 0.5 s lifetime.
        host.Step(3);
        Assert.False(fx.IsAlive);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void ClearRemovesTheParticlesAtOnce()
    {
        var fx = Effect(e => e.BurstCount = 4);
        host.Step();
        fx.Clear();
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void PlayDuringARunChangesNothingButAfterItStartsANewOne()
    {
        var fx = Effect(e => { e.BurstCount = 2; e.Duration = 0.25f; });
        host.Step();
        fx.Play();
        // The run lasts two frames, so it is over by now. Had the Play above started it again, a
        // second burst would have made 4.
        host.Step(2);
        Assert.Equal(2, fx.ParticleCount);
        Assert.False(fx.IsEmitting);
        fx.Play();
        host.Step();
        // The first two particles are still alive, since Play adds a new run without clearing the
        // old particles.
        Assert.Equal(4, fx.ParticleCount);
    }

    [Fact]
    public void ParticlesLeaveAlongTheObjectsUpAxisAndFall()
    {
        var tilted = new GameObject("tilted");
        tilted.Transform.EulerAngles = new Vector3(90, 0, 0); // up now points along +Z
        // Spread 0 removes the randomness of direction, so the velocity can be worked out: 4 - 8 ×
        // 0.25 = 2 after two frames of falling.
        var straight = Effect(e => { e.BurstCount = 1; e.Spread = 0f; e.StartSpeed = 4f; e.Gravity = 8f; });
        var sideways = Effect(e => { e.BurstCount = 1; e.Spread = 0f; e.StartSpeed = 4f; }, tilted);
        host.Step(3); // emitted, then two frames of 1/8 s
        Assert.Equal(2f, straight.Particles[0].Velocity.Y, 4);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 4), sideways.Particles[0].Velocity) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), sideways.Particles[0].Position) < 1e-4f);
    }

    static Vector3[] RunWithSeed(int seed)
    {
        // A new host is made for each run so that the random sequence starts again from the seed;
        // the test class's own host is not stepped here.
        var run = new HeadlessHost(options: new RuntimeOptions { Seed = seed }, frameTime: 0.125f);
        var fx = new GameObject("fx").AddComponent<ParticleEffect>(e =>
        {
            e.BurstCount = 20;
            e.EmissionRate = 16f;
            // The wide spread and the radius make both direction and starting point depend on
            // random numbers, so different seeds give different positions.
            e.Spread = 180f;
            e.Radius = 1f;
            e.Gravity = 9.8f;
        });
        run.Step(6);
        var positions = new Vector3[fx.ParticleCount];
        for (int i = 0; i < positions.Length; i++) positions[i] = fx.Particles[i].Position;
        return positions;
    }

    [Fact]
    public void TheSameSeedReplaysTheSameParticles()
    {
        var first = RunWithSeed(7);
        Assert.Equal(first, RunWithSeed(7));
        // Without this check, an effect that ignored the seed would pass as well.
        Assert.NotEqual(first, RunWithSeed(8));
    }

    [Fact]
    public void ReEnablingAPooledEffectPlaysItAfresh()
    {
        var fx = Effect(e => e.BurstCount = 3);
        host.Step();
        // Switching the object off clears the particles and ends the run. The count after enabling
        // is therefore 3 and not 6.
        fx.GameObject.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        fx.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(3, fx.ParticleCount);
    }

    [Fact]
    public void ChildEffectsCountForAliveAndFollowStop()
    {
        // The parent emits nothing itself, so its IsAlive can be true only because of the child.
        var parent = Effect(e => e.PlayOnAwake = false);
        var child = Effect(e => { e.EmissionRate = 8f; e.Loop = true; e.Lifetime = 0.25f; }, new GameObject("spark", parent.Transform));
        host.Step();
        Assert.True(parent.IsAlive);
        Assert.False(parent.IsAliveWith(withChildren: false));

        parent.Stop();
        Assert.False(child.IsPlaying);
        // The child's one particle lives 0.25 s, which is two frames, and the stop passed down
        // from the parent keeps new ones from coming.
        host.Step(3);
        Assert.False(parent.IsAlive);
    }

    // An effect that stops running hands its buffer to the next one that emits: that one starts with its own
    // particles only, and the first gets a buffer again when it plays once more.
    [Fact]
    public void AStoppedEffectsBufferServesTheNextEffectThatEmitsAndLeavesNothingOfItsOwn()
    {
        var first = Effect(e => e.BurstCount = 20);
        host.Step();
        first.Enabled = false;

        // The second effect stands 100 units away, so a particle left behind by the first, near
        // the origin, is easy to tell apart.
        var second = Effect(e => e.BurstCount = 5, new GameObject("far") { Transform = { Position = new Vector3(100, 0, 0) } });
        // Read after the second effect is built, so that only the frame itself is measured. No
        // allocation in a frame that emits means the effect took over a buffer that already
        // existed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(5, second.ParticleCount);
        foreach (var p in second.Particles) Assert.True(p.Position.X > 90, $"a particle of the second effect is at {p.Position}");

        first.Enabled = true;
        host.Step();
        Assert.Equal(20, first.ParticleCount);
        // Both counts are right at the same time, so the first effect did not take its old buffer
        // back from the second.
        Assert.Equal(5, second.ParticleCount);
        foreach (var p in first.Particles) Assert.True(p.Position.X < 10, $"a particle of the first effect is at {p.Position}");
    }
}
