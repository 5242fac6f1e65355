/*
 * Checks what the player meets in the level: interactables and item takers found by rays, items
 * lying within reach, the timed stamina effect, and doors. PlayerWorld supplies a small room, a
 * player and on request a HUD; the tests place colliders or items at measured distances and
 * advance the clock past the timers of the checks. Results are read from the HUD, from the
 * player's controller and from the static lists of GameplayCore. Pickup tests depend on the order
 * in which items enter initedItemObject.
 */
using HallPass.Content.Levels;
using HallPass.Core;
using HallPass.Core.Controllers;
using HallPass.Core.Interactings;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Tests.Support;
using Slate;
using Slate.UI;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Controllers;

/// <summary>The timed checks (interaction, pickup), the stamina effect and doors.</summary>
public sealed class PlayerChecksTests
{
    /// <summary>
    /// The least an interactable can be: no icon and no effect, since the tests only ask whether
    /// the HUD offers it.
    /// </summary>
    private sealed class Button : Behaviour, IInteractable
    {
        public Sprite? InteractIcon => null;
        public void Interact(IItemInteractor? interactor) { }
    }

    /// <summary>
    /// Stands for something that accepts an item; the ray test only looks for its presence and
    /// never hands it a coin.
    /// </summary>
    private sealed class Taker : Behaviour, IItemInteractor
    {
        public ItemIdentity AcceptType => ItemIdentity.Coin;
        public bool Interact(Item item) => true;
    }

    /// <summary>An object whose collider sits <paramref name="colliderOffsetZ"/> from its origin along z.</summary>
    private static T Place<T>(string name, int layer, Vector3 origin, float colliderOffsetZ = 0f) where T : Behaviour, new()
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = origin;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0f, colliderOffsetZ);
        // The box is 0.2 deep, so its near face lies 0.1 in front of its centre. Distances
        // measured to the face have to allow for that.
        box.size = new Vector3(1f, 1f, 0.2f);
        return go.AddComponent<T>();
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_interactable_is_offered_only_when_the_eye_sees_its_object(bool shelfBetween, bool offered)
    {
        // Body at (7, 3) looking north; the button's face is 1.5 ahead, its origin 3 ahead.
        using var world = new PlayerWorld(startX: 7f, startZ: 3f);
        UIManager hud = world.AddHud();
        // The offset pulls the collider's centre to z 4.5 while the object's origin stays at 6, so
        // the ray can hit the one while the other is hidden.
        Button button = Place<Button>("button", Layers.Interactable, new Vector3(7f, 1.5f, 6f), colliderOffsetZ: -1.5f);
        if (shelfBetween)
        {
            // The shelf fills z 5.0 to 5.4, behind the button's collider but before its origin.
            // The ray still hits the button; only the line of sight to the object itself is
            // blocked, and that must be enough to withhold it.
            var shelf = new GameObject("shelf") { layer = Layers.FurnitureTall };
            shelf.transform.position = new Vector3(7f, 1.3f, 5.2f);
            shelf.AddComponent<BoxCollider>().size = new Vector3(2f, 2.6f, 0.4f);
        }
        // Long enough for the timed interaction check to run at least once after the objects were
        // placed.
        world.Host.Advance(0.1f);
        Assert.Same(offered ? button : null, hud.interactingObject);
    }

    /// <summary>A corridor 5 wide (x 1..6) and 28 long (z 1..29).</summary>
    private static string[] Corridor()
    {
        // The default room ends at z 11, too near for a target 10 units ahead of z 3, so the ray
        // test needs this longer floor plan.
        var rows = new List<string> { "#######" };
        for (int j = 0; j < 28; j++) rows.Add("#.....#");
        rows.Add("#######");
        return rows.ToArray();
    }

    /// <summary>
    /// The rows lie 0.1 to either side of each limit: 1.9 and 9.9 are reached, 2.1 and 10.1 are
    /// not.
    /// </summary>
    [Theory]
    [InlineData(1.9f, true, 9.9f, true)]
    [InlineData(2.1f, false, 10.1f, false)]
    public void The_interact_ray_reaches_two_and_the_item_interactor_ray_ten(float buttonAhead, bool buttonOffered, float takerAhead, bool takerOffered)
    {
        using var world = new PlayerWorld(Corridor(), startX: 3.5f, startZ: 3f);
        UIManager hud = world.AddHud();
        // Faces (the near sides of the colliders) at the given distances ahead of the eye at z = 3.
        Button button = Place<Button>("button", Layers.Interactable, new Vector3(3.5f, 1.5f, 3f + buttonAhead + 0.1f));
        // The taker stands straight behind the button. In the first row both are found at once, so
        // a button in front does not hide the taker from its own ray.
        Taker taker = Place<Taker>("phone", Layers.ItemInteractor, new Vector3(3.5f, 1.5f, 3f + takerAhead + 0.1f));
        world.Host.Advance(0.1f);
        Assert.Same(buttonOffered ? button : null, hud.interactingObject);
        Assert.Same(takerOffered ? taker : null, hud.itemInteractor);
    }

    private static ItemObject LyingItem(Vector3 at, ItemIdentity id)
    {
        var go = new GameObject("item " + id);
        go.transform.position = at;
        ItemObject item = go.AddComponent<ItemObject>();
        item.Item = new TestItem(id.ToString(), id);
        // The pickup check goes through this list, so an item that was not added would never be
        // found. The order of calls to this helper is the order in which items are tried.
        GameplayCore.initedItemObject.Add(item);
        return item;
    }

    [Fact]
    public void Each_pickup_check_takes_only_the_first_item_in_reach()
    {
        using var world = new PlayerWorld();
        // First in the list but four units from the others: an item out of reach is passed over
        // and does not hold up those behind it.
        ItemObject far = LyingItem(new Vector3(11f, 0.3f, 6f), ItemIdentity.Key);
        ItemObject soda = LyingItem(new Vector3(7.5f, 0.3f, 6f), ItemIdentity.Soda);
        ItemObject spray = LyingItem(new Vector3(6.5f, 0.3f, 6.3f), ItemIdentity.Spray);
        ItemObject coin = LyingItem(new Vector3(7f, 0.3f, 5.3f), ItemIdentity.Coin);

        // 0.05 s is one pickup check, so each advance may remove one item although three are in
        // reach.
        world.Host.Advance(0.05f);
        Assert.Equal([far, spray, coin], GameplayCore.initedItemObject);
        Assert.Equal(1, GameplayCore.ShortTermItemList.GetValueOrDefault(ItemIdentity.Soda));

        world.Host.Advance(0.05f);
        Assert.Equal([far, coin], GameplayCore.initedItemObject);
        // One spray gives 4 units where the soda gave 1, so the count per item is not simply the
        // number of objects picked up.
        Assert.Equal(4, GameplayCore.ShortTermItemList.GetValueOrDefault(ItemIdentity.Spray));

        world.Host.Advance(0.05f);
        Assert.Equal([far], GameplayCore.initedItemObject);
        Assert.False(soda.IsAlive() || spray.IsAlive() || coin.IsAlive(), "picked-up items leave the level");
        Assert.True(far.IsAlive());
    }

    [Fact]
    public void A_refused_item_keeps_later_items_in_reach_from_being_tried()
    {
        using var world = new PlayerWorld();
        // Five kinds fill the bag. A key would be a sixth and is refused, while another soda would
        // fit because its kind is already held.
        foreach (ItemIdentity held in new[] { ItemIdentity.Coin, ItemIdentity.Scissors, ItemIdentity.Soda, ItemIdentity.Food, ItemIdentity.Bone })
            GameplayCore.ShortTermItemList[held] = 1;
        ItemObject key = LyingItem(new Vector3(7.5f, 0.3f, 6f), ItemIdentity.Key);
        LyingItem(new Vector3(6.5f, 0.3f, 6f), ItemIdentity.Soda);
        LyingItem(new Vector3(12f, 0.3f, 6f), ItemIdentity.Coin);

        // Time for about ten checks. Each one stops at the refused key, so the soda behind it
        // stays where it is and its count remains 1.
        world.Host.Advance(0.5f);
        Assert.Equal(3, GameplayCore.initedItemObject.Count);
        Assert.Equal(1, GameplayCore.ShortTermItemList[ItemIdentity.Soda]);

        // Out of reach the key is skipped and no longer refused, which frees the way to the soda
        // with the next check.
        key.transform.position = new Vector3(2f, 0.3f, 2f);
        world.Host.Advance(0.06f);
        Assert.Equal(2, GameplayCore.ShortTermItemList[ItemIdentity.Soda]);
        Assert.True(key.IsAlive(), "a sixth kind stays in the level");
    }

    [Fact]
    public void A_stamina_effect_counts_down_in_the_text_and_ends_after_its_duration()
    {
        using var world = new PlayerWorld();
        var text = new GameObject("stamina text").AddComponent<Label>();
        world.Controller.txtStamina = text;
        Color normal = world.Controller.StaminaBarColor;
        Assert.Equal(world.Controller.staminaColor, normal);
        // Running is switched on before the effect, but without a direction key the player stands
        // still and spends nothing yet.
        world.AddHud().IsRunning = true;

        // A multiplier of 0 makes running free for 30 s. Text and bar colour must change within
        // the call, before any frame has run.
        world.Controller.ChangeStatminaMultiplier(0f, 30f);
        Assert.Equal("No consume for: 30s", text.text);
        Assert.Equal(world.Controller.staminaMultiplyingColor, world.Controller.StaminaBarColor);

        world.Host.Advance(1f);
        Assert.Equal("No consume for: 29s", text.text);

        world.Hold(KeyCode.W);
        world.Host.Advance(5f);
        // Five seconds of running would have cost 5 points, so a full bar shows that the
        // multiplier was applied.
        Assert.Equal(100f, world.Controller.Stamina);
        Assert.True(PlayerController.IsRunningCached, "running on a free bar still counts as running");
        Assert.Equal("No consume for: 24s", text.text);

        // 1 + 5 + 24.1 s make 30.1 s since the call, just past the end of the effect.
        world.Host.Advance(24.1f);
        Assert.Equal("", text.text);
        Assert.Equal(normal, world.Controller.StaminaBarColor);
        float before = world.Controller.Stamina;
        world.Host.Advance(1f);
        // W is still held and the HUD toggle is still on, so the normal cost of 1 point a second
        // must be back.
        Assert.Equal(before - 1f, world.Controller.Stamina, 2);
        Assert.Equal("", text.text);
    }

    [Fact]
    public void A_second_effect_replaces_the_first_and_counts_from_its_own_call()
    {
        using var world = new PlayerWorld();
        var text = new GameObject("stamina text").AddComponent<Label>();
        world.Controller.txtStamina = text;
        world.Controller.ChangeStatminaMultiplier(0f, 30f);
        world.Host.Advance(10f);
        // The first effect has 20 s left at this moment. The text must show the new 5 s, neither
        // the old remainder nor the sum.
        world.Controller.ChangeStatminaMultiplier(0.5f, 5f);
        Assert.Equal("No consume for: 5s", text.text);
        world.Host.Advance(2f);
        Assert.Equal("No consume for: 3s", text.text);
        // 5.1 s after the second call the effect is over, though the first would have run on until
        // 30 s.
        world.Host.Advance(3.1f);
        Assert.Equal("", text.text);
        Assert.Equal(world.Controller.staminaColor, world.Controller.StaminaBarColor);
        // The first effect's end (at 30 s) must not clear anything later on.
        world.Controller.ChangeStatminaMultiplier(0f, 100f);
        // The clock now goes from 15.1 s to 35.1 s and so crosses the first effect's end. A
        // leftover timer would clear the text; 100 - 20 = 80 shows that none did.
        world.Host.Advance(20f);
        Assert.Equal("No consume for: 80s", text.text);
    }

    /// <summary>
    /// The two rows together rule out other roundings: always up would show 3 for 2.5, and cutting
    /// off would show 3 for 3.5.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    public void The_countdown_rounds_halves_to_even(float duration, int shown)
    {
        using var world = new PlayerWorld();
        var text = new GameObject("stamina text").AddComponent<Label>();
        world.Controller.txtStamina = text;
        world.Controller.ChangeStatminaMultiplier(0f, duration);
        Assert.Equal($"No consume for: {shown}s", text.text);
    }

    [Fact]
    public void Walking_into_a_door_stops_the_body_opens_the_door_and_stalls_the_player_briefly()
    {
        // A wall across the room at z = 8 with a doorway at x 6..8.
        string[] grid = (string[])PlayerWorld.Room.Clone();
        // The grid was cloned first, as Room is shared by other tests. Row 0 is the north wall at
        // z 11 to 12, so row 3 covers z 8 to 9, and the two D cells are x 6 to 8.
        grid[3] = "######DD######";
        using var world = new PlayerWorld(grid, startX: 7f, startZ: 4f, placements: "door D1 7 8.5 kind=normal facing=ns width=2");
        var door = new GameObject("door D1").AddComponent<Door>();
        var hitbox = new GameObject("hitbox") { layer = Layers.DoorHitbox };
        hitbox.transform.SetParent(door.transform);
        // Centred in the wall row; with a depth of 0.2 its near face is at z 8.4, the line the
        // body must not come close to while the door is shut.
        hitbox.transform.position = new Vector3(7f, 1.5f, 8.5f);
        hitbox.AddComponent<BoxCollider>().size = new Vector3(2f, 3f, 0.2f);
        door.doorHitbox = hitbox;

        world.Hold(KeyCode.W);
        // Counts the frames at rest after the one in which the door opens. That frame is checked
        // on its own and not counted, so 4 is accepted as well as 5.
        int stalledFrames = 0;
        bool opened = false;
        // Ends beyond the wall row at z 9.5, or after 100 frames if the player never gets through.
        for (int f = 0; f < 100 && world.Position.z < 9.5f; f++)
        {
            world.Host.Step();
            if (!opened && door.IsOpening)
            {
                opened = true;
                Assert.Equal(Vector3.zero, world.Rb.velocity);
                Assert.True(world.Position.z < 8.4f - 0.5f, $"the body reached {world.Position.z} before the door opened");
                // With the hitbox off, nothing is left in the doorway to stop the body when the
                // stall ends.
                Assert.False(hitbox.activeSelf);
            }
            else if (opened && world.Rb.velocity == Vector3.zero) stalledFrames++;
        }
        Assert.True(opened, "the door was never asked to open");
        Assert.InRange(stalledFrames, 4, 5); // 0.1 s at 0.02 s a frame
        Assert.True(world.Position.z >= 9.5f, $"the player did not walk through the open door: {world.Position}");
    }

    [Fact]
    public void A_door_does_not_open_during_detention()
    {
        using var world = new PlayerWorld();
        var door = new GameObject("door").AddComponent<Door>();
        // Any time left in detention refuses the door. The value is static, so the same door can
        // be tried again once it is 0.
        GameplayCore.LeftDetentionTime = 3;
        Assert.False(door.TryOpenDoor(world.Body.gameObject));
        GameplayCore.LeftDetentionTime = 0;
        Assert.True(door.TryOpenDoor(world.Body.gameObject));
        Assert.False(door.TryOpenDoor(world.Body.gameObject), "an open door does not open again");
    }
}
