/*
 * Runs the engine with a real window and renderer, then judges a particle effect by the draw
 * statistics and by the captured pixels. One effect goes through three frames: a burst on the
 * right, a burst on the left after a move, and nothing after a clearing stop. Before each frame a
 * capture is requested, RunFrame draws it, and Halves counts the red pixels on either side of the
 * middle.
 */
using Slate.Raylib;

namespace Slate.Tests.Rendering;

/// <summary>Particle effects drawn through the real backend: one draw per effect, quads facing the camera, in place.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ParticleDrawTests
{
    private const int Width = 320, Height = 240;

    [DisplayFact]
    public void An_effect_draws_its_particles_in_one_call_where_they_fly_and_follows_them_frame_by_frame()
    {
        string data = Path.Combine(Path.GetTempPath(), "slate-display-" + Guid.NewGuid().ToString("N"));
        using var window = new RaylibWindow("Slate particles", Width, Height, resizable: false);
        using var renderer = new RaylibRenderer();
        // The engine has its own block so that it is disposed before the renderer and the window,
        // which live to the end of the method, and before its data folder is deleted.
        using (var engine = new Engine(new EngineOptions { DataFolder = data, Window = window, RenderDevice = renderer, WriteLogFile = false, EchoLogToConsole = false }))
        {
            var cam = new GameObject("Camera").AddComponent<Camera>(); // at the origin, looking along +z
            cam.backgroundColor = Color.black;

            // A burst of still, big, opaque-looking red quads at +x: right half of the picture only.
            var go = new GameObject("Burst");
            go.transform.position = new Vector3(2f, 0f, 8f);
            ParticleEffect fx = go.AddComponent<ParticleEffect>();
            fx.sharedMaterial = new Material("Spark") { lit = false, fogged = false, renderMode = RenderMode.Transparent };
            // Ten seconds of life and no speed keep the whole burst alive and in place over the
            // few frames of 1/60 s.
            fx.lifetime = new Vector2(10f, 10f);
            fx.speed = Vector2.zero;
            // Quads 1.5 m wide around x 2 span x 1.25 to 2.75, clear of the picture's middle, so
            // not one red pixel may fall on the other side.
            fx.startSize = fx.endSize = 1.5f;
            fx.startColor = fx.endColor = Color.red;
            fx.burst = 20;
            fx.Play();

            renderer.RequestCapture();
            engine.RunFrame(1f / 60f);
            Assert.Equal(1, renderer.LastDrawCalls);
            // 20 particles * 2 triangles a quad = 40.
            Assert.Equal(40, renderer.LastTriangles);
            (int left, int right) red = Halves(renderer.LastCapture!, c => c.r > 200 && c.g < 60);
            Assert.True(red.right > 200 && red.left == 0, $"the burst at +x must show on the right (left {red.left}, right {red.right} pixels)");

            // Moved to −x: the next frame's quads follow (the buffers are sent again, not kept stale).
            fx.Stop(clear: true);
            go.transform.position = new Vector3(-2f, 0f, 8f);
            fx.Play();
            renderer.RequestCapture();
            engine.RunFrame(1f / 60f);
            red = Halves(renderer.LastCapture!, c => c.r > 200 && c.g < 60);
            Assert.True(red.left > 200 && red.right == 0, $"after the move the burst must show on the left (left {red.left}, right {red.right} pixels)");

            fx.Stop(clear: true);
            renderer.RequestCapture();
            engine.RunFrame(1f / 60f);
            // With no particles left the effect must not cost even an empty draw call.
            Assert.Equal(0, renderer.LastDrawCalls);
        }
        // A folder that cannot be removed because of an IOException does not fail the test.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private static (int left, int right) Halves(FrameCapture shot, Func<Color32, bool> match)
    {
        int left = 0, right = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
                if (match(shot.GetPixel(x, y)))
                {
                    // For a width of 320, columns 0 to 159 count as left and 160 to 319 as right.
                    if (x < shot.Width / 2) left++; else right++;
                }
        return (left, right);
    }
}
