using Cicerone.Platform;

namespace Cicerone;

/// <summary>
/// Lays its children out in as many equal columns as fit (each at least <see cref="minColumnWidth"/>
/// wide, at most <see cref="maxColumns"/>), row by row; a row is as high as its tallest child at the
/// column width. A portrait window gets one column, a landscape one places groups side by side
/// instead of stretching them across the whole width; a column never grows past
/// <see cref="maxColumnWidth"/> and the columns are then centred. With <see cref="fillRows"/> off
/// every child keeps its own height at the top of its row, so a picture beside a long text keeps
/// its shape (the two-column info pages).
/// </summary>
public sealed class GroupColumns : LayoutGroup
{
    public float minColumnWidth = 900;
    public int maxColumns = 2;
    /// <summary>Widest column; 0 or less for no limit.</summary>
    public float maxColumnWidth;
    public float spacingX = 40, spacingY = 40;
    /// <summary>Stretch every child to the height of its row (panels of one row end level).</summary>
    public bool fillRows = true;

    /// <summary>Columns of the last layout pass.</summary>
    public int Columns { get; private set; } = 1;

    float[] rowHeights = Array.Empty<float>();

    int ColumnsFor(float inner)
    {
        int fit = minColumnWidth > 0 ? (int)MathF.Floor((inner + spacingX + 0.001f) / (minColumnWidth + spacingX)) : maxColumns;
        return Math.Clamp(fit, 1, Math.Max(1, Math.Min(maxColumns, rectChildren.Count)));
    }

    float ColumnWidth(int cols, float inner)
    {
        float w = MathF.Max(0, (inner - (cols - 1) * spacingX) / cols);
        return maxColumnWidth > 0 ? MathF.Min(w, maxColumnWidth) : w;
    }

    protected override void Calculate(int axis)
    {
        if (axis == 0)
        {
            float w = PaddingHorizontal + minColumnWidth;
            SetTotals(0, w, w, 0);
            return;
        }
        float inner = LayoutUtility.SizeOnAxis(view, 0) - PaddingHorizontal;
        int cols = ColumnsFor(inner);
        float colW = ColumnWidth(cols, inner);
        int n = rectChildren.Count, rows = (n + cols - 1) / cols;
        if (rowHeights.Length < rows) rowHeights = new float[rows];
        float h = PaddingVertical;
        for (int r = 0; r < rows; r++)
        {
            float rowH = 0;
            for (int i = r * cols; i < Math.Min(n, (r + 1) * cols); i++)
                rowH = MathF.Max(rowH, LayoutUtility.GetPreferredHeight(rectChildren[i], colW));
            rowHeights[r] = rowH;
            h += rowH + (r > 0 ? spacingY : 0);
        }
        SetTotals(1, h, h, 0);
    }

    protected override void SetChildren(int axis)
    {
        float inner = view.RectSize.X - PaddingHorizontal;
        int cols = ColumnsFor(inner);
        float colW = ColumnWidth(cols, inner);
        Columns = cols;
        int n = rectChildren.Count;
        if (axis == 0)
        {
            for (int i = 0; i < n; i++)
            {
                // Rows are centred; a short last row sits in the middle under the full ones.
                int row = i / cols, inRow = Math.Min(cols, n - row * cols);
                float start = paddingLeft + (inner - inRow * colW - (inRow - 1) * spacingX) * 0.5f;
                SetChildAlongAxis(rectChildren[i], 0, start + (i % cols) * (colW + spacingX), colW);
            }
            return;
        }
        float y = paddingTop;
        for (int r = 0; r * cols < n; r++)
        {
            float rowH = r < rowHeights.Length ? rowHeights[r] : 0;
            for (int i = r * cols; i < Math.Min(n, (r + 1) * cols); i++)
                SetChildAlongAxis(rectChildren[i], 1, y, fillRows ? rowH : MathF.Min(rowH, LayoutUtility.GetPreferredHeight(rectChildren[i], colW)));
            y += rowH + spacingY;
        }
    }
}
