/*
 * Checks how input is seen within a frame, how the random source repeats and what the main log
 * switch stops. InputProbe notes each input state with the number of the frame it saw it in;
 * NewHost runs it once and empties the notes, so a test sees only its own input.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Core;

public class InputAndRandomTests
{
    sealed class InputProbe : Component
    {
        public List<string> Seen = new();
        protected internal override void Update()
        {
            // The order of these three checks is the order of entries within one frame in the
            // expected lists.
            if (Input.GetPrimaryDown()) Seen.Add($"down@{Time.FrameCount}");
            if (Input.GetPrimaryUp()) Seen.Add($"up@{Time.FrameCount}");
            if (Input.GetPrimary()) Seen.Add($"held@{Time.FrameCount}");
        }
    }

    static (HeadlessHost, InputProbe) NewHost()
    {
        InputProbe probe = null!;
        var host = new HeadlessHost(s => s.Register("T", _ => probe = new GameObject("p").AddComponent<InputProbe>()));
        host.LoadScene("T");
        host.Step();
        probe.Seen.Clear();
        return (host, probe);
    }

    [Fact]
    public void PressAndReleaseInsideOneFrameBothCount()
    {
        var (host, probe) = NewHost();
        // Read between frames, the count is the number the next frame will carry.
        int f = Time.FrameCount;
        host.Tap(new Vector2(10, 10));
        // A tap that begins and ends within the frame is not reported as held.
        Assert.Equal(new[] { $"down@{f}", $"up@{f}" }, probe.Seen);
    }

    [Fact]
    public void HoldSpansFramesAndTheOneTouchKeyCounts()
    {
        var (host, probe) = NewHost();
        int f = Time.FrameCount;
        host.KeyDown(Input.OneTouchKey);
        host.Step(2);
        host.KeyUp(Input.OneTouchKey);
        host.Step();
        Assert.Equal(new[] { $"down@{f}", $"held@{f}", $"held@{f + 1}", $"up@{f + 2}" }, probe.Seen);
    }

    [Fact]
    public void SeededDrawsRepeatAndStayInRange()
    {
        GameRandom.Seed(42);
        var first = Enumerable.Range(0, 200).Select(_ => GameRandom.Range(0, 3)).ToArray();
        GameRandom.Seed(42);
        var second = Enumerable.Range(0, 200).Select(_ => GameRandom.Range(0, 3)).ToArray();
        Assert.Equal(first, second);
        // The upper bound is excluded for whole numbers: Range(0, 3) gives 0, 1 and 2.
        Assert.Equal(new[] { 0, 1, 2 }, first.Distinct().Order());
        for (int i = 0; i < 2000; i++)
        {
            float f = GameRandom.Range(2f, 3f);
            Assert.InRange(f, 2f, 3f);
            Assert.InRange(GameRandom.Value, 0f, 1f);
            Assert.True(GameRandom.InsideUnitSphere.LengthSquared() <= 1f);
        }
        // An empty range gives its lower bound back.
        Assert.Equal(5, GameRandom.Range(5, 5));
    }

    [Fact]
    public void LogSwitchSilencesEverything()
    {
        var lines = new List<string>();
        var sink = Log.Sink;
        try
        {
            Log.Sink = (_, m) => lines.Add(m);
            Log.Debug("a");
            Log.Enabled = false;
            // Even an error is dropped while the switch is off.
            Log.Error("b");
            Log.Enabled = true;
            Log.Warning("c");
        }
        finally { Log.Sink = sink; Log.Enabled = true; }
        Assert.Equal(new[] { "a", "c" }, lines);
    }
}
