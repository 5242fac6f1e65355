using HallPass.Core.Others;
using HallPass.Content.Levels;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;

namespace HallPass.Content.Scenes;

/// <summary>
/// Developer aid for measuring frame times while moving: with HALLPASS_AUTOWALK=1 the player walks
/// forward on its own and the view turns slowly, so a timed run sweeps corridors, rooms and doorways
/// without anyone at the keyboard. Never added otherwise.
/// </summary>
public sealed class AutoWalk : Behaviour, IUpdate
{
    public const string Variable = "HALLPASS_AUTOWALK";

    /// <summary>Degrees of yaw per scaled second.</summary>
    public float turnSpeed = 14f;

    /// <summary>Extra degrees of yaw per second while a wall holds the player up.</summary>
    public float blockedTurnSpeed = 120f;

    public Transform? view;

    private Vector3 lastPosition;

    public static bool Requested => Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>Adds the walker to the level's player when the variable asks for it.</summary>
    public static void AttachIfRequested(LoadedLevel level)
    {
        if (!Requested) return;
        // Nobody is there to close an introduction: the walk would stand paused behind the first one.
        IntroducePopup.ScriptedRunSkips = IntroducePopup.AllThings;
        level.Controller.joystick = ForwardStick.Instance;
        AutoWalk walk = level.Eye.gameObject.AddComponent<AutoWalk>();
        walk.view = level.Eye;
        Log.Info("Auto-walk is on (" + Variable + "=1).");
    }

    public void Update()
    {
        if (view is null || Time.timeScale <= 0f || Time.deltaTime <= 0f) return;
        // Walking pace is a few metres a second; much less means a wall is in the way, so turn away faster.
        Vector3 position = view.position;
        float speed = new Vector3(position.x - lastPosition.x, 0f, position.z - lastPosition.z).magnitude / Time.deltaTime;
        lastPosition = position;
        float turn = speed < 0.8f ? turnSpeed + blockedTurnSpeed : turnSpeed;
        float yaw = (view.localEulerAngles.y + turn * Time.deltaTime) % 360f;
        view.localRotation = Quaternion.Euler(0f, yaw, 0f);
        // Keeps the rig's heading with the view, so a drag afterwards turns from here.
        if (CameraController.Instance.IsAlive()) CameraController.Instance!.realRotate = new Vector3(0f, yaw, 0f);
    }

    private sealed class ForwardStick : IJoystick
    {
        public static readonly ForwardStick Instance = new();
        public float Horizontal => 0f;
        public float Vertical => 1f;
    }
}
