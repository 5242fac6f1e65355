using HallPass.Content.Levels;
using HallPass.Core.Cameras;

namespace HallPass.Content.Scenes;

/// <summary>The first-person view on the player's eye: the main camera and the ears.</summary>
public static class SchoolView
{
    public const float FieldOfView = 70f;

    public static Camera Attach(LoadedLevel level)
    {
        GameObject eye = level.Eye.gameObject;
        eye.tag = "MainCamera";
        Camera camera = eye.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 90f;
        camera.backgroundColor = new Color(0.02f, 0.02f, 0.03f);
        eye.AddComponent<AudioListener>();
        // The eye turns with the view: it is the camera rig's target as well as the camera.
        CameraController rig = eye.AddComponent<CameraController>();
        rig.target = eye.transform;
        eye.AddComponent<DesktopLook>();
        eye.AddComponent<CursorCapture>();
        return camera;
    }
}
