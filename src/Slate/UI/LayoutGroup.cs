/*
 * Arranges child rectangles in rows, columns or grids, one axis at a time. In the calculate step a
 * group gathers its children, reads their sizes through LayoutUtility and stores its own minimum,
 * preferred and flexible totals; in the set step it shares out the size it was actually given.
 * Because groups report their totals through ILayoutElement, a nested group is measured like any
 * other child, which is why children must be calculated before parents and parents set before
 * children. The horizontal calculation must come first, as it fills the child list that the other
 * steps use. Axis 0 is width and axis 1 is height throughout.
 */
namespace Slate.UI;

/// <summary>Sizes an element reports to the layout groups above it.</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
}

/// <summary>Overrides the sizes an element reports to layout groups; a negative value means "not set".</summary>
public sealed class LayoutElement : UiBehaviour
{
    /// <summary>
    /// Takes the object out of its parent group altogether, so it is neither measured nor moved; it
    /// counts only while this component is enabled.
    /// </summary>
    public bool ignoreLayout { get; set; }
    /// <summary>
    /// Zero is a real override, not "unset": it can force a size down to nothing.
    /// </summary>
    public float minWidth { get; set; } = -1f;
    public float minHeight { get; set; } = -1f;
    public float preferredWidth { get; set; } = -1f;
    public float preferredHeight { get; set; } = -1f;
    public float flexibleWidth { get; set; } = -1f;
    public float flexibleHeight { get; set; } = -1f;
}

/// <summary>Reads the sizes of an element for layout: layout element overrides first, then its group or graphic.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0);
    /// <summary>
    /// Preferred is never less than minimum: with a minimum of 80 and a preferred size of 50 the
    /// answer is 80. The groups rely on this when they blend between the two.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => MathF.Max(Get(rt, axis, 0), Get(rt, axis, 1));
    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, 2);

    /// <summary>
    /// The kind is 0 for minimum, 1 for preferred and 2 for flexible. One pass over the components
    /// gathers the largest reported size and, apart from it, any override.
    /// </summary>
    private static float Get(RectTransform rt, int axis, int kind)
    {
        float result = 0f;
        float overrideValue = -1f;
        IReadOnlyList<Component> comps = rt.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            // A disabled component has no say, so switching off a LayoutElement brings back the
            // sizes beneath it.
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            if (c is LayoutElement le)
            {
                float v = kind switch
                {
                    0 => axis == 0 ? le.minWidth : le.minHeight,
                    1 => axis == 0 ? le.preferredWidth : le.preferredHeight,
                    _ => axis == 0 ? le.flexibleWidth : le.flexibleHeight,
                };
                // If several layout elements set the value, the last in component order wins.
                if (v >= 0f) overrideValue = v;
            }
            else if (c is ILayoutElement e)
            {
                float v = kind switch
                {
                    0 => axis == 0 ? e.minWidth : e.minHeight,
                    1 => axis == 0 ? e.preferredWidth : e.preferredHeight,
                    _ => axis == 0 ? e.flexibleWidth : e.flexibleHeight,
                };
                // The maximum starts from 0, so a negative report, such as the grid's flexible
                // size of -1, reads as 0.
                result = MathF.Max(result, v);
            }
            else if (c is Graphic g && kind == 1)
            {
                result = MathF.Max(result, axis == 0 ? g.preferredWidth : g.preferredHeight);
            }
        }
        // An override replaces the reported size even when it is smaller: 30 set over a reported
        // 90 gives 30.
        return overrideValue >= 0f ? overrideValue : result;
    }
}

/// <summary>
/// Base of the layout groups. The canvas pass runs, over every active group of a canvas:
/// <see cref="CalculateLayoutInputHorizontal"/> children first, <see cref="SetLayoutHorizontal"/> parents first,
/// then the same for the vertical axis. Subclasses read <see cref="rectChildren"/> (the active children that
/// do not ignore layout, in sibling order) and place them with <see cref="SetChildAlongAxis(RectTransform, int, float, float)"/>,
/// measured from the group's top-left corner.
/// </summary>
public abstract class LayoutGroup : UiBehaviour, ILayoutElement
{
    /// <summary>
    /// Filled by the horizontal calculation and reused by the three later steps, so a child added
    /// or hidden between them is not noticed until the next pass.
    /// </summary>
    private List<RectTransform> children = new();
    /// <summary>
    /// Indexed by axis. All three arrays hold what SetLayoutInputForAxis last stored, and the
    /// groups' totals for minimum and preferred size include the padding.
    /// </summary>
    private readonly float[] totalMin = new float[2];
    private readonly float[] totalPreferred = new float[2];
    private readonly float[] totalFlexible = new float[2];

    public RectOffset padding { get; set; } = new();
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    protected List<RectTransform> rectChildren => children;

    public virtual float minWidth => totalMin[0];
    public virtual float preferredWidth => totalPreferred[0];
    public virtual float flexibleWidth => totalFlexible[0];
    public virtual float minHeight => totalMin[1];
    public virtual float preferredHeight => totalPreferred[1];
    public virtual float flexibleHeight => totalFlexible[1];

    /// <summary>Collects <see cref="rectChildren"/>; overrides call this first.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        children.Clear();
        Transform t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            GameObject go = t.GetChild(i).gameObject;
            // Hidden children leave no gap, because they never enter the list.
            if (!go.activeInHierarchy) continue;
            RectTransform? rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (go.GetComponent<LayoutElement>() is { ignoreLayout: true, enabled: true }) continue;
            children.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected void SetLayoutInputForAxis(float totalMinSize, float totalPreferredSize, float totalFlexibleSize, int axis)
    {
        totalMin[axis] = totalMinSize;
        totalPreferred[axis] = totalPreferredSize;
        totalFlexible[axis] = totalFlexibleSize;
    }

    protected float GetTotalMinSize(int axis) => totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => totalFlexible[axis];

    /// <summary>Where along an axis the children sit in spare room: 0 start (left / top), 0.5 middle, 1 end.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Offset from the start edge for content of <paramref name="requiredSpaceWithoutPadding"/>, honouring padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // Padding is added here, so callers must pass the content size without it.
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        float surplus = available - required;
        // In a 300 wide group with 30 of horizontal padding, 10 of it on the left, content of 170
        // leaves a surplus of 100; centred, it starts at 10 + 50 = 60. Content that is too large
        // gives a negative surplus, so centred content runs over both edges and end-aligned
        // content over the start.
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> from the group's left (axis 0) or top (axis 1) edge, with the given size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        if (rect is null) return;
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    /// <summary>Places a child along an axis keeping its current size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        if (rect is null) return;
        float size = axis == 0 ? rect.sizeDelta.x : rect.sizeDelta.y;
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    /// <summary>Sets the group's own size along an axis (for groups that fit their content).</summary>
    protected void SetOwnSize(int axis, float size) =>
        rectTransform.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        // The totals are left alone; they are overwritten by the next calculation.
        children = new List<RectTransform>();
    }
}

/// <summary>Shared rules of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childForceExpandWidth { get; set; } = true;
    public bool childForceExpandHeight { get; set; } = true;
    /// <summary>
    /// When off, the group moves children but leaves their size alone, and their current sizeDelta
    /// is what gets measured.
    /// </summary>
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMinSize = combinedPadding, totalPreferredSize = combinedPadding, totalFlexibleSize = 0f;
        // True when the axis lies across the direction of stacking: height for a row, width for a
        // column. Sizes across are a maximum, sizes along are a sum.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        List<RectTransform> kids = rectChildren;
        for (int i = 0; i < kids.Count; i++)
        {
            GetChildSizes(kids[i], axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMinSize = MathF.Max(min + combinedPadding, totalMinSize);
                totalPreferredSize = MathF.Max(preferred + combinedPadding, totalPreferredSize);
                totalFlexibleSize = MathF.Max(flexible, totalFlexibleSize);
            }
            else
            {
                // With padding 20, spacing 10 and minimums of 50 and 70, the sum along the stack
                // is 20 + 60 + 80 = 160, less the one trailing gap removed below: 150. Across the
                // stack the same children would need 90.
                totalMinSize += min + spacing;
                totalPreferredSize += preferred + spacing;
                totalFlexibleSize += flexible;
            }
        }
        if (!alongOtherAxis && kids.Count > 0)
        {
            totalMinSize -= spacing;
            totalPreferredSize -= spacing;
        }
        // Keeps preferred at or above minimum, so the divisor in SetChildrenAlongAxis is positive
        // whenever the two differ.
        totalPreferredSize = MathF.Max(totalMinSize, totalPreferredSize);
        SetLayoutInputForAxis(totalMinSize, totalPreferredSize, totalFlexibleSize, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        List<RectTransform> kids = rectChildren;

        if (alongOtherAxis)
        {
            float innerSize = size - combinedPadding;
            for (int i = 0; i < kids.Count; i++)
            {
                RectTransform child = kids[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // Each child is fitted across the group by itself. With size 200 and padding 20, a
                // child with minimum 50 and preferred 120 gets 120, or the full 180 if flexible; a
                // minimum of 190 would win over the 180 available.
                float required = Mathf.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (controlSize) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float current = axis == 0 ? child.sizeDelta.x : child.sizeDelta.y;
                    // The child keeps its size and is aligned inside its slot: 100 wide in a slot
                    // of 180, centred, it moves 40 from the slot's start.
                    SetChildAlongAxis(child, axis, start + (required - current) * alignmentOnAxis);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlexMultiplier = 0f;
        // The total already holds padding and gaps, so this is the room left once every child has
        // its preferred size.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // With nobody to take the spare room, the children are shifted as one block. Padding
            // is subtracted because GetStartOffset adds it again.
            if (GetTotalFlexibleSize(axis) == 0f) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - combinedPadding);
            else itemFlexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // How far the children get from minimum to preferred size: a group of 250 with totals of
        // 200 and 300 gives 0.5. Below the minimum it stays 0 and the children overflow. When the
        // totals are equal the division by zero is skipped, and 0 is right, since both sizes are
        // then the same.
        float minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));

        for (int i = 0; i < kids.Count; i++)
        {
            RectTransform child = kids[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = Mathf.Lerp(min, preferred, minMaxLerp) + flexible * itemFlexMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float current = axis == 0 ? child.sizeDelta.x : child.sizeDelta.y;
                SetChildAlongAxis(child, axis, pos + (childSize - current) * alignmentOnAxis);
            }
            // The step is the slot, not the child's own size, so children that keep their size
            // still spread out when expansion is forced.
            pos += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // An uncontrolled child is rigid: its current size is both minimum and preferred.
            min = axis == 0 ? child.sizeDelta.x : child.sizeDelta.y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too. Two of 100 in a row of 400, without padding or
        // spacing, get slots of 200 each and, aligned left, stand at 0 and 200.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }
}

/// <summary>Puts its children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Must run before CalcAlongAxis, which reads the child list it fills.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    /// <summary>
    /// Runs after widths are set, so a child whose height depends on its width, such as a wrapped
    /// label, reports the height for its new width.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Puts its children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>
/// Cells of a fixed size, filled row by row from the top-left (or column by column), as many per row as fit
/// unless a column or row count is fixed; the block of cells is aligned by <see cref="LayoutGroup.childAlignment"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Axis { Horizontal, Vertical }

    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize { get; set; } = new(100f, 100f);
    public Vector2 spacing { get; set; }
    public Axis startAxis { get; set; } = Axis.Horizontal;
    public Constraint constraint { get; set; } = Constraint.Flexible;
    public int constraintCount { get; set; } = 2;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count;
        int minColumns, preferredColumns;
        // The lower limit of 1 guards the divisions by this count against zero or negative
        // settings.
        if (constraint == Constraint.FixedColumnCount) minColumns = preferredColumns = Math.Max(1, constraintCount);
        else if (constraint == Constraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)Math.Max(1, constraintCount) - 0.001f);
        else
        {
            minColumns = 1;
            // With no fixed count the grid asks for a roughly square block: 10 children give a
            // root of 3.16, so 4 columns.
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
        }
        // Each column is counted with a gap and the last gap is taken off: 3 columns of 100 with
        // spacing 10 need 330 - 10 = 320, plus padding.
        SetLayoutInputForAxis(
            padding.horizontal + (cellSize.x + spacing.x) * minColumns - spacing.x,
            padding.horizontal + (cellSize.x + spacing.x) * preferredColumns - spacing.x, -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        (int _, int rows) = Counts();
        // Counts may derive the rows from the current width, so this relies on the horizontal pass
        // having set it. Minimum and preferred are equal, as cells do not shrink.
        float h = padding.vertical + (cellSize.y + spacing.y) * rows - spacing.y;
        SetLayoutInputForAxis(h, h, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    private (int columns, int rows) Counts()
    {
        int n = rectChildren.Count;
        if (n == 0) return (0, 0);
        int columns, rows;
        if (constraint == Constraint.FixedColumnCount)
        {
            columns = Math.Max(1, constraintCount);
            // Integer division rounded up: 7 children in 3 columns give 9 / 3 = 3 rows.
            rows = (n + columns - 1) / columns;
        }
        else if (constraint == Constraint.FixedRowCount)
        {
            rows = Math.Max(1, constraintCount);
            columns = (n + rows - 1) / rows;
        }
        else
        {
            Rect r = rectTransform.rect;
            if (startAxis == Axis.Horizontal)
            {
                // One spacing is added because the last column needs no gap after it: a width of
                // 320 with cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 absorbs
                // rounding on an exact fit, and a grid narrower than one cell still gets one
                // column.
                columns = Math.Max(1, (int)MathF.Floor((r.width - padding.horizontal + spacing.x + 0.001f) / (cellSize.x + spacing.x)));
                rows = (n + columns - 1) / columns;
            }
            else
            {
                rows = Math.Max(1, (int)MathF.Floor((r.height - padding.vertical + spacing.y + 0.001f) / (cellSize.y + spacing.y)));
                columns = (n + rows - 1) / rows;
            }
        }
        return (columns, rows);
    }

    private void SetCells(int axis)
    {
        List<RectTransform> kids = rectChildren;
        (int columns, int rows) = Counts();
        // No children means no columns, and returning here avoids dividing by zero below.
        if (columns == 0) return;
        int cellsPerMainAxis = startAxis == Axis.Horizontal ? columns : rows;
        // An unfilled single line is aligned by the cells it really has: 2 children where 5
        // columns fit form a block 2 wide.
        int actualColumns = startAxis == Axis.Horizontal ? Math.Min(columns, kids.Count) : columns;
        int actualRows = startAxis == Axis.Horizontal ? rows : Math.Min(rows, kids.Count);
        float requiredX = actualColumns * cellSize.x + (actualColumns - 1) * spacing.x;
        float requiredY = actualRows * cellSize.y + (actualRows - 1) * spacing.y;
        float startX = GetStartOffset(0, requiredX), startY = GetStartOffset(1, requiredY);
        for (int i = 0; i < kids.Count; i++)
        {
            int col, row;
            if (startAxis == Axis.Horizontal)
            {
                // With 3 cells to a line, child 7 lands in column 1 of row 2; when filling by
                // columns the two are swapped.
                col = i % cellsPerMainAxis;
                row = i / cellsPerMainAxis;
            }
            else
            {
                row = i % cellsPerMainAxis;
                col = i / cellsPerMainAxis;
            }
            // Each pass sets its own axis only, so a full placement takes both SetLayoutHorizontal
            // and SetLayoutVertical.
            if (axis == 0) SetChildAlongAxis(kids[i], 0, startX + (cellSize.x + spacing.x) * col, cellSize.x);
            else SetChildAlongAxis(kids[i], 1, startY + (cellSize.y + spacing.y) * row, cellSize.y);
        }
    }
}
