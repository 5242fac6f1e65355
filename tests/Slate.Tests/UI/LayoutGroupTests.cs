/*
 * Lets layout groups place their children and compares the resulting rectangles. Children adds
 * boxes in sibling order, f.Host.Step runs the layout pass, and Local turns a child's rectangle
 * into one measured from the parent's top-left corner. The rectangles must be read after the step,
 * because until then the children keep the size and place they were made with. SquareGrid, a group
 * written in the test, logs the calls it gets to check the order of the pass.
 */
using Slate.UI;

namespace Slate.Tests.UI;

public class LayoutGroupTests
{
    private static Rect Local(RectTransform parent, RectTransform child)
    {
        // The child's rectangle in the parent's space measured from the parent's top-left corner, y down.
        Rect p = parent.rect;
        // The position is an offset from the anchor to the pivot, and child.rect is measured from
        // the pivot, so adding both gives the edges. This needs anchors that do not stretch, as
        // only anchorMin.x and anchorMax.y are used.
        Vector2 pos = child.anchoredPosition;
        Rect c = child.rect;
        // The two p.xMin terms cancel out. A child 50 wide with a centred pivot, a left anchor and
        // x 175 gives 175 - 25 = 150.
        float left = p.xMin + (p.width * child.anchorMin.x) + pos.x + c.xMin - p.xMin;
        // Subtracting the child's top edge from the parent's turns y around, so larger values lie
        // further down.
        float top = p.yMax - (p.yMin + p.height * child.anchorMax.y + pos.y + c.yMax);
        return new Rect(left, top, c.width, c.height);
    }

    private static List<RectTransform> Children(UiFixture f, RectTransform parent, params (float w, float h)[] sizes)
    {
        var list = new List<RectTransform>();
        for (int i = 0; i < sizes.Length; i++)
            list.Add(f.Box("c" + i, 0, 0, sizes[i].w, sizes[i].h, parent.transform));
        return list;
    }

    [Fact]
    public void Horizontal_group_rows_children_with_padding_spacing_and_alignment()
    {
        using var f = new UiFixture();
        RectTransform row = f.Box("row", 960, 540, 500, 100);
        HorizontalLayoutGroup g = f.Add<HorizontalLayoutGroup>(row);
        g.padding = new RectOffset(10, 10, 5, 5);
        g.spacing = 20;
        // With expansion on, the 280 spare units would be shared out between the children and
        // spoil the centred positions.
        g.childForceExpandWidth = g.childForceExpandHeight = false;
        g.childAlignment = TextAnchor.MiddleCenter;
        List<RectTransform> kids = Children(f, row, (50, 40), (80, 60), (30, 20));
        // An inactive child must take neither width nor spacing; at 999 wide it would upset each
        // number below.
        RectTransform hidden = f.Box("hidden", 0, 0, 999, 999, row.transform);
        hidden.gameObject.SetActive(false);
        f.Host.Step();

        // Content 50 + 20 + 80 + 20 + 30 = 200 of 480 inner: centred, starting at 10 + 140.
        Assert.Equal(new Rect(150, 30, 50, 40), Local(row, kids[0]));
        Assert.Equal(new Rect(220, 20, 80, 60), Local(row, kids[1]));
        Assert.Equal(new Rect(320, 40, 30, 20), Local(row, kids[2]));
        // The content of 200 plus 10 padding on each side.
        Assert.Equal(220f, g.preferredWidth);
    }

    [Fact]
    public void Vertical_group_controlling_sizes_stretches_across_and_uses_preferred_heights()
    {
        using var f = new UiFixture();
        RectTransform col = f.Box("col", 960, 540, 300, 400);
        VerticalLayoutGroup g = f.Add<VerticalLayoutGroup>(col);
        // The group now sets both sizes, so the 1 × 1 the children are made with must not survive.
        g.childControlWidth = g.childControlHeight = true;
        g.childForceExpandHeight = false;
        g.spacing = 10;
        List<RectTransform> kids = Children(f, col, (1, 1), (1, 1));
        f.Add<LayoutElement>(kids[0]).preferredHeight = 50;
        Label label = f.Add<Label>(kids[1]);
        label.fontSize = 20;
        label.text = "one<br>two";
        f.Host.Step();

        Assert.Equal(new Rect(0, 0, 300, 50), Local(col, kids[0]));
        // Starts after 50 of the first child and 10 spacing; two lines of 24 make the height of
        // 48.
        Assert.Equal(new Rect(0, 60, 300, 48), Local(col, kids[1]));
    }

    [Fact]
    public void Grid_fills_rows_of_fixed_cells()
    {
        using var f = new UiFixture();
        RectTransform grid = f.Box("grid", 960, 540, 350, 400);
        GridLayoutGroup g = f.Add<GridLayoutGroup>(grid);
        // Three cells need 3 × 100 + 2 × 10 = 320 of the 350 units and a fourth would need 430, so
        // the fourth child wraps to y 50 + 5.
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 5);
        List<RectTransform> kids = Children(f, grid, (1, 1), (1, 1), (1, 1), (1, 1));
        f.Host.Step();
        Assert.Equal(new Rect(0, 0, 100, 50), Local(grid, kids[0]));
        Assert.Equal(new Rect(220, 0, 100, 50), Local(grid, kids[2]));
        Assert.Equal(new Rect(0, 55, 100, 50), Local(grid, kids[3]));

        // Changing the rule on a group already laid out must take effect at the next step. With
        // two columns the fourth child moves to column 1, row 1.
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 2;
        f.Host.Step();
        Assert.Equal(new Rect(110, 55, 100, 50), Local(grid, kids[3]));
    }

    /// <summary>A group of the game's own kind: square cells sized from the width, the group fits its height.</summary>
    private sealed class SquareGrid : LayoutGroup
    {
        public int columns = 3;
        public readonly List<string> Calls = new();

        /// <summary>
        /// Does the whole layout here, as the cell size depends on the width, which is settled by
        /// the time this is called. Horizontal input is not overridden and so leaves no entry in
        /// Calls.
        /// </summary>
        public override void CalculateLayoutInputVertical()
        {
            Calls.Add("vertical input");
            base.CalculateLayoutInputHorizontal();
            float w = rectTransform.rect.width, cell = w / columns;
            for (int i = 0; i < rectChildren.Count; i++)
            {
                // The remainder gives the column and the whole division the row: with 3 columns
                // and cells of 100, child 3 lands at (0, 100).
                SetChildAlongAxis(rectChildren[i], 0, cell * (i % columns), cell);
                SetChildAlongAxis(rectChildren[i], 1, cell * (i / columns), cell);
            }
            // Adding columns - 1 rounds the row count up: 4 children give (4 + 2) / 3 = 2 rows and
            // a height of 200, and no children give 0.
            rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, cell * ((rectChildren.Count + columns - 1) / columns));
        }

        public override void SetLayoutHorizontal() => Calls.Add("set horizontal");
        public override void SetLayoutVertical() => Calls.Add("set vertical");
    }

    [Fact]
    public void Game_layout_groups_get_the_layout_pass_in_order()
    {
        using var f = new UiFixture();
        // Anchors and pivot at the top left keep that corner in place while the group changes the
        // height. The starting height of 10 is wrong on purpose, so 200 can only come from the
        // group.
        RectTransform panel = f.Element("panel", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.zero, new Vector2(300, 10));
        SquareGrid g = f.Add<SquareGrid>(panel);
        List<RectTransform> kids = Children(f, panel, (1, 1), (1, 1), (1, 1), (1, 1));
        f.Host.Step();
        // Only the first pass is compared, so further passes may add entries.
        Assert.Equal(new[] { "set horizontal", "vertical input", "set vertical" }, g.Calls.Take(3));
        Assert.Equal(new Rect(0, 100, 100, 100), Local(panel, kids[3]));
        Assert.Equal(200f, panel.rect.height);
    }
}
