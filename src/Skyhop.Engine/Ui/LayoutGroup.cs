using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Places the active children of its object during the layout pass, before they are laid out: each
/// child is anchored to the container's top-left corner and given a position (and, for grids, a size).
/// </summary>
public abstract class LayoutGroup : UiComponent
{
    private protected LayoutGroup() { }

    /// <summary>Space kept free inside the container's edges, in reference pixels.</summary>
    public Padding Padding { get; set; }

    /// <summary>Where the block of children sits in the container when it does not fill it.</summary>
    public TextAlign ChildAlignment { get; set; } = TextAlign.TopLeft;

    /// <summary>Places the children in a container of the given size (reference pixels).</summary>
    internal abstract void Arrange(Vector2 containerSize);

    /// <summary>The number of children the layout places (active, with a rectangle).</summary>
    private protected int CountPlaced()
    {
        int n = 0;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
            if (Placed(children[i]) is not null) n++;
        return n;
    }

    private protected static UiRect? Placed(Transform child) =>
        child.GameObject.ActiveSelf ? child.GameObject.GetComponent<UiRect>() : null;

    /// <summary>Puts a child's rectangle at (x, y) from the container's top-left corner (y downwards), with a size.</summary>
    private protected static void Put(UiRect child, float x, float y, Vector2 size)
    {
        child.AnchorMin = child.AnchorMax = UiAnchor.TopLeft;
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * size.X, -(y + (1f - child.Pivot.Y) * size.Y));
    }
}
