using System.Numerics;

namespace Cicerone.Platform;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Lays children out in a grid of equal cells, row by row from the top-left. The number of columns
/// is fixed (<see cref="GridConstraint.FixedColumnCount"/>), follows from a fixed row count, or is as
/// many cells of <see cref="cellSize"/> as fit the inner width (<see cref="GridConstraint.Flexible"/>).
/// With <see cref="expandCellWidth"/> the cells widen so the columns fill the inner width exactly, and
/// with <see cref="keepCellAspect"/> their height follows their width, so tiles form a tidy grid in
/// any window.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;
    public bool expandCellWidth;
    public bool keepCellAspect;

    /// <summary>Columns and cell size of the last layout pass.</summary>
    public int Columns { get; private set; } = 1;
    public Vector2 CellSizeInUse { get; private set; }

    int ColumnsFor(float innerWidth)
    {
        int n = rectChildren.Count;
        int cols = constraint switch
        {
            GridConstraint.FixedColumnCount => constraintCount,
            GridConstraint.FixedRowCount => (int)MathF.Ceiling(n / (float)Math.Max(1, constraintCount)),
            _ => cellSize.X + spacing.X > 0 ? (int)MathF.Floor((innerWidth + spacing.X + 0.001f) / (cellSize.X + spacing.X)) : 1,
        };
        return Math.Max(1, cols);
    }

    Vector2 CellFor(int cols, float innerWidth)
    {
        float w = expandCellWidth ? MathF.Max(0, (innerWidth - (cols - 1) * spacing.X) / cols) : cellSize.X;
        float h = keepCellAspect && cellSize.X > 0 ? w * cellSize.Y / cellSize.X : cellSize.Y;
        return new Vector2(w, h);
    }

    protected override void Calculate(int axis)
    {
        int n = rectChildren.Count;
        if (axis == 0)
        {
            int minCols = constraint == GridConstraint.FixedColumnCount ? constraintCount
                : constraint == GridConstraint.FixedRowCount ? ColumnsFor(0) : 1;
            int prefCols = constraint == GridConstraint.Flexible ? (int)MathF.Ceiling(MathF.Sqrt(n)) : minCols;
            minCols = Math.Max(1, minCols); prefCols = Math.Max(1, prefCols);
            SetTotals(0, PaddingHorizontal + minCols * cellSize.X + (minCols - 1) * spacing.X,
                         PaddingHorizontal + prefCols * cellSize.X + (prefCols - 1) * spacing.X, 0);
            return;
        }
        float inner = LayoutUtility.SizeOnAxis(view, 0) - PaddingHorizontal;
        int cols = ColumnsFor(inner);
        var cell = CellFor(cols, inner);
        int rows = constraint == GridConstraint.FixedRowCount ? Math.Max(1, constraintCount) : (int)MathF.Ceiling(n / (float)cols);
        float h = PaddingVertical + rows * cell.Y + Math.Max(0, rows - 1) * spacing.Y;
        SetTotals(1, h, h, 0);
    }

    protected override void SetChildren(int axis)
    {
        var size = view.RectSize;
        float inner = size.X - PaddingHorizontal;
        int n = rectChildren.Count;
        int cols = ColumnsFor(inner);
        var cell = CellFor(cols, inner);
        Columns = cols; CellSizeInUse = cell;
        int usedCols = Math.Min(cols, Math.Max(1, n));
        int rows = (int)MathF.Ceiling(n / (float)cols);
        float blockW = usedCols * cell.X + (usedCols - 1) * spacing.X;
        float blockH = rows * cell.Y + Math.Max(0, rows - 1) * spacing.Y;
        float start = axis == 0 ? StartOffset(0, blockW) : StartOffset(1, blockH);
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            if (axis == 0) SetChildAlongAxis(rectChildren[i], 0, start + col * (cell.X + spacing.X), cell.X);
            else SetChildAlongAxis(rectChildren[i], 1, start + row * (cell.Y + spacing.Y), cell.Y);
        }
    }
}
