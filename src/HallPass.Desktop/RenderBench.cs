using System.Globalization;
using HallPass.Content;
using HallPass.Content.Scenes;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using Slate;

namespace HallPass.Desktop;

/// <summary>
/// Fixed walks through the real school for timing the renderer: the player is steered along the patrol
/// graph's points (through real doors and colliders) while the frame stages are recorded. The run ends
/// when the walk does, and the closing summary gives frame work, draw calls and triangles per frame.
/// </summary>
internal static class RenderBench
{
    public static readonly string[] Paths = { "lobby", "corridor", "rooms", "hunt" };

    /// <summary>Frames a standing view is held for.</summary>
    public const int StandingFrames = 600;

    /// <summary>Frames before the walk starts: the run's own start-up and the first uploads settle.</summary>
    public const int SettleFrames = 90;

    public static bool IsPath(string name) => Array.IndexOf(Paths, name) >= 0;

    /// <summary>Set when the walk did not measure what it is for: a hunt in which the chaser never chased.</summary>
    public static bool Failed { get; internal set; }

    /// <summary>Where the player starts ("x,z,yaw") and the points it walks through, in order.</summary>
    private static (string start, Vector2[] walk) Route(string path) => path switch
    {
        "lobby" => ("40,-10,0", Array.Empty<Vector2>()),
        "corridor" => ("0,0,90", Points("0,0 20,0 40,0 60,0 80,0")),
        // Classroom 1, the toilet, the lounge, the cafeteria and the music room, by the west and north halls.
        "rooms" => ("40,0,270", Points("30,0 10,0 10,-5.5 10,-13 6,-15 10,-13 10,-5.5 10,0 0,0 0,9 -5.5,9 -12,9 -15,12 -12,9 " +
            "-5.5,9 0,9 0,25 0,33 -5.5,33 -14,33 -20,30 -14,33 -5.5,33 0,33 0,41 0,50 20,50 20,44.5 20,35 16,32 20,35 20,44.5 " +
            "20,50 30,50 30,55.5 30,63 26,66 30,63 30,55.5 30,50")),
        // Stands in sight of the lounge door until the woken chaser comes out and sees the player, then
        // walks the west and south halls, looking at the chaser behind.
        "hunt" => ("0,29,270", Points("0,17 0,9 0,0 20,0 40,0 60,0 80,0")),
        _ => throw new ArgumentException($"no bench path '{path}'"),
    };

    private static Vector2[] Points(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .Select(p => p.Split(','))
        .Select(p => new Vector2(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture)))
        .ToArray();

    /// <summary>Puts the player at the path's start; call before the school scene is built.</summary>
    public static void PrepareStart(string path) => Environment.SetEnvironmentVariable(SchoolScene.StartVariable, Route(path).start);

    /// <summary>Starts the school with the walk's driver; the scene must be registered.</summary>
    public static void Start(Engine engine, string path)
    {
        // A popup would pause the game and cover the view being timed.
        IntroducePopup.ScriptedRunSkips = IntroducePopup.AllThings;
        engine.Scenes.LoadNow(GameScenes.School);
        (_, Vector2[] walk) = Route(path);
        var driver = new GameObject("Render bench").AddComponent<BenchDriver>();
        driver.path = path;
        driver.walk = walk;
        driver.hunt = path == "hunt";
        Log.Info($"Render bench '{path}': {(walk.Length == 0 ? $"{StandingFrames} standing frames" : $"{walk.Length} points to walk")} at {engine.Window.Width}x{engine.Window.Height}.");
    }
}

/// <summary>Steers the player through the bench's points and ends the program when done.</summary>
internal sealed class BenchDriver : Behaviour, IUpdate
{
    private const float Reached = 0.7f;
    private const float TurnDegreesPerSecond = 240f;

    public string path = "";
    public Vector2[] walk = Array.Empty<Vector2>();
    public bool hunt;

    private readonly SteeringStick stick = new();
    private const int StuckFrames = 150;

    private int frame, next, chasingFrames, walkingFrames, skipped, bestFrame;
    private float bestDistance = float.MaxValue;
    private bool walking;
    private float yaw, nextJump;

    public void Update()
    {
        frame++;
        PlayerController? player = PlayerController.Instance;
        Transform? body = PlayerController.Transform;
        if (!player.IsAlive() || body is null || player!.lookTarget is not { } view) return;
        if (frame == 1)
        {
            player.joystick = stick;
            yaw = view.localEulerAngles.y;
        }
        if (frame < RenderBench.SettleFrames) return;
        Tarvel? chaser = Tarvel.Instance.IsAlive() ? Tarvel.Instance : null;
        if (hunt && frame == RenderBench.SettleFrames)
        {
            GameplayCore.DoWrong();
            // The chaser may reach the player; the walk goes on instead of ending in a catch.
            if (chaser is not null) chaser.imuneTime = float.MaxValue;
        }

        if (walk.Length == 0)
        {
            if (frame >= RenderBench.SettleFrames + RenderBench.StandingFrames) Finish();
            return;
        }
        // Caught in the jump rope: skip out of it, a jump a second as the button allows, then walk on.
        if (GameplayCore.PlaytimeTimes > 0 && Time.unscaledTime >= nextJump)
        {
            GameplayCore.PlaytimeJump();
            nextJump = Time.unscaledTime + 1.05f;
        }
        bool chasing = chaser is not null && chaser.IsChasingPlayer;
        if (hunt && !walking) walking = chasing || frame > RenderBench.SettleFrames + 1200;
        else if (!hunt) walking = true;
        if (walking)
        {
            walkingFrames++;
            if (chasing) chasingFrames++;
        }

        Vector3 at = body.position;
        Vector3 toward = Vector3.zero;
        if (walking)
        {
            while (next < walk.Length && Flat(walk[next], at).magnitude < Reached) Advance();
            // Held up (furniture, a door that will not open): go on to the next point rather than stand there.
            if (next < walk.Length)
            {
                float left = Flat(walk[next], at).magnitude;
                if (left < bestDistance - 0.2f) (bestDistance, bestFrame) = (left, frame);
                else if (frame - bestFrame > StuckFrames)
                {
                    Log.Info($"Render bench '{path}': held up at ({at.x:F1}, {at.z:F1}) short of ({walk[next].x}, {walk[next].y}); going on to the next point.");
                    skipped++;
                    Advance();
                }
            }
            if (next >= walk.Length)
            {
                Finish();
                return;
            }
            toward = Flat(walk[next], at).normalized;
        }
        // Looks where it walks, or at the chaser while hunted.
        Vector3 look = hunt && chaser is not null ? new Vector3(chaser.Position.x - at.x, 0f, chaser.Position.z - at.z) : toward;
        if (look.sqrMagnitude > 1e-4f)
        {
            float wanted = MathF.Atan2(look.x, look.z) * Mathf.Rad2Deg;
            float step = TurnDegreesPerSecond * Time.unscaledDeltaTime;
            yaw += Mathf.Clamp(Mathf.DeltaAngle(yaw, wanted), -step, step);
            view.localRotation = Quaternion.Euler(0f, yaw, 0f);
            if (CameraController.Instance.IsAlive()) CameraController.Instance!.realRotate = new Vector3(0f, yaw, 0f);
        }
        Vector3 local = Quaternion.Inverse(view.localRotation) * toward;
        stick.Horizontal = local.x;
        stick.Vertical = local.z;
    }

    private void Advance()
    {
        next++;
        bestDistance = float.MaxValue;
        bestFrame = frame;
    }

    private static Vector3 Flat(Vector2 point, Vector3 at) => new(point.x - at.x, 0f, point.y - at.z);

    private void Finish()
    {
        if (hunt && chasingFrames == 0)
        {
            Log.Error($"Render bench '{path}': the chaser never chased the player in {walkingFrames} walking frames; the hunt was not measured.");
            RenderBench.Failed = true;
        }
        else if (hunt) Log.Info($"Render bench '{path}': the chaser chased the player in {chasingFrames} of {walkingFrames} walking frames.");
        Log.Info($"Render bench '{path}' done after {frame} frames{(skipped > 0 ? $", {skipped} points skipped" : "")}.");
        enabled = false;
        Engine.Current.RequestQuit();
    }

    private sealed class SteeringStick : IJoystick
    {
        public float Horizontal { get; set; }
        public float Vertical { get; set; }
    }
}
