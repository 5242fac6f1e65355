/*
 * Builds a sample UI canvas in a Raylib window, drives it with scripted input for 40 fixed-step
 * frames, saves a screenshot and prints the resulting control states. Demo.Build creates the
 * object tree and keeps the controls that Main reports at the end. On each frame Demo.Script
 * changes the fields of the shared DemoInput, the engine runs one step with that object as its
 * input device, and the renderer draws the result. Script finds its targets by object name and
 * reads their screen rectangles, so it depends on the names given in Build and on layout from
 * earlier frames.
 */
using Raylib_cs;
using Slate;
using Slate.Raylib;
using Slate.UI;
using SColor = Slate.Color;
using SImage = Slate.UI.Image;
using Transform = Slate.Transform;

namespace UiDemo;

/// <summary>Window size from the open Raylib window.</summary>
internal sealed class DemoWindow : IWindowDevice
{
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool CloseRequested => Raylib.WindowShouldClose();
    /// <summary>
    /// Ignores capture requests, since the pointer is scripted and the real cursor plays no part.
    /// </summary>
    public void SetCursorCaptured(bool captured) { }
}

/// <summary>A scripted pointer: hovers the first button, holds the joystick, types into the field.</summary>
internal sealed class DemoInput : IInputDevice
{
    public Slate.Vector2 Mouse;
    public bool Down;
    /// <summary>
    /// Pending text, handed over once: Poll empties it, while Mouse, Down and Finger keep their
    /// values until the script changes them.
    /// </summary>
    public string Typed = "";
    public Touch? Finger;

    public void Poll(InputSnapshot s)
    {
        s.MousePosition = Mouse;
        s.Keys[(int)KeyCode.Mouse0] = Down;
        // The touch list is rebuilt on each poll, so a held finger appears once per snapshot and a
        // null Finger leaves the list empty.
        s.Touches.Clear();
        if (Finger is { } t) s.Touches.Add(t);
        s.TypedChars.AddRange(Typed);
        Typed = "";
    }
}

internal static class Program
{
    /// <summary>
    /// Optional arguments are width, height and screenshot path, in that order. A width or height
    /// that is not an integer makes int.Parse throw before the window opens.
    /// </summary>
    private static int Main(string[] args)
    {
        int w = args.Length > 0 ? int.Parse(args[0]) : 1280;
        int h = args.Length > 1 ? int.Parse(args[1]) : 720;
        string shot = args.Length > 2 ? args[2] : "ui-demo.png";

        // Raylib reads this flag when the window is created, so it has to come before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(w, h, "UI demo");
        var input = new DemoInput();
        using var engine = new Engine(new EngineOptions
        {
            Window = new DemoWindow(),
            InputDevice = input,
            DataFolder = Path.Combine(Path.GetTempPath(), "hallpass-ui-demo"),
            WriteLogFile = false,
        });
        using var renderer = new RaylibUiRenderer();
        Demo demo = Demo.Build();

        // The last scripted change is at frame 15; the remaining 24 frames let its effects settle
        // before the capture. The fixed step of 1/60 s keeps engine time independent of real
        // speed.
        for (int f = 0; f < 40; f++)
        {
            demo.Script(f, input, h);
            engine.RunFrame(1f / 60f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 46, 58, 255));
            // The gradient starts at half height in the same colour as the clear, so no seam shows
            // where it begins.
            Raylib.DrawRectangleGradientV(0, h / 2, w, h / 2, new Raylib_cs.Color(40, 46, 58, 255), new Raylib_cs.Color(15, 18, 24, 255));
            renderer.Draw(engine);
            Raylib.EndDrawing();
        }
        Raylib_cs.Image img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, shot);
        Raylib.UnloadImage(img);
        Console.WriteLine($"slider {demo.Slider.value:F2} toggle {demo.Toggle.isOn} field \"{demo.Field.text}\" stick {demo.Stick.Direction} clicks {demo.Clicks}");
        // Disposed by hand because the using declaration would act only on return, after
        // CloseWindow has destroyed the graphics context.
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}

internal sealed class Demo
{
    public Slider Slider = null!;
    public Toggle Toggle = null!;
    public InputField Field = null!;
    public OnScreenJoystick Stick = null!;
    public Canvas Canvas = null!;
    /// <summary>
    /// Raised by both buttons through one listener. The script only hovers button0 without pressing
    /// it.
    /// </summary>
    public int Clicks;

    /// <summary>
    /// Both anchors sit on one point (ax, ay), so wdt and hgt are the real size. A caller that
    /// later spreads the anchors turns them into a difference from the parent: infoText's -60 by
    /// -50 inside 820 by 330 gives 760 by 280.
    /// </summary>
    private static RectTransform El(string name, Transform parent, float x, float y, float wdt, float hgt, float ax = 0.5f, float ay = 0.5f)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        rt.anchorMin = rt.anchorMax = new Slate.Vector2(ax, ay);
        rt.anchoredPosition = new Slate.Vector2(x, y);
        rt.sizeDelta = new Slate.Vector2(wdt, hgt);
        return rt;
    }

    /// <summary>
    /// The label fills its parent, so alignment works against the whole parent area; callers that
    /// want a left margin raise offsetMin afterwards.
    /// </summary>
    private static Label Text(Transform parent, string text, float size, TextAnchor align = TextAnchor.MiddleCenter)
    {
        RectTransform rt = RectTransform.Create("text", parent);
        rt.Stretch();
        Label l = rt.gameObject.AddComponent<Label>();
        l.text = text;
        l.fontSize = size;
        l.alignment = align;
        return l;
    }

    private static Sprite Panel()
    {
        var img = new SpriteImage(48, 48, "panel");
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
            {
                // Distance in pixels to the nearest edge, 0 on the outermost row or column; values
                // 0 and 1 form the bright frame.
                int d = Math.Min(Math.Min(x, y), Math.Min(47 - x, 47 - y));
                float a = d < 2 ? 1f : 0.85f;
                SColor c = d < 2 ? new SColor(0.9f, 0.8f, 0.3f, a) : new SColor(0.12f, 0.12f, 0.16f, a);
                // Rounded corners.
                int cx = Math.Min(x, 47 - x), cy = Math.Min(y, 47 - y);
                // Clears pixels outside a circle of radius 10 in each corner. With cx = 3, cy = 3
                // the sum is 49 + 49 = 98, so the pixel stays; with cx = 2, cy = 3 it is 64 + 49 =
                // 113, so it is cleared.
                if (cx < 10 && cy < 10 && (10 - cx) * (10 - cx) + (10 - cy) * (10 - cy) > 100) c = SColor.clear;
                img.SetPixel(x, y, c);
            }
        img.Apply();
        // The 16-pixel border is wider than the 10-pixel corner radius, so the rounded parts lie
        // wholly in the corner slices and are not stretched.
        return Sprite.Create(img, new Slate.UI.Rect(0, 0, 48, 48), new SpriteBorder(16, 16, 16, 16));
    }

    private static Sprite Disc()
    {
        var img = new SpriteImage(64, 64, "disc");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float dx = x - 31.5f, dy = y - 31.5f, r = MathF.Sqrt(dx * dx + dy * dy);
                // Alpha falls from 1 to 0 between radius 31 and 32, which softens the rim; at r =
                // 31.5 it is 0.5. The pixels are white so that each image can tint the disc with
                // its own colour.
                img.SetPixel(x, y, new SColor(1, 1, 1, Math.Clamp(32f - r, 0f, 1f)));
            }
        img.Apply();
        return Sprite.Create(img);
    }

    public static Demo Build()
    {
        var d = new Demo();
        d.Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Transform root = d.Canvas.transform;
        Sprite panel = Panel(), disc = Disc();

        // Top-left panel with rich text.
        RectTransform info = El("info", root, 40, -40, 820, 330, 0, 1);
        // The pivot matches the top-left anchor, so (40, -40) places the panel's own corner 40
        // units in and 40 down.
        info.pivot = new Slate.Vector2(0, 1);
        SImage infoImg = info.gameObject.AddComponent<SImage>();
        infoImg.sprite = panel;
        infoImg.type = ImageType.Sliced;
        RectTransform infoText = El("infoText", info.transform, 0, 0, -60, -50);
        infoText.anchorMin = Slate.Vector2.zero;
        infoText.anchorMax = Slate.Vector2.one;
        Label rich = infoText.gameObject.AddComponent<Label>();
        rich.fontSize = 34;
        // Mixes three kinds of line break (br tag, CRLF and LF), nested size and colour tags, hex
        // and named colours, and an unknown wrap tag that should appear literally.
        rich.text = "<size=80><color=#AFF100>Collected: 5<br><color=#FF8C00>Best record :7</color></size>\r\n" +
                    "Time:  3m 12s <s><color=red>4m 02s</color></s>\nPlain <b>bold</b> and <color=yellow>named</color> colours, <wrap> shown as written.";

        // Stamina bar (horizontal fill) and a radial timer.
        RectTransform barBack = El("barBack", root, 40, 40, 600, 36, 0, 0);
        barBack.pivot = Slate.Vector2.zero;
        barBack.gameObject.AddComponent<SImage>().color = new SColor(0, 0, 0, 0.6f);
        RectTransform bar = El("bar", barBack.transform, 0, 0, 0, 0);
        bar.Stretch();
        SImage barImg = bar.gameObject.AddComponent<SImage>();
        barImg.color = new SColor(0.2f, 0.85f, 0.3f);
        barImg.type = ImageType.Filled;
        barImg.fillAmount = 0.65f;
        // The percentage is fixed text, so it must be changed together with fillAmount.
        Text(barBack.transform, "Stamina 65%", 26);

        RectTransform pie = El("pie", root, -120, -120, 160, 160, 1, 1);
        SImage pieImg = pie.gameObject.AddComponent<SImage>();
        pieImg.sprite = disc;
        pieImg.color = new SColor(1f, 0.3f, 0.3f);
        pieImg.type = ImageType.Filled;
        pieImg.fillMethod = FillMethod.Radial360;
        pieImg.fillOrigin = FillOrigin.RadialTop;
        pieImg.fillAmount = 0.7f;

        // A column of controls on the right.
        RectTransform column = El("column", root, -60, 40, 520, 600, 1, 0);
        column.pivot = new Slate.Vector2(1, 0);
        VerticalLayoutGroup v = column.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 20;
        v.padding = new RectOffset(20, 20, 20, 20);
        // The group sizes the rows, which therefore supply only a preferred height. Those heights
        // total 360; with four gaps of 20 and 40 of padding they need 480 of the column's 600, and
        // with forced expansion off the rest stays empty.
        v.childControlWidth = v.childControlHeight = true;
        v.childForceExpandHeight = false;
        column.gameObject.AddComponent<SImage>().color = new SColor(0, 0, 0, 0.35f);

        for (int i = 0; i < 2; i++)
        {
            RectTransform b = RectTransform.Create("button" + i, column.transform);
            b.gameObject.AddComponent<LayoutElement>().preferredHeight = 90;
            SImage bi = b.gameObject.AddComponent<SImage>();
            bi.sprite = panel;
            bi.type = ImageType.Sliced;
            Button button = b.gameObject.AddComponent<Button>();
            button.onClick.AddListener(() => d.Clicks++);
            Text(b.transform, i == 0 ? "Resume (hovered)" : "Back to menu", 38);
        }

        RectTransform tg = RectTransform.Create("toggle", column.transform);
        tg.gameObject.AddComponent<LayoutElement>().preferredHeight = 60;
        RectTransform box = El("box", tg.transform, 30, 0, 50, 50, 0, 0.5f);
        box.gameObject.AddComponent<SImage>().color = SColor.white;
        d.Toggle = tg.gameObject.AddComponent<Toggle>();
        d.Toggle.targetGraphic = box.gameObject.GetComponent<SImage>();
        RectTransform check = El("check", box.transform, 0, 0, 30, 30);
        d.Toggle.graphic = check.gameObject.AddComponent<SImage>();
        d.Toggle.graphic.color = new SColor(0.1f, 0.6f, 0.2f);
        Label tl = Text(tg.transform, "Music", 36, TextAnchor.MiddleLeft);
        tl.rectTransform.offsetMin = new Slate.Vector2(80, 0);
        // A transparent image over the whole row gives it a graphic beyond the small box; the
        // script presses the row's centre, which lies outside that box.
        tg.gameObject.AddComponent<SImage>().color = SColor.clear;

        RectTransform sl = RectTransform.Create("slider", column.transform);
        sl.gameObject.AddComponent<LayoutElement>().preferredHeight = 50;
        // Once the anchors span the row, -40 leaves 20 units free at each end, half the handle's
        // width, so the handle stays inside the row at both extremes.
        RectTransform track = El("track", sl.transform, 0, 0, -40, 12);
        track.anchorMin = new Slate.Vector2(0, 0.5f);
        track.anchorMax = new Slate.Vector2(1, 0.5f);
        track.gameObject.AddComponent<SImage>().color = new SColor(0.3f, 0.3f, 0.35f);
        RectTransform fill = El("fill", track.transform, 0, 0, 0, 0);
        fill.gameObject.AddComponent<SImage>().color = new SColor(0.95f, 0.75f, 0.2f);
        RectTransform handle = El("handle", track.transform, 0, 0, 40, 40);
        SImage hi = handle.gameObject.AddComponent<SImage>();
        hi.sprite = disc;
        sl.gameObject.AddComponent<SImage>().color = SColor.clear;
        d.Slider = sl.gameObject.AddComponent<Slider>();
        d.Slider.fillRect = fill;
        d.Slider.handleRect = handle;
        // Differs from the 0.8 position pressed by the script, so the printed value shows whether
        // the press took effect.
        d.Slider.value = 0.3f;

        RectTransform fieldRt = RectTransform.Create("field", column.transform);
        fieldRt.gameObject.AddComponent<LayoutElement>().preferredHeight = 70;
        fieldRt.gameObject.AddComponent<SImage>().color = new SColor(0.95f, 0.95f, 0.95f);
        d.Field = fieldRt.gameObject.AddComponent<InputField>();
        Label ft = Text(fieldRt.transform, "", 36, TextAnchor.MiddleLeft);
        ft.rectTransform.offsetMin = new Slate.Vector2(14, 0);
        ft.color = SColor.black;
        d.Field.textComponent = ft;
        d.Field.characterLimit = 16;

        // Faded, rotated and scaled pieces.
        RectTransform group = El("group", root, 0, 40, 360, 120, 0.5f, 0);
        group.pivot = new Slate.Vector2(0.5f, 0);
        // The alpha belongs to the group, so it fades the background and the label together.
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        group.gameObject.AddComponent<SImage>().color = new SColor(0.3f, 0.5f, 1f);
        Text(group.transform, "Faded group 50%", 34);

        RectTransform rot = El("rot", root, 0, 60, 300, 70);
        rot.transform.localEulerAngles = new Vector3(0, 0, 20);
        rot.transform.localScale = new Vector3(1.3f, 1.3f, 1);
        rot.gameObject.AddComponent<SImage>().color = new SColor(0.7f, 0.2f, 0.6f);
        Text(rot.transform, "Rotated 20°", 36);

        // Joystick bottom-left, above the bar.
        RectTransform stick = El("stick", root, 220, 280, 240, 240, 0, 0);
        SImage si = stick.gameObject.AddComponent<SImage>();
        si.sprite = disc;
        si.color = new SColor(1, 1, 1, 0.25f);
        d.Stick = stick.gameObject.AddComponent<OnScreenJoystick>();
        RectTransform knob = El("knob", stick.transform, 0, 0, 100, 100);
        SImage ki = knob.gameObject.AddComponent<SImage>();
        ki.sprite = disc;
        ki.color = new SColor(1, 1, 1, 0.8f);
        d.Stick.knob = knob;

        return d;
    }

    /// <summary>
    /// Presses and releases fall on separate frames, so the engine sees the button down for one
    /// step before it goes up. Frames without a case leave the input as it was.
    /// </summary>
    public void Script(int frame, DemoInput input, int height)
    {
        float s = Canvas.scaleFactor;
        // Looks the object up at call time, so the position follows the current layout. The first
        // use is at frame 2, after two engine steps; a renamed or missing object causes a null
        // reference exception.
        Slate.Vector2 Centre(string name) => GameObject.Find(name)!.GetComponent<RectTransform>()!.screenRect.center;
        switch (frame)
        {
            case 2: input.Mouse = Centre("toggle"); input.Down = true; break;
            case 3: input.Down = false; break;
            case 5: input.Mouse = Centre("field"); input.Down = true; break;
            case 6: input.Down = false; break;
            // Sent only after the press and release on the field, which must have focus to receive
            // it. The nine characters fit the limit of 16.
            case 7: input.Typed = "Player#42"; break;
            case 9:
            {
                Slate.UI.Rect track = GameObject.Find("track")!.GetComponent<RectTransform>()!.screenRect;
                input.Mouse = new Slate.Vector2(track.x + track.width * 0.8f, track.center.y);
                input.Down = true;
                break;
            }
            case 10: input.Down = false; break;
            case 12: input.Finger = new Touch { fingerId = 1, position = Centre("stick"), phase = TouchPhase.Began }; break;
            // The same fingerId continues the touch begun at frame 12. The offset is in canvas
            // units, multiplied by the scale factor to get pixels. No later case ends the touch,
            // so the stick is still held when the screenshot is taken and Direction is printed.
            case 13: input.Finger = new Touch { fingerId = 1, position = Centre("stick") + new Slate.Vector2(60 * s, -40 * s), phase = TouchPhase.Moved }; break;
            // Moves the pointer with Down false and leaves it there, so the capture shows the
            // button's hover state.
            case 15: input.Mouse = Centre("button0"); break;
        }
    }
}
