using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using NVector3 = System.Numerics.Vector3;
using NMatrix = System.Numerics.Matrix4x4;

namespace Slate.Raylib;

/// <summary>
/// Draws the engine's render scene with OpenGL through Raylib: cameras that draw into textures first,
/// then the main camera to the window, then the UI.
/// <para>
/// Space: the engine is left-handed (y up, +x right when looking along +z); OpenGL is right-handed and
/// looks along −z. The backend mirrors the world through z = 0: every world matrix is pre-multiplied by
/// diag(1, 1, −1), and camera, light and eye positions have z negated. The picture is then exactly what
/// the engine's left-handed camera sees; triangles are reversed at upload because the mirror keeps their
/// on-screen winding clockwise while OpenGL's front faces are anticlockwise.
/// </para>
/// </summary>
public sealed partial class RaylibRenderer : IRenderDevice, IDisposable
{
    private readonly GpuResources gpu = new();
    private readonly LitShader shader;
    private readonly Mesh quad = Mesh.Quad();
    private readonly List<Light> lightScratch = new(RenderScene.MaxLights * 2);
    private readonly List<(NVector3, Color, Color, float)> lightData = new(RenderScene.MaxLights);
    // The view's lights in engine space, to find which of them reach each draw.
    private readonly (Vector3 pos, float rangeSqr)[] viewLights = new (Vector3, float)[RenderScene.MaxLights];
    private int viewLightCount;
    private NMatrix viewProjection;
    private uint boundTexture, boundLightMap;
    private int viewBakedMask;
    private readonly List<Renderer> opaque = new(256);
    private readonly List<(Renderer r, float d)> transparent = new(32);
    private readonly List<(Renderer r, float d)> opaqueSorted = new(256);
    private readonly RaylibUiRenderer ui = new();
    // The main view at a reduced resolution, scaled up to the window; remade when the size changes.
    private Raylib_cs.RenderTexture2D scaledView;
    private bool hasScaledView;
    private string? screenshotPath;
    private bool captureRequested;
    private bool disposed;

    /// <summary>Needs the window (and its OpenGL context) to be open.</summary>
    public RaylibRenderer()
    {
        shader = new LitShader();
    }

    /// <summary>
    /// Draws as a plain renderer would, the yardstick the benchmark compares with: every renderer inside the
    /// view volume and the fog distance (no rooms), every light per pixel on every surface (no light maps),
    /// and the UI drawn anew each frame. The picture is the same; only the work differs.
    /// </summary>
    public bool Bare { get; set; }

    /// <summary>Frames in which the UI had changed and was drawn anew (the others show the kept picture).</summary>
    public int UiRedraws => ui.Rebuilds;

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Draw calls issued in the last frame (3-D only).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Where the last requested screenshot went, and whether writing it worked.</summary>
    public (string path, bool written)? LastScreenshot { get; private set; }

    /// <summary>The window's pixels as of the last frame that asked for them.</summary>
    public FrameCapture? LastCapture { get; private set; }

    /// <summary>Writes the next frame, as shown, to an image file (PNG by its extension).</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>Keeps the next frame's pixels in <see cref="LastCapture"/>.</summary>
    public void RequestCapture() => captureRequested = true;

    /// <summary>Stage timings while <see cref="FrameStages.Requested"/>; null otherwise.</summary>
    internal FrameStages? Stages { get; set; }

    /// <summary>Time spent in the last <see cref="Render"/>, in milliseconds.</summary>
    internal double LastRenderMs { get; private set; }

    /// <summary>Triangles submitted in the last frame (3-D only).</summary>
    public int LastTriangles { get; private set; }

    public void Render(Engine engine)
    {
        long renderStart = System.Diagnostics.Stopwatch.GetTimestamp();
        FrameStages? stages = Stages;
        stages?.Begin(FrameStages.Stage.Submit3D);
        RenderScene scene = RenderScene.Of(engine);
        scene.UpdateVisibility(roomCulling: !Bare);
        gpu.BeginFrame(engine.Scenes.Generation);
        dynamicMeshes.BeginFrame();
        LastDrawCalls = 0;
        LastTriangles = 0;

        IReadOnlyList<Camera> textureCameras = scene.TextureCameras();
        for (int i = 0; i < textureCameras.Count; i++)
        {
            Camera cam = textureCameras[i];
            Raylib_cs.RenderTexture2D target = gpu.GetTarget(cam.targetTexture!);
            RL.BeginTextureMode(target);
            DrawView(scene, cam, cam.targetTexture!.width, cam.targetTexture.height);
            RL.EndTextureMode();
        }

        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        Camera? main = scene.MainCamera;
        bool drawMain = main is not null && main.targetTexture is null;
        float scale = scene.ResolutionScale;
        int viewWidth = Math.Max(1, (int)MathF.Round(width * scale)), viewHeight = Math.Max(1, (int)MathF.Round(height * scale));
        bool scaled = drawMain && (viewWidth < width || viewHeight < height);
        if (scaled)
        {
            Raylib_cs.RenderTexture2D target = ScaledTarget(viewWidth, viewHeight);
            RL.BeginTextureMode(target);
            DrawView(scene, main!, viewWidth, viewHeight);
            RL.EndTextureMode();
        }
        else ReleaseScaledView();

        RL.BeginDrawing();
        if (scaled)
        {
            // Texture rows run bottom up: a negative source height turns the picture the right way round. The
            // picture covers the window and replaces what was there: no clear, no blending (the software
            // rasteriser pays for both on every pixel, which ate most of what the smaller view saved).
            Rlgl.DisableColorBlend();
            RL.DrawTexturePro(scaledView.Texture, new Raylib_cs.Rectangle(0, 0, viewWidth, -viewHeight),
                new Raylib_cs.Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else if (drawMain) DrawView(scene, main!, width, height);
        else RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        if (stages is not null)
        {
            Rlgl.DrawRenderBatchActive();
            stages.End(FrameStages.Stage.Submit3D);
            stages.Begin(FrameStages.Stage.Raster3D);
            stages.WaitForGpu();
            stages.End(FrameStages.Stage.Raster3D);
            stages.Begin(FrameStages.Stage.Ui);
        }
        if (Bare) ui.DrawAnew(engine);
        else ui.Draw(engine);
        if (stages is not null)
        {
            stages.WaitForGpu();
            stages.End(FrameStages.Stage.Ui);
            stages.Begin(FrameStages.Stage.Present);
        }
        if (screenshotPath is not null || captureRequested) ReadBack();
        RL.EndDrawing();

        gpu.ReleaseUnused();
        dynamicMeshes.ReleaseUnused();
        stages?.End(FrameStages.Stage.Present);
        FrameCount++;
        LastRenderMs = (System.Diagnostics.Stopwatch.GetTimestamp() - renderStart) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }

    // ---- 3-D -------------------------------------------------------------------------------------

    private Raylib_cs.RenderTexture2D ScaledTarget(int width, int height)
    {
        if (hasScaledView && scaledView.Texture.Width == width && scaledView.Texture.Height == height) return scaledView;
        ReleaseScaledView();
        scaledView = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(scaledView.Texture, Raylib_cs.TextureFilter.Bilinear);
        hasScaledView = true;
        return scaledView;
    }

    private void ReleaseScaledView()
    {
        if (!hasScaledView) return;
        RL.UnloadRenderTexture(scaledView);
        hasScaledView = false;
    }

    private void DrawView(RenderScene scene, Camera cam, int width, int height)
    {
        Color bg = cam.backgroundColor;
        RL.ClearBackground(ToRl(bg));
        Transform t = cam.transform;
        Vector3 eye = t.position;
        Quaternion rot = t.rotation;
        var view = new Raylib_cs.Camera3D
        {
            Position = Mirror(eye),
            Target = Mirror(eye + rot * Vector3.forward),
            Up = Mirror(rot * Vector3.up),
            FovY = cam.fieldOfView,
            Projection = Raylib_cs.CameraProjection.Perspective,
        };
        RL.BeginMode3D(view);
        float aspect = height > 0 ? width / (float)height : 1f;
        // The engine camera's own clip planes (the stock 3-D mode uses fixed ones).
        Rlgl.SetMatrixProjection(Raylib_cs.Raymath.MatrixPerspective(cam.fieldOfView * Mathf.Deg2Rad, aspect,
            Math.Max(cam.nearClipPlane, 1e-4f), Math.Max(cam.farClipPlane, cam.nearClipPlane + 1e-3f)));

        scene.NearestLights(eye, lightScratch);
        lightData.Clear();
        viewLightCount = 0;
        viewBakedMask = 0;
        foreach (Light l in lightScratch)
        {
            Vector3 p = l.transform.position;
            // A baked light shining as it was baked adds nothing to the light-mapped surfaces; one that differs
            // (a flicker) adds only the difference there.
            Color shining = l.color * l.intensity;
            Color difference = l.baked ? shining - l.bakedLight : shining;
            if (l.baked && MathF.Abs(difference.r) + MathF.Abs(difference.g) + MathF.Abs(difference.b) < 1e-4f) viewBakedMask |= 1 << lightData.Count;
            lightData.Add((Mirror(p), shining, difference, l.range));
            if (viewLightCount < viewLights.Length) viewLights[viewLightCount++] = (p, l.range * l.range);
        }
        // Every surface of the view is drawn by the lighting shader's programs, bound here and switched only
        // between a draw that point lights reach and one they do not: no state is torn down between draws,
        // and a texture is bound again only when it changes.
        Rlgl.DrawRenderBatchActive();
        boundTexture = 0;
        boundLightMap = 0;
        viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        shader.SetView(Mirror(eye), scene.Settings.ambientLight, lightData, scene.Settings);

        opaqueSorted.Clear();
        transparent.Clear();
        // Index loops over the scene's lists: a foreach through their interfaces would allocate every frame.
        IReadOnlyList<Renderer> visible = scene.VisibleTo(cam);
        for (int i = 0; i < visible.Count; i++)
        {
            Renderer r = visible[i];
            if (r is MeshRenderer { isPartOfStaticBatch: true }) continue;
            float d = (r.bounds.center - eye).sqrMagnitude;
            if (r.sharedMaterial!.renderMode == RenderMode.Transparent) transparent.Add((r, d));
            else opaqueSorted.Add((r, d));
        }
        // Near to far for solid surfaces (hidden pixels are skipped early), far to near for blended ones.
        opaqueSorted.Sort(static (a, b) => a.d.CompareTo(b.d));
        foreach ((Renderer r, _) in opaqueSorted) Draw(r, eye, rot);

        if (transparent.Count > 0)
        {
            transparent.Sort(static (a, b) => b.d.CompareTo(a.d));
            Rlgl.DisableDepthMask();
            foreach ((Renderer r, _) in transparent) Draw(r, eye, rot);
            Rlgl.EnableDepthMask();
        }
        EndLitDraws();
        RL.EndMode3D();
    }

    private unsafe void Draw(Renderer r, Vector3 eye, Quaternion camRot)
    {
        Material m = r.sharedMaterial!;
        Mesh mesh;
        Matrix4x4 world;
        switch (r)
        {
            case MeshRenderer mr:
                mesh = mr.mesh!;
                world = TransformMatrices.LocalToWorld(mr.transform);
                break;
            case Billboard b:
                mesh = quad;
                world = b.FacingMatrix(eye, camRot);
                break;
            case ParticleEffect p:
                DrawParticles(p, eye, camRot);
                return;
            default:
                return;
        }
        if (!gpu.TryGetMesh(mesh, out Raylib_cs.Mesh gpuMesh)) return;

        uint texture = gpu.Resolve(m.mainTexture)?.Id ?? Rlgl.GetTextureIdDefault();
        if (texture != boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            boundTexture = texture;
        }
        // A light-mapped surface has the baked lights in its map already (the plain renderer lights it all per pixel).
        bool mapped = m.lightMap is not null && m.lit && !Bare;
        shader.BeginDraw(!m.lit ? 0 : LightsReaching(r.bounds) & (mapped ? ~viewBakedMask : ~0), mapped);
        shader.SetMaterial(m, withLightMap: mapped);
        if (mapped)
        {
            uint map = gpu.Resolve(m.lightMap!)?.Id ?? Rlgl.GetTextureIdDefault();
            if (map != boundLightMap)
            {
                Rlgl.ActiveTextureSlot(LitShader.LightMapSlot);
                Rlgl.EnableTexture(map);
                Rlgl.ActiveTextureSlot(0);
                boundLightMap = map;
            }
        }
        // A sprite shows its frame's part of the sheet rather than the material's tiling.
        if (r is Billboard bb) shader.SetUvTransform(bb.uvMax - bb.uvMin, bb.uvMin);

        shader.SetTransform(ToRlWorld(world), viewProjection);

        if (m.doubleSided) Rlgl.DisableBackfaceCulling();
        if (Rlgl.EnableVertexArray(gpuMesh.VaoId)) Rlgl.DrawVertexArrayElements(0, gpuMesh.TriangleCount * 3, null);
        if (m.doubleSided) Rlgl.EnableBackfaceCulling();
        LastDrawCalls++;
        LastTriangles += gpuMesh.TriangleCount;
    }

    // Leaves the state as Raylib's own drawing expects it (the UI batch comes next).
    private void EndLitDraws()
    {
        Rlgl.DisableVertexArray();
        if (boundLightMap != 0)
        {
            Rlgl.ActiveTextureSlot(LitShader.LightMapSlot);
            Rlgl.DisableTexture();
            boundLightMap = 0;
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        boundTexture = 0;
    }

    /// <summary>The view's lights whose sphere of reach touches <paramref name="b"/>; the others add nothing there.</summary>
    private int LightsReaching(Bounds b)
    {
        int mask = 0;
        for (int i = 0; i < viewLightCount; i++)
        {
            (Vector3 p, float rangeSqr) = viewLights[i];
            if ((b.ClosestPoint(p) - p).sqrMagnitude < rangeSqr) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>diag(1, 1, −1) · world, laid out as Raylib's matrices are (row r, column c in M(r+1)(c+1)).</summary>
    private static NMatrix ToRlWorld(Matrix4x4 w) => new(
        w.m00, w.m01, w.m02, w.m03,
        w.m10, w.m11, w.m12, w.m13,
        -w.m20, -w.m21, -w.m22, -w.m23,
        w.m30, w.m31, w.m32, w.m33);

    private static NVector3 Mirror(Vector3 v) => new(v.x, v.y, -v.z);

    private static Raylib_cs.Color ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);

    // ---- read-back -------------------------------------------------------------------------------

    private unsafe void ReadBack()
    {
        // 2-D shapes wait in Raylib's batch until the frame ends; the picture must include them.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = RL.LoadImageFromScreen();
        try
        {
            if (screenshotPath is { } path)
            {
                screenshotPath = null;
                bool ok = false;
                try
                {
                    string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
                    if (dir is not null) Directory.CreateDirectory(dir);
                    ok = RL.ExportImage(image, path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Cannot write the screenshot {path}: {e.Message}");
                }
                if (!ok) Log.Error($"The screenshot {path} was not written.");
                LastScreenshot = (path, ok);
            }
            if (captureRequested)
            {
                captureRequested = false;
                Raylib_cs.Color* colors = RL.LoadImageColors(image);
                var pixels = new Color32[image.Width * image.Height];
                // Screen rows come top first; the capture keeps the engine's bottom-first rows.
                for (int y = 0; y < image.Height; y++)
                    for (int x = 0; x < image.Width; x++)
                    {
                        Raylib_cs.Color c = colors[(image.Height - 1 - y) * image.Width + x];
                        pixels[y * image.Width + x] = new Color32(c.R, c.G, c.B, c.A);
                    }
                RL.UnloadImageColors(colors);
                LastCapture = new FrameCapture(image.Width, image.Height, pixels);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ReleaseScaledView();
        ui.Dispose();
        dynamicMeshes.Dispose();
        gpu.Dispose();
        shader.Dispose();
    }
}

/// <summary>The pixels of one drawn frame, row 0 at the bottom.</summary>
public sealed class FrameCapture
{
    private readonly Color32[] pixels;

    public FrameCapture(int width, int height, Color32[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public Color32 GetPixel(int x, int y) => pixels[y * Width + x];
}
