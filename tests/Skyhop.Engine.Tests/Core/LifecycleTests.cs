/*
 * Checks the order and timing of the calls a component receives, from loading a scene to
 * destruction, and how game time drives them. NewHost registers the given builder as scene Test
 * and loads it, which already runs one frame of 0.02 s; most checks then step the host and compare
 * a Probe's journal with the expected calls. Spawner serves for adding a component in mid-frame,
 * and StepCounter for counting physics steps.
 */
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Core;

public class LifecycleTests
{
    static HeadlessHost NewHost(Action<Scene>? build = null)
    {
        var host = new HeadlessHost(s => s.Register("Test", scene => build?.Invoke(scene)), frameTime: 0.02f);
        host.LoadScene("Test");
        return host;
    }

    [Fact]
    public void FirstFramesFollowTheDocumentedOrder()
    {
        var journal = new List<string>();
        // The journal is set inside the builder, before Awake, so the first calls are not lost.
        var host = NewHost(_ => new GameObject("a").AddComponent<Probe>().Journal = journal);
        // Awake and OnEnable ran when the builder returned, at the end of the load frame.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, journal);
    }

    [Fact]
    public void BuilderSetsFieldsBeforeAwake()
    {
        string? labelAtAwake = null;
        var host = new HeadlessHost(s => s.Register("Test", _ =>
        {
            // Awake waits until the builder returns, so the two assignments below still come
            // before it.
            var c = new GameObject("a").AddComponent<AwakeReader>();
            c.Value = "configured";
            c.Seen = v => labelAtAwake = v;
        }));
        host.LoadScene("Test");
        Assert.Equal("configured", labelAtAwake);
    }

    class AwakeReader : Component
    {
        public string Value = "default";
        public Action<string> Seen = _ => { };
        protected internal override void Awake() => Seen(Value);
    }

    /// <summary>
    /// Each row names a change and the calls it must bring, in order; the switch in the test below
    /// matches on the name, so a new row needs a case there.
    /// </summary>
    public static TheoryData<string, string[]> Changes => new()
    {
        { "disable component", new[] { "p.OnDisable" } },
        { "deactivate object", new[] { "p.OnDisable" } },
        { "deactivate parent", new[] { "p.OnDisable" } },
        { "destroy object", new[] { "p.OnDisable", "p.OnDestroy" } },
        { "destroy component", new[] { "p.OnDisable", "p.OnDestroy" } },
        { "pause", new[] { "p.Pause" } },
    };

    [Theory, MemberData(nameof(Changes))]
    public void StructuralChangesMakeTheirCalls(string change, string[] expected)
    {
        var journal = new List<string>();
        Probe probe = null!;
        GameObject parent = null!;
        var host = NewHost(_ =>
        {
            parent = new GameObject("parent");
            var child = new GameObject("child", parent.Transform);
            probe = child.AddComponent<Probe>();
            probe.Journal = journal;
        });
        host.Step();
        journal.Clear();
        switch (change)
        {
            case "disable component": probe.Enabled = false; break;
            case "deactivate object": probe.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(probe.GameObject); break;
            case "destroy component": EngineObject.Destroy(probe); break;
            case "pause": host.SetPaused(true); break;
        }
        // A copy of the journal, since the step below goes on writing into the list.
        var immediate = journal.ToList();
        host.Step();
        // An object to be destroyed lives on through this step's frame, so frame calls are taken
        // out to leave the calls the change itself made.
        journal.RemoveAll(e => e is "p.FixedUpdate" or "p.Update" or "p.LateUpdate");
        Assert.Equal(expected, journal);
        if (change.StartsWith("destroy"))
            Assert.Empty(immediate); // destruction waits for the end of the frame
    }

    [Fact]
    public void ReenablingDoesNotWakeOrStartAgain()
    {
        var journal = new List<string>();
        Probe probe = null!;
        var host = NewHost(_ => { probe = new GameObject("a").AddComponent<Probe>(); probe.Journal = journal; });
        host.Step();
        probe.GameObject.SetActive(false);
        probe.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(1, journal.Count(e => e == "p.Awake"));
        Assert.Equal(1, journal.Count(e => e == "p.Start"));
        Assert.Equal(2, journal.Count(e => e == "p.OnEnable"));
    }

    [Fact]
    public void ComponentDisabledBeforeStartStartsWhenEnabled()
    {
        var journal = new List<string>();
        Probe probe = null!;
        // Disabled inside the builder, the component wakes without OnEnable; Start is held back
        // until the first frame after it is enabled.
        var host = NewHost(_ => { probe = new GameObject("a").AddComponent<Probe>(); probe.Journal = journal; probe.Enabled = false; });
        host.Step(3);
        Assert.Equal(new[] { "p.Awake" }, journal);
        probe.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, journal);
    }

    [Fact]
    public void ObjectAddedDuringUpdateRunsFromTheNextFrame()
    {
        var journal = new List<string>();
        var host = NewHost(_ => new GameObject("spawner").AddComponent<Spawner>().Journal = journal);
        host.Step();
        // Added in the middle of Update, the probe misses that round but gets the same frame's
        // LateUpdate, with no Start before it.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.LateUpdate" }, journal);
        journal.Clear();
        host.Step();
        Assert.Contains("late.Update", journal);
    }

    class Spawner : Component
    {
        public List<string> Journal = new();
        bool done;
        protected internal override void Update()
        {
            if (done) return;
            done = true;
            // The callback sets the journal and label before Awake, which here runs inside
            // AddComponent; setting them afterwards would lose the first two calls.
            GameObject.AddComponent<Probe>(p => { p.Journal = Journal; p.Label = "late"; });
        }
    }

    [Fact]
    public void PhysicsStepsFollowScaledTime()
    {
        var host = NewHost(_ => new GameObject("a").AddComponent<StepCounter>());
        var counter = EngineObject.FindObjectOfType<StepCounter>()!;
        // A frame of 0.05 s holds 2.5 steps of 0.02 s; the remainder carries over, so four frames
        // give 10.
        host.FrameTime = 0.05f;
        host.Step(4); // 0.2 s -> 10 steps
        Assert.Equal(10, counter.Steps);
        Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(10, counter.Steps);
        Time.TimeScale = 0.5f;
        host.Step(4); // 0.1 s scaled -> 5 steps
        Assert.Equal(15, counter.Steps);
        // Inside FixedUpdate DeltaTime is the physics step, not the frame's scaled 0.025 s.
        Assert.Equal(0.02f, counter.DeltaInStep);
    }

    class StepCounter : Component
    {
        public int Steps;
        public float DeltaInStep;
        protected internal override void FixedUpdate() { Steps++; DeltaInStep = Time.DeltaTime; }
    }

    [Fact]
    public void TimeTracksScaledAndUnscaledFrames()
    {
        var host = NewHost(); // one frame of 0.02 s so far
        host.FrameTime = 0.1f;
        Time.TimeScale = 0.5f;
        host.Step(10);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        // Unscaled time is 0.02 + 10 * 0.1 = 1.02 s; game time is 0.02 + 10 * 0.05 = 0.52 s.
        Assert.Equal(1.02f, Time.UnscaledTime, 4);
        Assert.Equal(0.52f, Time.GameTime, 4);
        // Follows the host's frames, not the wall clock.
        Assert.Equal(1.02f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(11, Time.FrameCount);
    }
}
