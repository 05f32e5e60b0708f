/*
 * Checks routines, delayed calls and runs without a handle, largely against exact frame numbers.
 * NewHost loads a scene with one empty component as the owner and frames of 0.1 s; the tests start
 * work between frames, step the host and compare what was recorded. A routine runs up to its first
 * wait inside the starting call and goes on once that wait is over. Read between frames,
 * Time.FrameCount is the number of the next frame to run, so a resume in the very first step
 * carries the number read before it.
 */
using System.Collections;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Core;

public class RoutineTests
{
    sealed class Host : Component { }

    static (HeadlessHost host, Host owner) NewHost()
    {
        Host owner = null!;
        var host = new HeadlessHost(s => s.Register("T", _ => owner = new GameObject("o").AddComponent<Host>()), frameTime: 0.1f);
        host.LoadScene("T");
        return (host, owner);
    }

    /// <summary>
    /// Waits on the same object the given number of times and notes the frame of each resume.
    /// </summary>
    static IEnumerator Record(List<int> frames, object? wait, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            frames.Add(Time.FrameCount);
        }
    }

    public static TheoryData<string, float, int> Waits => new()
    {
        // wait kind, time scale, frames of 0.1 s that run until it resumes (started between frames)
        { "null", 1f, 1 },
        { "seconds 0.3", 1f, 3 },
        { "seconds 0.3", 0.5f, 6 },
        { "realtime 0.3", 0.5f, 3 },
        { "realtime 0.3", 0f, 3 },
        { "endofframe", 1f, 1 },
    };

    [Theory, MemberData(nameof(Waits))]
    public void WaitsResumeWhenDue(string kind, float scale, int frames)
    {
        var (host, owner) = NewHost();
        object? wait = kind switch
        {
            "null" => null,
            "seconds 0.3" => new WaitForSeconds(0.3f),
            "realtime 0.3" => new WaitForSecondsRealtime(0.3f),
            _ => WaitForEndOfFrame.Instance,
        };
        // At half scale a frame gives 0.05 s of game time, so 0.3 s needs six frames; the realtime
        // wait does not see the scale and needs three even at 0.
        Time.TimeScale = scale;
        var resumed = new List<int>();
        int start = Time.FrameCount;
        owner.StartRoutine(Record(resumed, wait));
        host.Step(10);
        // The first step runs frame start itself, hence the - 1: with start 1 and three frames of
        // waiting, the resume falls in frame 3.
        Assert.Equal(new[] { start + frames - 1 }, resumed);
    }

    [Fact]
    public void RoutineRunsAtOnceUpToItsFirstWait()
    {
        var (_, owner) = NewHost();
        var log = new List<string>();
        IEnumerator Body() { log.Add("before"); yield return null; log.Add("after"); }
        owner.StartRoutine(Body());
        Assert.Equal(new[] { "before" }, log);
    }

    [Fact]
    public void WaitUntilAndNestedRoutines()
    {
        var (host, owner) = NewHost();
        bool flag = false;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            // Yielding another enumerator runs it to its end before the outer one goes on.
            yield return Inner();
            log.Add("outer done");
        }
        var routine = owner.StartRoutine(Outer());
        host.Step(3);
        Assert.Empty(log);
        flag = true;
        host.Step(3);
        Assert.Equal(new[] { "flag", "inner", "inner done", "outer done" }, log);
        Assert.True(routine.IsDone);
    }

    [Theory]
    [InlineData("stop one")]
    [InlineData("stop all")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void StoppedRoutinesNeverResume(string how)
    {
        var (host, owner) = NewHost();
        var resumed = new List<int>();
        // One hundred waits, so the routine cannot run out by itself in the seven frames of the
        // test.
        var routine = owner.StartRoutine(Record(resumed, null, times: 100));
        host.Step(2);
        int before = resumed.Count;
        switch (how)
        {
            case "stop one": owner.StopRoutine(routine); break;
            case "stop all": owner.StopAllRoutines(); break;
            case "deactivate": owner.GameObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(owner.GameObject); break;
        }
        host.Step(5);
        // A destroyed object lives to the end of the frame, so its routine may resume once more.
        Assert.Equal(before + (how == "destroy" ? 1 : 0), resumed.Count);
    }

    [Fact]
    public void DisablingTheComponentKeepsItsRoutinesRunning()
    {
        var (host, owner) = NewHost();
        var resumed = new List<int>();
        owner.StartRoutine(Record(resumed, null, times: 100));
        // Unlike deactivating the object, which stops its routines, disabling the component leaves
        // them alone.
        owner.Enabled = false;
        host.Step(3);
        Assert.Equal(3, resumed.Count);
    }

    sealed class Caller : Component
    {
        public List<string> Calls = new();
        public void Ping() => Calls.Add($"ping@{Time.FrameCount}");
    }

    [Fact]
    public void DelayedCallsByNameAndDelegate()
    {
        Caller caller = null!;
        var host = new HeadlessHost(s => s.Register("T", _ => caller = new GameObject("c").AddComponent<Caller>()), frameTime: 0.1f);
        host.LoadScene("T");
        int start = Time.FrameCount;
        // At 0.1 s a frame, 0.25 s is reached in the third frame, start + 2, and 0.05 s in the
        // first, so the later request fires first.
        caller.Invoke(nameof(Caller.Ping), 0.25f);
        caller.Invoke(() => caller.Calls.Add("lambda"), 0.05f);
        Assert.True(caller.IsInvoking(nameof(Caller.Ping)));
        host.Step(5);
        Assert.Equal(new[] { "lambda", $"ping@{start + 2}" }, caller.Calls);

        caller.Invoke(nameof(Caller.Ping), 0.1f);
        caller.CancelInvoke(nameof(Caller.Ping));
        host.Step(3);
        Assert.Equal(2, caller.Calls.Count);
        // An unknown name fails at the call itself, not when the delay runs out.
        Assert.Throws<MissingMethodException>(() => caller.Invoke("NoSuchMethod", 1f));
    }

    [Fact]
    public void Delayed_calls_made_again_after_ended_and_cancelled_ones_fire_once_each_and_make_no_garbage()
    {
        Caller caller = null!;
        var host = new HeadlessHost(s => s.Register("T", _ => caller = new GameObject("c").AddComponent<Caller>()), frameTime: 0.1f);
        host.LoadScene("T");
        Action ping = caller.Ping;
        // One that fires and one that is cancelled: both are done with, and their bookkeeping serves the next ones.
        caller.Invoke(ping, 0.05f);
        caller.Invoke(nameof(Caller.Ping), 0.15f);
        caller.CancelInvoke(nameof(Caller.Ping));
        host.Step(3);
        Assert.Single(caller.Calls);

        int fired = 0;
        // Made once, outside the measured part, since a new delegate would count as an allocation.
        Action count = () => fired++;
        long allocated = 0;
        // The first round may still allocate while things warm up; its figure is overwritten, so
        // the check for 0 concerns the second alone.
        for (int round = 0; round < 2; round++)
        {
            fired = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            caller.Invoke(count, 0.05f);
            caller.Invoke(count, 0.15f);
            // The 0.05 s call is due in this frame and the 0.15 s call in the next, so the count
            // goes from 1 to 2.
            host.Step();
            int afterOne = fired;
            host.Step(2);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal((1, 2), (afterOne, fired));
        }
        Assert.False(caller.IsInvoking(nameof(Caller.Ping)));
        Assert.Equal(0, allocated);
    }

    // Counts its steps; the same object is run again and again.
    sealed class Steps(List<string> log, string name, int count) : IEnumerator
    {
        int done;
        /// <summary>
        /// Null asks for a wait of one frame after each step.
        /// </summary>
        public object? Current => null;
        public bool MoveNext()
        {
            // With count 2 the third call ends the run; after Reset the steps start again from 1.
            if (done == count) return false;
            log.Add($"{name}{++done}@{Time.FrameCount}");
            return true;
        }
        public void Reset() => done = 0;
    }

    [Fact]
    public void A_run_without_a_handle_steps_like_a_started_routine_and_its_reused_bookkeeping_never_resumes_an_old_run()
    {
        var (host, owner) = NewHost();
        var log = new List<string>();
        var a = new Steps(log, "a", 2);
        int f = Time.FrameCount;
        // The line a1 is logged inside this call and a2 in the first step, both while the frame
        // count is f; the second step finds the run ended.
        owner.RunRoutine(a);
        host.Step(3);
        // Ended: its bookkeeping goes back to the pool and serves the next run, which must not wake the old one.
        var b = new Steps(log, "b", 2);
        owner.RunRoutine(b);
        // Winds the old object back, so a wrong resume of it would show as another a line.
        a.Reset();
        host.Step(3);
        // Each runs to its first wait at once and then once per frame, as a started routine does.
        Assert.Equal(new[] { $"a1@{f}", $"a2@{f}", $"b1@{f + 3}", $"b2@{f + 3}" }, log);
    }

    [Fact]
    public void A_run_without_a_handle_stops_with_its_component_and_is_not_started_on_an_inactive_one()
    {
        var (host, owner) = NewHost();
        var log = new List<string>();
        owner.RunRoutine(new Steps(log, "a", 10));
        host.Step();
        owner.GameObject.SetActive(false);
        host.Step(2);
        // The object is inactive, so this run is dropped; activating the object later does not
        // bring it back.
        owner.RunRoutine(new Steps(log, "b", 10));
        host.Step();
        owner.GameObject.SetActive(true);
        owner.RunRoutine(new Steps(log, "c", 1));
        host.Step();
        // One line from the start and one from the frame before the deactivation; reactivating
        // does not resume the run.
        Assert.Equal(2, log.Count(e => e.StartsWith('a')));
        Assert.DoesNotContain(log, e => e.StartsWith('b'));
        Assert.Single(log, e => e.StartsWith('c'));
    }
}
