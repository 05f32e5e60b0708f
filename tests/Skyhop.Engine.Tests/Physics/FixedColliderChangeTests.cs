using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Physics;

/// <summary>
/// A fixed collider keeps its shape between steps until something changes it: every kind of change, to the
/// collider's own object or to a parent, must be seen at the next step and by queries between steps.
/// </summary>
public class FixedColliderChangeTests
{
    public static TheoryData<string> Changes() => new()
    {
        "move own", "move parent", "move grandparent", "turn parent", "scale parent", "size", "centre", "re-parent",
    };

    // A flat box under a parent chain, stepped until its shape has been read and settled, then changed once.
    static (HeadlessHost host, BoxCollider floor, Transform parent, Transform grand, Transform other) Scene()
    {
        BoxCollider floor = null!; Transform parent = null!, grand = null!, other = null!;
        var host = new HeadlessHost(s => s.Register("P", _ =>
        {
            grand = new GameObject("grand").Transform;
            parent = new GameObject("parent", grand).Transform;
            other = new GameObject("other").Transform;
            other.Position = new Vector3(0, 0, 40);
            var go = new GameObject("floor", parent);
            floor = go.AddComponent<BoxCollider>();
            floor.Size = new Vector3(4, 1, 4);
        }), frameTime: 0.02f);
        host.LoadScene("P");
        host.Step(3);
        return (host, floor, parent, grand, other);
    }

    // The change, a point the floor lies under afterwards and, where the change takes it away, one it no longer does.
    static (Vector3 Under, Vector3? Gone) Apply(string change, BoxCollider floor, Transform parent, Transform grand, Transform other)
    {
        var far = new Vector3(0, 0, 20);
        switch (change)
        {
            case "move own": floor.Transform.LocalPosition = far; return (far, Vector3.Zero);
            case "move parent": parent.LocalPosition = far; return (far, Vector3.Zero);
            case "move grandparent": grand.Position = far; return (far, Vector3.Zero);
            // A quarter turn about z stands the box on its side: 1 wide in x instead of 4.
            case "turn parent": parent.LocalRotation = Rotation.Euler(0, 0, 90); return (Vector3.Zero, new Vector3(1.5f, 0, 0));
            case "scale parent": parent.LocalScale = new Vector3(1, 1, 10); return (new Vector3(0, 0, 15), null);
            case "size": floor.Size = new Vector3(4, 1, 40); return (new Vector3(0, 0, 15), null);
            case "centre": floor.Center = far; return (far, Vector3.Zero);
            case "re-parent": floor.Transform.SetParent(other, worldPositionStays: false); return (new Vector3(0, 0, 40), Vector3.Zero);
            default: throw new ArgumentException(change);
        }
    }

    // Straight down from high above a point: does the floor lie under it?
    static bool FloorUnder(HeadlessHost host, Vector3 point) =>
        host.Runtime.Physics.Raycast(point + new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20) && hit.Collider.GameObject.Name == "floor";

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_query_between_steps_sees_the_change(string change)
    {
        var (host, floor, parent, grand, other) = Scene();
        Assert.True(FloorUnder(host, Vector3.Zero));
        var (under, gone) = Apply(change, floor, parent, grand, other);
        Assert.True(FloorUnder(host, under), $"after '{change}' the floor should lie under {under}");
        if (gone is { } g) Assert.False(FloorUnder(host, g), $"after '{change}' the floor should have left {g}");
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Bodies_dropped_after_the_change_meet_the_collider_where_it_is_now(string change)
    {
        var (host, floor, parent, grand, other) = Scene();
        var (under, gone) = Apply(change, floor, parent, grand, other);
        host.Step(2);
        var landing = Drop(under + new Vector3(0, 4, 0));
        var falling = gone is { } g ? Drop(g + new Vector3(0, 4, 0)) : null;
        host.Step(90);
        Assert.True(landing.Position.Y > under.Y && landing.Position.Y < under.Y + 4, $"after '{change}' the body over {under} should rest on the floor: {landing.Position}");
        if (falling is not null) Assert.True(falling.Position.Y < -2, $"after '{change}' the body over {gone} should fall past: {falling.Position}");
    }

    static Transform Drop(Vector3 at)
    {
        var go = new GameObject("body");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        go.AddComponent<Rigidbody>().FreezeRotation = true;
        return go.Transform;
    }
}
