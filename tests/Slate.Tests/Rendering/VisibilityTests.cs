/*
 * Checks which renderers count as visible: the view volume, camera and renderer switches, layer
 * masks and fog all decide it. Most tests place a camera and a box through the two helpers, step
 * the headless host once and read isVisible. That flag holds the answer of the last visibility
 * pass, so a step or a direct UpdateVisibility call must come between a change and its check.
 * Further tests cover the choice of main camera, viewport coordinates and what a scene change does
 * to the fog.
 */
using Slate.Testing;

namespace Slate.Tests.Rendering;

public sealed class VisibilityTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of this class for each test case, so every case has
    /// its own host, which Dispose then shuts down.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly Material paint = new("Paint");

    public void Dispose() => host.Dispose();

    private static Camera MakeCamera(Vector3 position, Quaternion rotation, string tag = "Untagged")
    {
        var go = new GameObject("Camera") { tag = tag };
        go.transform.position = position;
        go.transform.rotation = rotation;
        return go.AddComponent<Camera>();
    }

    private MeshRenderer MakeBox(Vector3 position, float size = 1f)
    {
        var go = new GameObject("Box");
        go.transform.position = position;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Box(size);
        r.sharedMaterial = paint;
        return r;
    }

    /// <summary>
    /// Half the height seen at z = 10 is 10 × tan 30° = 5.77, and times 16/9 that gives 10.26. The
    /// box centred on x = 10.6 begins at 10.1, so part of it is still in view.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]        // straight ahead
    [InlineData(0f, 0f, -10f, false)]      // behind
    [InlineData(30f, 0f, 10f, false)]      // far off to the right
    [InlineData(10.6f, 0f, 10f, true)]     // straddling the right edge (half-width at z = 10 is 10.26 for 60° at 16:9)
    [InlineData(0f, 0f, 0.1f, false)]      // closer than the near plane (box of 0.1 m)
    [InlineData(0f, 0f, 1200f, false)]     // beyond the far plane
    public void Renderer_is_visible_only_inside_the_view_volume(float x, float y, float z, bool expected)
    {
        MakeCamera(Vector3.zero, Quaternion.identity);
        // A 1 m box at z = 0.1 would reach forward to z = 0.6, so this case uses a 0.1 m box that
        // ends at 0.15.
        MeshRenderer box = MakeBox(new Vector3(x, y, z), z is > 0f and < 1f ? 0.1f : 1f);
        host.Step();
        Assert.True(box.isVisible == expected, $"box at ({x}, {y}, {z}) should {(expected ? "" : "not ")}be visible");
    }

    [Fact]
    public void Turned_camera_sees_what_is_on_its_right()
    {
        MakeCamera(Vector3.zero, Quaternion.Euler(0f, 90f, 0f)); // a positive yaw turns right, toward +x
        MeshRenderer right = MakeBox(new Vector3(10f, 0f, 0f));
        MeshRenderer ahead = MakeBox(new Vector3(0f, 0f, 10f));
        host.Step();
        Assert.True(right.isVisible, "after turning right the camera must see the box on +x");
        Assert.False(ahead.isVisible, "after turning right the box on +z is out of view");
    }

    [Fact]
    public void Visibility_follows_cameras_renderers_and_layers()
    {
        Camera cam = MakeCamera(Vector3.zero, Quaternion.identity);
        MeshRenderer box = MakeBox(new Vector3(0f, 0f, 5f));
        host.Step();
        Assert.True(box.isVisible);

        cam.enabled = false;
        host.Step();
        Assert.False(box.isVisible, "no enabled camera: nothing is visible");

        cam.enabled = true;
        box.enabled = false;
        host.Step();
        Assert.False(box.isVisible, "a disabled renderer is never visible");

        box.enabled = true;
        box.gameObject.layer = 5;
        // The mask has every bit set except bit 5, so this camera leaves out just the layer the
        // box was moved to.
        cam.cullingMask = ~(1 << 5);
        host.Step();
        Assert.False(box.isVisible, "a camera does not see layers outside its culling mask");

        // A second camera (drawing into a texture) that does see the layer makes it visible again.
        Camera portal = MakeCamera(new Vector3(0f, 0f, -3f), Quaternion.identity);
        portal.targetTexture = new RenderTexture(64, 64);
        host.Step();
        Assert.True(box.isVisible, "visible to any enabled camera, also one drawing into a texture");
        // isVisible joins the answers of all enabled cameras, while VisibleTo keeps them apart:
        // the portal has the box in its list and the first camera still does not.
        Assert.Contains(box, RenderScene.Of(host.Engine).VisibleTo(portal));
        Assert.DoesNotContain(box, RenderScene.Of(host.Engine).VisibleTo(cam));
    }

    /// <summary>
    /// With the usual formula exp(-(density × distance)²), 0.062 × 42.5 = 2.635 and exp(-6.94) is
    /// about 0.001. A 1 m box centred at 42.9 has its near face at 42.4, just inside that reach.
    /// </summary>
    [Theory]
    // Exponential-squared fog of density 0.062 hides everything beyond about 42.5 m.
    [InlineData(true, 30f, true, true, true)]       // inside the fog's reach
    [InlineData(true, 60f, true, true, false)]      // wholly beyond it: cannot change a pixel
    [InlineData(true, 60f, false, true, true)]      // an unfogged material shines through
    [InlineData(true, 60f, true, false, true)]      // the camera clears to another colour: the fogged box still covers it
    [InlineData(false, 60f, true, true, true)]      // no fog
    [InlineData(true, 42.9f, true, true, true)]     // centre beyond, but the near face (42.4 m) is within reach
    public void Fog_hides_only_fogged_renderers_wholly_beyond_its_reach(bool fog, float z, bool fogged, bool clearsToFog, bool expected)
    {
        // The scene's own settings object is changed in place, so the next pass sees these values.
        RenderSettingsData settings = RenderScene.Of(host.Engine).Settings;
        settings.fog = fog;
        settings.fogMode = FogMode.ExponentialSquared;
        settings.fogDensity = 0.062f;
        settings.fogColor = new Color(0.05f, 0.05f, 0.07f);
        Camera cam = MakeCamera(Vector3.zero, Quaternion.identity);
        // The far plane lies well beyond the 60 m boxes, so if one is hidden it is the fog that
        // hides it.
        cam.farClipPlane = 200f;
        cam.backgroundColor = clearsToFog ? settings.fogColor : Color.black;
        MeshRenderer box = MakeBox(new Vector3(0f, 0f, z));
        box.sharedMaterial = new Material("Paint") { fogged = fogged };
        host.Step();
        Assert.True(box.isVisible == expected, $"box at {z} m (fog {fog}, fogged {fogged}, clears to fog {clearsToFog}) should {(expected ? "" : "not ")}be visible");
    }

    [Theory]
    [InlineData(FogMode.Linear)]
    [InlineData(FogMode.Exponential)]
    [InlineData(FogMode.ExponentialSquared)]
    public void Hidden_distance_is_where_fog_visibility_falls_to_the_threshold(FogMode mode)
    {
        var s = new RenderSettingsData { fog = true, fogMode = mode, fogDensity = 0.05f, fogStartDistance = 5f, fogEndDistance = 40f };
        float d = s.HiddenDistance();
        // The factor 1.001 allows for float rounding when the distance is put back into
        // Visibility.
        Assert.InRange(s.Visibility(d), 0f, RenderSettingsData.HiddenVisibility * 1.001f);
        // This guards against a distance that is too long. Linear fog from 5 to 40 m loses 1/35
        // per metre, so half a metre nearer gains about 0.014.
        Assert.True(s.Visibility(d - 0.5f) > RenderSettingsData.HiddenVisibility, $"{mode}: half a metre nearer must still show");
        // Without fog nothing is ever hidden by distance, which infinity expresses without a
        // special case for the caller.
        Assert.Equal(float.PositiveInfinity, new RenderSettingsData { fog = false }.HiddenDistance());
    }

    [Fact]
    public void Visibility_is_computed_by_the_pass_not_on_every_read()
    {
        MakeCamera(Vector3.zero, Quaternion.identity);
        MeshRenderer box = MakeBox(new Vector3(0f, 0f, 5f));
        // The pass is called directly rather than through a step, so the test decides exactly when
        // visibility is worked out.
        RenderScene.Of(host.Engine).UpdateVisibility();
        Assert.True(box.isVisible);
        box.transform.position = new Vector3(0f, 0f, -5f);
        Assert.True(box.isVisible); // still the last pass's answer
        RenderScene.Of(host.Engine).UpdateVisibility();
        Assert.False(box.isVisible);
    }

    [Fact]
    public void Main_camera_prefers_the_tag_then_the_lowest_depth_window_camera()
    {
        Assert.Null(Camera.main);
        Camera a = MakeCamera(Vector3.zero, Quaternion.identity);
        a.depth = 2f;
        Camera b = MakeCamera(Vector3.zero, Quaternion.identity);
        b.depth = 1f;
        // This camera has the lowest depth of the three but draws into a texture, so it is passed
        // over and b, with depth 1, wins over a, with depth 2.
        Camera texture = MakeCamera(Vector3.zero, Quaternion.identity);
        texture.depth = -5f;
        texture.targetTexture = new RenderTexture(8, 8);
        Assert.Same(b, Camera.main);

        Camera tagged = MakeCamera(Vector3.zero, Quaternion.identity, Camera.MainCameraTag);
        // Depth 9 is the highest here, which shows that the tag counts before depth. Once the
        // tagged object is inactive, the choice falls back to b.
        tagged.depth = 9f;
        Assert.Same(tagged, Camera.main);

        tagged.gameObject.SetActive(false);
        Assert.Same(b, Camera.main);
    }

    [Fact]
    public void Viewport_points_put_plus_x_right_and_plus_y_up()
    {
        Camera cam = MakeCamera(Vector3.zero, Quaternion.identity);
        // The middle of the viewport is (0.5, 0.5), and z carries the distance in front of the
        // camera, here 5.
        Vector3 right = cam.WorldToViewportPoint(new Vector3(1f, 0f, 5f));
        Vector3 up = cam.WorldToViewportPoint(new Vector3(0f, 1f, 5f));
        Vector3 centre = cam.WorldToViewportPoint(new Vector3(0f, 0f, 5f));
        Assert.True(right.x > 0.5f && MathF.Abs(right.y - 0.5f) < 1e-5f, $"+x should land right of centre, got {right}");
        Assert.True(up.y > 0.5f && MathF.Abs(up.x - 0.5f) < 1e-5f, $"+y should land above centre, got {up}");
        Assert.Equal(0.5f, centre.x, 5);
        Assert.Equal(5f, centre.z, 4);
    }

    [Fact]
    public void Scene_load_resets_fog_and_ambient()
    {
        host.Scenes.Register(0, "A", () => { RenderSettings.fog = true; RenderSettings.fogDensity = 0.2f; });
        host.Scenes.Register(1, "B", () => { });
        host.Scenes.LoadNow(0);
        Assert.True(RenderSettings.fog);
        host.Scenes.LoadNow(1);
        Assert.False(RenderSettings.fog, "the next scene starts without the previous scene's fog");
        // The density is back at its default of 0.01 although scene B sets nothing, so values do
        // not leak from one scene into the next.
        Assert.Equal(0.01f, RenderSettings.fogDensity);
    }

    [Fact]
    public void Destroyed_renderers_leave_the_scene()
    {
        MakeCamera(Vector3.zero, Quaternion.identity);
        MeshRenderer box = MakeBox(new Vector3(0f, 0f, 5f));
        MeshRenderer other = MakeBox(new Vector3(0f, 1f, 5f));
        host.Step();
        // Destruction takes effect at the end of a frame, so the scene's list can be checked only
        // after another step.
        Object.Destroy(box.gameObject);
        host.Step();
        RenderScene scene = RenderScene.Of(host.Engine);
        Assert.DoesNotContain(box, scene.Renderers);
        Assert.Contains(other, scene.Renderers);
        Assert.False(box.isVisible);
        Assert.True(other.isVisible);
    }
}
