/*
 * Checks how copying an object tree treats the references its components hold. The first test
 * fills a Piece with several kinds of reference, copies the template and looks at where the copy's
 * fields lead: references into the template move to the matching object of the copy, one to an
 * outside object stays. The second test copies from a component on a child object.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Core;

public class InstantiateTests
{
    public sealed class Piece : Component
    {
        public GameObject? Target;
        public Transform? Anchor;
        public Piece? Partner;
        public GameObject[] Slots = Array.Empty<GameObject>();
        public List<Piece> Links = new();
        public List<int> Numbers = new();
        public GameObject? Outside;
        public Action? Callback;
        public int Hits;
        /// <summary>
        /// Written in Awake, so it tells whether the object was already placed when it woke.
        /// </summary>
        public Vector3 SeenAtAwake;
        public void Hit() => Hits++;
        protected internal override void Awake() => SeenAtAwake = Transform.Position;
    }

    [Fact]
    public void ReferencesIntoTheTemplatePointIntoTheCopy()
    {
        // Nothing below names the host; creating it is all that is needed.
        _ = new HeadlessHost();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("piece");
        var childA = new GameObject("a", template.Transform);
        var childB = new GameObject("b", template.Transform);
        var root = template.AddComponent<Piece>();
        var other = childA.AddComponent<Piece>();
        root.Target = childA;
        root.Anchor = childB.Transform;
        root.Partner = other;
        root.Slots = new[] { childA, childB };
        root.Links = new List<Piece> { other };
        root.Numbers = new List<int> { 1, 2 };
        root.Outside = outside;
        // A delegate holds its target object too, so the copy's must call Hit on the copied child.
        root.Callback = other.Hit;

        var copy = EngineObject.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity).GetComponent<Piece>()!;
        var copyA = copy.Transform.Find("a")!.GameObject;
        var copyB = copy.Transform.Find("b")!.GameObject;

        Assert.Same(copyA, copy.Target);
        Assert.Same(copyB.Transform, copy.Anchor);
        Assert.Same(copyA.GetComponent<Piece>(), copy.Partner);
        Assert.Equal(new[] { copyA, copyB }, copy.Slots);
        // The array itself must be new as well, or a change to the copy's slots would show in the
        // template.
        Assert.NotSame(root.Slots, copy.Slots);
        Assert.Same(copy.Partner, Assert.Single(copy.Links));
        Assert.NotSame(root.Numbers, copy.Numbers);
        Assert.Same(outside, copy.Outside);
        copy.Callback!();
        Assert.Equal(1, copy.Partner!.Hits);
        Assert.Equal(0, other.Hits);
        // The copy woke already placed; the template never woke.
        Assert.Equal(new Vector3(3, 0, 0), copy.SeenAtAwake);
        Assert.Equal(Vector3.Zero, root.SeenAtAwake);
        Assert.True(template.IsTemplate);
        Assert.False(copy.GameObject.IsTemplate);
    }

    [Fact]
    public void CopyOfAComponentReturnsTheMatchingComponent()
    {
        _ = new HeadlessHost();
        var template = GameObject.CreateTemplate("t");
        var child = new GameObject("c", template.Transform);
        var piece = child.AddComponent<Piece>();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        var copy = EngineObject.Instantiate(piece, parent.Transform);
        // The component's own object is copied (with what lies below it), not the template's root.
        Assert.Equal("c(Clone)", copy.GameObject.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The copy sits where its parent is because its own offset is zero.
        Assert.Equal(new Vector3(0, 10, 0), copy.Transform.Position);
    }
}
