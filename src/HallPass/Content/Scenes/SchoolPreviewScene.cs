using HallPass.Content.Ui;
using System.Globalization;
using HallPass.Content.Hud;
using HallPass.Content.Levels;
using Slate;
using Slate.UI;

namespace HallPass.Content.Scenes;

/// <summary>
/// A look at the dressed school without the game: the real map, its visuals only, and a free camera at
/// eye height. It starts at the map's player start, or at the viewpoint in the environment variable
/// <see cref="ViewVariable"/> ("x,z,yaw" or "x,z,yaw,pitch", degrees) for screenshots of chosen places.
/// WASD or the arrows walk (through walls: there are no colliders here), Shift runs, dragging with the
/// left mouse button looks around.
/// </summary>
public static class SchoolPreviewScene
{
    public const string SceneName = "SchoolPreview";
    public const string ViewVariable = "HALLPASS_PREVIEW_VIEW";
    public const float EyeHeight = 1.5f;

    public static void Register(SceneRegistry scenes, int buildIndex) => scenes.Register(buildIndex, SceneName, Build);

    public static void Build()
    {
        LevelMap map;
        try
        {
            map = LevelMapParser.Load(LevelFiles.Find(LevelFiles.SchoolMap));
        }
        catch (Exception e) when (e is IOException or LevelMapException or UnauthorizedAccessException)
        {
            Log.Error($"School preview: {e.Message}");
            Status().text = "School preview: " + e.Message;
            return;
        }
        LevelDresser.Dress(LevelGeometryPlan.Build(map));
        // No doors stand here, so every doorway counts as open.
        RenderScene.Of(Engine.Current).Rooms = RoomPlanBuilder.Build(map);

        Viewpoint view = new(map.Start.X, map.Start.Z, map.Start.Yaw, 0f);
        string? requested = Environment.GetEnvironmentVariable(ViewVariable);
        if (!string.IsNullOrWhiteSpace(requested))
        {
            if (Viewpoint.TryParse(requested, out Viewpoint parsed)) view = parsed;
            else Log.Error($"School preview: {ViewVariable} must be \"x,z,yaw\" or \"x,z,yaw,pitch\", not \"{requested}\"; starting at the player start.");
        }

        var eye = new GameObject("Preview camera") { tag = Camera.MainCameraTag };
        eye.transform.position = new Vector3(view.X, EyeHeight, view.Z);
        eye.transform.rotation = Quaternion.Euler(view.Pitch, view.Yaw, 0f);
        Camera cam = eye.AddComponent<Camera>();
        cam.fieldOfView = 70f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 80f;
        cam.backgroundColor = LevelDresser.FogColor;
        PreviewWalker walker = eye.AddComponent<PreviewWalker>();
        walker.yaw = view.Yaw;
        walker.pitch = view.Pitch;
        walker.label = Status();
    }

    /// <summary>A status line at the bottom left of the screen.</summary>
    private static Label Status()
    {
        var go = new GameObject("Preview status");
        go.AddComponent<Canvas>();
        RectTransform line = UiKit.Place("Status", go.transform, Anchor.BottomLeft, at: new(24f, 12f), size: new(1400f, 30f));
        Label label = UiKit.Label(line, "", 26f, new Color(0.8f, 0.78f, 0.7f, 0.85f), TextAnchor.LowerLeft);
        label.richText = false;
        return label;
    }

    /// <summary>Where the preview camera stands and looks: floor position, heading (0 = +z, 90 = +x) and pitch (down positive).</summary>
    public readonly record struct Viewpoint(float X, float Z, float Yaw, float Pitch)
    {
        public static bool TryParse(string text, out Viewpoint view)
        {
            view = default;
            string[] parts = text.Split(',', StringSplitOptions.TrimEntries);
            if (parts.Length is not (3 or 4)) return false;
            var n = new float[4];
            for (int i = 0; i < parts.Length; i++)
                if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[i]) || !float.IsFinite(n[i])) return false;
            if (MathF.Abs(n[3]) > 89f) return false;
            view = new Viewpoint(n[0], n[1], n[2], n[3]);
            return true;
        }
    }
}

/// <summary>Free walking and looking for the preview camera (real clock, so it works at any time scale).</summary>
internal sealed class PreviewWalker : Behaviour, IUpdate
{
    private const float WalkSpeed = 3.5f, RunSpeed = 8f, LookDegreesPerPixel = 0.2f;

    public float yaw;
    public float pitch;
    public Label? label;
    private float smoothedDelta = 1f / 60f;

    public void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (Input.GetMouseButton(0))
        {
            Vector2 d = Input.mouseDelta;
            yaw += d.x * LookDegreesPerPixel;
            pitch = Mathf.Clamp(pitch - d.y * LookDegreesPerPixel, -80f, 80f);
        }
        float forward = Input.GetAxisRaw("Vertical"), strafe = Input.GetAxisRaw("Horizontal");
        if (forward != 0f || strafe != 0f)
        {
            Quaternion heading = Quaternion.Euler(0f, yaw, 0f);
            Vector3 move = (heading * Vector3.forward * forward + heading * Vector3.right * strafe).normalized;
            float speed = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? RunSpeed : WalkSpeed;
            transform.position += move * (speed * dt);
        }
        transform.rotation = Quaternion.Euler(pitch, yaw, 0f);

        if (label is null) return;
        smoothedDelta += (dt - smoothedDelta) * 0.05f;
        Vector3 p = transform.position;
        label.text = string.Create(CultureInfo.InvariantCulture,
            $"school preview   x {p.x:F1}  z {p.z:F1}  yaw {(yaw % 360f + 360f) % 360f:F0}   {1f / MathF.Max(smoothedDelta, 1e-4f):F0} fps");
    }
}
