/*
 * Plays the bully's corridor rules through the loaded school scene rather than calling his logic
 * directly. A test loads the school, stands the player somewhere with a chosen view, feeds key
 * presses and steps the host at 60 steps to the second, then reads where the bully stands and
 * whether he blocks. Items pass to him by the player's own route: looted, selected with the first
 * number key, and given with E while he is in the crosshair. The order matters, since a hand-over
 * needs the item in the list and the view already turned on him.
 */
using HallPass.Configs;
using HallPass.Content;
using HallPass.Core;
using HallPass.Content.Characters;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Tests.Support;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Npc;

/// <summary>The bully in the school's cross corridors, met as a player meets him.</summary>
public sealed class BullyTests : IDisposable
{
    private static readonly Vector3 West = new(10f, 0f, 25f), East = new(70f, 0f, 25f);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test runs in its own game
    /// and Dispose ends it.
    /// </summary>
    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Casting -1 sets every bit of the skip mask, so no introduction opens unless a test asks for
    /// them. The steps after loading come before the singletons and the bully are looked up,
    /// because the lookups assume they exist.
    /// </summary>
    private Bully LoadSchool(bool introductions = false)
    {
        // Other pests would open their introductions (the game stops under them) while these tests wait.
        if (!introductions) IntroducePopup.ScriptedRunSkips = (Things)(-1);
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        // The nerd would stand in the player's face: send him to the far side of the school.
        Nerd.Instance!.transform.position = new Vector3(40f, 0.1f, 50f);
        Nerd.Instance.Speed = 0f;
        return Object.FindFirstObjectByType<Bully>()!;
    }

    /// <summary>
    /// The view is turned on the camera rig, not on the player's body. Yaw runs from +z towards +x,
    /// so 0 looks north, 90 east and 270 west. The two steps let the new position and view take
    /// effect before a test acts on them.
    /// </summary>
    private void StandAt(float x, float z, float yaw)
    {
        PlayerController.Player!.rb!.position = new Vector3(x, Character.StandingHeight, z);
        CameraController rig = CameraController.Instance!;
        rig.Target.localRotation = Quaternion.Euler(0f, yaw, 0f);
        rig.ResetRotateDelta();
        game.Host.Step(2);
    }

    /// <summary>
    /// The step after the release lets the game see the key up, so a second tap of the same key
    /// counts as a new press.
    /// </summary>
    private void Tap(KeyCode key)
    {
        game.Host.Input.Press(key);
        game.Host.Step();
        game.Host.Input.Release(key);
        game.Host.Step();
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.x - b.x, a.z - b.z).magnitude;

    private static Item Give(ItemIdentity id)
    {
        Item item = ItemDefine.Instance!.GetItem(id)!;
        Assert.True(GameplayCore.LootItem(item));
        return item;
    }

    /// <summary>
    /// A missing entry counts as zero, so a used-up item reads the same whether its entry is
    /// removed or left at 0.
    /// </summary>
    private int Count(ItemIdentity id) => GameplayCore.ShortTermItemList.TryGetValue(id, out int n) ? n : 0;

    /// <summary>Chooses the only held item and, with him in the crosshair, hands it over with E.</summary>
    private void HandOver()
    {
        Tap(KeyCode.Alpha1);
        Assert.True(UIManager.Instance!.itemInteractor is InteractorRelay { target: Bully }, "he is not in the crosshair");
        Tap(KeyCode.E);
    }

    [Fact]
    public void He_blocks_the_west_corridor_until_handed_a_coin_then_leaves_it_open_for_ten_seconds()
    {
        Bully bully = LoadSchool();
        Assert.True(bully.gameObject.activeInHierarchy, "he stands outside the container, from the start");
        Assert.Equal(West.x, bully.transform.position.x, 2);
        Assert.True(bully.gameObject.GetComponentsInChildren<MeshRenderer>().Length <= 6, "a figure of few draws");

        // Walking east along the corridor: his blocker stops the player short of him.
        StandAt(1f, 25f, 90f);
        game.Host.Input.Press(KeyCode.W);
        game.Host.Step(180);
        game.Host.Input.Release(KeyCode.W);
        float stoppedAt = PlayerController.Transform!.position.x;
        // The lower bound shows that the player really walked from x 1; the upper one that he
        // stopped outside the obstacle's radius.
        Assert.InRange(stoppedAt, 4f, West.x - BullyBuilder.ObstacleRadius);

        // Turning to look straight at him.
        Vector3 me = PlayerController.Transform!.position;
        // Atan2 takes x first because yaw is measured from +z: a player due west of him gets
        // Atan2(d, 0), which is 90 degrees.
        StandAt(me.x, me.z, MathF.Atan2(West.x - me.x, West.z - me.z) * 180f / MathF.PI);
        Give(ItemIdentity.Coin);
        HandOver();
        Assert.Equal(0, Count(ItemIdentity.Coin));
        Assert.False(bully.IsBlocking);
        Assert.Equal(East.x, bully.transform.position.x, 2);
        game.Host.Step(10);
        Assert.Contains(Bully.InteractEvent, game.AnalyticsEvents());

        // The way is open: on past his old spot.
        game.Host.Input.Press(KeyCode.W);
        game.Host.Step(150);
        game.Host.Input.Release(KeyCode.W);
        Assert.True(PlayerController.Transform!.position.x > West.x + 1f, "the corridor stays shut after the coin");
        // With the 10 and 150 steps before it, this makes 760 steps since the coin, well past the
        // 600 of ten seconds.
        game.Host.Step(60 * 10);
        Assert.True(bully.IsBlocking, "the blocker comes back after ten seconds");
    }

    [Theory]
    [InlineData(ItemIdentity.Bone)]
    [InlineData(ItemIdentity.Key)]
    public void A_bone_or_the_storage_key_is_refused_and_kept(ItemIdentity id)
    {
        Bully bully = LoadSchool();
        StandAt(5f, 25f, 90f);
        Give(id);
        HandOver();
        Assert.Equal(1, Count(id));
        Assert.True(bully.IsBlocking);
        Assert.Equal(West.x, bully.transform.position.x, 2);
    }

    [Fact]
    public void Two_items_four_seconds_apart_reopen_nothing_the_first_items_ten_seconds_close_the_way()
    {
        Bully bully = LoadSchool();
        StandAt(5f, 25f, 90f);
        Give(ItemIdentity.Coin);
        HandOver();
        float first = Time.time;
        // These 236 steps, two in StandAt and two in the tap that selects the food bring the
        // second E to 240 steps, four seconds after the first.
        game.Host.Step(60 * 4 - 4);
        // He stands in the east corridor now: the player meets him there.
        StandAt(75f, 25f, 270f);
        Give(ItemIdentity.Food);
        HandOver();
        Assert.Equal(0, Count(ItemIdentity.Food));
        Assert.Equal(West.x, bully.transform.position.x, 2);
        // The limit is long enough to catch a wrongly restarted timer too: that would block again
        // about 14 seconds after the first item, and the range below would reject it.
        Assert.True(game.Host.StepUntil(() => bully.IsBlocking, 60 * 11));
        Assert.InRange(Time.time - first, Bully.OpenSeconds - 0.1f, Bully.OpenSeconds + 0.2f);
    }

    [Fact]
    public void Unmet_he_swaps_corridors_every_three_minutes_and_turns_to_face_the_player()
    {
        Bully bully = LoadSchool();
        StandAt(10f, 40f, 0f);
        game.Host.Step(60 * 3);
        // Turned toward the player, about the vertical only.
        Vector3 toPlayer = PlayerController.Transform!.position - bully.transform.position;
        toPlayer.y = 0f;
        Assert.True(Vector3.Angle(bully.transform.forward, toPlayer) < 5f, "he does not face the player");
        Assert.Equal(0f, bully.transform.eulerAngles.x, 1);

        var spots = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // About three seconds have already passed, so each sample falls a little after a swap
            // and not on its edge.
            game.Host.Step((int)(Bully.MoveInterval * 60));
            spots.Add(bully.transform.position.x);
        }
        Assert.Equal(new[] { East.x, West.x, East.x }, spots.Select(x => MathF.Round(x)).ToArray());
    }

    [Fact]
    public void Walking_up_to_him_opens_his_introduction_with_his_portrait()
    {
        LoadSchool(introductions: true);
        StandAt(1f, 25f, 90f);
        game.Host.Input.Press(KeyCode.W);
        Assert.True(game.Host.StepUntil(() => IntroducePopup.Instance!.IsOpen, 240), "no introduction on the way to him");
        IntroducePopup popup = IntroducePopup.Instance!;
        Assert.Equal(Things.Bully, popup.currentThing);
        Assert.NotNull(popup.img!.sprite);
    }
}
