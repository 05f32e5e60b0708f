using System.Numerics;

namespace Skyhop.Engine;

/// <summary>Places children in equal cells, row by row from the top-left, <see cref="Columns"/> to a row.</summary>
public sealed class GridLayout : LayoutGroup
{
    int columns = 1;

    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }

    /// <summary>Cells per row (at least 1), unless <see cref="FlexibleColumns"/> is set.</summary>
    public int Columns { get => columns; set => columns = Math.Max(1, value); }

    /// <summary>When true, a row holds as many cells as fit in the container's width.</summary>
    public bool FlexibleColumns { get; set; }

    /// <summary>The cells per row for a container of this width.</summary>
    public int ColumnsFor(float containerWidth)
    {
        if (!FlexibleColumns) return columns;
        float inner = containerWidth - Padding.Left - Padding.Right;
        float step = CellSize.X + Spacing.X;
        return step <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / step + 1e-4f));
    }

    internal override void Arrange(Vector2 containerSize)
    {
        int count = CountPlaced();
        if (count == 0) return;
        int perRow = ColumnsFor(containerSize.X);
        int usedColumns = Math.Min(perRow, count);
        int rows = (count + perRow - 1) / perRow;
        float width = usedColumns * CellSize.X + (usedColumns - 1) * Spacing.X;
        float height = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var align = ChildAlignment.Factors();
        float left = Padding.Left + (containerSize.X - Padding.Left - Padding.Right - width) * align.X;
        float top = Padding.Top + (containerSize.Y - Padding.Top - Padding.Bottom - height) * align.Y;

        var children = Transform.children;
        for (int i = 0, n = 0; i < children.Count; i++)
        {
            if (Placed(children[i]) is not { } child) continue;
            int column = n % perRow, row = n / perRow;
            Put(child, left + column * (CellSize.X + Spacing.X), top + row * (CellSize.Y + Spacing.Y), CellSize);
            n++;
        }
    }
}
