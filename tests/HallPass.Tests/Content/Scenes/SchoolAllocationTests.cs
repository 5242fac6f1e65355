using HallPass.Content;
using HallPass.Core;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Tests.Support;
using Slate;

namespace HallPass.Tests.Content.Scenes;

/// <summary>
/// The frame loop's garbage budget in the real school: with the whole cast awake and the chaser after the
/// player, a steady frame allocates nothing on the main thread. Pools (routines, timers, tweens, path
/// results) fill during the warm-up; after it, any allocation is a regression, named in the failure by
/// the callback that made it.
/// </summary>
public sealed class SchoolAllocationTests : IDisposable
{
    private const int WarmupFrames = 900;
    private const int MeasuredFrames = 900;

    private readonly GameTest game = new();
    private readonly Stick stick = new();

    public SchoolAllocationTests()
    {
        IntroducePopup.ScriptedRunSkips = IntroducePopup.AllThings;
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(60);
        // The wheelchair's hug and the jump rope hold the player, and the spitter's gum covers the view:
        // events (with their analytics line and first introduction), not steady frames; the benchmark counts
        // them. They sit this one out.
        Slate.Object.FindFirstObjectByType<FirstPrize>()?.gameObject.SetActive(false);
        Slate.Object.FindFirstObjectByType<Bean>()?.gameObject.SetActive(false);
        Slate.Object.FindFirstObjectByType<Playtime>()?.gameObject.SetActive(false);
    }

    public void Dispose() => game.Dispose();

    private sealed class Stick : IJoystick
    {
        public float Horizontal { get; set; }
        public float Vertical { get; set; }
    }

    private sealed class Tally : IAllocationProbe
    {
        public readonly List<string> lines = new();
        public void Record(string phase, Type who, long bytes) => lines.Add($"{bytes} B in {phase} of {who.FullName}");
    }

    [Fact]
    public void A_hunted_school_allocates_nothing_frame_after_frame_with_the_whole_cast_awake()
    {
        GameplayCore.DoWrong();
        Tarvel chaser = Tarvel.Instance!;
        chaser.imuneTime = float.MaxValue; // it chases and reaches the player, but the run goes on
        Character body = PlayerController.Player!;
        PlayerController.Instance!.joystick = stick;
        // The cross hall west of the head's room, walked to and fro; the chaser comes down it from the west.
        body.rb!.position = new Vector3(24f, Character.StandingHeight, 25f);
        body.transform.position = body.rb.position;
        chaser.transform.position = new Vector3(8f, chaser.transform.position.y, 25f);

        bool east = false;
        int chasing = 0;
        void Drive()
        {
            float x = body.transform.position.x;
            if (x < 15f) east = true;
            else if (x > 27f) east = false;
            CameraController rig = CameraController.Instance!;
            float yaw = east ? 90f : 270f;
            rig.Target.localRotation = Quaternion.Euler(0f, yaw, 0f);
            rig.realRotate = new Vector3(0f, yaw, 0f);
            stick.Vertical = 1f;
        }

        for (int f = 0; f < WarmupFrames; f++) { Drive(); game.Host.Step(); }

        var tally = new Tally();
        game.Host.Engine.AllocationProbe = tally;
        long allocated = 0;
        var allocating = new List<string>();
        for (int f = 0; f < MeasuredFrames; f++)
        {
            Drive();
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (bytes > 0 && allocating.Count < 10) allocating.Add($"frame {f}: {bytes} B");
            Vector3 toPlayer = chaser.chasingLocation - body.transform.position;
            if (chaser.IsChasingPlayer || new Vector3(toPlayer.x, 0f, toPlayer.z).magnitude < 3f) chasing++;
        }
        game.Host.Engine.AllocationProbe = null;

        Assert.True(GameplayCore.WrongCount >= 1 && GameplayCore.Instance!.otherCharacterContainer!.activeSelf, "the cast is not awake");
        Assert.True(chasing > MeasuredFrames / 3, $"the chaser chased the player in only {chasing} of {MeasuredFrames} frames");
        Assert.True(allocated == 0,
            $"{allocated} B allocated in {MeasuredFrames} steady frames ({string.Join(", ", allocating)}): {string.Join("; ", tally.lines.Take(12))}");
    }
}
