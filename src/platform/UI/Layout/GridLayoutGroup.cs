/*
 * Arranges children in equal cells and reports the space the grid needs. The horizontal calculate
 * step must come first, because it collects the child list that the other steps read. With a
 * flexible constraint the row count depends on the rect's current width, so that width has to be
 * set before the vertical calculate step. Final positions on both axes are written in
 * SetLayoutVertical.
 */
using System.Numerics;

namespace Marquee.Platform.UI;

/// <summary>
/// The order matters: SetLayoutVertical takes value % 2 as the right side and value / 2 as the
/// lower side, so LowerLeft (2) gives 0 and 1.
/// </summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridAxis
{
    Horizontal,
    Vertical,
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, filling rows (or columns) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;

    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    public int ConstraintCount { get; set; } = 2;

    public override void CalculateLayoutInputHorizontal()
    {
        // Fills RectChildren, so it has to precede the count.
        base.CalculateLayoutInputHorizontal();
        int n = RectChildren.Count;
        int minColumns;
        int preferredColumns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                // The 0.001 stops float error from rounding an exact quotient up: 6 children in 3
                // rows give 2 columns, 7 give 3.
                minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)Math.Max(1, ConstraintCount) - 0.001f);
                break;
            default:
                minColumns = 1;
                // Asks for a roughly square grid: 10 children prefer 4 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }

        // There is one gap fewer than columns, hence the Spacing taken off: 3 cells of 100 with
        // spacing 10 need 320 plus padding. The flexible size of -1 means no say.
        SetLayoutInputForAxis(
            Padding.Horizontal + ((CellSize.X + Spacing.X) * minColumns) - Spacing.X,
            Padding.Horizontal + ((CellSize.X + Spacing.X) * preferredColumns) - Spacing.X,
            -1,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = RectChildren.Count;
        int rows = Constraint switch
        {
            GridConstraint.FixedColumnCount => (int)MathF.Ceiling(n / (float)Math.Max(1, ConstraintCount) - 0.001f),
            GridConstraint.FixedRowCount => Math.Max(1, ConstraintCount),
            _ => (int)MathF.Ceiling(n / (float)ColumnsThatFit() - 0.001f),
        };
        float min = Padding.Vertical + ((CellSize.Y + Spacing.Y) * rows) - Spacing.Y;
        SetLayoutInputForAxis(min, min, -1, 1);
    }

    /// <summary>
    /// Sets the cell width only; the position 0 is a placeholder that SetLayoutVertical overwrites.
    /// </summary>
    public override void SetLayoutHorizontal()
    {
        foreach (RectTransform child in RectChildren)
        {
            SetChildAlongAxis(child, 0, 0f, CellSize.X);
        }
    }

    public override void SetLayoutVertical()
    {
        List<RectTransform> children = RectChildren;
        int n = children.Count;
        // Math.Clamp below throws when its upper bound n is less than 1.
        if (n == 0)
        {
            return;
        }

        int cellsX;
        int cellsY;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellsX = Math.Max(1, ConstraintCount);
                cellsY = (int)MathF.Ceiling(n / (float)cellsX - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                cellsY = Math.Max(1, ConstraintCount);
                cellsX = (int)MathF.Ceiling(n / (float)cellsY - 0.001f);
                break;
            default:
                cellsX = ColumnsThatFit();
                cellsY = Math.Max(1, RowsThatFit());
                break;
        }

        int perMain;
        int actualX;
        int actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            // Caps the line length at the child count, so alignment works on the cells in use: 3
            // children where 5 columns fit make a block 3 wide.
            perMain = Math.Clamp(cellsX, 1, n);
            actualX = perMain;
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMain));
            // Ensures a row for each child even past the rect's height: 7 children at 3 per row
            // take 3 rows though only 2 may fit.
            actualY = Math.Max(actualY, (int)MathF.Ceiling(n / (float)perMain));
        }
        else
        {
            perMain = Math.Clamp(cellsY, 1, n);
            actualY = perMain;
            actualX = Math.Max(1, (int)MathF.Ceiling(n / (float)perMain));
        }

        Vector2 required = new((actualX * CellSize.X) + ((actualX - 1) * Spacing.X), (actualY * CellSize.Y) + ((actualY - 1) * Spacing.Y));
        Vector2 start = new(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        int cornerX = (int)StartCorner % 2;
        int cornerY = (int)StartCorner / 2;
        for (int i = 0; i < n; i++)
        {
            // The remainder runs along the start axis and the quotient counts lines. With perMain
            // 3, child 5 lands at column 2, row 1 when horizontal, and at column 1, row 2 when
            // vertical.
            int px = StartAxis == GridAxis.Horizontal ? i % perMain : i / perMain;
            int py = StartAxis == GridAxis.Horizontal ? i / perMain : i % perMain;
            // Mirrors the index so that filling begins at the far side: with 3 columns, 0 becomes
            // 2.
            if (cornerX == 1)
            {
                px = actualX - 1 - px;
            }

            if (cornerY == 1)
            {
                py = actualY - 1 - py;
            }

            SetChildAlongAxis(children[i], 0, start.X + ((CellSize.X + Spacing.X) * px), CellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + ((CellSize.Y + Spacing.Y) * py), CellSize.Y);
        }
    }

    private int ColumnsThatFit()
    {
        float width = Rect.Rect.Width;
        // Adding one Spacing makes up for the missing last gap: width 320 without padding, cells
        // of 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps an exact fit from being
        // floored to 2.
        return Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
    }

    private int RowsThatFit()
    {
        float height = Rect.Rect.Height;
        return Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
    }
}
