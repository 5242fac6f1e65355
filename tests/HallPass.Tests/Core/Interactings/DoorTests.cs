/*
 * Drives one Door at a time, or two in the detention test, through direct TryOpenDoor calls or by
 * putting a body into its trigger, and follows its state over stepped time. An opening clears the
 * hitbox, swings the leaf, and closes by itself after about 5 seconds; a body still in the trigger
 * then opens it again. Who opens matters: only the player gets hints and raises
 * OnDoorOpenByPlayer, and a spray mutes one player opening. Sounds are counted per clip on the
 * door's audio source.
 */
using HallPass.Content.Doors;
using HallPass.Content.Levels;
using HallPass.Core;
using HallPass.Core.Interactings;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Tests.Support;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Interactings;

public class DoorTests
{
    private static readonly Item Spray = new TestItem("Spray", ItemIdentity.Spray);

    /// <summary>A 4-wide door at the origin, passed along z, with clips that can be counted.</summary>
    private static Door NewDoor(WorldKit kit)
    {
        // Both clips are made for this door, so the counts below can tell opening from closing.
        var sounds = new DoorSounds(WorldKit.Clip("open"), WorldKit.Clip("close"));
        Door door = Object.Instantiate(DoorBuilder.DoorTemplate("Door", 4f, 3f, 1f, sounds));
        kit.Step();
        return door;
    }

    /// <summary>
    /// Counts how often the opening clip was played on this door's source; a muted opening leaves
    /// the count unchanged.
    /// </summary>
    private static int Opens(Door door) => WorldKit.OneShots(door.audioSource!, door.openClip!);
    private static int Closes(Door door) => WorldKit.OneShots(door.audioSource!, door.closeClip!);

    [Fact]
    public void A_locked_door_refuses_everyone_and_hints_only_the_player_until_2s_after_the_last_push()
    {
        using var kit = new WorldKit();
        Door door = NewDoor(kit);
        door.isLocked = true;
        // Placed far away so that its trigger contact plays no part and only the direct calls
        // count.
        GameObject npc = kit.NewBody("Npc", GameObject.DefaultTag, Layers.NpcBody, WorldKit.Far);

        Assert.False(door.TryOpenDoor(npc));
        Assert.Null(kit.HintOf(door));

        Assert.False(door.TryOpenDoor(kit.Player));
        Assert.Equal(Door.LockedHint, kit.HintOf(door));
        kit.StepSeconds(1.5f);
        Assert.False(door.TryOpenDoor(kit.Player));
        // The pushes came at 0 s and 1.5 s. Now, at 2.5 s, the first push's 2 seconds are over but
        // the second's run until 3.5 s, so the hint has to stay. The next wait ends at 3.6 s,
        // after which it must be gone.
        kit.StepSeconds(1f);
        Assert.True(kit.HintOf(door) is not null, "the first push's removal took down the hint while the player still pushed");
        kit.StepSeconds(1.1f);
        Assert.Null(kit.HintOf(door));

        Assert.False(door.IsOpening);
        Assert.True(door.doorHitbox!.activeSelf, "a refused door must keep blocking the doorway");
        Assert.Null(door.lastOpenBy);
    }

    [Fact]
    public void Detention_refuses_every_opener_and_locked_doors_still_hint()
    {
        using var kit = new WorldKit();
        Door door = NewDoor(kit);
        Door locked = NewDoor(kit);
        locked.isLocked = true;
        GameObject npc = kit.NewBody("Npc", GameObject.DefaultTag, Layers.NpcBody, WorldKit.Far);
        var heard = new SignalLog().Watch(SignalHub.OnDoorOpenByPlayer, "door");

        kit.Level.Core.StarDetensionTime();
        Assert.False(door.TryOpenDoor(kit.Player));
        Assert.False(door.TryOpenDoor(npc));
        // The locked door is refused like the others but still shows its hint, so detention must
        // not skip the locked check.
        Assert.False(locked.TryOpenDoor(kit.Player));
        Assert.Equal(Door.LockedHint, kit.HintOf(locked));
        Assert.False(door.IsOpening);
        Assert.Equal(0, heard.Count("door"));

        // Ends the detention. The earlier refusals raised no signal, so the one counted below
        // belongs to this opening.
        GameplayCore.LeftDetentionTime = 0;
        Assert.True(door.TryOpenDoor(kit.Player));
        Assert.Equal(1, heard.Count("door"));
    }

    [Fact]
    public void A_body_in_the_trigger_opens_the_door_which_closes_after_the_delay_and_reopens_on_the_next_step()
    {
        using var kit = new WorldKit();
        Door door = NewDoor(kit);
        GameObject npc = kit.NewBody("Npc", GameObject.DefaultTag, Layers.NpcBody, WorldKit.Far);
        kit.Step();
        // The leaf is the key of the first pair and its target angle the value;
        // closeDoorEulerAngle is used the same way below.
        Transform leaf = door.openDoorEulerAngle[0].Key;

        // 1.5 m in front of the 1 m deep doorway: inside the trigger, short of the hitbox.
        npc.transform.position = new Vector3(0f, 0f, -1.6f);
        Assert.True(kit.Game.Host.StepUntil(() => door.IsOpening, 10), "the trigger volume never opened the door");
        // Base for the timing checks: still open at 4.9 s, closed between 5 and 5.05 s.
        float openedAt = Time.time;
        Assert.Same(npc, door.lastOpenBy);
        Assert.False(door.doorHitbox!.activeSelf);
        Assert.Equal(1, Opens(door));

        kit.StepSeconds(0.6f);
        Assert.True(Quaternion.Euler(door.openDoorEulerAngle[0].Value) == leaf.localRotation, "the leaf did not swing open");

        // Staying inside pushes every step, but an open door cannot be opened again to stretch its time.
        kit.Game.Host.StepUntil(() => Time.time >= openedAt + 4.9f);
        Assert.True(door.IsOpening);
        Assert.Equal((1, 0), (Opens(door), Closes(door)));

        // Waits for the closing sound rather than for IsOpening, since the body in the trigger
        // reopens the door almost at once and the closed state could be missed. The small margin
        // below 5 allows for float rounding.
        kit.Game.Host.StepUntil(() => Closes(door) == 1, 30);
        Assert.InRange(Time.time - openedAt, 5f - 0.001f, 5.05f);
        kit.Step(3);
        Assert.True(door.IsOpening, "a door closing on a body inside its trigger must open again");
        Assert.Equal(2, Opens(door));

        // Once the doorway is clear the next close holds.
        npc.transform.position = WorldKit.Far;
        // The reopened door needs its own 5 seconds before it closes, so 5.5 covers that and the
        // swing.
        kit.StepSeconds(5.5f);
        Assert.False(door.IsOpening);
        Assert.True(door.doorHitbox.activeSelf);
        Assert.Equal((2, 2), (Opens(door), Closes(door)));
        Assert.True(Quaternion.Euler(door.closeDoorEulerAngle[0].Value) == leaf.localRotation, "the leaf did not swing shut");
    }

    [Fact]
    public void The_player_in_the_trigger_is_heard_on_every_reopening()
    {
        using var kit = new WorldKit();
        Door door = NewDoor(kit);
        var heard = new SignalLog().Watch(SignalHub.OnDoorOpenByPlayer, "door");

        // Puts the player in the trigger. The 5.5 seconds cover the first opening, the close at
        // about 5 s and one reopening, hence two signals.
        kit.Player.transform.position = new Vector3(0.5f, 0f, 1.6f);
        kit.StepSeconds(5.5f);

        Assert.True(door.IsOpening);
        Assert.Same(kit.Player, door.lastOpenBy);
        Assert.Equal(2, heard.Count("door"));
    }

    [Fact]
    public void A_spray_silences_the_players_next_opening_only()
    {
        using var kit = new WorldKit();
        Door door = NewDoor(kit);
        GameObject npc = kit.NewBody("Npc", GameObject.DefaultTag, Layers.NpcBody, WorldKit.Far);
        var heard = new SignalLog().Watch(SignalHub.OnDoorOpenByPlayer, "door");

        Assert.Equal(ItemIdentity.Spray, door.AcceptType);
        Assert.True(door.Interact(Spray));
        Assert.False(door.Interact(Spray), "a sprayed door takes no second spray");

        // A character's opening neither uses up the spray nor makes a sound.
        Assert.True(door.TryOpenDoor(npc));
        // Runs past the 5-second close. Neither the character's opening nor the closing after it
        // makes a sound, and the spray is still on the door.
        kit.StepSeconds(5.2f);
        Assert.False(door.IsOpening);
        Assert.Equal((0, 0), (Opens(door), Closes(door)));

        // This opening uses up the spray: no signal and no opening clip. The closing that follows
        // is heard again, so the spray covers the opening only.
        Assert.True(door.TryOpenDoor(kit.Player));
        Assert.Equal(0, heard.Count("door"));
        Assert.Equal(0, Opens(door));
        kit.StepSeconds(5.2f);
        Assert.Equal(1, Closes(door));

        Assert.True(door.TryOpenDoor(kit.Player));
        Assert.Equal(1, heard.Count("door"));
        Assert.Equal(1, Opens(door));
        Assert.True(door.Interact(Spray), "the spray was used up, so the door takes a new one");
    }

    [Fact]
    public void A_destroyed_door_leaves_no_close_pending()
    {
        using var kit = new WorldKit();
        Door door = NewDoor(kit);
        // Fetched before the door is destroyed, so the leaf can still be checked for a running
        // tween afterwards.
        Transform leaf = door.openDoorEulerAngle[0].Key;
        Assert.True(door.TryOpenDoor(kit.Player));

        Object.Destroy(door.gameObject);
        // Six seconds go past the moment the door would have closed, so a close left pending would
        // have run by now and could show up as a tween or an error line.
        kit.StepSeconds(6f);

        Assert.False(Slate.Tweening.Tweens.IsTweening(leaf));
        Assert.DoesNotContain(kit.Game.Host.Log.Lines, l => l.Level == Slate.LogLevel.Error);
    }
}
