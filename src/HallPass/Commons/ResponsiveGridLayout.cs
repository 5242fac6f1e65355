using Slate.UI;

namespace HallPass;

/// <summary>Which of a layout group's own sizes its layout currently drives (an editor would grey them out).</summary>
public sealed class DrivenSizeTracker
{
    public bool Width { get; private set; }
    public bool Height { get; private set; }

    public void DriveWidth() => Width = true;
    public void DriveHeight() => Height = true;

    public void Clear() => Width = Height = false;
}

/// <summary>
/// A grid whose cells take their size from the group's width (or, with <see cref="dependHeight"/>, its
/// height) and a fixed height-to-width ratio, filled row by row from the top-left corner, so that lists
/// and grids fit any screen. The whole layout runs in the vertical input pass.
/// </summary>
public sealed class ResponsiveGridLayout : LayoutGroup
{
    /// <summary>Cell height divided by cell width.</summary>
    public float cellRatio = 1f;

    /// <summary>Spacing between cells: canvas units, or fractions of the width with <see cref="isRelative"/>.</summary>
    public float hSpacing;
    public float vSpacing;

    /// <summary>Spacing used by the last layout pass, in canvas units.</summary>
    public float hS;
    public float vS;

    public bool isRelative;
    public bool autoFitHeight = true;

    /// <summary>Cells per row; 0 leaves the children where they are.</summary>
    public int columns = 1;

    /// <summary>Rows that must fit the height; used only with <see cref="dependHeight"/>.</summary>
    public int rows = 1;

    public bool dependHeight;

    /// <summary>With <see cref="dependHeight"/>, centres the grid horizontally.</summary>
    public bool autoCenter;

    public readonly DrivenSizeTracker m_Tracker = new();

    public override void CalculateLayoutInputVertical()
    {
        if (columns <= 0) return;
        base.CalculateLayoutInputHorizontal();
        Rect own = rectTransform.rect;
        float width = own.width;

        if (isRelative)
        {
            // One column has no gaps to share the width; the fractions then scale by the whole width.
            float scale = width / Math.Max(columns - 1, 1);
            hS = hSpacing * scale;
            vS = vSpacing * scale;
        }
        else
        {
            hS = hSpacing;
            vS = vSpacing;
        }

        float cellWidth, cellHeight, offset;
        if (dependHeight)
        {
            int fitRows = Math.Max(rows, 1);
            cellHeight = (own.height - vS * (fitRows - 1)) / fitRows;
            cellWidth = cellHeight / cellRatio;
            offset = autoCenter ? (hS + width - (cellWidth + hS) * columns) * 0.5f : 0f;
        }
        else
        {
            cellWidth = (width - hS * (columns - 1)) / columns;
            cellHeight = cellRatio * cellWidth;
            offset = 0f;
        }

        List<RectTransform> children = rectChildren;
        float lastTop = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            int column = i % columns;
            int row = i / columns;
            lastTop = (cellHeight + vS) * row;
            SetChildAlongAxis(children[i], 0, offset + (cellWidth + hS) * column, cellWidth);
            SetChildAlongAxis(children[i], 1, lastTop, cellHeight);
        }

        m_Tracker.Clear();
        if (!autoFitHeight) return;
        if (!dependHeight)
        {
            SetOwnSize(1, cellHeight + lastTop);
            m_Tracker.DriveHeight();
        }
        SetOwnSize(0, (cellWidth + hS) * columns - hS);
        m_Tracker.DriveWidth();
    }

    public override void SetLayoutHorizontal() { }

    public override void SetLayoutVertical() { }
}
