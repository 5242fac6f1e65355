using HallPass.Configs;
using HallPass.Content;
using HallPass.Core;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.Interactings;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Tests.Support;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Content.Scenes;

/// <summary>
/// The principal's rules in the real school, met as a player meets them: what counts as an offence
/// (eating only just now, his own doors only while the player opens them), and the pursuit that loses
/// the player, searches where they were last seen and gives up unless they show themselves again.
/// </summary>
public sealed class SchoolPrincipalTests : IDisposable
{
    private readonly GameTest game = new();

    public SchoolPrincipalTests()
    {
        IntroducePopup.ScriptedRunSkips = IntroducePopup.AllThings;
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        // Only he walks the halls here: the others would hold, shove or catch the player in the middle.
        Tarvel.Instance!.gameObject.SetActive(false);
        foreach (MovingObject walker in MovingObject.signedEntities.ToArray())
            if (walker is NpcPatrol and not Principal) walker.gameObject.SetActive(false);
        Object.FindFirstObjectByType<Bully>()?.gameObject.SetActive(false);
        Object.FindFirstObjectByType<Sweeper>()?.gameObject.SetActive(false);
    }

    public void Dispose() => game.Dispose();

    private static Character Body => PlayerController.Player!;
    private static Principal Usher => Object.FindFirstObjectByType<Principal>()!;
    private static Vector3 Flat(Vector3 v) => new(v.x, 0f, v.z);

    private static void StandAt(float x, float z, float yaw)
    {
        Body.rb!.position = new Vector3(x, Character.StandingHeight, z);
        Body.transform.position = Body.rb.position;
        CameraController rig = CameraController.Instance!;
        rig.Target.localRotation = Quaternion.Euler(0f, yaw, 0f);
        rig.ResetRotateDelta();
    }

    private static void Put(Principal usher, float x, float z)
    {
        usher.transform.position = new Vector3(x, usher.transform.position.y, z);
    }

    private bool StepUntil(Func<bool> done, float seconds)
    {
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            if (i % 4 == 0) Thread.Sleep(1);
            game.Host.Step();
        }
        return done();
    }

    private void Hold(KeyCode key, int frames)
    {
        game.Host.Input.Press(key);
        game.Host.Step(frames);
        game.Host.Input.Release(key);
    }

    [Fact]
    public void Lost_from_sight_he_searches_where_the_player_was_and_gives_up_two_seconds_after_getting_there()
    {
        Principal usher = Usher;
        GameplayCore.DoWrong();
        Put(usher, 40f, 50f);
        StandAt(30f, 50f, 270f);
        game.Host.Input.Press(KeyCode.LeftShift);
        Assert.True(StepUntil(() => { game.Host.Input.Press(KeyCode.W); return usher.IsPursuing; }, 1f), "running in the north hall was not noticed");
        game.Host.Input.Release(KeyCode.W);
        game.Host.Input.Release(KeyCode.LeftShift);

        // Out of his sight, in the music room behind the wall: he heads for that spot and no further.
        StandAt(30f, 62f, 0f);
        Assert.True(StepUntil(() => !usher.IsTrackingDirectly, 0.5f), "he kept walking straight at a player he cannot see");
        Vector3 hidden = Body.transform.position;
        Assert.True(Flat(hidden - usher.CurrentTargetPos).magnitude < 0.01f, $"he heads for {usher.CurrentTargetPos}, not {hidden}; he is at {usher.transform.position}, pursuing {usher.IsPursuing}");
        StandAt(40f, 68f, 0f);
        game.Host.Step(15);
        Assert.Equal(Flat(hidden), Flat(usher.CurrentTargetPos));

        // The player slips on into the classroom next door, out of his sight when he gets there...
        StandAt(14f, 62f, 0f);
        Assert.True(StepUntil(() => Flat(usher.transform.position - hidden).magnitude < 1.5f, 12f), $"he never got to where the player was last seen: he is at {usher.transform.position}");
        // ...he looks round for two seconds and then goes back to his rounds.
        game.Host.Step(60);
        Assert.True(usher.IsPursuing, "he gave up before two seconds");
        Assert.True(StepUntil(() => !usher.IsPursuing, 1.5f), "he did not go back to his rounds after two seconds");
    }

    [Fact]
    public void Seen_again_while_he_searches_he_keeps_after_the_player()
    {
        Principal usher = Usher;
        GameplayCore.DoWrong();
        Put(usher, 40f, 50f);
        StandAt(30f, 50f, 270f);
        game.Host.Input.Press(KeyCode.LeftShift);
        Assert.True(StepUntil(() => { game.Host.Input.Press(KeyCode.W); return usher.IsPursuing; }, 1f));
        game.Host.Input.Release(KeyCode.W);
        game.Host.Input.Release(KeyCode.LeftShift);
        StandAt(30f, 62f, 0f);
        Assert.True(StepUntil(() => !usher.IsTrackingDirectly, 0.5f));
        Vector3 hidden = Body.transform.position;
        StandAt(14f, 62f, 0f);
        Assert.True(StepUntil(() => Flat(usher.transform.position - hidden).magnitude < 1.5f, 12f), $"he never got to where the player was last seen: he is at {usher.transform.position}");
        game.Host.Step(30);

        // Rooted to the spot (so he cannot simply catch them), he sees the player across the room.
        usher.Speed = 0f;
        StandAt(40f, 68f, 0f);
        game.Host.Step(150);
        Assert.True(usher.IsPursuing, "the new sighting did not cancel his giving up");
        Assert.True(usher.IsTrackingDirectly);
    }

    [Theory]
    [InlineData(0f, true)]     // eaten right in front of him
    [InlineData(1.5f, false)]  // eaten out of sight, then walking into view a moment later
    public void Eating_counts_only_in_the_first_second_after_the_food(float secondsBeforeSeen, bool offence)
    {
        Principal usher = Usher;
        GameplayCore.DoWrong();
        usher.Speed = 0f;
        Put(usher, 40f, 50f);
        // Behind the music room's wall while the food goes down, or already in the hall.
        if (secondsBeforeSeen > 0f) StandAt(30f, 62f, 0f);
        else StandAt(30f, 50f, 270f);
        GameplayCore.LootItem(ItemDefine.Instance!.GetItem(ItemIdentity.Food)!);
        Hold(KeyCode.Alpha1, 1);
        Hold(KeyCode.E, 2);
        Assert.True(PlayerController.Instance!.staminaMultiplierChangedTime > 0f, "the food was not eaten");
        game.Host.Step((int)(secondsBeforeSeen * 60f));
        StandAt(30f, 50f, 270f);

        bool noticed = StepUntil(() => usher.IsPursuing, 0.6f);
        Assert.Equal(offence, noticed);
    }

    [Theory]
    // His own door into the headmaster's room, opened by the player as he watches from down the hall.
    [InlineData(27.5f, 90f, 18f, true)]
    // The headmaster's room's other door is nobody's business.
    [InlineData(52.5f, 270f, 62f, false)]
    public void Opening_one_of_his_doors_in_his_sight_is_an_offence_any_other_door_is_not(float x, float yaw, float usherX, bool offence)
    {
        Principal usher = Usher;
        GameplayCore.DoWrong();
        usher.Speed = 0f;
        Put(usher, usherX, 25f);
        StandAt(x, 25f, yaw);
        game.Host.Input.Press(KeyCode.W);
        Door door = Object.FindObjectsByType<Door>().OrderBy(d => Flat(d.transform.position - Body.transform.position).sqrMagnitude).First();
        Assert.True(StepUntil(() => door.IsOpening, 1f), $"the player did not open {door.gameObject.name}");
        game.Host.Input.Release(KeyCode.W);
        Assert.Same(Body.gameObject, door.lastOpenBy);
        Assert.True(usher.CanSee(Body.transform.position), "he could not see the door from where he stood");

        bool noticed = StepUntil(() => usher.IsPursuing, 0.5f);
        Assert.Equal(offence, noticed);
    }
}
