/*
 * Drives the player through the real school map on a headless host by holding keys and stepping
 * frames, then checks the body's position against the level's plan and map. The constructor clears
 * the process-wide game state, creates the host, loads the school and steps once, and xUnit builds
 * a new instance for each test, so no test inherits another's position or held keys. Dispose
 * closes the host before it clears that state again.
 */
using HallPass.Content.Levels;
using HallPass.Core;
using Slate;
using Slate.Testing;

namespace HallPass.Tests.Core.Controllers;

/// <summary>The player in the real school, headless.</summary>
public sealed class SchoolWalkTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly LoadedLevel school;

    public SchoolWalkTests()
    {
        PlayerWorld.ResetProcessState();
        host = GameIdentity.CreateHeadlessHost();
        school = LevelLoader.LoadFile("school");
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        PlayerWorld.ResetProcessState();
    }

    private Vector3 Position => school.Player.transform.position;

    /// <summary>The solid box whose footprint holds the point, if any.</summary>
    private LevelBox? SolidAt(Vector3 p) =>
        school.Plan.StaticObstacles.FirstOrDefault(b => p.x > b.MinX && p.x < b.MaxX && p.z > b.MinZ && p.z < b.MaxZ);

    [Fact]
    public void Walking_forward_for_two_seconds_moves_the_player_and_never_through_a_wall()
    {
        Vector3 start = Position;
        host.Input.Press(KeyCode.W);
        Vector3 previous = start;
        // The test counts 120 frames as two seconds, so a frame is 1/60 s, and the minimum of 5
        // units below asks for an average above 2.5 units a second.
        for (int frame = 0; frame < 120; frame++)
        {
            host.Step();
            Vector3 p = Position;
            Assert.Null(SolidAt(p));
            // SolidAt looks only at the body's centre; the clearance must also exceed the radius,
            // so the body's edge stays out of walls too.
            Assert.True(school.Plan.ClearanceAt(p.x, p.z) > LevelLoader.PlayerRadius, $"frame {frame}: the body at {p} is inside its clearance");
            Assert.True((p - previous).magnitude < 0.5f, $"frame {frame}: the body jumped from {previous} to {p}");
            Assert.Equal(Character.StandingHeight, p.y);
            previous = p;
        }
        float walked = (Position - start).magnitude;
        Assert.True(walked > 5f, $"two seconds of walking moved the player only {walked} from {start} to {Position}");
    }

    [Fact]
    public void Running_the_hall_ring_for_a_while_keeps_the_player_inside_the_school()
    {
        // Hold forward and turn the view a little every frame: the player sweeps along walls, into
        // corners and through doorways.
        host.Input.Press(KeyCode.W);
        host.Input.Press(KeyCode.LeftShift);
        for (int frame = 0; frame < 1200; frame++)
        {
            school.Controller.lookTarget!.localRotation = Quaternion.Euler(0f, frame * 0.7f, 0f);
            host.Step();
            Vector3 p = Position;
            Assert.Null(SolidAt(p));
            (int i, int j) = school.Map.WorldToCell(p);
            // A body that slipped outside would stand in no solid box, so the cell kind is checked
            // as well.
            Assert.True(school.Map.KindAt(i, j) is CellKind.Floor or CellKind.Doorway, $"frame {frame}: the body at {p} stands on {school.Map.KindAt(i, j)}");
        }
    }

    [Fact]
    public void Walking_the_player_allocates_nothing_per_frame()
    {
        host.Input.Press(KeyCode.W);
        // These frames come before the count so that first-use allocations are not charged to
        // walking.
        host.Step(120);
        // The quietest of three windows counts: steady-state garbage shows in every one, a one-off runtime
        // re-compilation on a busy machine in one only.
        long allocated = long.MaxValue;
        // The count runs on through the windows, so the view keeps turning instead of jumping back
        // to 0 degrees when a window begins.
        int frame = 0;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++, frame++)
            {
                school.Controller.lookTarget!.localRotation = Quaternion.Euler(0f, frame * 1.5f, 0f);
                host.Step();
            }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(allocated == 0, $"100 frames of walking allocated {allocated} bytes");
    }
}
