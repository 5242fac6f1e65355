/*
 * Builds a small map from text, places its doors and its key lock in a bare test world, and checks
 * how the lock shows its hint, takes the key and frees its door. Build does the placing and hands
 * back the locked door with its lock; the tests then move the kit's player about and call Interact
 * directly. The last test feeds the builder bad lock lines and expects it to refuse them.
 */
using HallPass.Content.Doors;
using HallPass.Content.Hud;
using HallPass.Content.Props;
using HallPass.Content.Levels;
using HallPass.Core;
using HallPass.Core.Interactings;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Npc.ItemInteractors;
using HallPass.Tests.Core.Interactings;
using HallPass.Tests.Support;
using Slate;

namespace HallPass.Tests.Core.Npc;

/// <summary>
/// The grid's bottom row starts at z 0 and cells are one unit wide, so the wall with the doorways
/// spans z 4 to 5. Vault's two doorway cells cover x 3 to 5, which puts the door's centre at (4,
/// 4.5); the lock at (6, 4) sits on the wall's south face, towards the corridor.
/// </summary>
public class LockedDoorTests
{
    private static readonly Item Key = new TestItem("Key", ItemIdentity.Key);

    // A corridor in the south, a room behind a locked door in the north; the lock hangs east of the door.
    private static LevelMap Map(string lockLine = "prop Lock 6 4 type=KeyLock yaw=180 door=Vault") => LevelMapParser.Parse($"""
        [map]
        name Vault
        cell 1
        origin 0 0
        size 8 8
        doorHeight 3
        [legend]
        ' ' void
        # wall
        . floor
        D doorway
        [grid]
        ########
        #......#
        #......#
        #D#DD###
        #......#
        #......#
        #......#
        ########
        [placements]
        start 4 2
        door Vault 4 4.5 kind=locked facing=ns width=2
        door Spare 1.5 4.5 kind=normal facing=ns width=1
        {lockLine}
        """, "vault.map");

    /// <summary>
    /// The doors come first, because the lock is tied to its door through the dictionary of placed
    /// doors. Single fails unless the map yields exactly one lock, and the step lets the new
    /// objects start.
    /// </summary>
    private static (Door door, LockedDoor keyLock) Build(WorldKit kit)
    {
        LevelMap map = Map();
        IReadOnlyDictionary<string, PlacedDoor> doors = DoorBuilder.PlaceAll(map, new GameObject("Doors").transform);
        LockedDoor keyLock = KeyLockBuilder.PlaceAll(map, doors).Single();
        kit.Step();
        return (doors["Vault"].Door!, keyLock);
    }

    [Fact]
    public void The_lock_hangs_beside_its_door_takes_only_the_key_and_hints_while_the_player_stands_before_it()
    {
        using var kit = new WorldKit();
        (Door door, LockedDoor keyLock) = Build(kit);
        Assert.Same(door, keyLock.door);
        Assert.Equal(ItemIdentity.Key, keyLock.AcceptType);
        Assert.Equal(Layers.Trigger, keyLock.gameObject.layer);
        Assert.True(keyLock.GetComponent<BoxCollider>()!.isTrigger);

        // The eye's level ray from the corridor finds the plate on the item-interactor layer.
        Assert.True(Physics.Raycast(new Vector3(6f, 1.5f, 2f), Vector3.forward, out RaycastHit hit, 10f, Layers.itemInteractorLayer));
        // The ray meets a relay and not the lock itself, so the lock is reached through the
        // relay's target; any other interactor gives null and fails.
        Assert.Same(keyLock, hit.collider!.GetComponent<IItemInteractor>() is InteractorRelay relay ? relay.target : null);

        // Before the lock or before the door: the hint; back in the corridor's far corner: gone.
        foreach (Vector3 spot in new[] { new Vector3(6f, 0f, 2.5f), new Vector3(4f, 0f, 3f) })
        {
            kit.Player.transform.position = spot;
            kit.Step(2);
            Assert.Equal(LockedDoor.DefaultText, kit.HintOf(keyLock));
            // Leaving between the two spots matters: otherwise the hint from the first could pass
            // for the hint of the second.
            kit.Player.transform.position = new Vector3(1.2f, 0f, 1.2f);
            kit.Step(2);
            Assert.Null(kit.HintOf(keyLock));
        }
    }

    [Fact]
    public void The_key_unlocks_and_opens_the_door_as_the_players_opening_and_the_lock_leaves_no_hint()
    {
        using var kit = new WorldKit();
        (Door door, LockedDoor keyLock) = Build(kit);
        kit.Player.transform.position = new Vector3(6f, 0f, 2.5f);
        kit.Step(2);
        // The watch must be in place before the key is used, since the door opens within that
        // call.
        var heard = new SignalLog().Watch(SignalHub.OnDoorOpenByPlayer, "door");

        Assert.True(keyLock.Interact(Key));

        Assert.False(door.isLocked);
        Assert.True(door.IsOpening);
        Assert.Same(kit.Player, door.lastOpenBy);
        Assert.Equal(1, heard.Count("door"));
        // The player still stands before the lock, so the hint went because of the key and not
        // through walking away. The lock object itself is only required to be gone some steps
        // later.
        Assert.Empty(kit.Hints);
        kit.Step(3);
        Assert.False(keyLock.IsAlive());
        Assert.Empty(kit.Hints);
    }

    [Fact]
    public void A_key_used_in_detention_unlocks_the_door_which_opens_only_when_pushed_after_it()
    {
        using var kit = new WorldKit();
        (Door door, LockedDoor keyLock) = Build(kit);
        // Detention starts before the key is used, so the lock has to free the door without
        // opening it.
        kit.Level.Core.StarDetensionTime();

        Assert.True(keyLock.Interact(Key));
        kit.Step();
        Assert.False(door.isLocked);
        Assert.False(door.IsOpening, "no door opens in detention");
        // The lock is used up even though the door stayed shut, so the later opening cannot come
        // from a second use of the key.
        Assert.False(keyLock.IsAlive());

        // Ends the detention at once instead of waiting it out; the player is then put one unit
        // south of the door's centre.
        GameplayCore.LeftDetentionTime = 0;
        kit.Player.transform.position = new Vector3(4f, 0f, 3.5f);
        kit.Step(2);
        Assert.True(door.IsOpening, "pushing into the unlocked door after detention opens it");
    }

    /// <summary>
    /// The three refusals: no door named, a door that exists but is of the normal kind, and a name
    /// the map does not have.
    /// </summary>
    [Theory]
    [InlineData("prop Lock 6 4 type=KeyLock yaw=180")]
    [InlineData("prop Lock 6 4 type=KeyLock yaw=180 door=Spare")]
    [InlineData("prop Lock 6 4 type=KeyLock yaw=180 door=Nowhere")]
    public void A_lock_must_name_a_locked_door_of_its_map(string lockLine)
    {
        using var game = new GameTest();
        LevelMap map = Map(lockLine);
        var error = Assert.Throws<LevelMapException>(() => KeyLockBuilder.PlaceAll(map, DoorBuilder.PlaceAll(map, new GameObject("Doors").transform)));
        // The doors are placed inside the same checked call, so the message has to name the lock
        // to show that the refusal was about it.
        Assert.Contains("key-lock Lock", error.Message);
    }
}
