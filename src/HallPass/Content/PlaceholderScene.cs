/*
 * Builds a small foggy room entirely in code and starts a run inside it. Register only hands Build
 * to the scene registry; the work happens when the registry calls it. Build sets the global fog
 * and ambient light, hangs the fixed geometry under one "Room" object, combines that, and then
 * adds the run objects, lamps, camera and status band as separate objects. After that the
 * behaviours below carry on by themselves each frame: StatusLine polls RunState, IdleSway turns
 * the camera and Flicker dims one lamp.
 */
using HallPass.Content.Textures;
using HallPass.Core.Managers;
using Slate;

namespace HallPass.Content;

/// <summary>
/// A stand-in first scene until the menu and the school exist: a dim, foggy classroom corner with tiled
/// floor, painted walls, ceiling lamps (one flickering), a few boxes and a status line.
/// </summary>
public static class PlaceholderScene
{
    public const string SceneName = "Placeholder";
    public const string StatusTitle = "Hall Pass — placeholder";

    private const float RoomWidth = 12f, RoomDepth = 18f, RoomHeight = 3.6f;

    public static void Register(SceneRegistry scenes, int buildIndex = 0) => scenes.Register(buildIndex, SceneName, Build);

    public static void Build()
    {
        // Also used as the camera's background, so distant surfaces fade into the same colour that
        // fills the empty screen. With the usual exp(-(density × distance)²) fall-off, the far
        // wall, 16.5 m from the camera, keeps about 14 % of its own colour.
        var fogColor = new Color(0.06f, 0.065f, 0.08f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = 0.085f;
        RenderSettings.fogColor = fogColor;
        RenderSettings.ambientLight = new Color(0.08f, 0.085f, 0.11f);

        var floor = new Material("Floor tiles")
        {
            mainTexture = SchoolTextures.Shared("Floor tiles", () => SchoolTextures.CheckerTiles("Floor tiles", new(0.55f, 0.53f, 0.46f), new(0.27f, 0.28f, 0.26f))),
        };
        var wall = new Material("Painted wall")
        {
            mainTexture = SchoolTextures.Shared("Painted wall", () => SchoolTextures.PaintedWall("Painted wall", new(0.5f, 0.56f, 0.5f), new(0.2f, 0.27f, 0.24f), new(0.5f, 0.48f, 0.42f))),
        };
        var ceiling = new Material("Ceiling panels") { mainTexture = SchoolTextures.Shared("Ceiling panels", SchoolTextures.CeilingPanels) };
        var level = new GameObject("Room");

        // One metre of texture per metre of surface, so tiles line up across merged pieces.
        Part(level, "Floor", Mesh.Plane(RoomWidth, RoomDepth, 1, 0.5f), floor, Vector3.zero, Quaternion.identity);
        Part(level, "Ceiling", Mesh.Plane(RoomWidth, RoomDepth, 1, 0.5f), ceiling, new Vector3(0f, RoomHeight, 0f), Quaternion.Euler(180f, 0f, 0f));
        // Side walls take RoomDepth as their length and end walls RoomWidth. Each yaw must match
        // its side: at 90 the quad's −z face points to −x, which is inward for the wall at +x.
        Wall(level, wall, new Vector3(0f, 0f, RoomDepth / 2f), RoomWidth, 0f);
        Wall(level, wall, new Vector3(0f, 0f, -RoomDepth / 2f), RoomWidth, 180f);
        Wall(level, wall, new Vector3(RoomWidth / 2f, 0f, 0f), RoomDepth, 90f);
        Wall(level, wall, new Vector3(-RoomWidth / 2f, 0f, 0f), RoomDepth, 270f);

        // A dark doorway in the far wall, a line of lockers on the right, desks and a crate.
        Prop(level, "Doorway", new Vector3(1.2f, 2.2f, 0.05f), new Color(0.02f, 0.02f, 0.025f), new Vector3(-2.5f, 1.1f, RoomDepth / 2f - 0.03f));
        var lockerColor = new Color(0.55f, 0.12f, 0.1f);
        // Yaw 90 lays the 0.6 m width along z, so a step of 0.65 leaves 5 cm gaps. The 0.5 m depth
        // centred 0.26 m from the wall leaves the backs 1 cm clear of it.
        for (int i = 0; i < 5; i++)
            Prop(level, "Locker " + i, new Vector3(0.6f, 1.9f, 0.5f), i == 3 ? new Color(0.35f, 0.1f, 0.09f) : lockerColor,
                new Vector3(RoomWidth / 2f - 0.26f, 0.95f, 2f + i * 0.65f), 90f);
        var deskColor = new Color(0.2f, 0.3f, 0.55f);
        for (int i = 0; i < 3; i++)
        {
            Prop(level, "Desk " + i, new Vector3(1.2f, 0.75f, 0.6f), deskColor, new Vector3(-3f + i * 2.2f, 0.375f, -1f + i * 0.4f), i * 7f);
            Prop(level, "Chair " + i, new Vector3(0.45f, 0.45f, 0.45f), new Color(0.35f, 0.35f, 0.38f), new Vector3(-3f + i * 2.2f, 0.225f, -1.8f + i * 0.4f), -i * 11f);
        }
        Prop(level, "Crate", new Vector3(0.9f, 0.9f, 0.9f), new Color(0.72f, 0.58f, 0.16f), new Vector3(-4.6f, 0.45f, 5.5f), 20f);
        var pillar = new GameObject("Pipe");
        pillar.transform.SetParent(level.transform, false);
        pillar.transform.localPosition = new Vector3(-5.6f, RoomHeight / 2f, 8.4f);
        pillar.transform.localScale = new Vector3(0.35f, RoomHeight, 0.35f);
        AddRenderer(pillar, Mesh.Cylinder(12), new Material("Pipe") { color = new Color(0.45f, 0.47f, 0.45f) });

        // Must follow the last room piece, since whatever is to be combined has to hang under
        // level by now. The lamps stay outside it because Flicker changes its panel while the
        // scene runs.
        StaticBatcher.Combine(level);
        RunSpine();

        Lamp(new Vector3(-2.5f, RoomHeight, -3f), flicker: false);
        Lamp(new Vector3(2.5f, RoomHeight, 3f), flicker: true);
        Lamp(new Vector3(-2.5f, RoomHeight, 7.5f), flicker: false);

        var eye = new GameObject("Camera") { tag = Camera.MainCameraTag };
        eye.transform.position = new Vector3(0.8f, 1.5f, -7.5f);
        eye.transform.rotation = Quaternion.Euler(6f, -8f, 0f);
        Camera cam = eye.AddComponent<Camera>();
        cam.fieldOfView = 65f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 80f;
        cam.backgroundColor = fogColor;
        // Added after the rotation is set, because IdleSway takes the rotation it finds at Start
        // as the centre of its swing.
        eye.AddComponent<IdleSway>();

        var hud = new GameObject("Status");
        ScreenRect band = hud.AddComponent<ScreenRect>();
        // Laid out on a 1920 × 1080 screen: the band spans y 1016 to 1080 and the label sits at
        // 1066, inside it.
        band.x = 0f; band.y = 1080f - 64f; band.width = 1920f; band.height = 64f;
        band.color = new Color(0f, 0f, 0f, 0.55f);
        ScreenText label = hud.AddComponent<ScreenText>();
        label.position = new Vector2(28f, 1080f - 14f);
        label.fontSize = 36f;
        label.color = new Color(0.9f, 0.88f, 0.8f);
        label.sortingOrder = 1;
        hud.AddComponent<StatusLine>().label = label;
    }

    private static void Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation;
        AddRenderer(go, mesh, material);
    }

    /// <summary>A wall along its local x, standing on the floor at <paramref name="baseCentre"/>, facing into the room.</summary>
    private static void Wall(GameObject parent, Material material, Vector3 baseCentre, float length, float yaw)
    {
        // The quad faces −z; turned by yaw it faces back toward the room centre.
        Part(parent, "Wall", WallMesh(length), material, baseCentre + Vector3.up * (RoomHeight / 2f), Quaternion.Euler(0f, yaw, 0f));
    }

    private static Mesh WallMesh(float length)
    {
        var b = new Mesh.ShapeBuilder();
        b.Face(Vector3.zero, Vector3.back, Vector3.up, length, RoomHeight, 0f);
        Mesh m = b.Build("Wall");
        // The wall texture is 2 m wide and the room's height tall.
        Vector2[] uv = m.uv;
        // Only u is stretched, by length / 2: a u of 1 becomes 6 on a 12 m wall and 9 on an 18 m
        // one, so the pattern keeps its size on both. This is why each wall needs a mesh of its
        // own.
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(uv[i].x * length / 2f, uv[i].y);
        m.uv = uv;
        return m;
    }

    /// <summary>
    /// The position is the centre of the box, so a prop standing on the floor needs y at half its
    /// height, as with the 0.9 m crate at 0.45.
    /// </summary>
    private static void Prop(GameObject parent, string name, Vector3 size, Color color, Vector3 position, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        AddRenderer(go, Mesh.Box(size), SharedColour(color));
    }

    /// <summary>
    /// One material per distinct colour, kept for the life of the process and so reused when the
    /// scene is built again. Changing one of these materials repaints every prop of that colour:
    /// four of the five lockers share one.
    /// </summary>
    private static readonly Dictionary<Color, Material> Colours = new();

    private static Material SharedColour(Color color)
    {
        // The lookup and the insert have to happen under one lock, as a Dictionary does not
        // support concurrent writes.
        lock (Colours)
        {
            if (!Colours.TryGetValue(color, out Material? m)) Colours[color] = m = new Material("Paint " + color) { color = color };
            return m;
        }
    }

    private static void AddRenderer(GameObject go, Mesh mesh, Material material)
    {
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
    }

    private static void Lamp(Vector3 ceilingPoint, bool flicker)
    {
        var lamp = new GameObject(flicker ? "Flickering lamp" : "Lamp");
        // The panel is 0.06 thick and centred 0.04 down, so its top stays 1 cm below the ceiling
        // and does not share a plane with it. The light hangs another 0.4 below.
        lamp.transform.position = ceilingPoint + Vector3.down * 0.04f;
        MeshRenderer panel = lamp.AddComponent<MeshRenderer>();
        panel.mesh = Mesh.Box(new Vector3(1.4f, 0.06f, 0.35f));
        // Made anew for each lamp rather than through SharedColour, so the flickering panel does
        // not dim the others.
        panel.sharedMaterial = new Material("Lamp panel") { color = new Color(0.9f, 0.92f, 0.85f), emissionColor = new Color(0.75f, 0.78f, 0.7f), lit = false };
        var bulb = new GameObject("Light");
        bulb.transform.SetParent(lamp.transform, false);
        bulb.transform.localPosition = Vector3.down * 0.4f;
        Light light = bulb.AddComponent<Light>();
        light.color = new Color(1f, 0.93f, 0.78f);
        light.range = 7.5f;
        light.intensity = 1.6f;
        // Has to come after the intensity and emission are set, since Set records them as the
        // full-on levels.
        if (flicker) lamp.AddComponent<Flicker>().Set(light, panel);
    }

    /// <summary>The run's spine: global data with its services, a bare HUD and the run core, so a run starts here.</summary>
    private static void RunSpine()
    {
        var global = new GameObject("GlobalData");
        var services = global.AddComponent<ServiceManager>();
        global.AddComponent<GlobalData>().serviceManager = services;
        var hud = new GameObject("HUD").AddComponent<UIManager>();
        var notice = new GameObject("Notice").AddComponent<Slate.UI.Label>();
        notice.transform.SetParent(hud.transform);
        notice.gameObject.SetActive(false);
        hud.noticeText = notice;
        var characters = new GameObject("Characters");
        characters.SetActive(false);
        // Created last, once the services, the HUD and the inactive character container exist.
        new GameObject("GameplayCore").AddComponent<GameplayCore>().otherCharacterContainer = characters;
    }

    /// <summary>One line of run state: mode, counters and where the run stands.</summary>
    public static string RunState()
    {
        // The order of the tests decides the word: without a core it is "loading" whatever the
        // counters hold, and a lost run with two wrong answers reads "lost", not "hunted".
        string stage = GameplayCore.Instance is null ? "loading"
            : GameplayCore.IsLose ? "lost"
            : GameplayCore.WrongCount > 0 ? "hunted" : "quiet";
        return $"mode {GameplayCore.GameMode}  notebooks {GameplayCore.CollectedNotebookCount}  wrong {GameplayCore.WrongCount}  " +
               $"detention {Math.Max(0, GameplayCore.LeftDetentionTime)}  run {stage}";
    }
}

/// <summary>Keeps the status line current: title, frame count and frame rate (on the real clock).</summary>
internal sealed class StatusLine : Behaviour, IUpdate
{
    public ScreenText? label;
    /// <summary>
    /// Starts at 60 fps so the first readings are plausible and not a division by zero.
    /// </summary>
    private float smoothedDelta = 1f / 60f;

    public void Update()
    {
        if (label is null) return;
        // Moves 5 % of the way to the newest frame time, so one slow frame barely shows: a 100 ms
        // frame after steady 16.7 ms ones gives about 20.8 ms, or 48 fps.
        smoothedDelta += (Time.unscaledDeltaTime - smoothedDelta) * 0.05f;
        // The built-in font has no em dash.
        label.text = $"{PlaceholderScene.StatusTitle.Replace('—', '-')}    {PlaceholderScene.RunState()}    frame {Time.frameCount}    {1f / MathF.Max(smoothedDelta, 1e-4f):F0} fps";
        if (Time.frameCount % 300 == 0) Log.Info($"{PlaceholderScene.StatusTitle}: frame {Time.frameCount}");
    }
}

/// <summary>A slow look left and right, so the idle view is not a still picture.</summary>
internal sealed class IdleSway : Behaviour, IUpdate
{
    private Quaternion baseRotation;

    protected override void Start() => baseRotation = transform.rotation;

    /// <summary>
    /// Computed from the stored base each frame, so no error builds up. The yaw is multiplied on
    /// the left, which turns about the world's up axis and keeps the camera's downward tilt. It
    /// swings 10° either way in about 25 s.
    /// </summary>
    public void Update() => transform.rotation = Quaternion.Euler(0f, MathF.Sin(Time.time * 0.25f) * 10f, 0f) * baseRotation;
}

/// <summary>A tired fluorescent tube: mostly on, with short irregular dips (scaled time).</summary>
internal sealed class Flicker : Behaviour, IUpdate
{
    private Light? light;
    private Material? panel;
    private float baseIntensity;
    private Color baseEmission;

    /// <summary>
    /// Until this is called Update does nothing. Calling it again during a dip would record the
    /// dimmed levels as the base.
    /// </summary>
    public void Set(Light target, MeshRenderer lampPanel)
    {
        light = target;
        baseIntensity = target.intensity;
        panel = lampPanel.material;
        baseEmission = panel!.emissionColor;
    }

    public void Update()
    {
        if (light is null || panel is null) return;
        float t = Time.time;
        // The product passes 0.82 only when both sines are large and share a sign, which makes the
        // dips irregular. The fast sine limits each to about 0.09 s, during which an intensity of
        // 1.6 drops to 0.56.
        float dip = MathF.Sin(t * 13f) * MathF.Sin(t * 3.7f) > 0.82f ? 0.35f : 1f;
        light.intensity = baseIntensity * dip;
        panel.emissionColor = baseEmission * dip;
    }
}
