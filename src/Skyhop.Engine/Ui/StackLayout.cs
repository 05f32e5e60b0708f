using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Places children one after another, top to bottom (<see cref="Vertical"/>) or left to right, with
/// <see cref="Spacing"/> between them. Children keep their own size unless <see cref="StretchAcross"/>
/// gives them the container's inner width (or height).
/// </summary>
public sealed class StackLayout : LayoutGroup
{
    public bool Vertical { get; set; } = true;
    public float Spacing { get; set; }

    /// <summary>Children fill the container across the stacking direction.</summary>
    public bool StretchAcross { get; set; }

    internal override void Arrange(Vector2 containerSize)
    {
        var children = Transform.children;
        var inner = new Vector2(containerSize.X - Padding.Left - Padding.Right, containerSize.Y - Padding.Top - Padding.Bottom);
        float total = 0f;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (Placed(children[i]) is not { } child) continue;
            total += Vertical ? child.SizeDelta.Y : child.SizeDelta.X;
            count++;
        }
        if (count == 0) return;
        total += (count - 1) * Spacing;

        var align = ChildAlignment.Factors();
        float along = Vertical ? Padding.Top + (inner.Y - total) * align.Y : Padding.Left + (inner.X - total) * align.X;
        for (int i = 0; i < children.Count; i++)
        {
            if (Placed(children[i]) is not { } child) continue;
            var size = child.SizeDelta;
            if (Vertical)
            {
                if (StretchAcross) size.X = inner.X;
                Put(child, Padding.Left + (inner.X - size.X) * align.X, along, size);
                along += size.Y + Spacing;
            }
            else
            {
                if (StretchAcross) size.Y = inner.Y;
                Put(child, along, Padding.Top + (inner.Y - size.Y) * align.Y, size);
                along += size.X + Spacing;
            }
        }
    }
}
