/*
 * Tests two UI components through the frames of a test host: DragComponent, fed with scripted
 * mouse, touch and wheel input, and ResponsiveGridLayout, which sizes and places its children.
 * Each fixture has a helper that builds a canvas with the component on it and runs one frame
 * before the test looks at anything. Results are turned into short strings, so one comparison
 * covers both values and order. The host belongs to the test, which must dispose it, through Area
 * or through the tuple that Build returns.
 */
using System.Globalization;
using HallPass.Tests.Support;
using Slate;
using Slate.Testing;
using Slate.UI;

namespace HallPass.Tests.Commons;

public class DragComponentTests
{
    /// <summary>
    /// A stretched drag surface that records each event as text in the order it arrives. Drag
    /// positions are rounded to whole pixels; pinch amounts keep up to two decimals in the
    /// invariant culture, so -1.5 reads the same on every machine.
    /// </summary>
    private sealed class Area : IDisposable
    {
        public Area()
        {
            Game = new GameTest();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            RectTransform rt = RectTransform.Create("Drag area", canvas.transform);
            rt.Stretch();
            rt.gameObject.AddComponent<Image>();
            Drag = rt.gameObject.AddComponent<DragComponent>();
            Drag.onDragStarted.AddListener(p => Events.Add($"start {p.x:0},{p.y:0}"));
            Drag.onDelta.AddListener(d => Events.Add($"delta {d.x:0},{d.y:0}"));
            Drag.onDropped.AddListener(p => Events.Add($"drop {p.x:0},{p.y:0}"));
            Drag.onPinch.AddListener(a => Events.Add("pinch " + a.ToString("0.##", CultureInfo.InvariantCulture)));
            Game.Host.Step();
        }

        public GameTest Game { get; }
        public ScriptedInput Input => Game.Host.Input;
        public DragComponent Drag { get; }
        public List<string> Events { get; } = new();

        /// <summary>Mouse to (x, y) in screen pixels, y up.</summary>
        public void MouseTo(float x, float y) => Input.MoveMouse(new Vector2(x, y));

        /// <summary>
        /// The position is where the finger is now and the delta is its move since the last frame,
        /// so its previous place is position minus delta: 110 with a delta of 10 came from 100.
        /// </summary>
        public static Touch Finger(int id, float x, float y, float dx, float dy) =>
            new() { fingerId = id, position = new Vector2(x, y), deltaPosition = new Vector2(dx, dy), phase = TouchPhase.Moved };

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Drag_reports_start_deltas_and_drop_in_screen_pixels()
    {
        using var a = new Area();
        a.MouseTo(400, 300);
        a.Input.Press(KeyCode.Mouse0);
        // Pressing alone records nothing; the drag starts with the first move after it.
        a.Game.Host.Step();
        a.MouseTo(450, 320);
        a.Game.Host.Step();
        Assert.True(a.Drag.isDragging);
        a.MouseTo(430, 320);
        a.Game.Host.Step();
        a.Input.Release(KeyCode.Mouse0);
        a.Game.Host.Step();

        // The start is where the pointer was when the drag began, not where the button went down.
        // The first delta is still measured from the press, 450 - 400 and 320 - 300, so no
        // movement is lost.
        Assert.Equal(new[] { "start 450,320", "delta 50,20", "delta -20,0", "drop 430,320" }, a.Events);
        Assert.False(a.Drag.isDragging);
        // The start point outlives the drag: it still holds its value after the drop.
        Assert.Equal(new Vector2(450, 320), a.Drag.startPoint);

        // A stray drag callback after the end moves nothing.
        a.Drag.OnDrag(new PointerEventData());
        Assert.Equal(4, a.Events.Count);
    }

    /// <summary>
    /// The amount is the previous distance minus the present one. Fingers now at 110 and 290 are
    /// 180 apart, and 200 - 180 gives 20; at 90 and 310 they are 220 apart, which gives -20. Two
    /// resting fingers still raise an event, with 0.
    /// </summary>
    [Theory]
    [InlineData(110f, 290f, 10f, -10f, "pinch 20")]   // together: positive
    [InlineData(90f, 310f, -10f, 10f, "pinch -20")]   // apart: negative
    [InlineData(100f, 300f, 0f, 0f, "pinch 0")]
    public void Two_fingers_pinch_by_the_change_of_their_distance(float x0, float x1, float dx0, float dx1, string expected)
    {
        using var a = new Area();
        // Previous positions are always 100 and 300 on the same line (distance 200).
        a.Input.SetTouches(Area.Finger(1, x0, 500, dx0, 0), Area.Finger(2, x1, 500, dx1, 0));
        a.Game.Host.Step();
        Assert.Equal(expected, a.Events.Single(e => e.StartsWith("pinch", StringComparison.Ordinal)));
    }

    [Fact]
    public void One_or_three_fingers_do_not_pinch_but_the_wheel_does()
    {
        using var a = new Area();
        a.Input.SetTouches(Area.Finger(1, 100, 500, 5, 0));
        a.Game.Host.Step();
        a.Input.SetTouches(Area.Finger(1, 100, 500, 5, 0), Area.Finger(2, 300, 500, -5, 0), Area.Finger(3, 900, 100, 5, 5));
        a.Game.Host.Step();
        // Covers both frames above; in the second, two of the three fingers do move towards each
        // other and still no pinch may come.
        Assert.DoesNotContain(a.Events, e => e.StartsWith("pinch", StringComparison.Ordinal));

        // Two fingers and the wheel in one frame: the pinch first, then the scroll.
        a.Input.SetTouches(Area.Finger(1, 110, 500, 10, 0), Area.Finger(2, 290, 500, -10, 0));
        a.Input.Scroll(-1.5f);
        a.Game.Host.Step();
        a.Input.SetTouches();
        a.Input.Scroll(2f);
        a.Game.Host.Step();
        // A frame without new input: the wheel's 2 must not be reported a second time.
        a.Game.Host.Step();
        // The wheel amount comes through the pinch event unscaled and with its sign kept.
        Assert.Equal(new[] { "pinch 20", "pinch -1.5", "pinch 2" }, a.Events.Where(e => e.StartsWith("pinch", StringComparison.Ordinal)));
    }
}

public class ResponsiveGridLayoutTests
{
    /// <summary>
    /// Builds a grid of the given size and runs one frame so that the layout is done on return. The
    /// settings are applied before the children exist. The caller must dispose the returned game.
    /// </summary>
    private static (GameTest game, ResponsiveGridLayout grid, List<RectTransform> cells) Build(float width, float height, int children,
        Action<ResponsiveGridLayout> configure)
    {
        var game = new GameTest();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        RectTransform rt = RectTransform.Create("Grid", canvas.transform);
        rt.sizeDelta = new Vector2(width, height);
        ResponsiveGridLayout grid = rt.gameObject.AddComponent<ResponsiveGridLayout>();
        configure(grid);
        var cells = new List<RectTransform>();
        for (int i = 0; i < children; i++)
        {
            RectTransform cell = RectTransform.Create("Cell " + i, rt.transform);
            // Size and position start at values no expected layout contains, so a cell the grid
            // skipped is easy to tell from one it placed.
            cell.sizeDelta = new Vector2(7f, 7f);
            cell.anchoredPosition = new Vector2(-1000f, -1000f);
            cells.Add(cell);
        }
        game.Host.Step();
        return (game, grid, cells);
    }

    /// <summary>The cell's box measured from the group's top-left corner, y down: "x,y,w,h".</summary>
    private static string Box(RectTransform cell)
    {
        // The anchored position is that of the pivot, y up, so the pivot's share of the size is
        // taken off to reach the corner. A 100 by 150 cell with a centred pivot at (50, -75) gives
        // 0,0,100,150. This holds only while the cell is anchored to the group's top-left corner,
        // where sizeDelta is also its full size.
        Vector2 size = cell.sizeDelta;
        float left = cell.anchoredPosition.x - size.x * cell.pivot.x;
        float top = -cell.anchoredPosition.y - size.y * (1f - cell.pivot.y);
        return string.Join(",", new[] { left, top, size.x, size.y }.Select(v => v.ToString("0.##", CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Cell width is the grid width less two gaps, divided by three, and height is 1.5 times that:
    /// (600 - 24) / 3 = 192 and 288. Five cells make two rows, so the fitted height is 2 * 288 + 12
    /// = 588. A relative spacing is a share of the width split over the gaps between columns: 0.1 *
    /// 300 / 2 = 15.
    /// </summary>
    [Theory]
    [InlineData(300f, 0f, false, "0,0,100,150 100,0,100,150 200,0,100,150 0,150,100,150 100,150,100,150", 300f)]
    [InlineData(600f, 0f, false, "0,0,200,300 200,0,200,300 400,0,200,300 0,300,200,300 200,300,200,300", 600f)]
    [InlineData(300f, 0.1f, true, "0,0,90,135 105,0,90,135 210,0,90,135 0,150,90,135 105,150,90,135", 285f)]
    [InlineData(600f, 12f, false, "0,0,192,288 204,0,192,288 408,0,192,288 0,300,192,288 204,300,192,288", 588f)]
    public void Cells_follow_the_width_and_the_ratio(float width, float spacing, bool relative, string table, float fittedHeight)
    {
        (GameTest game, ResponsiveGridLayout grid, List<RectTransform> cells) = Build(width, 40f, 5, g =>
        {
            g.columns = 3;
            g.cellRatio = 1.5f;
            g.hSpacing = g.vSpacing = spacing;
            g.isRelative = relative;
        });
        using (game)
        {
            Assert.Equal(table, string.Join(" ", cells.Select(Box)));
            Rect own = grid.rectTransform.rect;
            Assert.Equal(width, own.width, 3);
            // The grid was built 40 high, so this height can only come from the fitting.
            Assert.Equal(fittedHeight, own.height, 3);
            Assert.True(grid.m_Tracker.Width && grid.m_Tracker.Height);
            if (relative) Assert.Equal(15f, grid.hS, 3);
        }
    }

    [Fact]
    public void Zero_columns_leaves_the_children_alone()
    {
        (GameTest game, ResponsiveGridLayout grid, List<RectTransform> cells) = Build(300f, 40f, 2, g => g.columns = 0);
        using (game)
        {
            // With no columns there is no cell width to work out, so the cells keep the values
            // Build gave them and the grid keeps its height of 40.
            Assert.All(cells, c => Assert.Equal(new Vector2(7f, 7f), c.sizeDelta));
            Assert.All(cells, c => Assert.Equal(new Vector2(-1000f, -1000f), c.anchoredPosition));
            Assert.Equal(40f, grid.rectTransform.rect.height);
        }
    }

    [Fact]
    public void Height_driven_grid_fits_its_rows_and_centres()
    {
        (GameTest game, ResponsiveGridLayout grid, List<RectTransform> cells) = Build(600f, 300f, 4, g =>
        {
            g.columns = 3;
            g.rows = 2;
            g.dependHeight = true;
            g.autoCenter = true;
            g.autoFitHeight = false;
        });
        using (game)
        {
            // The rows set the cell size: 300 / 2 = 150, square here. Three columns take 450 of
            // the 600, and half of the remaining 150 is the left margin of 75. The fourth cell
            // also starts at 75, so the block is centred as a whole and not its short last row.
            Assert.Equal("75,0,150,150 225,0,150,150 375,0,150,150 75,150,150,150", string.Join(" ", cells.Select(Box)));
            Assert.Equal(new Vector2(600f, 300f), grid.rectTransform.rect.size);
            // With height fitting off the grid drives neither of its own dimensions, so its size
            // stays as built.
            Assert.False(grid.m_Tracker.Width || grid.m_Tracker.Height);
        }
    }

    [Fact]
    public void One_column_with_relative_spacing_stays_finite()
    {
        (GameTest game, ResponsiveGridLayout grid, List<RectTransform> cells) = Build(200f, 40f, 2, g =>
        {
            g.columns = 1;
            g.isRelative = true;
            g.vSpacing = 0.1f;
        });
        using (game)
        {
            // One column has no gaps to share the relative spacing, so dividing by columns minus
            // one would divide by zero. The expected gap is the whole share, 0.1 * 200 = 20, which
            // puts the second cell at 220 and the height at 420.
            Assert.Equal("0,0,200,200 0,220,200,200", string.Join(" ", cells.Select(Box)));
            Assert.Equal(420f, grid.rectTransform.rect.height, 3);
        }
    }
}
