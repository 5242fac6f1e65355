/*
 * Places single barriers in a WorldKit world, moves the player and steps time, then checks which
 * hint is shown and whether the barrier still exists or is active. The note barrier goes for good
 * with the first notebook, the detention barrier is switched on and off with each detention, and
 * the stuck door only hints. Hints follow the player's position after some stepped time, so each
 * move is followed by StepSeconds before the check.
 */
using HallPass.Content.Doors;
using HallPass.Core.Interactings;
using HallPass.Core.Managers;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Interactings;

public class BarrierTests
{
    [Fact]
    public void The_note_barrier_hints_in_range_ignores_the_run_start_and_goes_with_the_first_notebook()
    {
        using var kit = new WorldKit();
        LockedByNoteDoor barrier = Object.Instantiate(DoorBuilder.NoteBarrierTemplate("Barrier", 4f, 3f));
        kit.Step();

        // sqr distance 16: in range; 25: out.
        kit.Player.transform.position = new Vector3(0f, 0f, 4f);
        kit.StepSeconds(0.25f);
        Assert.Equal(LockedByNoteDoor.Hint, kit.HintOf(barrier));
        kit.Player.transform.position = new Vector3(0f, 0f, 5f);
        kit.StepSeconds(0.25f);
        Assert.Null(kit.HintOf(barrier));

        // Back in range, so a hint is showing when the notebook is collected and its removal can
        // be seen.
        kit.Player.transform.position = new Vector3(0f, 0f, 1f);
        kit.StepSeconds(0.25f);
        GameplayCore.Clear();
        kit.Step();
        Assert.True(barrier.IsAlive(), "the count-0 signal of a run reset removed the barrier");

        GameplayCore.CollectNotebook();
        // The hint goes within the collecting call, while the object itself is gone only after the
        // next step.
        Assert.Null(kit.HintOf(barrier));
        kit.Step();
        Assert.False(barrier.IsAlive());
        kit.StepSeconds(0.5f);
        Assert.Empty(kit.Hints);
    }

    [Fact]
    public void The_detention_barrier_stands_only_during_detention()
    {
        using var kit = new WorldKit(configure: _ =>
        {
            // Made while the world is being set up, so the barrier already exists when the run
            // start resets detention.
            LockInDetentionTimeDoor made = Object.Instantiate(DoorBuilder.DetentionBarrierTemplate("Office barrier", 4f, 3f));
            made.transform.position = new Vector3(0f, 0f, 3f);
        });
        // The barrier may already be hidden by now, so the search has to include inactive objects.
        LockInDetentionTimeDoor barrier = Object.FindFirstObjectByType<LockInDetentionTimeDoor>(includeInactive: true)!;
        kit.Step(2);
        Assert.False(barrier.gameObject.activeSelf, "the run start's detention reset must hide the barrier");

        kit.Player.transform.position = Vector3.zero;
        kit.Level.Core.StarDetensionTime();
        Assert.True(barrier.gameObject.activeSelf);
        kit.StepSeconds(0.35f);
        Assert.Equal(barrier.text, kit.HintOf(barrier));

        // Setting the time to 0 ends the detention at once: barrier and hint are gone without a
        // step in between.
        GameplayCore.LeftDetentionTime = 0;
        Assert.False(barrier.gameObject.activeSelf);
        Assert.Null(kit.HintOf(barrier));
        kit.StepSeconds(2f);
        Assert.Null(kit.HintOf(barrier));

        // The barrier is inactive at this point, so it has to keep hearing detention signals while
        // hidden.
        kit.Level.Core.StarDetensionTime();
        Assert.True(barrier.gameObject.activeSelf, "the next detention must bring the barrier back");
    }

    /// <summary>
    /// The two distances lie on either side of the limit; squared they are 7.84 and 8.41.
    /// </summary>
    [Theory]
    [InlineData(2.8f, true)]
    [InlineData(2.9f, false)]
    public void A_stuck_door_says_so_within_its_range(float distance, bool hinted)
    {
        using var kit = new WorldKit();
        StuckedDoor stuck = Object.Instantiate(DoorBuilder.StuckDoorTemplate("Stuck", 4f, 3f, 1f));
        kit.Player.transform.position = new Vector3(0f, 0f, distance);
        kit.StepSeconds(0.25f);

        Assert.Equal(hinted ? stuck.state : null, kit.HintOf(stuck));
    }
}
