using Slate.Raylib;

namespace Slate.Tests.Rendering;

/// <summary>
/// One view with a surface a point light reaches and one it does not, drawn by the lighting shader's two
/// programs in turn: each shows its own light, and colour changes reach both in the next frame although
/// each program is sent only what changed for it.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class LightProgramSwitchTests
{
    private const int Width = 320, Height = 240;

    [DisplayFact]
    public void Surfaces_with_and_without_point_light_show_their_own_light_and_follow_colour_changes()
    {
        string data = Path.Combine(Path.GetTempPath(), "slate-display-" + Guid.NewGuid().ToString("N"));
        using var window = new RaylibWindow("Slate light programs", Width, Height, resizable: false);
        using var renderer = new RaylibRenderer();
        using (var engine = new Engine(new EngineOptions { DataFolder = data, Window = window, RenderDevice = renderer, WriteLogFile = false, EchoLogToConsole = false }))
        {
            RenderSettings.fog = false;
            RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f);
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.backgroundColor = Color.black;
            cam.transform.position = new Vector3(0f, 8f, 0f);
            cam.transform.rotation = Quaternion.Euler(90f, 0f, 0f); // looking straight down

            // Left and right halves of the view; the lamp reaches only the left one.
            Material left = Plane("Left", -3f), right = Plane("Right", 3f);
            var lampObject = new GameObject("Lamp");
            lampObject.transform.position = new Vector3(-3f, 1f, 0f);
            Light lamp = lampObject.AddComponent<Light>();
            lamp.range = 2.5f;
            lamp.intensity = 1f;
            lamp.color = Color.white;
            engine.RunFrame(1f / 60f);

            (Color32 lit, Color32 dark) = Halves(renderer, engine);
            Assert.True(lit.r > dark.r + 60, $"the lamp must light the left surface ({lit}) above the ambient-only right one ({dark})");
            Assert.InRange(dark.r, 40, 62); // 0.9 × 0.2 ambient, nothing else

            // Colour changes on both, frame after frame, while the draws keep switching programs.
            left.color = new Color(0.1f, 0.9f, 0.1f);
            right.color = new Color(0.1f, 0.1f, 0.9f);
            (Color32 green, Color32 blue) = Halves(renderer, engine);
            Assert.True(green.g > green.r + 60, $"the lit surface's new colour must show ({green})");
            Assert.True(blue.b > blue.r + 20 && blue.r < 20, $"the other surface's new colour must show ({blue})");

            // The lamp moves over to the right: the programs swap surfaces.
            lampObject.transform.position = new Vector3(3f, 1f, 0f);
            (Color32 leftNow, Color32 rightNow) = Halves(renderer, engine);
            Assert.True(rightNow.b > blue.b + 60, $"the lamp must now light the right surface ({blue} then {rightNow})");
            Assert.True(leftNow.g < green.g - 60, $"the left surface must fall back to the ambient light ({green} then {leftNow})");
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private static Material Plane(string name, float x)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0f, 0f);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Plane(5f, 5f);
        var m = new Material(name) { color = new Color(0.9f, 0.9f, 0.9f) };
        r.sharedMaterial = m;
        return m;
    }

    private static (Color32 left, Color32 right) Halves(RaylibRenderer renderer, Engine engine)
    {
        renderer.RequestCapture();
        engine.RunFrame(1f / 60f);
        FrameCapture c = renderer.LastCapture!;
        // Straight down with +z up the screen: world −x is the left of the picture.
        return (c.GetPixel(Width / 2 - 60, Height / 2), c.GetPixel(Width / 2 + 60, Height / 2));
    }
}
