/*
 * Drives scene loads, additive loads, unloads and reloads through a HeadlessHost and checks which
 * objects exist afterwards. NewHost registers two scenes, each building a Service plus one marker
 * object. Finding a marker by name shows which scene is present, while Service shows what survives
 * a change of scene. Asynchronous loads, unloads and reloads are followed by host.Step before
 * their result is checked; LoadSceneNow needs no step.
 */
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Core;

public class SceneTests
{
    public sealed class Service : Component
    {
        public static Service? instance;
        public static int Created;
        /// <summary>
        /// A second copy fails the claim and returns early, so Created counts only copies that won
        /// the slot: it stays 1 after Loading and then Game.
        /// </summary>
        protected internal override void Awake()
        {
            if (!SingleInstance.Claim(ref instance, this, keepAcrossScenes: true)) return;
            Created++;
        }
        protected internal override void OnDestroy() => SingleInstance.Release(ref instance, this);
    }

    /// <summary>
    /// Statics outlive a test, so both are cleared before the host can build a Service.
    /// Registration order matters too: Game comes second, which gives the build index 1 checked
    /// below.
    /// </summary>
    static HeadlessHost NewHost()
    {
        Service.instance = null;
        Service.Created = 0;
        return new HeadlessHost(s =>
        {
            s.Register("Loading", _ => { new GameObject("service").AddComponent<Service>(); new GameObject("loading-only"); });
            s.Register("Game", _ => { new GameObject("service").AddComponent<Service>(); new GameObject("game-only"); });
        });
    }

    sealed class FrameOfStart : Component
    {
        /// <summary>
        /// -1 means "not run yet", which no frame number can be mistaken for. UpdatedIn keeps the
        /// first update only.
        /// </summary>
        public int StartedIn = -1, UpdatedIn = -1;
        protected internal override void Start() => StartedIn = Time.FrameCount;
        protected internal override void Update() { if (UpdatedIn < 0) UpdatedIn = Time.FrameCount; }
    }

    [Fact]
    public void A_scene_loaded_now_is_there_before_the_first_frame_and_runs_in_it()
    {
        FrameOfStart? probe = null;
        var host = new HeadlessHost(s => s.Register("First", _ => probe = new GameObject("probe").AddComponent<FrameOfStart>()));
        host.Runtime.Scenes.LoadSceneNow("First");
        Assert.NotNull(GameObject.Find("probe"));
        Assert.Equal("First", host.Runtime.Scenes.ActiveScene?.Name);
        // Read before stepping, because the probe must record the number of the frame about to
        // run.
        int first = Time.FrameCount;
        host.Step();
        Assert.Equal(first, probe!.StartedIn);
        Assert.Equal(first, probe.UpdatedIn);
    }

    [Fact]
    public void LoadingReplacesScenesButKeepsPersistentObjects()
    {
        var host = NewHost();
        host.LoadScene("Loading");
        var first = Service.instance;
        host.LoadScene("Game");
        Assert.Same(first, Service.instance);
        Assert.Equal(1, Service.Created);
        Assert.Null(GameObject.Find("loading-only"));
        Assert.NotNull(GameObject.Find("game-only"));
        host.Step();
        // The second copy destroyed its own object.
        Assert.Single(EngineObject.FindObjectsOfType<Service>());
        Assert.Equal("Game", host.Runtime.Scenes.ActiveScene!.Name);
        Assert.Equal(1, host.Runtime.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void AdditiveLoadHoldsAtNinetyPercentUntilAllowed()
    {
        var host = NewHost();
        host.LoadScene("Loading");
        var op = host.Runtime.Scenes.LoadSceneAsync("Game", additive: true);
        op.AllowSceneActivation = false;
        host.Step(10);
        // Exact equality: progress rests at 0.9f however many frames pass while activation is held
        // back.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("game-only"));
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("game-only"));
        Assert.NotNull(GameObject.Find("loading-only"));
        host.Runtime.Scenes.UnloadScene("Loading");
        host.Step();
        Assert.Null(GameObject.Find("loading-only"));
        Assert.Equal("Game", host.Runtime.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void ReloadRebuildsTheActiveScene()
    {
        var host = NewHost();
        host.LoadScene("Game");
        var before = GameObject.Find("game-only");
        host.Runtime.Scenes.ReloadActiveScene();
        host.Step();
        var after = GameObject.Find("game-only");
        Assert.NotNull(after);
        Assert.NotSame(before, after);
        Assert.True(before!.IsDestroyed);
        // The first load and the reload count one each.
        Assert.Equal(2, host.Runtime.Scenes.LoadCount);
        Assert.Throws<ArgumentException>(() => host.Runtime.Scenes.LoadScene("Nope"));
    }
}
