using System.Numerics;

namespace Carrom.Engine;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Places the children in cells of one size, filling each row left to right from the upper-left
/// corner, rows top to bottom. The number of columns comes from the constraint: as many as fit
/// the width (flexible), a fixed column count, or enough for a fixed row count. The block of
/// cells sits in the group by <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>Size of every cell (and so of every child), in canvas units.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Room between columns (x) and rows (y), in canvas units.</summary>
    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    /// <summary>The column count (fixed columns) or row count (fixed rows); at least 1.</summary>
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Columns and rows for a number of children in a group as wide as <paramref name="width"/>.</summary>
    public (int Columns, int Rows) CellCounts(int count, float width)
    {
        if (count <= 0) return (0, 0);
        int columns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                columns = CeilDiv(count, Math.Max(1, ConstraintCount));
                break;
            default:
                float step = CellSize.X + Spacing.X;
                // The small allowance keeps a row that fits exactly from losing a column to rounding.
                columns = step <= 0 ? count : Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / step));
                break;
        }
        columns = Math.Min(columns, count);
        return (columns, CeilDiv(count, columns));
    }

    public override void LayoutChildren(Vector2 size)
    {
        var kids = CollectChildren();
        if (kids.Count == 0) return;
        var (columns, rows) = CellCounts(kids.Count, size.X);
        float x0 = StartOffset(0, columns * CellSize.X + (columns - 1) * Spacing.X, size);
        float y0 = StartOffset(1, rows * CellSize.Y + (rows - 1) * Spacing.Y, size);
        for (int i = 0; i < kids.Count; i++)
        {
            int column = i % columns, row = i / columns;
            Place(kids[i], 0, x0 + (CellSize.X + Spacing.X) * column, CellSize.X);
            Place(kids[i], 1, y0 + (CellSize.Y + Spacing.Y) * row, CellSize.Y);
        }
    }

    internal override LayoutSizes GetLayoutSizes(int axis, Vector2 ownSize)
    {
        int count = CollectChildren().Count;
        if (axis == 0)
        {
            int min, preferred;
            switch (Constraint)
            {
                case GridConstraint.FixedColumnCount:
                    min = preferred = Math.Max(1, ConstraintCount);
                    break;
                case GridConstraint.FixedRowCount:
                    min = preferred = CeilDiv(count, Math.Max(1, ConstraintCount));
                    break;
                default:
                    min = 1;
                    preferred = (int)MathF.Ceiling(MathF.Sqrt(count));
                    break;
            }
            return new LayoutSizes(Span(0, min), Span(0, preferred), 0);
        }
        int rows = CellCounts(count, ownSize.X).Rows;
        float height = Span(1, rows);
        return new LayoutSizes(height, height, 0);
    }

    float Span(int axis, int cells)
    {
        float cell = axis == 0 ? CellSize.X : CellSize.Y, gap = axis == 0 ? Spacing.X : Spacing.Y;
        return PaddingTotal(axis) + cells * cell + Math.Max(0, cells - 1) * gap;
    }

    static int CeilDiv(int a, int b) => (a + b - 1) / b;
}
