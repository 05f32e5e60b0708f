/*
 * Checks how transforms combine along a parent chain, and how reparenting, sibling order, lookup
 * by path and active flags behave. The constructor makes a HeadlessHost, and since xUnit builds a
 * new instance of the class for each test, every case gets its own before creating objects.
 * Computed positions go through Near, while object identity and indices are compared exactly.
 */
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Turning by quaternions leaves small rounding errors, so points count as equal when less than
    /// 0.0001 apart.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    public TransformTests() => _ = new HeadlessHost();

    [Fact]
    public void WorldPlacementFollowsTheParentChain()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Yaw 90 turns +Z towards +X; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // Forward is a direction: the parent's turn applies to it but the scale of 2 does not, so
        // its length stays 1.
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        // The child is not touched here. Its offset of (2, 0, 0) is added to the new parent
        // position, so a stale world position would show up.
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
    }

    public static TheoryData<Vector3> EulerCases => new()
    {
        new Vector3(0, 0, 0), new Vector3(0, 90, 0), new Vector3(0, 270, 0), new Vector3(30, 45, 60),
        new Vector3(0, 180, 0), new Vector3(10, 200, 350),
    };

    [Theory, MemberData(nameof(EulerCases))]
    public void EulerAnglesRoundTrip(Vector3 euler)
    {
        var back = Rotation.ToEuler(Rotation.Euler(euler));
        var q1 = Rotation.Euler(euler);
        var q2 = Rotation.Euler(back);
        // One turn can be written as several angle triples, so the rotations are compared instead
        // of the angles. A quaternion and its negative mean the same rotation, hence the absolute
        // value; a result near 1 means they match.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.99999f, $"{euler} came back as {back}");
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacementUnlessAsked()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.EulerAngles = new Vector3(0, 90, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);
        // By default the world position is kept, so the local one has to change to make up for the
        // new parent.
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.Equal(a.Transform, b.Transform.Parent);
        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        // Here the local (0, 0, 1) is kept: the parent's yaw of 90 turns it into (1, 0, 0), and
        // adding the parent's x of 5 gives 6.
        Near(new Vector3(6, 0, 0), c.Transform.Position);
        // c is already a child of a, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }

    [Fact]
    public void Placing_a_child_in_world_space_follows_every_change_of_its_parents()
    {
        var grand = new GameObject("grand").Transform;
        var parent = new GameObject("parent", grand).Transform;
        var child = new GameObject("child", parent).Transform;
        var target = new Vector3(1, 2, 3);
        // Placed and read once before the changes, so that values worked out from the old parents
        // already exist when the first change arrives.
        child.Position = target;
        Near(target, child.Position);
        // Each change between two placements must be seen by the next one.
        Action[] changes =
        [
            () => parent.LocalPosition = new Vector3(5, 0, 0),
            () => grand.LocalRotation = Rotation.Euler(0, 90, 0),
            () => parent.LocalScale = new Vector3(2, 2, 2),
            () => child.SetParent(grand, worldPositionStays: true),
            () => grand.Position = new Vector3(-4, 1, 0),
        ];
        foreach (var change in changes)
        {
            change();
            // Moving the target each round keeps a leftover position from passing as the new one;
            // x goes from 1 to 3.5 over the five changes.
            target += new Vector3(0.5f, 0, 0);
            child.Position = target;
            Near(target, child.Position);
        }
    }

    [Fact]
    public void TranslateMovesAlongTheObjectsOwnAxes()
    {
        var go = new GameObject("mover");
        go.Transform.EulerAngles = new Vector3(0, 180, 0);
        // Without a space argument the move follows the object's own axes: yaw 180 turns +2 on Z
        // into -2. The world-space move below is not turned and so cancels it.
        go.Transform.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(0, 0, -2), go.Transform.Position);
        go.Transform.Translate(new Vector3(0, 0, 2), Space.World);
        Near(Vector3.Zero, go.Transform.Position);
    }

    [Fact]
    public void SiblingOrderAndFind()
    {
        var root = new GameObject("root");
        var x = new GameObject("x", root.Transform);
        var y = new GameObject("y", root.Transform);
        _ = new GameObject("deep", y.Transform);
        // Moving y to the front pushes x from index 0 to 1.
        y.Transform.SetSiblingIndex(0);
        Assert.Same(y.Transform, root.Transform.GetChild(0));
        Assert.Equal(1, x.Transform.GetSiblingIndex());
        Assert.Equal("deep", root.Transform.Find("y/deep")!.GameObject.Name);
        // The path is followed step by step from root; "deep" sits under y, so a match on the last
        // name alone is not enough.
        Assert.Null(root.Transform.Find("x/deep"));
    }

    [Fact]
    public void ActiveInHierarchyFollowsParents()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        root.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // The search covers root itself, yet even its own Transform is left out while root is
        // inactive.
        Assert.Null(root.GetComponentInChildren<Transform>());
        Assert.NotNull(root.GetComponentInChildren<Transform>(includeInactive: true));
        root.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }
}
