/*
 * Checks the object pool through both the static Pool calls and the pool set on Runtime.Current:
 * which copy a spawn returns, when a pool grows, which lifecycle calls a copy hears and what a
 * scene load does to pools. Each test builds a HeadlessHost before it creates a pool, since the
 * pools are reached through the current runtime. Copies come from a template that carries a
 * LifeLog, whose counters and recorded positions show what happened inside a spawn. PartsHolder
 * plays the same part for references between objects.
 */
using System.Numerics;

namespace Skyhop.Engine.Tests.Pooling;

public class ObjectPoolTests
{
    /// <summary>
    /// The LifeLog goes on the template, so each copy gets its own counters while the template's
    /// own stay at zero.
    /// </summary>
    static GameObject EffectTemplate()
    {
        var template = GameObject.CreateTemplate("Spark");
        template.AddComponent<LifeLog>();
        return template;
    }

    [Fact]
    public void A_despawned_copy_is_the_one_the_next_spawn_returns()
    {
        // The host is kept only for its side effect: it sets up the runtime that the Pool calls
        // work on.
        _ = new HeadlessHost();
        var template = EffectTemplate();
        Pool.Create("spark", template, 2);

        var a = Pool.Spawn("spark", Vector3.Zero, Quaternion.Identity);
        var b = Pool.Spawn("spark", Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(template, a);
        Assert.NotSame(a, b);
        Assert.True(a.ActiveInHierarchy);

        Pool.Despawn(a);
        Assert.False(a.ActiveSelf);
        Assert.False(a.IsDestroyed);
        Pool.Despawn(a); // a second return changes nothing

        // b is still out, so a is the only free copy. Getting it back with the size still at 2
        // shows that the pool reused it instead of growing.
        Assert.Same(a, Pool.Spawn("spark", Vector3.Zero, Quaternion.Identity));
        Assert.Equal(2, Runtime.Current.Pools.SizeOf("spark"));
    }

    [Fact]
    public void A_spawned_copy_stands_at_the_placement_asked_for_before_its_enable_call()
    {
        var host = new HeadlessHost();
        Pool.Create("spark", EffectTemplate(), 1);
        var holder = new GameObject("player").Transform;
        // The holder stands away from the origin, so a copy that stayed parented or kept an old
        // offset would show up in the position checks below.
        holder.Position = new(50f, 0f, 0f);

        var first = Pool.Spawn("spark", new(1f, 2f, 3f), Rotation.Euler(0f, 90f, 0f));
        first.Transform.SetParent(holder); // carried by something else, then given back
        Pool.Despawn(first);
        var again = Pool.Spawn("spark", new(-4f, 5f, 6f), Quaternion.Identity);

        Assert.Same(first, again);
        Assert.Null(again.Transform.Parent);
        Assert.Equal(new Vector3(-4f, 5f, 6f), again.Transform.Position);
        Assert.Equal(Quaternion.Identity, again.Transform.Rotation);
        // LifeLog notes its position inside OnEnable. Had the pool enabled the copy first and
        // moved it afterwards, the second entry would not be (-4, 5, 6).
        Assert.Equal(new[] { new Vector3(1f, 2f, 3f), new Vector3(-4f, 5f, 6f) }, again.GetComponent<LifeLog>()!.EnabledAt);
        // A frame is run as well, to show that nothing left over from the earlier parent moves the
        // copy later.
        host.Step();
        Assert.Equal(new Vector3(-4f, 5f, 6f), again.Transform.Position);
    }

    /// <summary>
    /// Three copies are taken at once in each case. Sizes 0 and 2 run dry and grow to just 3, size
    /// 3 fits exactly, and size 5 stays at 5 because two copies are never needed.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    public void An_empty_pool_grows_and_the_grown_copies_are_reused(int size, int expectedSize)
    {
        _ = new HeadlessHost();
        var pools = Runtime.Current.Pools;
        pools.Create("spark", EffectTemplate(), size);

        var first = new List<GameObject>();
        for (int i = 0; i < 3; i++) first.Add(pools.Spawn("spark", Vector3.Zero, Quaternion.Identity));
        Assert.Equal(3, first.Distinct().Count());
        Assert.Equal(expectedSize, pools.SizeOf("spark"));

        foreach (var obj in first) pools.Despawn(obj);
        // With size 5 this also fixes the order: the returned copies must be handed out again
        // ahead of the two that were never used.
        for (int i = 0; i < 3; i++) Assert.Contains(pools.Spawn("spark", Vector3.Zero, Quaternion.Identity), first);
        Assert.Equal(expectedSize, pools.SizeOf("spark"));
    }

    [Fact]
    public void Copies_sleep_in_the_pool_and_hear_enable_and_disable_on_every_reuse()
    {
        var host = new HeadlessHost();
        var template = EffectTemplate();
        Pool.Create("spark", template, 1);
        // The waiting copy is inactive, so the search must include inactive objects. Single also
        // shows that the template itself is not found, or there would be two.
        var waiting = Runtime.Current.Scenes.FindObjectsOfType<LifeLog>(includeInactive: true).Single();
        Assert.Equal((0, 0, 0), waiting.Calls);

        var obj = Pool.Spawn("spark", Vector3.Zero, Quaternion.Identity);
        var log = obj.GetComponent<LifeLog>()!;
        Assert.Same(waiting, log);
        // The first spawn wakes and enables the copy, in counts of (Awakes, Enables, Disables).
        // Later reuse adds to the last two only, so Awake is no place for state that must be reset
        // on each spawn.
        Assert.Equal((1, 1, 0), log.Calls);
        host.Step();
        Assert.Equal(1, log.Starts);

        Pool.Despawn(obj);
        Assert.Equal((1, 1, 1), log.Calls);
        Pool.Spawn("spark", Vector3.Zero, Quaternion.Identity);
        Assert.Equal((1, 2, 1), log.Calls);
        Assert.Equal((0, 0, 0), template.GetComponent<LifeLog>()!.Calls);
    }

    [Fact]
    public void References_inside_a_copy_point_into_the_copy()
    {
        _ = new HeadlessHost();
        var template = GameObject.CreateTemplate("Label");
        var text = new GameObject("Text", template.Transform);
        var log = text.AddComponent<LifeLog>();
        // The holder refers to the child in three ways, as a transform, as a component and as an
        // object inside a list, because each must be redirected when the template is copied.
        template.AddComponent<PartsHolder>(h => { h.Part = text.Transform; h.Log = log; h.Parts = [text]; });
        Pool.Create("label", template, 1);

        var copy = Pool.Spawn("label", Vector3.Zero, Quaternion.Identity);
        var holder = copy.GetComponent<PartsHolder>()!;
        var copiedText = copy.Transform.Find("Text")!;

        Assert.Same(copiedText, holder.Part);
        Assert.Same(copiedText.GetComponent<LifeLog>(), holder.Log);
        Assert.Same(copiedText.GameObject, Assert.Single(holder.Parts));
        // Redirecting must happen in the copy alone; the template still points at its own child,
        // or the next copy would be built from wrong references.
        Assert.Same(text.Transform, template.GetComponent<PartsHolder>()!.Part);
    }

    [Fact]
    public void A_scene_load_drops_the_pools_of_the_old_scene_and_the_new_scene_can_make_them_again()
    {
        var template = EffectTemplate();
        var host = new HeadlessHost(scenes =>
        {
            // This runs on each load of Game. A second pool of a live name throws, so loading Game
            // twice works only if the first load's pool is gone by then.
            scenes.Register("Game", _ => Pool.Create("spark", template, 2));
            scenes.Register("Menu", _ => { });
        });
        host.LoadScene("Game");
        var old = Pool.Spawn("spark", Vector3.Zero, Quaternion.Identity);

        host.LoadScene("Game");
        Assert.True(old.IsDestroyed);
        Assert.True(Pool.Has("spark"));
        var fresh = Pool.Spawn("spark", Vector3.Zero, Quaternion.Identity);
        Assert.False(fresh.IsDestroyed);
        Assert.Same(Runtime.Current.Scenes.ActiveScene, fresh.Scene);
        Assert.Equal(2, Runtime.Current.Pools.SizeOf("spark"));
        Pool.Despawn(old); // a copy that went with its scene is ignored

        host.LoadScene("Menu");
        Assert.False(Pool.Has("spark"));
        // Menu makes no pool, so the name is unknown again and a spawn fails just as for a name
        // never used.
        Assert.Throws<ArgumentException>(() => Pool.Spawn("spark", Vector3.Zero, Quaternion.Identity));
        Pool.Create("spark", template, 1);
        Assert.True(Pool.Has("spark"));
    }

    [Fact]
    public void Unknown_names_and_second_pools_of_a_name_are_refused()
    {
        _ = new HeadlessHost();
        Pool.Create("spark", EffectTemplate(), 1);

        Assert.False(Pool.Has("smoke"));
        var unknown = Assert.Throws<ArgumentException>(() => Pool.Spawn("smoke", Vector3.Zero, Quaternion.Identity));
        Assert.Contains("smoke", unknown.Message);
        Assert.Throws<InvalidOperationException>(() => Pool.Create("spark", EffectTemplate(), 1));
    }

    [Fact]
    public void Despawning_an_object_no_pool_made_destroys_it()
    {
        var host = new HeadlessHost();
        var stray = new GameObject("stray");

        Pool.Despawn(stray);
        // The check waits for a frame, so it holds whether the object is destroyed at once or at
        // the end of the frame.
        host.Step();

        Assert.True(stray.IsDestroyed);
    }

    [Fact]
    public void A_copy_hidden_by_its_own_code_counts_as_free()
    {
        _ = new HeadlessHost();
        Pool.Create("spark", EffectTemplate(), 1);
        var obj = Pool.Spawn("spark", Vector3.Zero, Quaternion.Identity);

        // The copy is switched off directly, without Despawn. The pool has one copy, so the next
        // spawn can return it only if the pool sees an inactive copy as free; otherwise the size
        // would become 2.
        obj.SetActive(false);

        Assert.Same(obj, Pool.Spawn("spark", Vector3.One, Quaternion.Identity));
        Assert.True(obj.ActiveSelf);
        Assert.Equal(1, Runtime.Current.Pools.SizeOf("spark"));
    }

    /// <summary>
    /// Counts the lifecycle calls its object receives and records where the object stood at each
    /// enable, which is the only view the tests have of the order of steps within a spawn.
    /// </summary>
    sealed class LifeLog : Component
    {
        public int Awakes, Enables, Disables, Starts;
        public List<Vector3> EnabledAt = new();
        public (int, int, int) Calls => (Awakes, Enables, Disables);

        protected internal override void Awake() => Awakes++;
        protected internal override void OnEnable() { Enables++; EnabledAt.Add(Transform.Position); }
        protected internal override void OnDisable() => Disables++;
        protected internal override void Start() => Starts++;
    }

    /// <summary>
    /// Has one field for each kind of reference that copying must redirect: a transform, a
    /// component and a list of objects.
    /// </summary>
    sealed class PartsHolder : Component
    {
        public Transform? Part;
        public LifeLog? Log;
        public List<GameObject> Parts = new();
    }
}
