/*
 * Sends mouse and finger input at overlapping elements and checks which of them gets which events.
 * Target makes a box with an Image, so that the pointer can hit it, and a PointerRecorder that
 * logs event names, drag deltas and the last position. Tests set positions, buttons or touches
 * first and then call f.Host.Step, which handles them as one frame. Exact lists of names check
 * order and absence together, while Contains and DoesNotContain are used where other events do not
 * matter. Elements made later lie in front of earlier siblings, so the order of the Target calls
 * matters.
 */
using Slate.UI;

namespace Slate.Tests.UI;

public class PointerEventTests
{
    private static (RectTransform rt, PointerRecorder rec) Target(UiFixture f, string name, float x, float y, float w, float h, Transform? parent = null)
    {
        RectTransform rt = f.Box(name, x, y, w, h, parent);
        f.Add<Image>(rt);
        return (rt, f.Add<PointerRecorder>(rt));
    }

    [Fact]
    public void Click_goes_to_the_last_sibling_and_bubbles_from_children()
    {
        using var f = new UiFixture();
        (_, PointerRecorder under) = Target(f, "under", 500, 500, 200, 200);
        (RectTransform overRt, PointerRecorder over) = Target(f, "over", 500, 500, 100, 100);
        // A child image with no handler of its own: its parent takes the click.
        RectTransform icon = f.Box("icon", 0, 0, 40, 40, overRt.transform);
        // Centres the icon on its parent, so that it lies under the click at (500, 500).
        icon.anchorMin = icon.anchorMax = new Vector2(0.5f, 0.5f);
        f.Add<Image>(icon);

        f.Click(500, 500);
        // The icon is hit first but handles nothing, so its parent gets the full sequence, with
        // each event once.
        Assert.Equal(new[] { "enter", "down", "up", "click" }, over.Events);
        Assert.DoesNotContain("click", under.Events);

        // Moves the front box behind the other one. The first click never reached the box below,
        // so a click in its list now must come from this second one.
        overRt.transform.SetAsFirstSibling();
        f.Click(500, 500);
        Assert.Contains("click", under.Events);
    }

    [Fact]
    public void Top_canvas_wins_by_sort_order()
    {
        using var f = new UiFixture();
        (_, PointerRecorder low) = Target(f, "low", 300, 300, 100, 100);
        Canvas top = new GameObject("Top").AddComponent<Canvas>();
        top.sortingOrder = 5;
        (_, PointerRecorder high) = Target(f, "high", 300, 300, 100, 100, top.transform);
        // Raised above the 5 of the other canvas. The high target was made later, so creation
        // order alone would let it win.
        f.Canvas.sortingOrder = 10;
        f.Click(300, 300);
        Assert.Contains("click", low.Events);
        Assert.DoesNotContain("click", high.Events);
    }

    /// <summary>
    /// Both boxes cover the same area, so a click can reach the one below only if the rule in force
    /// lets it through the upper one.
    /// </summary>
    [Theory]
    [InlineData("raycastTarget off")]
    [InlineData("group blocks no raycasts")]
    [InlineData("group faded out")]
    [InlineData("inactive")]
    [InlineData("disabled graphic")]
    public void Pointer_passes_through_elements_that_do_not_take_it(string rule)
    {
        using var f = new UiFixture();
        (_, PointerRecorder under) = Target(f, "under", 500, 500, 200, 200);
        (RectTransform overRt, PointerRecorder over) = Target(f, "over", 500, 500, 200, 200);
        switch (rule)
        {
            case "raycastTarget off": overRt.gameObject.GetComponent<Image>()!.raycastTarget = false; break;
            case "group blocks no raycasts": f.Add<CanvasGroup>(overRt).blocksRaycasts = false; break;
            // A group alpha of 0 lets the pointer through, unlike an image colour with alpha 0,
            // which the next test shows to block.
            case "group faded out": f.Add<CanvasGroup>(overRt).alpha = 0f; break;
            case "inactive": overRt.gameObject.SetActive(false); break;
            case "disabled graphic": overRt.gameObject.GetComponent<Image>()!.enabled = false; break;
        }
        f.Click(500, 500);
        Assert.Contains("click", under.Events);
        Assert.DoesNotContain("click", over.Events);
    }

    [Fact]
    public void Transparent_images_and_non_interactable_groups_still_block()
    {
        using var f = new UiFixture();
        (_, PointerRecorder under) = Target(f, "under", 500, 500, 200, 200);
        RectTransform panel = f.Box("panel", 500, 500, 200, 200);
        // The panel has no handler, so the image alone must stop the click from falling through to
        // the box below.
        f.Add<Image>(panel).color = new Color(1, 1, 1, 0);
        CanvasGroup group = f.Add<CanvasGroup>(panel);
        group.interactable = false;
        // Half faded is still visible; at 0 the group would let the pointer through and the test
        // would prove nothing.
        group.alpha = 0.5f;
        RectTransform btnRt = f.Box("button", 0, 0, 100, 100, panel.transform);
        btnRt.anchorMin = btnRt.anchorMax = new Vector2(0.5f, 0.5f);
        f.Add<Image>(btnRt);
        Button button = f.Add<Button>(btnRt);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.Click(500, 500);
        Assert.Equal(0, clicks);
        Assert.DoesNotContain("click", under.Events);
        // A group that is not interactable still counts as UI under the pointer.
        Assert.True(f.Ui.IsPointerOverUi());

        // Turning only this back on makes the same click work, so it was the group that held the
        // button back.
        group.interactable = true;
        f.Click(500, 500);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Releasing_elsewhere_does_not_click()
    {
        using var f = new UiFixture();
        (_, PointerRecorder rec) = Target(f, "t", 500, 500, 100, 100);
        f.Host.Input.Press(KeyCode.Mouse0);
        // Set after the press but before the step, so both belong to one frame and the press lands
        // on the target.
        f.PointerTo(500, 500);
        f.Host.Step();
        f.PointerTo(900, 900);
        f.Host.Step();
        f.Release();
        f.Host.Step();
        Assert.DoesNotContain("click", rec.Events);
        // The release goes to the object that was pressed, even though the pointer has left it.
        Assert.Contains("up", rec.Events);
        Assert.Contains("exit", rec.Events);
    }

    [Fact]
    public void Drag_waits_for_the_threshold_and_reports_pixel_deltas()
    {
        // At this size a canvas unit is 2/3 of a pixel, so deltas reported in canvas units would
        // not match the pixel values below.
        using var f = new UiFixture(1280, 720);
        (_, PointerRecorder rec) = Target(f, "area", 960, 540, 1920, 1080);
        // Read from the UI so that the distances below follow whatever threshold is set.
        float t = f.Ui.DragThreshold;
        f.PointerTo(400, 300);
        f.Press();
        f.Host.Step();
        // One pixel short of the threshold, so the press must not turn into a drag yet.
        f.PointerTo(400 + t - 1, 300);
        f.Host.Step();
        Assert.DoesNotContain("begin", rec.Events);

        // Passes the threshold, which brings both "begin" and the first "drag" in the same frame.
        f.PointerTo(400 + t + 2, 301);
        f.Host.Step();
        f.PointerTo(390, 320);
        f.Host.Step();
        f.Host.Step(); // no movement: no drag event
        f.Release();
        f.Host.Step();

        // An object that takes both the press and the drag still gets the click when released over itself.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "up", "click", "end" }, rec.Events);
        // The first drag carries the travel since the press; later ones the move since the last event (pixels, y up).
        Assert.Equal(new Vector2(t + 2, 1), rec.DragDeltas[0]);
        // From (400 + t + 2, 301) to (390, 320): y rises by 19.
        Assert.Equal(new Vector2(390 - (400 + t + 2), 19), rec.DragDeltas[1]);
        Assert.Equal(new Vector2(390, 320), rec.LastPosition);
    }

    [Fact]
    public void Drag_area_takes_the_press_from_a_button_on_it()
    {
        using var f = new UiFixture();
        (RectTransform area, PointerRecorder drag) = Target(f, "area", 500, 500, 400, 400);
        RectTransform btnRt = f.Box("button", 0, 0, 100, 100, area.transform);
        btnRt.anchorMin = btnRt.anchorMax = new Vector2(0.5f, 0.5f);
        f.Add<Image>(btnRt);
        Button button = f.Add<Button>(btnRt);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.PointerTo(500, 500);
        f.Press();
        f.Host.Step();
        // The button gets the press first, as it lies in front of the area.
        Assert.True(button.isPointerDown);
        // Once the pointer has travelled far enough, the area's drag takes over and the button
        // loses its press.
        f.PointerTo(520, 500);
        f.Host.Step();
        Assert.False(button.isPointerDown);
        // Back over the button before the release: the press is already lost, so there must still
        // be no click.
        f.PointerTo(500, 500);
        f.Host.Step();
        f.Release();
        f.Host.Step();
        Assert.Equal(0, clicks);
        // Two moves give two drags. Hover and press events are filtered out because only the drag
        // order matters here.
        Assert.Equal(new[] { "begin", "drag", "drag", "end" }, drag.Events.Where(e => e is "begin" or "drag" or "end"));
    }

    [Fact]
    public void Joystick_and_look_area_work_with_two_pointers_at_once()
    {
        using var f = new UiFixture();
        (_, PointerRecorder look) = Target(f, "look", 960, 540, 1920, 1080);
        RectTransform stickRt = f.Box("stick", 300, 300, 200, 200);
        f.Add<Image>(stickRt);
        OnScreenJoystick stick = f.Add<OnScreenJoystick>(stickRt);
        RectTransform knob = f.Box("knob", 0, 0, 80, 80, stickRt.transform);
        // Centred anchors make an anchored position of zero the knob's rest position.
        knob.anchorMin = knob.anchorMax = new Vector2(0.5f, 0.5f);
        f.Add<Image>(knob);
        stick.knob = knob;

        // The mouse holds the stick; a finger drags the look area.
        f.PointerTo(300, 300);
        f.Press();
        f.Host.Input.SetTouches(f.Finger(3, 1400, 500, TouchPhase.Began));
        f.Host.Step();
        f.PointerTo(350, 300);
        f.Host.Input.SetTouches(f.Finger(3, 1420, 510));
        f.Host.Step();
        // The stick is 200 wide, so its range is 100 from the centre, and 50 to the right gives
        // 0.5.
        Assert.Equal(0.5f, stick.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical, 3);
        Assert.Equal(new Vector2(50, 0), knob.anchoredPosition);
        // Single also shows that the mouse movement on the stick did not leak into the look area.
        Assert.Equal(new Vector2(20, 10), look.DragDeltas.Single());

        // Far outside the range: clamped to the rim, the pair never longer than 1.
        f.PointerTo(300 - 1000, 300 + 1000);
        f.Host.Input.SetTouches(f.Finger(3, 1400, 520));
        f.Host.Step();
        // The offset (-1000, 1000) keeps its direction but is cut to length 1, about -0.707 and
        // 0.707.
        Assert.Equal(-MathF.Sqrt(0.5f), stick.Horizontal, 3);
        Assert.Equal(MathF.Sqrt(0.5f), stick.Vertical, 3);
        Assert.Equal(1f, stick.Direction.magnitude, 3);
        Assert.Equal(new Vector2(-20, 10), look.DragDeltas[^1]);

        // The finger lifts; the stick still follows the mouse.
        f.Host.Input.SetTouches(f.Finger(3, 1400, 520, TouchPhase.Ended));
        f.Host.Step();
        // Takes the ended touch off the list, so the next frame sees no finger at all.
        f.Host.Input.SetTouches();
        Assert.Equal("end", look.Events.Last(e => e is "begin" or "drag" or "end"));
        f.PointerTo(300, 250);
        f.Host.Step();
        // 50 below the centre: the value follows the pointer's place, not its movement since the
        // last frame.
        Assert.Equal(-0.5f, stick.Vertical, 3);

        f.Release();
        f.Host.Step();
        // Letting go must reset both the value and the knob.
        Assert.Equal(Vector2.zero, stick.Direction);
        Assert.Equal(Vector2.zero, knob.anchoredPosition);
    }

    [Fact]
    public void Second_pointer_cannot_steal_a_held_joystick()
    {
        using var f = new UiFixture();
        RectTransform stickRt = f.Box("stick", 300, 300, 200, 200);
        f.Add<Image>(stickRt);
        OnScreenJoystick stick = f.Add<OnScreenJoystick>(stickRt);
        f.Host.Input.SetTouches(f.Finger(1, 350, 300, TouchPhase.Began));
        f.Host.Step();
        // The second finger lies 50 left of the centre, so the stick would read -0.5 if it took
        // over.
        f.Host.Input.SetTouches(f.Finger(1, 350, 300, TouchPhase.Stationary), f.Finger(2, 250, 300, TouchPhase.Began));
        f.Host.Step();
        Assert.Equal(0.5f, stick.Horizontal, 3);
        // The first finger is gone without an ended phase, which must count as a release. The
        // second is still down on the stick but must not take hold of it.
        f.Host.Input.SetTouches(f.Finger(2, 250, 300, TouchPhase.Stationary));
        f.Host.Step();
        Assert.Equal(0f, stick.Horizontal, 3);
        Assert.False(stick.isHeld);
    }

    [Fact]
    public void Events_run_at_time_scale_zero()
    {
        using var f = new UiFixture();
        Time.timeScale = 0f;
        float start = Time.time;
        (_, PointerRecorder rec) = Target(f, "t", 500, 500, 300, 300);
        // A plain click adds no drag delta, so the Single further down sees just the drag that
        // follows.
        f.Click(500, 500);
        f.PointerTo(500, 500);
        f.Press();
        f.Host.Step();
        f.PointerTo(560, 500);
        f.Host.Step();
        f.Release();
        f.Host.Step();
        Assert.Contains("click", rec.Events);
        Assert.Equal(new Vector2(60, 0), rec.DragDeltas.Single());
        // The game clock has not moved, so the events above came without any scaled time passing.
        Assert.Equal(start, Time.time);
    }

    [Fact]
    public void Captured_cursor_takes_no_part_and_reports_no_hover()
    {
        using var f = new UiFixture();
        (_, PointerRecorder rec) = Target(f, "t", 500, 500, 300, 300);
        f.PointerTo(500, 500);
        f.Host.Step();
        Assert.True(f.Ui.IsPointerOverUi());
        // Capturing the cursor must send "exit" although the pointer has not moved.
        f.Host.Input.CursorCaptured = true;
        f.Press();
        f.Host.Step();
        f.Release();
        f.Host.Step();
        // The exact list shows that the press and release during the capture reached nothing.
        Assert.Equal(new[] { "enter", "exit" }, rec.Events);
        Assert.False(f.Ui.IsPointerOverUi());
    }

    [Fact]
    public void Hover_enters_and_exits_along_the_parent_chain()
    {
        using var f = new UiFixture();
        (RectTransform outerRt, PointerRecorder outer) = Target(f, "outer", 500, 500, 400, 400);
        (RectTransform innerRt, PointerRecorder inner) = Target(f, "inner", 0, 0, 100, 100, outerRt.transform);
        innerRt.anchorMin = innerRt.anchorMax = new Vector2(0.5f, 0.5f);
        // Inside the outer box (300..700) but outside the inner one (450..550).
        f.PointerTo(400, 400);
        f.Host.Step();
        // Going onto the child keeps the parent hovered, so the outer box must get no "exit" and
        // no second "enter".
        f.PointerTo(500, 500);
        f.Host.Step();
        // Leaves both boxes at once, and each gets its own "exit".
        f.PointerTo(1500, 900);
        f.Host.Step();
        Assert.Equal(new[] { "enter", "exit" }, outer.Events);
        Assert.Equal(new[] { "enter", "exit" }, inner.Events);
    }

    [Fact]
    public void Scroll_goes_to_the_handler_under_the_mouse()
    {
        using var f = new UiFixture();
        (_, PointerRecorder rec) = Target(f, "t", 500, 500, 300, 300);
        f.PointerTo(500, 500);
        // The amount must reach the handler with its sign, as the recorded "scroll -2" shows.
        f.Host.Input.Scroll(-2f);
        f.Host.Step();
        Assert.Contains("scroll -2", rec.Events);
    }

    [Fact]
    public void Masked_children_are_not_hit_outside_the_mask()
    {
        using var f = new UiFixture();
        RectTransform view = f.Box("view", 500, 500, 200, 200);
        f.Add<RectMask>(view);
        (RectTransform rowRt, PointerRecorder row) = Target(f, "row", 0, 0, 200, 600, view.transform);
        rowRt.anchorMin = rowRt.anchorMax = new Vector2(0.5f, 0.5f);
        // The row spans y 200..800, but the mask shows just 400..600 of it.
        f.Click(500, 750); // inside the row, outside the view
        Assert.DoesNotContain("click", row.Events);
        // The same row takes the click inside the visible part, so it was the mask that stopped
        // the first one.
        f.Click(500, 550);
        Assert.Contains("click", row.Events);
    }
}
