/*
 * Renders known shapes through a real window and checks where their colours land in the captured
 * frame. The first frame tests axes and winding with a red and a green quad, counted per half of
 * the picture by Count. The second tests texture row order with one textured quad, sampled by
 * AssertNear. A capture must be requested before the frame that is to fill LastCapture. The engine
 * is disposed before its temporary data folder is deleted.
 */
using Slate.Raylib;

namespace Slate.Tests.Rendering;

/// <summary>Draws through the real backend and reads the pixels back: the picture must match the engine's axes.</summary>
[Collection(DisplayCollection.Name)]
public sealed class CoordinateConventionTests
{
    private const int Width = 320, Height = 240;

    [DisplayFact]
    public void Picture_follows_the_engine_axes_winding_and_texture_rows()
    {
        string data = Path.Combine(Path.GetTempPath(), "slate-display-" + Guid.NewGuid().ToString("N"));
        using var window = new RaylibWindow("Slate axes", Width, Height, resizable: false);
        using var renderer = new RaylibRenderer();
        using (var engine = new Engine(new EngineOptions { DataFolder = data, Window = window, RenderDevice = renderer, WriteLogFile = false, EchoLogToConsole = false }))
        {
            var cam = new GameObject("Camera").AddComponent<Camera>(); // at the origin, looking along +z
            cam.backgroundColor = Color.black;

            // Single-sided quads facing the camera: wrong winding would cull them, wrong handedness mirror them.
            Quad(new Vector3(2f, 0f, 8f), Color.red, null);
            // Centred on x 0, so it straddles the left and right halves; for green just the bottom
            // and top counts are checked.
            Quad(new Vector3(0f, 2f, 8f), Color.green, null);

            renderer.RequestCapture();
            engine.RunFrame(1f / 60f);
            FrameCapture shot = renderer.LastCapture!;
            (int left, int right, int bottom, int top) red = Count(shot, c => c.r > 200 && c.g < 60 && c.b < 60);
            (int left, int right, int bottom, int top) green = Count(shot, c => c.g > 200 && c.r < 60 && c.b < 60);
            Assert.True(red.right > 100 && red.left == 0, $"an object at +x must show on the right half (left {red.left}, right {red.right} pixels)");
            Assert.True(green.top > 100 && green.bottom == 0, $"an object at +y must show on the top half (bottom {green.bottom}, top {green.top} pixels)");

            // A 2×2 texture: row 0 (v = 0) at the bottom of the quad, column 0 on its left.
            foreach (MeshRenderer r in Object.FindObjectsByType<MeshRenderer>()) Object.DestroyImmediate(r.gameObject);
            // Point filtering keeps the four texels from blending, so samples taken inside a
            // quarter show one pure colour.
            var tex = new Texture2D(2, 2) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
            tex.SetPixel(0, 0, Color.red);
            tex.SetPixel(1, 0, Color.green);
            tex.SetPixel(0, 1, Color.blue);
            tex.SetPixel(1, 1, Color.white);
            tex.Apply();
            Quad(new Vector3(0f, 0f, 2f), Color.white, tex, scale: 2f);
            renderer.RequestCapture();
            engine.RunFrame(1f / 60f);
            shot = renderer.LastCapture!;
            // Capture rows count upwards, so Height / 2 - 20 lies below the centre. The 20-pixel
            // offset keeps each sample clear of the seams between texels.
            AssertNear(shot.GetPixel(Width / 2 - 20, Height / 2 - 20), Color.red, "bottom left shows pixel (0, 0)");
            AssertNear(shot.GetPixel(Width / 2 + 20, Height / 2 - 20), Color.green, "bottom right shows pixel (1, 0)");
            AssertNear(shot.GetPixel(Width / 2 - 20, Height / 2 + 20), Color.blue, "top left shows pixel (0, 1)");
            AssertNear(shot.GetPixel(Width / 2 + 20, Height / 2 + 20), Color.white, "top right shows pixel (1, 1)");
        }
        // A folder that is still in use may stay behind without failing the test; exceptions other
        // than IOException still surface.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private static void Quad(Vector3 position, Color color, Texture2D? texture, float scale = 1f)
    {
        var go = new GameObject("Quad");
        go.transform.position = position;
        go.transform.localScale = Vector3.one * scale;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Quad();
        // Unlit and unfogged, so the material's colour reaches the picture unshaded and the fixed
        // colour thresholds can hold.
        r.sharedMaterial = new Material("Flat") { color = color, mainTexture = texture, lit = false, fogged = false };
    }

    /// <summary>
    /// A matching pixel is counted twice, once in left or right and once in bottom or top, so both
    /// pairs add up to the same total. At width 320, x 159 is left and x 160 is right.
    /// </summary>
    private static (int left, int right, int bottom, int top) Count(FrameCapture shot, Func<Color32, bool> match)
    {
        int left = 0, right = 0, bottom = 0, top = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                if (!match(shot.GetPixel(x, y))) continue;
                if (x < shot.Width / 2) left++; else right++;
                if (y < shot.Height / 2) bottom++; else top++;
            }
        return (left, right, bottom, top);
    }

    private static void AssertNear(Color32 actual, Color expected, string what)
    {
        Color32 e = expected;
        // Alpha is not compared. A channel may differ by up to 39: against 255, a value of 216
        // passes and 215 fails.
        bool near = Math.Abs(actual.r - e.r) < 40 && Math.Abs(actual.g - e.g) < 40 && Math.Abs(actual.b - e.b) < 40;
        Assert.True(near, $"{what}: expected {e}, got {actual}");
    }
}
