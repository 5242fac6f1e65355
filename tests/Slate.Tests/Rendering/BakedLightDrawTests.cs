using Slate.Raylib;

namespace Slate.Tests.Rendering;

/// <summary>
/// A light-mapped floor drawn through the real backend: a baked lamp dimmed at run time (a flicker) darkens
/// the floor as the same lamp lit per pixel would, and a material's colour changed between frames reaches
/// the picture although the renderer sends only values that changed.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class BakedLightDrawTests
{
    private const int Width = 320, Height = 240;

    [DisplayFact]
    public void A_dimmed_baked_lamp_darkens_its_floor_as_per_pixel_light_would_and_colour_changes_reach_the_picture()
    {
        string data = Path.Combine(Path.GetTempPath(), "slate-display-" + Guid.NewGuid().ToString("N"));
        using var window = new RaylibWindow("Slate baked light", Width, Height, resizable: false);
        using var renderer = new RaylibRenderer();
        using (var engine = new Engine(new EngineOptions { DataFolder = data, Window = window, RenderDevice = renderer, WriteLogFile = false, EchoLogToConsole = false }))
        {
            RenderSettings.fog = false;
            RenderSettings.ambientLight = new Color(0.05f, 0.05f, 0.05f);
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.backgroundColor = Color.black;
            cam.transform.position = new Vector3(0f, 6f, 0f);
            cam.transform.rotation = Quaternion.Euler(90f, 0f, 0f); // looking straight down

            var floorObject = new GameObject("Floor");
            MeshRenderer floor = floorObject.AddComponent<MeshRenderer>();
            floor.mesh = Mesh.Plane(12f, 12f);
            var plain = new Material("Floor") { color = new Color(0.9f, 0.9f, 0.9f) };
            floor.sharedMaterial = plain;
            Mesh plainMesh = floor.mesh;

            var lampObject = new GameObject("Lamp");
            lampObject.transform.position = new Vector3(0f, 2f, 0f);
            Light lamp = lampObject.AddComponent<Light>();
            lamp.range = 7f;
            lamp.intensity = 1.2f;
            lamp.color = new Color(1f, 0.8f, 0.6f);

            LightBaker.Bake(new[] { floor }, new[] { lamp });
            Assert.NotNull(floor.sharedMaterial!.lightMap);
            engine.RunFrame(1f / 60f); // the camera and the scene take their places
            Color32 bakedLit = Centre(renderer, engine);

            lamp.intensity = 0.3f;
            Color32 bakedDim = Centre(renderer, engine);

            // The same floor and lamp with nothing baked: the whole light per pixel.
            Material mapped = floor.sharedMaterial;
            Mesh mappedMesh = floor.mesh!;
            floor.sharedMaterial = plain;
            floor.mesh = plainMesh;
            lamp.baked = false;
            Color32 perPixelDim = Centre(renderer, engine);

            Assert.True(bakedLit.r > bakedDim.r + 60, $"dimming the baked lamp must darken the floor ({bakedLit} then {bakedDim})");
            Assert.InRange(bakedDim.r - perPixelDim.r, -6, 6);
            Assert.InRange(bakedDim.g - perPixelDim.g, -6, 6);
            Assert.InRange(bakedDim.b - perPixelDim.b, -6, 6);

            // Back on the light map, lit again, then only the colour changes from one frame to the next.
            floor.sharedMaterial = mapped;
            floor.mesh = mappedMesh;
            lamp.baked = true;
            lamp.intensity = 1.2f;
            Color32 again = Centre(renderer, engine);
            Assert.InRange(again.r - bakedLit.r, -3, 3);
            mapped.color = new Color(0.1f, 0.9f, 0.1f);
            Color32 green = Centre(renderer, engine);
            Assert.True(green.g > green.r + 60, $"the new colour must show ({green})");
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private static Color32 Centre(RaylibRenderer renderer, Engine engine)
    {
        renderer.RequestCapture();
        engine.RunFrame(1f / 60f);
        return renderer.LastCapture!.GetPixel(Width / 2, Height / 2);
    }
}
