/*
 * Checks what the Dormant switch holds back and what it leaves alone. Live builds a scene with one
 * Probe, whose journal the tests compare with exact lists of calls after stepping the host. The
 * tests cover frame calls, enabling and disabling, routines, a second component on the same object
 * and the list of renderers to draw.
 */
using System.Collections;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Core;

/// <summary>A dormant component gets no per-frame calls and nothing else about it changes.</summary>
public class DormantTests
{
    static (HeadlessHost Host, Probe Probe, List<string> Journal) Live()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(s => s.Register("Test", _ => new GameObject("a").AddComponent<Probe>().Journal = journal), frameTime: 0.02f);
        host.LoadScene("Test");
        host.Step();
        // The first frame's calls are dropped, so Awake, OnEnable and Start are out of the way and
        // a test sees only what it causes itself.
        journal.Clear();
        var probe = EngineObject.FindObjectsOfType<Probe>().Single();
        return (host, probe, journal);
    }

    [Fact]
    public void A_dormant_component_gets_no_frame_calls_and_no_enable_or_disable()
    {
        var (host, probe, journal) = Live();
        probe.Dormant = true;
        host.Step(5);
        Assert.Empty(journal);
        Assert.True(probe.Enabled);
        Assert.True(probe.IsActiveAndEnabled);

        probe.Dormant = false;
        host.Step();
        // Just one call of each kind: the five frames slept through are not made up for.
        Assert.Equal(new[] { "p.FixedUpdate", "p.Update", "p.LateUpdate" }, journal);
    }

    // Switching it off and on again, or its object, while it is dormant is heard as usual but brings no frame calls.
    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    public void Enabling_a_dormant_component_again_keeps_it_dormant(string how)
    {
        var (host, probe, journal) = Live();
        probe.Dormant = true;
        if (how == "component") { probe.Enabled = false; probe.Enabled = true; }
        else { probe.GameObject.SetActive(false); probe.GameObject.SetActive(true); }
        host.Step(3);
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable" }, journal);

        journal.Clear();
        probe.Dormant = false;
        host.Step();
        Assert.Equal(new[] { "p.FixedUpdate", "p.Update", "p.LateUpdate" }, journal);
    }

    [Fact]
    public void The_routines_of_a_dormant_component_go_on_and_the_others_on_its_object_keep_their_calls()
    {
        var (host, probe, journal) = Live();
        var other = probe.GameObject.AddComponent<Probe>();
        other.Label = "q";
        other.Journal = journal;
        // Lets the second probe have its Start now, so that the list below begins with its frame
        // calls.
        host.Step();
        journal.Clear();
        int ticks = 0;
        probe.StartRoutine(Tick());
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        probe.Dormant = true;
        host.Step(4);
        // One tick comes at once from StartRoutine and four from the four frames.
        Assert.Equal(5, ticks);
        Assert.Equal(new[] { "q.FixedUpdate", "q.Update", "q.LateUpdate" }, journal.Take(3));
        Assert.DoesNotContain(journal, j => j.StartsWith("p.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dormant_mesh_is_not_drawn_until_it_stops_being_dormant_whatever_is_switched_meanwhile()
    {
        var (host, probe, _) = Live();
        var mesh = probe.GameObject.AddComponent<MeshRenderer>();
        // Reads the live list anew on each call, so a change shows without a frame in between.
        bool Drawn() => host.Runtime.Presentation.Renderers.ToArray().Contains(mesh);
        Assert.True(Drawn());

        mesh.Dormant = true;
        Assert.False(Drawn());
        mesh.Enabled = false;
        mesh.Enabled = true;
        mesh.GameObject.SetActive(false);
        mesh.GameObject.SetActive(true);
        host.Step();
        Assert.False(Drawn());

        mesh.Dormant = false;
        Assert.True(Drawn());
        // Ending dormancy must not switch on a mesh that is disabled in its own right.
        mesh.Enabled = false;
        mesh.Dormant = true;
        mesh.Dormant = false;
        Assert.False(Drawn());
    }
}
