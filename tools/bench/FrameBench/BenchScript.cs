using HallPass.Content.Scenes;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Core.UI;
using Slate;
using Slate.Navigation;
using Slate.Testing;

namespace FrameBench;

/// <summary>What the benchmark does with the school.</summary>
internal enum BenchMode
{
    /// <summary>The player stands, the view turning slowly; the cast asleep unless asked.</summary>
    Stand,
    /// <summary>The player walks to and fro along the cross hall; the cast asleep unless asked.</summary>
    Walk,
    /// <summary>The walk with the whole cast awake, running while the stamina lasts, the chaser after the player.</summary>
    Hunt,
}

/// <summary>
/// Drives the player between frames, outside the timed and counted part of each frame: introductions
/// skipped (they would pause the school), a walk planned along the navigation grid, and when the cast is
/// woken the first wrong answer a second in (the staff released from their container, the chaser on
/// its way to where it heard the player) with the chaser unable to end the run.
/// </summary>
internal sealed class BenchScript
{
    // Back and forth along the cross hall and through the head's room, off the sweeper's ring of halls
    // (it carries whoever walks in front of it round the ring). The hunt starts where the chaser, woken
    // at the lounge and coming to where it heard the player, sees them down the hall.
    private static readonly Vector3[] Route = { new(16f, 0f, 25f), new(64f, 0f, 25f) };
    private const string Start = "16,25,270";
    private const int ReplanFrames = 90;
    private const int WakeFrame = 60;
    private const float ChaseSlack = 3f;
    private const float Reached = 1.5f;
    private const float TurnDegreesPerSecond = 240f;

    private readonly BenchMode mode;
    private readonly bool wake;
    private readonly SteeringStick stick = new();
    private readonly List<Vector3> waypoints = new(256);
    private GridPathfinder? pathfinder;
    private int corner;
    private int routeIndex;
    private int plannedAt = -ReplanFrames;
    private float yaw;
    private bool woken;
    private double distanceSum;

    public BenchScript(BenchMode mode, bool wake)
    {
        this.mode = mode;
        this.wake = wake;
    }

    /// <summary>Frames in which the chaser was chasing the player (its destination came from seeing them).</summary>
    public int ChasingFrames { get; private set; }

    /// <summary>Frames in which the chaser had the player in its line of sight.</summary>
    public int SightFrames { get; private set; }

    public int Frames { get; private set; }

    /// <summary>The chaser's mean distance from the player over the counted frames.</summary>
    public double MeanDistance => Frames == 0 ? 0 : distanceSum / Frames;

    /// <summary>Prints where the player and the chaser are every 5 s.</summary>
    public bool Trace { get; init; }

    /// <summary>Before the scene loads: where the player starts, and nothing that pauses the run.</summary>
    public void BeforeLoad()
    {
        IntroducePopup.ScriptedRunSkips = IntroducePopup.AllThings;
        Environment.SetEnvironmentVariable(SchoolScene.StartVariable, Start);
    }

    public void AfterLoad(HeadlessHost host)
    {
        NavGrid? grid = host.Engine.GetSystem<NavigationSystem>()?.Grid;
        if (grid is not null) pathfinder = new GridPathfinder(grid);
        // Hunted, the player runs while the stamina lasts, so the chaser trails behind instead of walking on its heels.
        if (mode == BenchMode.Hunt) host.Input.Press(KeyCode.LeftShift);
    }

    /// <summary>Between frames; <paramref name="frame"/> counts from 0 at the first warm-up frame.</summary>
    public void Drive(HeadlessHost host, int frame, bool counted)
    {
        // After the run's own start-up, which clears the run state a few frames in.
        if (wake && !woken && frame >= WakeFrame && GameplayCore.Instance.IsAlive())
        {
            woken = true;
            Wake();
        }
        Tarvel? chaser = Tarvel.Instance.IsAlive() ? Tarvel.Instance : null;
        // The chaser keeps chasing: a catch would end the run and leave the loss screen to measure.
        if (chaser is not null && wake) chaser.imuneTime = float.MaxValue;
        PlayerController? player = PlayerController.Instance;
        Transform? body = PlayerController.Transform;
        if (!player.IsAlive() || body is null || player!.lookTarget is not { } view) return;
        if (!ReferenceEquals(player.joystick, stick))
        {
            player.joystick = stick;
            yaw = view.localEulerAngles.y;
        }

        if (counted && chaser is not null)
        {
            Frames++;
            bool sight = !Physics.Linecast(chaser.Position, body.position, HallPass.Content.Levels.Layers.npcVisionObstacleLayer);
            if (sight) SightFrames++;
            // Chasing: heading for where it saw the player (the flag drops each time it arrives next to them).
            if (chaser.IsChasingPlayer || (sight && Flat(chaser.chasingLocation, body.position).magnitude < ChaseSlack)) ChasingFrames++;
            distanceSum += Flat(chaser.Position, body.position).magnitude;
        }

        Vector3 at = body.position;
        if (Trace && frame % 300 == 0)
            Console.WriteLine($"  frame {frame}: player ({at.x:F1}, {at.z:F1}) heading for corner {corner}, chaser {(chaser is null ? "none" : $"({chaser.Position.x:F1}, {chaser.Position.z:F1}) chasing {chaser.IsChasingPlayer}")}, wrong answers {GameplayCore.WrongCount}, time scale {Time.timeScale}, player held by {PlayerController.Instance?.BindingCharacter?.LockToTarget?.gameObject.name ?? "nobody"}, chaser held by {chaser?.LockToTarget?.gameObject.name ?? "nobody"}, waypoint {(routeIndex < waypoints.Count ? waypoints[routeIndex].ToString() : "none")} of {waypoints.Count}, stick ({stick.Horizontal:F2}, {stick.Vertical:F2})");
        Vector3 toward = Vector3.zero;
        if (mode != BenchMode.Stand) toward = Steer(at, frame);
        stick.Horizontal = 0f;
        stick.Vertical = 0f;
        float wanted = yaw + 0.7f * 60f * host.FrameTime;
        if (toward.sqrMagnitude > 1e-4f) wanted = MathF.Atan2(toward.x, toward.z) * Mathf.Rad2Deg;
        float step = TurnDegreesPerSecond * host.FrameTime;
        yaw += Mathf.Clamp(Mathf.DeltaAngle(yaw, wanted), -step, step);
        view.localRotation = Quaternion.Euler(0f, yaw, 0f);
        if (CameraController.Instance.IsAlive()) CameraController.Instance!.realRotate = new Vector3(0f, yaw, 0f);
        if (toward.sqrMagnitude > 1e-4f)
        {
            Vector3 local = Quaternion.Inverse(view.localRotation) * toward;
            stick.Horizontal = local.x;
            stick.Vertical = local.z;
        }
    }

    private static void Wake()
    {
        if (GameplayCore.Instance.IsAlive() && GameplayCore.WrongCount == 0) GameplayCore.DoWrong();
        // The radar on for the whole run, its dots following everyone.
        if (Slate.Object.FindFirstObjectByType<RadarButton>(includeInactive: true) is { } radar)
        {
            radar.duration = float.MaxValue;
            radar.TurnOnRadar();
        }
    }

    /// <summary>The flat direction toward the next waypoint, planned along the grid to the next end of the route.</summary>
    private Vector3 Steer(Vector3 at, int frame)
    {
        if (pathfinder is null) return Vector3.zero;
        if (Flat(Route[corner], at).magnitude < Reached)
        {
            corner = (corner + 1) % Route.Length;
            plannedAt = -ReplanFrames;
        }
        // Re-planned now and then: a hold, a door or a detention may have moved the player off the route.
        if (frame - plannedAt >= ReplanFrames || plannedAt < 0)
        {
            plannedAt = frame;
            routeIndex = 0;
            PathFailure failure = pathfinder.FindPath(at, Route[corner], waypoints);
            if (failure != PathFailure.None)
            {
                if (Trace) Console.WriteLine($"  frame {frame}: no path from ({at.x:F1}, {at.z:F1}) to {Route[corner]}: {failure}");
                waypoints.Clear();
            }
        }
        while (routeIndex < waypoints.Count - 1 && Flat(waypoints[routeIndex], at).magnitude < Reached) routeIndex++;
        if (routeIndex >= waypoints.Count) return Vector3.zero;
        return Flat(waypoints[routeIndex], at).normalized;
    }

    private static Vector3 Flat(Vector3 point, Vector3 at) => new(point.x - at.x, 0f, point.z - at.z);

    private sealed class SteeringStick : IJoystick
    {
        public float Horizontal { get; set; }
        public float Vertical { get; set; }
    }
}
