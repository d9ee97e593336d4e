/*
 * Places children in equal cells, row by row. Columns is the base of the sizing: preferredHeight
 * and Arrange both derive their row count from it, so measured and placed grids agree. Children's
 * own sizes play no part.
 */
namespace Coaster.Engine.UI;

/// <summary>Tiles of one cell size in rows (left to right, top to bottom), as many per row as fit or a fixed count.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public Constraint constraint { get; set; }
    public int constraintCount { get; set; } = 2;

    /// <summary>Columns used for the current width.</summary>
    public int Columns(int count)
    {
        if (constraint == Constraint.FixedColumnCount) return Math.Max(1, constraintCount);
        // Division rounded up: 7 children in 3 rows need (7 + 2) / 3 = 3 columns.
        if (constraint == Constraint.FixedRowCount) return Math.Max(1, (count + constraintCount - 1) / Math.Max(1, constraintCount));
        float w = rectTransform.rect.width - padding.horizontal;
        // The last cell has no gap after it, so one spacing is added to the width: 320 with cells
        // of 100 and spacing 10 gives 330 / 110 = 3 columns. The 0.01 keeps a rounding error from
        // losing a column.
        return Math.Max(1, (int)((w + spacing.x + 0.01f) / (cellSize.x + spacing.x)));
    }

    public override float preferredWidth
    {
        get
        {
            int n = Children().Count;
            // A flexible grid asks for one single row, so its preferred width does not depend on
            // its current width.
            int cols = constraint == Constraint.Flexible ? Math.Max(1, n) : Columns(n);
            return padding.horizontal + cols * cellSize.x + Math.Max(0, cols - 1) * spacing.x;
        }
    }

    public override float preferredHeight
    {
        get
        {
            int n = Children().Count;
            int rows = n == 0 ? 0 : (n + Columns(n) - 1) / Columns(n);
            return padding.vertical + rows * cellSize.y + Math.Max(0, rows - 1) * spacing.y;
        }
    }

    public override void Arrange()
    {
        var kids = Children();
        if (kids.Count == 0) return;
        int cols = Columns(kids.Count);
        int rows = (kids.Count + cols - 1) / cols;
        var r = rectTransform.rect;
        float usedW = cols * cellSize.x + (cols - 1) * spacing.x, usedH = rows * cellSize.y + (rows - 1) * spacing.y;
        float x0 = padding.left + AlignOffset(r.width - padding.horizontal - usedW, 0);
        float y0 = padding.top + AlignOffset(r.height - padding.vertical - usedH, 1);
        for (int i = 0; i < kids.Count; i++)
        {
            // Index 4 in 3 columns is column 1, row 1.
            int cx = i % cols, cy = i / cols;
            Place(kids[i], x0 + cx * (cellSize.x + spacing.x), y0 + cy * (cellSize.y + spacing.y), cellSize.x, cellSize.y);
        }
    }
}
