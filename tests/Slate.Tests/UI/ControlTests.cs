/*
 * Drives toggles, sliders, input fields and buttons with simulated pointer and keyboard input,
 * then checks their state, their look and what their listeners heard. Each test builds its own
 * UiFixture and disposes it at the end. Input set on the fixture reaches the controls when
 * f.Host.Step runs a frame, so a step or an f.Click comes before the checks that depend on it.
 * Lists hooked to the events keep the notifications in order, which also shows whether a silent
 * setter raised one.
 */
using Slate.UI;

namespace Slate.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Toggle_flips_on_click_and_can_be_set_without_notifying()
    {
        using var f = new UiFixture();
        RectTransform rt = f.Box("toggle", 500, 500, 100, 100);
        f.Add<Image>(rt);
        Toggle toggle = f.Add<Toggle>(rt);
        RectTransform check = f.Box("check", 0, 0, 50, 50, rt.transform);
        toggle.graphic = f.Add<Image>(check);
        var heard = new List<bool>();
        toggle.onValueChanged.AddListener(heard.Add);

        f.Click(500, 500);
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic.enabled, "the check mark shows while on");
        // The silent setter must still hide the check mark. A false between the two trues in the
        // final list would mean that it notified.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.graphic.enabled);
        toggle.isOn = true;
        Assert.Equal(new[] { true, true }, heard);
    }

    [Fact]
    public void Toggle_group_keeps_one_on()
    {
        using var f = new UiFixture();
        ToggleGroup group = f.Add<ToggleGroup>(f.Box("group", 0, 0, 1, 1));
        // Boxes are 100 wide and centred on x, so 200 and 400 span 150..250 and 350..450 and a
        // click hits one toggle only.
        Toggle Make(float x)
        {
            RectTransform rt = f.Box("t" + x, x, 500, 100, 100);
            f.Add<Image>(rt);
            Toggle t = f.Add<Toggle>(rt);
            t.group = group;
            return t;
        }
        Toggle a = Make(200), b = Make(400);
        f.Click(200, 500);
        f.Click(400, 500);
        Assert.False(a.isOn);
        Assert.True(b.isOn);
        f.Click(400, 500);
        Assert.True(b.isOn, "the only toggle on cannot be clicked off");
    }

    [Fact]
    public void Slider_follows_press_and_drag_along_its_track()
    {
        using var f = new UiFixture();
        RectTransform rt = f.Box("slider", 500, 500, 400, 40);
        f.Add<Image>(rt);
        Slider slider = f.Add<Slider>(rt);
        // The fill starts with no size; the slider sets its anchors, so anchorMax.x reads as the
        // filled share.
        RectTransform fill = f.Box("fill", 0, 0, 0, 0, rt.transform);
        slider.fillRect = fill;
        slider.minValue = 0;
        slider.maxValue = 10;
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);

        f.PointerTo(400, 500); // a quarter along the 300..700 track
        f.Press();
        f.Host.Step();
        Assert.Equal(2.5f, slider.value, 3);
        f.PointerTo(402, 500); // below the drag threshold: sliders follow at once
        f.Host.Step();
        Assert.Equal(2.55f, slider.value, 3);
        // 900 lies past the track's right end at 700, so the value stops at maxValue.
        f.PointerTo(900, 500);
        f.Host.Step();
        f.Release();
        f.Host.Step();
        Assert.Equal(10f, slider.value);
        Assert.Equal(new Vector2(1, 1), fill.anchorMax);

        slider.wholeNumbers = true;
        // Rounding comes before the notification: the listener hears 3, not 3.4.
        slider.value = 3.4f;
        Assert.Equal(3f, slider.value);
        // Moves the fill to 7 / 10 but must add nothing to the heard list.
        slider.SetValueWithoutNotify(7f);
        Assert.Equal(new[] { 2.5f, 2.55f, 10f, 3f }, heard.Select(v => MathF.Round(v, 3)));
        Assert.Equal(0.7f, fill.anchorMax.x, 3);
    }

    /// <summary>
    /// Builds a field around (500, 500) with its own label and a list that collects onEndEdit
    /// texts. A limit of 0 does not cut the text, which the ten-letter text of the backspace test
    /// relies on.
    /// </summary>
    private static (InputField field, Label label, List<string> ended) Field(UiFixture f, int limit = 0)
    {
        RectTransform rt = f.Box("field", 500, 500, 400, 60);
        f.Add<Image>(rt);
        InputField field = f.Add<InputField>(rt);
        RectTransform textRt = f.Box("text", 0, 0, 0, 0, rt.transform);
        textRt.Stretch();
        field.textComponent = f.Add<Label>(textRt);
        field.characterLimit = limit;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        return (field, field.textComponent, ended);
    }

    [Fact]
    public void Input_field_types_deletes_and_ends_on_return()
    {
        using var f = new UiFixture();
        (InputField field, Label label, List<string> ended) = Field(f, limit: 8);
        // Typed before the field has focus, so it must be dropped, not kept for later.
        f.Host.Input.Type("ignored");
        f.Host.Step();
        Assert.Equal("", field.text);

        f.Click(500, 500);
        Assert.True(field.isFocused);
        Assert.True(f.Ui.HasKeyboardFocus);
        f.Host.Input.Type("Kes\ttrel<b>99");
        f.Host.Step();
        Assert.Equal("Kestrel<", field.text); // the tab is dropped, then the limit of 8 stops the rest
        Assert.Equal("Kestrel<", label.text);
        Assert.False(label.richText, "typed tags are shown as typed");

        // Backspace removes the "<", the left arrow puts the caret before the last "l", and X goes
        // in there, back at 8 characters. Each key is released before the next one so that it
        // cannot repeat.
        f.Host.Input.Press(KeyCode.Backspace);
        f.Host.Step();
        f.Host.Input.Release(KeyCode.Backspace);
        f.Host.Step();
        f.Host.Input.Press(KeyCode.LeftArrow);
        f.Host.Step();
        f.Host.Input.Release(KeyCode.LeftArrow);
        f.Host.Input.Type("X");
        f.Host.Step();
        Assert.Equal("KestreXl", field.text);
        Assert.Empty(ended);

        f.Host.Input.Press(KeyCode.Return);
        f.Host.Step();
        f.Host.Input.Release(KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "KestreXl" }, ended);
    }

    [Fact]
    public void Held_backspace_repeats_on_real_time_even_when_paused()
    {
        using var f = new UiFixture();
        (InputField field, _, _) = Field(f);
        field.text = "abcdefghij";
        f.Click(500, 500);
        Time.timeScale = 0f;
        f.Host.Input.Press(KeyCode.Backspace);
        // The press itself deletes one letter at once, without waiting for the repeat delay.
        f.Host.Step();
        Assert.Equal("abcdefghi", field.text);
        f.Host.Advance(0.45f);
        Assert.Equal("abcdefghi", field.text);
        // 0.65 s after the press at least two repeats must have run, 9 letters down to 7 or fewer.
        // The loose bound leaves the exact rate open.
        f.Host.Advance(0.2f);
        Assert.True(field.text.Length < 8, $"repeats after the delay, got \"{field.text}\"");
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit()
    {
        using var f = new UiFixture();
        (InputField field, _, List<string> ended) = Field(f);
        f.Click(500, 500);
        f.Host.Input.Type("Juno");
        f.Host.Step();
        f.Click(1500, 900);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Juno" }, ended);
    }

    [Fact]
    public void Non_interactable_button_ignores_clicks_and_shows_disabled_tint()
    {
        using var f = new UiFixture();
        RectTransform rt = f.Box("b", 500, 500, 100, 100);
        Image img = f.Add<Image>(rt);
        Button button = f.Add<Button>(rt);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.interactable = false;
        f.Click(500, 500);
        Assert.Equal(0, clicks);
        Assert.Equal(button.colors.disabledColor, img.tint);
        button.interactable = true;
        f.PointerTo(500, 500);
        f.Press();
        f.Host.Step();
        Assert.Equal(button.colors.pressedColor, img.tint);
        f.Release();
        f.Host.Step();
        Assert.Equal(1, clicks);
        // The pointer still rests on the button after the release, so it shows the hover colour.
        Assert.Equal(button.colors.highlightedColor, img.tint);
    }

    [Fact]
    public void Listener_that_throws_does_not_stop_the_others()
    {
        using var f = new UiFixture();
        var ev = new UiEvent();
        int ran = 0;
        // Added first on purpose: the second listener runs only if Invoke catches the exception
        // for this one and goes on.
        ev.AddListener(() => throw new InvalidOperationException("boom"));
        ev.AddListener(() => ran++);
        ev.Invoke();
        Assert.Equal(1, ran);
        Assert.True(f.Host.Log.Contains("boom", LogLevel.Error), "the failure is logged");
    }
}
