namespace Slate;

/// <summary>
/// A view into the scene from its object's transform, looking along the transform's forward (+z).
/// Cameras with a <see cref="targetTexture"/> draw into it before the main view each frame; the main
/// camera draws to the window.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    internal int sceneSlot = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float depth { get; set; }

    /// <summary>What the view is cleared to before drawing (match the fog colour in foggy scenes).</summary>
    public Color backgroundColor { get; set; } = new(0.05f, 0.05f, 0.07f);

    /// <summary>Layers this camera draws (bit per layer); all by default.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>When set, this camera draws into the texture instead of the window.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Width over height of what the camera draws into.</summary>
    public float aspect
    {
        get
        {
            if (targetTexture is { } t) return t.width / (float)t.height;
            IWindowDevice w = Engine.Current.Window;
            return w.Height > 0 ? w.Width / (float)w.Height : 16f / 9f;
        }
    }

    public int pixelWidth => targetTexture?.width ?? Engine.Current.Window.Width;
    public int pixelHeight => targetTexture?.height ?? Engine.Current.Window.Height;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? main => RenderScene.Of(Engine.Current).MainCamera;

    /// <summary>World to camera space: camera at the origin looking along +z, no scale.</summary>
    public Matrix4x4 worldToCameraMatrix =>
        (Matrix4x4.Translate(transform.position) * Matrix4x4.Rotate(transform.rotation)).InverseAffine();

    /// <summary>Camera space to clip space for this camera's aspect and planes.</summary>
    public Matrix4x4 projectionMatrix => Matrix4x4.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>
    /// The point in viewport coordinates: x from 0 (left) to 1 (right), y from 0 (bottom) to 1 (top),
    /// z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        Vector3 v = worldToCameraMatrix.MultiplyPoint3x4(position);
        if (MathF.Abs(v.z) < 1e-6f) return new Vector3(0.5f, 0.5f, v.z);
        float f = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float ndcX = v.x * f / aspect / v.z, ndcY = v.y * f / v.z;
        return new Vector3(ndcX * 0.5f + 0.5f, ndcY * 0.5f + 0.5f, v.z);
    }

    /// <summary>The point in pixels of this camera's target, origin at the bottom left; z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        Vector3 vp = WorldToViewportPoint(position);
        return new Vector3(vp.x * pixelWidth, vp.y * pixelHeight, vp.z);
    }

    internal override void OnAttached() => RenderScene.Of(Engine.Current).Add(this);
    internal override void OnTornDown() => RenderScene.Of(Engine.Current).Remove(this);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        sceneSlot = -1;
    }
}
