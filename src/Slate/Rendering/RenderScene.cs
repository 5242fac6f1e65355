namespace Slate;

/// <summary>
/// The render side of one engine: every camera, renderer and light, the scene's fog and
/// ambient settings, and the visibility pass. The backend reads it each frame; headless code can run
/// <see cref="UpdateVisibility"/> itself (or use <see cref="VisibilityOnlyDevice"/>) so that
/// <see cref="Renderer.isVisible"/> behaves as in the game.
/// </summary>
public sealed class RenderScene : IEngineSystem
{
    /// <summary>Point lights sent to the shader per camera, nearest first.</summary>
    public const int MaxLights = 8;

    private readonly List<Renderer> renderers = new(256);
    private readonly List<Camera> cameras = new(4);
    private readonly List<Light> lights = new(16);
    private readonly Dictionary<Camera, List<Renderer>> visible = new();
    private readonly List<Camera> drawOrder = new(4);

    public static RenderScene Of(Engine engine) => engine.GetOrAddSystem<RenderScene>();

    public RenderSettingsData Settings { get; private set; } = new();

    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>The loaded level's rooms and doorways, when it has them: views then leave out rooms they cannot see into.</summary>
    public RoomVisibility? Rooms { get; set; }

    /// <summary>
    /// The main view's share of the window's resolution on each side (0.25 … 1): below 1 the 3-D view is drawn
    /// smaller and scaled up to the window, while the overlay and the UI stay sharp. Kept across scenes.
    /// </summary>
    public float ResolutionScale
    {
        get => resolutionScale;
        set => resolutionScale = float.IsFinite(value) ? Mathf.Clamp(value, MinResolutionScale, 1f) : 1f;
    }

    public const float MinResolutionScale = 0.25f;
    private float resolutionScale = 1f;

    /// <summary>Developer aid for before-and-after comparisons: SLATE_ROOM_CULLING=0 draws every room the frustum holds.</summary>
    public const string RoomCullingVariable = "SLATE_ROOM_CULLING";

    private static readonly bool RoomCullingOff = Environment.GetEnvironmentVariable(RoomCullingVariable) == "0";

    void IEngineSystem.OnSceneUnloading()
    {
        Settings = new RenderSettingsData();
        Rooms = null;
        filedFor = null;
        fixedInRoom = Array.Empty<List<Renderer>>();
        fixedOffPlan.Clear();
    }

    // ---- registry (components join when made and leave when torn down) ---------------------------

    internal void Add(Renderer r) => AddTo(renderers, r, ref r.sceneSlot);
    internal void Remove(Renderer r)
    {
        RemoveFrom(renderers, ref r.sceneSlot, static (x, i) => x.sceneSlot = i);
        r.isVisible = false;
    }

    internal void Add(Camera c) => AddTo(cameras, c, ref c.sceneSlot);
    internal void Remove(Camera c)
    {
        RemoveFrom(cameras, ref c.sceneSlot, static (x, i) => x.sceneSlot = i);
        visible.Remove(c);
    }

    internal void Add(Light l) => AddTo(lights, l, ref l.sceneSlot);
    internal void Remove(Light l) => RemoveFrom(lights, ref l.sceneSlot, static (x, i) => x.sceneSlot = i);

    private static void AddTo<T>(List<T> list, T item, ref int slot)
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    private static void RemoveFrom<T>(List<T> list, ref int slot, Action<T, int> setSlot)
    {
        int i = slot;
        if (i < 0 || i >= list.Count) return;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            setSlot(list[i], i);
        }
        list.RemoveAt(last);
        slot = -1;
    }

    // ---- cameras ---------------------------------------------------------------------------------

    /// <summary>
    /// The enabled camera tagged "MainCamera", else the enabled camera of lowest depth; cameras that draw
    /// into textures count only when no other camera is enabled.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null, screen = null, any = null;
            foreach (Camera c in cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag(Camera.MainCameraTag) && Better(c, tagged)) tagged = c;
                if (c.targetTexture is null && Better(c, screen)) screen = c;
                if (Better(c, any)) any = c;
            }
            return tagged ?? screen ?? any;
        }
    }

    private static bool Better(Camera c, Camera? current) =>
        current is null || (current.targetTexture is not null && c.targetTexture is null) ||
        ((current.targetTexture is null) == (c.targetTexture is null) && c.depth < current.depth);

    /// <summary>Enabled cameras that draw into textures, in ascending depth (they draw before the main view).</summary>
    public IReadOnlyList<Camera> TextureCameras()
    {
        drawOrder.Clear();
        foreach (Camera c in cameras)
            if (c.isActiveAndEnabled && c.targetTexture is not null) drawOrder.Add(c);
        drawOrder.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        return drawOrder;
    }

    // ---- visibility ------------------------------------------------------------------------------

    /// <summary>
    /// Tests every drawable renderer against every enabled camera's view volume (and culling mask):
    /// sets <see cref="Renderer.isVisible"/> and the lists <see cref="VisibleTo"/> returns. Where the fog
    /// hides everything beyond some distance and the camera clears to the fog colour, fogged renderers
    /// wholly beyond it are left out too: drawing them would not change a pixel. With <see cref="Rooms"/> set,
    /// renderers in rooms the camera cannot see into are left out as well, and fixed level geometry in rooms
    /// the view did not reach is not looked at at all. Runs once per rendered frame.
    /// </summary>
    public void UpdateVisibility() => UpdateVisibility(roomCulling: true);

    /// <summary>The same pass, with or without the rooms' part (a plain renderer culls by view volume and fog alone).</summary>
    public void UpdateVisibility(bool roomCulling)
    {
        foreach (Renderer r in renderers) r.isVisible = false;
        foreach (Camera cam in cameras)
        {
            if (!visible.TryGetValue(cam, out List<Renderer>? list))
            {
                list = new List<Renderer>(renderers.Count);
                visible[cam] = list;
            }
            list.Clear();
            if (!cam.isActiveAndEnabled) continue;
            RoomVisibility? rooms = RoomCullingOff || !roomCulling ? null : Rooms;
            if (rooms is not null && !rooms.BeginView(cam)) rooms = null;
            var view = new View(cam, list, FogHidesBeyond(cam), rooms);
            if (rooms is not null && !ReferenceEquals(filedFor, rooms)) StartFiling(rooms);
            viewSerial++;
            foreach (Renderer r in renderers)
            {
                if (rooms is not null && r.fixedInPlace)
                {
                    // Looked at below, with its rooms; filed the first time it is met on this plan.
                    if (!ReferenceEquals(r.filedOn, rooms)) File(r, rooms);
                    continue;
                }
                Consider(r, in view);
            }
            if (rooms is null) continue;
            // Fixed geometry only in the rooms this view reached: the rest of the level is not even touched.
            for (int room = 0; room < fixedInRoom.Length; room++)
            {
                if (!rooms.WasShown(room)) continue;
                List<Renderer> filed = fixedInRoom[room];
                for (int k = 0; k < filed.Count; k++)
                {
                    Renderer r = filed[k];
                    if (r.sceneSlot < 0 || r.lookedAtInView == viewSerial) continue;
                    r.lookedAtInView = viewSerial;
                    Consider(r, in view);
                }
            }
            for (int k = 0; k < fixedOffPlan.Count; k++)
                if (fixedOffPlan[k].sceneSlot >= 0) Consider(fixedOffPlan[k], in view);
        }
    }

    // Fixed level geometry by the rooms of the plan it lies over (a wall under both of its rooms), and what
    // lies over no room; for the plan in use, refilled when the level's plan changes.
    private RoomVisibility? filedFor;
    private List<Renderer>[] fixedInRoom = Array.Empty<List<Renderer>>();
    private readonly List<Renderer> fixedOffPlan = new();
    private int viewSerial;

    private void StartFiling(RoomVisibility rooms)
    {
        filedFor = rooms;
        fixedInRoom = new List<Renderer>[rooms.RoomCount];
        for (int i = 0; i < fixedInRoom.Length; i++) fixedInRoom[i] = new List<Renderer>();
        fixedOffPlan.Clear();
    }

    private void File(Renderer r, RoomVisibility rooms)
    {
        r.filedOn = rooms;
        // Its footprint is made here, once, rather than when its room first comes into view mid-game.
        RoomVisibility.Footprint f = rooms.SettledFootprint(r.bounds);
        r.roomFootprint = f;
        if (f.roomCount <= 0) fixedOffPlan.Add(r);
        else
            for (int k = 0; k < f.roomCount; k++) fixedInRoom[f.rooms[k]].Add(r);
    }

    /// <summary>One camera's view, as the pass tests renderers against it.</summary>
    private readonly struct View
    {
        public readonly Frustum frustum;
        public readonly int mask;
        public readonly float hiddenSqr;
        public readonly Vector3 eye;
        public readonly List<Renderer> list;
        public readonly RoomVisibility? rooms;

        public View(Camera cam, List<Renderer> list, float hidden, RoomVisibility? rooms)
        {
            frustum = Frustum.Of(cam);
            mask = cam.cullingMask;
            hiddenSqr = hidden * hidden;
            eye = cam.transform.position;
            this.list = list;
            this.rooms = rooms;
        }
    }

    private static void Consider(Renderer r, in View v)
    {
        if (!r.isActiveAndEnabled || !r.HasContent) return;
        if ((v.mask & (1 << r.gameObject.layer)) == 0) return;
        Bounds b = r.bounds;
        if (!v.frustum.Intersects(b)) return;
        if (v.hiddenSqr < float.PositiveInfinity && r.sharedMaterial is { fogged: true } && (b.ClosestPoint(v.eye) - v.eye).sqrMagnitude > v.hiddenSqr) return;
        if (v.rooms is not null && !v.rooms.Admits(b, ref r.roomFootprint)) return;
        r.isVisible = true;
        v.list.Add(r);
    }

    /// <summary>
    /// The fog's hiding distance for <paramref name="cam"/>, or infinity when the camera clears to another
    /// colour (then a fogged-out surface still covers the background, and leaving it out would show).
    /// </summary>
    private float FogHidesBeyond(Camera cam)
    {
        RenderSettingsData s = Settings;
        if (!s.fog) return float.PositiveInfinity;
        Color bg = cam.backgroundColor, fog = s.fogColor;
        const float step = 0.5f / 255f;
        if (MathF.Abs(bg.r - fog.r) > step || MathF.Abs(bg.g - fog.g) > step || MathF.Abs(bg.b - fog.b) > step) return float.PositiveInfinity;
        return s.HiddenDistance();
    }

    /// <summary>The renderers <paramref name="camera"/> saw in the last visibility pass.</summary>
    public IReadOnlyList<Renderer> VisibleTo(Camera camera) =>
        visible.TryGetValue(camera, out List<Renderer>? list) ? list : Array.Empty<Renderer>();

    // ---- lights ----------------------------------------------------------------------------------

    /// <summary>Fills <paramref name="into"/> with up to <paramref name="max"/> enabled lights that reach nearest to <paramref name="point"/>.</summary>
    public void NearestLights(Vector3 point, List<Light> into, int max = MaxLights)
    {
        into.Clear();
        foreach (Light l in lights)
            if (l.isActiveAndEnabled && l.intensity > 0f && l.range > 0f) into.Add(l);
        if (into.Count > max)
        {
            // Closest reach first: distance minus range, so a big light a little further still counts.
            // An insertion sort on the spot: a comparer capturing the point would allocate every frame.
            for (int a = 1; a < into.Count; a++)
            {
                Light x = into[a];
                float reach = Reach(x, point);
                int b = a - 1;
                while (b >= 0 && Reach(into[b], point) > reach) { into[b + 1] = into[b]; b--; }
                into[b + 1] = x;
            }
            into.RemoveRange(max, into.Count - max);
        }
    }

    private static float Reach(Light l, Vector3 p) => Vector3.Distance(l.transform.position, p) - l.range;
}

/// <summary>A render device for runs without a window: runs the visibility pass each frame and draws nothing.</summary>
public sealed class VisibilityOnlyDevice : IRenderDevice
{
    public void Render(Engine engine) => RenderScene.Of(engine).UpdateVisibility();
}
