/*
 * Compares copies that CopyPool builds from the objects of a destroyed copy with copies made by a
 * plain Instantiate. Host starts a runtime and sets the static outside object, and Template then
 * builds a tree that refers to it, so Host has to run first. Live puts the first copy through one
 * kind of change; the copy is then handed to the pool, torn down by a scene load and instantiated
 * again. TreeState describes both trees at once and 60 frames later, and the descriptions must
 * match. The remaining tests cover copies that are still alive and copies offered under the wrong
 * template.
 */
using System.Collections;
using System.Numerics;
using Skyhop.Engine.Tests.Core;

namespace Skyhop.Engine.Tests.Pooling;

/// <summary>A copy made in the objects of a torn-down copy is the same as a new copy, whatever its earlier life did.</summary>
public class CopyPoolTests
{
    /// <summary>
    /// Carries the kinds of state that an earlier life could leave behind: callback counts, plain
    /// values, a list and an array, references within and beyond the tree, a delegate and a running
    /// routine.
    /// </summary>
    public sealed class Part : Component
    {
        public int Awakes, Enables, Starts, Frames, Hits;
        public float Phase = 0.25f;
        public Vector3 Seen;
        public bool Flag;
        public List<int> Numbers = [1, 2];
        public GameObject? Target;
        public Part? Partner;
        public GameObject[] Slots = [];
        public Action? Callback;
        public GameObject? Outside;
        public void Hit() => Hits++;
        /// <summary>
        /// Recording the position here shows where the object stood when Awake ran, so a reused
        /// copy that is placed too late, or still at its old spot, gives a different Seen.
        /// </summary>
        protected internal override void Awake() { Awakes++; Seen = Transform.Position; }
        protected internal override void OnEnable() => Enables++;
        /// <summary>
        /// The endless routine adds to Frames each time it resumes, so one left over from an
        /// earlier life, or one not started again, shows up in the count.
        /// </summary>
        protected internal override void Start() { Starts++; StartRoutine(Count()); }
        protected internal override void Update() => Phase += Time.DeltaTime;
        IEnumerator Count()
        {
            while (true) { Frames++; yield return null; }
        }
    }

    /// <summary>
    /// Replaced whenever either scene is built. A template keeps the object it took when it was
    /// made, even after this field has moved on.
    /// </summary>
    static GameObject? outside;

    // The same template in every runtime: a root with a part, a box and a body, a child with a part and a mesh, a
    // grandchild with a particle effect, and a child that starts hidden.
    static GameObject Template()
    {
        var root = GameObject.CreateTemplate("Piece");
        var a = new GameObject("A", root.Transform);
        a.Transform.LocalPosition = new Vector3(1, 2, 3);
        var b = new GameObject("B", a.Transform);
        b.Transform.LocalRotation = Rotation.Euler(0, 30, 0);
        var hidden = new GameObject("Hidden", root.Transform);
        hidden.SetActive(false);
        var rootPart = root.AddComponent<Part>();
        root.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 2));
        root.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var childPart = a.AddComponent<Part>(p => p.Phase = 3);
        a.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("m", Color.White));
        b.AddComponent<ParticleEffect>(e => e.PlayOnAwake = false);
        hidden.AddComponent<SphereCollider>();
        // Wired last, once the children and their parts exist. These references point inside the
        // tree, except Outside, which points beyond it.
        rootPart.Target = b;
        rootPart.Partner = childPart;
        rootPart.Slots = [a, hidden];
        rootPart.Callback = childPart.Hit;
        rootPart.Outside = outside;
        return root;
    }

    static HeadlessHost Host()
    {
        var host = new HeadlessHost(s =>
        {
            s.Register("First", _ => outside = new GameObject("Outside"));
            s.Register("Second", _ => outside = new GameObject("Outside"));
        });
        host.LoadScene("First");
        return host;
    }

    // What an earlier life can do to a copy.
    public static TheoryData<string> Lives => new()
    {
        "nothing", "moved", "deactivated", "disabled", "fields", "child destroyed", "component destroyed", "child added",
        "component added", "reparented out", "tween", "delayed destroy", "played", "everything",
    };

    static void Live(GameObject copy, string what, HeadlessHost host)
    {
        // Both are looked up before anything changes, because renaming, destroying or moving
        // objects further down could make the paths fail.
        var a = copy.Transform.Find("A")!;
        var b = copy.Transform.Find("A/B")!;
        bool all = what == "everything";
        if (all || what == "moved")
        {
            a.LocalPosition = new Vector3(9, 9, 9);
            b.Rotation = Rotation.Euler(10, 20, 30);
            copy.Transform.LocalScale = new Vector3(2);
        }
        if (all || what == "deactivated") { a.GameObject.SetActive(false); copy.Transform.Find("Hidden")!.GameObject.SetActive(true); }
        if (all || what == "disabled") { copy.GetComponent<BoxCollider>()!.Enabled = false; a.GetComponent<Part>()!.Enabled = false; }
        if (all || what == "fields")
        {
            var part = copy.GetComponent<Part>()!;
            part.Phase = 99;
            part.Flag = true;
            // The list, and the array below, are changed in place and not replaced, so storage
            // shared with the template would carry the change into the next copy.
            part.Numbers.Add(7);
            part.Target = null;
            part.Slots[0] = copy;
            part.Callback!();
            copy.GetComponent<Rigidbody>()!.IsKinematic = false;
            copy.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 5, 0);
            copy.Name = "Renamed";
            copy.Tag = "Other";
        }
        if (all || what == "child destroyed") EngineObject.Destroy(b.GameObject);
        if (all || what == "component destroyed") EngineObject.Destroy(a.GetComponent<MeshRenderer>());
        if (all || what == "child added") new GameObject("Litter", a).AddComponent<Part>();
        if (all || what == "component added") a.GameObject.AddComponent<BoxCollider>();
        if (all || what == "reparented out") b.SetParent(null);
        if (all || what == "tween") a.TweenMoveY(50, 5);
        if (all || what == "delayed destroy") EngineObject.Destroy(copy.Transform.Find("Hidden")!.GameObject, 1f);
        // Under "everything" B has already been passed to Destroy and moved out of the tree, so
        // the call allows for no effect being found.
        if (all || what == "played") b.GetComponent<ParticleEffect>()?.Play();
        // The frames let updates, routines and the tween act on the changed copy before it is
        // handed back.
        host.Step(30);
    }

    [Theory]
    [MemberData(nameof(Lives))]
    public void A_copy_made_in_an_old_copy_is_the_same_as_a_new_copy(string earlierLife)
    {
        // A new copy, made in the second scene at frame 40, and how it is 60 frames later.
        var fresh = Host();
        var freshTemplate = Template();
        fresh.Step(40);
        fresh.LoadScene("Second");
        var newCopy = EngineObject.Instantiate(freshTemplate, new Vector3(5, 0, 0), Quaternion.Identity);
        var expectedAtOnce = TreeState.Describe(newCopy);
        fresh.Step(60);
        var expectedLater = TreeState.Describe(newCopy);

        // The same, made in the objects of a copy that lived in the first scene.
        var host = Host();
        var template = Template();
        var pool = new CopyPool();
        // Placed away from the later position of (5, 0, 0), so a position left from this life
        // cannot pass for the new one.
        var old = pool.Instantiate(template, new Vector3(-4, 1, 0), Quaternion.Identity);
        host.Step(9);
        Live(old, earlierLife, host);
        // Keep is called while the copy is still alive. The scene load then destroys it, and only
        // after that may its objects be used again.
        pool.Keep(old, template);
        host.LoadScene("Second");
        Assert.True(old.IsDestroyed);
        var reused = pool.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        // Proves that reuse really took place; otherwise the comparisons below would merely set
        // one new copy against another.
        Assert.Same(old, reused);
        var atOnce = TreeState.Describe(reused);
        Assert.True(expectedAtOnce.SequenceEqual(atOnce), TreeState.Differences(expectedAtOnce, atOnce));
        // A second comparison after 60 frames catches leftovers that show only with time, such as
        // an old tween, a delayed destroy or a second routine.
        host.Step(60);
        var later = TreeState.Describe(reused);
        Assert.True(expectedLater.SequenceEqual(later), TreeState.Differences(expectedLater, later));
        // Taking the copy out leaves the pool empty, so the same objects cannot be handed out
        // twice.
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void A_copy_that_is_still_alive_is_never_made_into_another()
    {
        var host = Host();
        var template = Template();
        var pool = new CopyPool();
        var first = pool.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        pool.Keep(first, template);
        // The first copy has been kept but not destroyed, so this call has to build a separate
        // one. The asserts below check that the first stays alive and is not moved to the new
        // position.
        var second = pool.Instantiate(template, Vector3.One, Quaternion.Identity);
        Assert.NotSame(first, second);
        Assert.False(first.IsDestroyed);
        Assert.Equal(Vector3.Zero, first.Transform.Position);
        // It was not kept either: once gone, it is not used again.
        host.LoadScene("Second");
        Assert.NotSame(first, pool.Instantiate(template, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_copy_is_kept_only_for_its_own_template()
    {
        // The host itself is not used further, but it must exist before the template is built.
        _ = Host();
        var pool = new CopyPool();
        var template = Template();
        var copy = pool.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // The second template has the same contents but is another object, so what counts is which
        // template made the copy, not whether the two look alike.
        Assert.Throws<ArgumentException>(() => pool.Keep(copy, Template()));
    }
}
