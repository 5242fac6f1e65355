using HallPass.Configs;
using HallPass.Content;
using HallPass.Content.Characters;
using HallPass.Content.Levels;
using HallPass.Core.Controllers;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Npc;

/// <summary>The wheelchair in the school's east hall, met as a player meets it.</summary>
public sealed class FirstPrizeTests : IDisposable
{
    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    private FirstPrize LoadSchool(bool withPlaytime = false)
    {
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        FirstPrize chair = Object.FindFirstObjectByType<FirstPrize>()!;
        // Standing still keeps its facing fixed to place the player against; it still turns to its path.
        chair.Speed = 0f;
        game.Host.Step(5);
        Tarvel.Instance!.gameObject.SetActive(false);
        if (!withPlaytime) Object.FindFirstObjectByType<Playtime>()!.gameObject.SetActive(false);
        // The camera man roams from the first wrong answer; spotting the player he brings up an introduction that stops the world.
        Object.FindFirstObjectByType<CameraMan>(includeInactive: true)?.gameObject.SetActive(false);
        // So does the spitter's first gum on the player, and the chair's long waits would stand still under it.
        Object.FindFirstObjectByType<Bean>()?.gameObject.SetActive(false);
        return chair;
    }

    /// <summary>Closes the introduction as its close mark does, and waits for the world to run again.</summary>
    private void ClosePopup()
    {
        IntroducePopup.Instance!.Close();
        Assert.True(game.Host.StepUntil(() => Time.timeScale == 1f && !IntroducePopup.Instance.IsOpen, 120));
    }

    private static void PutPlayer(Vector3 at)
    {
        Rigidbody body = PlayerController.Player!.GetComponent<Rigidbody>()!;
        body.position = new Vector3(at.x, body.position.y, at.z);
        PlayerController.Player.transform.position = body.position;
    }

    private static Vector3 InFront(FirstPrize chair, float distance)
    {
        Vector3 f = chair.transform.forward;
        f.y = 0f;
        return chair.transform.position + f.normalized * distance;
    }

    private static void Look(float yaw) => PlayerController.Instance!.eye!.localRotation = Quaternion.Euler(0f, yaw, 0f);

    private static float YawAwayFrom(FirstPrize chair)
    {
        Vector3 away = PlayerController.Transform!.position - chair.transform.position;
        return MathF.Atan2(away.x, away.z) * 180f / MathF.PI;
    }

    private void Tap(KeyCode key)
    {
        game.Host.Input.Press(key);
        game.Host.Step();
        game.Host.Input.Release(key);
    }

    private void GetHugged(FirstPrize chair)
    {
        GameplayCore.DoWrong();
        PutPlayer(InFront(chair, 1.2f));
        Assert.True(game.Host.StepUntil(() => chair.isKabedon, 30), "it did not hug the player right in front of it");
    }

    [Fact]
    public void Seen_in_front_the_player_is_greeted_and_pinned_to_the_nearest_wall_for_five_seconds()
    {
        FirstPrize chair = LoadSchool();
        GameplayCore.LootItem(ItemDefine.Instance!.GetItem(ItemIdentity.Scissors)!);
        Tap(KeyCode.Alpha1);
        GameplayCore.DoWrong();
        PutPlayer(InFront(chair, 1.2f));
        // Facing away, so the item ray cannot be what wakes the button.
        Look(YawAwayFrom(chair));
        Assert.True(game.Host.StepUntil(() => chair.isKabedon, 30), "it did not hug the player right in front of it");

        UIManager hud = UIManager.Instance!;
        Assert.True(hud.btnInteract!.interactable, "the scissors' button was not refreshed when the hold started");
        Assert.Equal(Things.FirstPrize, IntroducePopup.Instance!.currentThing);
        Assert.Equal(FirstPrize.HugText, StateStream.Instance!.CurrentText);
        Assert.True(PlayerController.Instance!.IsLocking);
        Assert.Contains(chair.audioSource!.OneShots, s => s.clip == chair.hug);
        ClosePopup();
        game.Host.Step(60);

        // Pinned just off a wall, not in it, and the walk keys do nothing.
        Vector3 p = PlayerController.Transform!.position;
        float nearest = new[] { Vector3.forward, Vector3.back, Vector3.left, Vector3.right }
            .Min(d => FirstPrize.WallDistance(p + Vector3.up, d));
        Assert.InRange(nearest, 0.9f, 1.4f);
        Assert.False(Physics.CheckSphere(p + Vector3.up, 0.8f, Layers.staticObstacleLayer));
        game.Host.Input.Press(KeyCode.W);
        game.Host.Step(30);
        game.Host.Input.Release(KeyCode.W);
        Assert.True(Vector3.Distance(p, PlayerController.Transform.position) < 0.05f, "the held player walked");
        Assert.True(float.IsFinite(chair.transform.position.x) && float.IsFinite(chair.transform.position.z));

        game.Host.Step(60 * 4);
        Assert.False(chair.isKabedon);
        Assert.False(PlayerController.Instance.IsLocking);
        Assert.Equal("", StateStream.Instance.CurrentText);
        Assert.True(chair.IsTrackingDirectly);
        Assert.Contains(GameplayCore.Instance!.patrolNodes, n => ReferenceEquals(n.transform, chair.CurrentTarget));
        Assert.Equal(1, game.AnalyticsEvents().Count(e => e == FirstPrize.MeetEvent));
    }

    [Theory]
    [InlineData(90f, 1f)]
    [InlineData(270f, -1f)]
    public void The_wall_is_looked_for_along_the_view_not_the_body(float viewYaw, float side)
    {
        FirstPrize chair = LoadSchool();
        GameplayCore.DoWrong();
        PutPlayer(InFront(chair, 1.2f));
        Look(viewYaw);
        float bodyYaw = PlayerController.Transform!.eulerAngles.y;
        float startX = PlayerController.Transform.position.x;
        Assert.True(game.Host.StepUntil(() => chair.isKabedon, 30));
        ClosePopup();
        game.Host.Step(60);
        // The view looked across the hall: the wall it faced, ahead, is the one used.
        Assert.True((PlayerController.Transform.position.x - startX) * side > 2.5f, $"pinned at {PlayerController.Transform.position}");
        Assert.Equal(bodyYaw, PlayerController.Transform.eulerAngles.y, 2);
    }

    [Fact]
    public void It_greets_at_most_every_ten_seconds_and_not_again_while_the_player_stands_where_it_aims()
    {
        FirstPrize chair = LoadSchool();
        GameplayCore.DoWrong();
        // Seen, but out of its reach: it cannot roll (standing still), so it keeps aiming at the player.
        PutPlayer(InFront(chair, 4f));
        Assert.True(game.Host.StepUntil(() => chair.lastSayTime > 0f, 30), "no greeting for a player in plain sight");
        ClosePopup();
        var greetings = new HashSet<float> { chair.lastSayTime };
        Assert.Contains(chair.audioSource!.OneShots, s => s.clip == chair.see);
        Assert.True(game.Host.StepUntil(() => chair.audioSource.OneShots.Any(s => s.clip == chair.cum), 90), "the come-here call did not follow");

        for (int i = 0; i < 60 * 14; i++)
        {
            game.Host.Step();
            greetings.Add(chair.lastSayTime);
        }
        Assert.Single(greetings);

        // Once the player moves, its aim was no longer the player's spot: the next check greets again.
        PutPlayer(InFront(chair, 3.5f));
        Assert.True(game.Host.StepUntil(() => !greetings.Contains(chair.lastSayTime), 30), "no second greeting after ten seconds and a step");
        Assert.False(chair.isKabedon);
    }

    [Fact]
    public void Right_behind_it_the_player_is_never_chased_or_hugged()
    {
        FirstPrize chair = LoadSchool();
        // The cleaner's ring runs down this hall: it would sweep the player away (and introduce itself).
        Object.FindFirstObjectByType<Sweeper>()!.gameObject.SetActive(false);
        // No path to turn it round: a walker snaps to face its next waypoint, which the run's random draws
        // may put behind it, and then the player would be in front.
        chair.seeker = null;
        GameplayCore.DoWrong();
        PutPlayer(InFront(chair, -1f));
        game.Host.Step(60 * 3);
        Assert.False(chair.isKabedon);
        Assert.False(PlayerController.Instance!.IsLocking);
        Assert.False(IntroducePopup.Instance!.IsOpen && IntroducePopup.Instance.currentThing == Things.FirstPrize, $"{IntroducePopup.Instance.currentThing} was introduced");
    }

    [Fact]
    public void Scissors_in_a_hug_free_the_player_at_once_and_set_it_spinning_for_thirty_seconds()
    {
        FirstPrize chair = LoadSchool();
        GameplayCore.LootItem(ItemDefine.Instance!.GetItem(ItemIdentity.Scissors)!);
        Tap(KeyCode.Alpha1);
        GetHugged(chair);
        ClosePopup();
        game.Host.Step(20);

        Tap(KeyCode.E);
        Assert.False(PlayerController.Instance!.IsLocking);
        Assert.False(chair.isKabedon);
        Assert.True(chair.IsSpinning);
        Assert.Equal(Time.time + new GameDesign().FirstPrizeKabedonCooldown, chair.lastKabedonTime, 1);
        Assert.Equal("", StateStream.Instance!.CurrentText);

        game.Host.Step(60 * 29);
        Assert.True(chair.IsSpinning);
        game.Host.Step(60 * 2);
        Assert.False(chair.IsSpinning);
        Assert.True(chair.IsTrackingDirectly);
        // Cooling down: standing right in front of it again brings no second hug.
        PutPlayer(InFront(chair, 1.2f));
        game.Host.Step(60);
        Assert.False(chair.isKabedon);
    }

    [Fact]
    public void Scissors_handed_to_it_outside_a_hug_also_spin_it()
    {
        FirstPrize chair = LoadSchool();
        Assert.True(chair.Interact(ItemDefine.Instance!.GetItem(ItemIdentity.Scissors)!));
        Assert.True(chair.IsSpinning);
        Assert.True(chair.lastKabedonTime > Time.time + 50f);
    }

    [Fact]
    public void A_hug_ends_a_jump_rope_game()
    {
        FirstPrize chair = LoadSchool(withPlaytime: true);
        Playtime girl = Object.FindFirstObjectByType<Playtime>()!;
        girl.Speed = 0f;
        GameplayCore.DoWrong();
        Vector3 f = girl.transform.forward;
        PutPlayer(girl.transform.position + new Vector3(f.x, 0f, f.z).normalized * 0.8f);
        Assert.True(game.Host.StepUntil(() => girl.IsPlaying, 30));

        chair.Kabedon();

        Assert.True(chair.isKabedon);
        Assert.False(girl.IsPlaying);
        Assert.Equal(0, GameplayCore.PlaytimeTimes);
    }

    [Fact]
    public void Dragged_away_during_a_hug_it_frees_the_player_at_once()
    {
        // Any holder drags the same way; the cleaner is one.
        FirstPrize chair = LoadSchool();
        GetHugged(chair);
        var holder = new GameObject("Holder");
        holder.transform.position = chair.transform.position + Vector3.left;

        chair.Lock(holder.transform);

        Assert.False(chair.isKabedon);
        Assert.False(PlayerController.Instance!.IsLocking);
        Assert.Equal("", StateStream.Instance!.CurrentText);
    }

    [Fact]
    public void On_open_floor_with_no_wall_in_reach_there_is_no_hug_and_nothing_goes_astray()
    {
        FirstPrize chair = null!;
        game.LoadLevel(_ =>
        {
            LevelLoader.CreatePlayer(new Vector3(0f, 0.1f, 1.2f), 0f);
            chair = (FirstPrize)CharacterKit.Build(FirstPrizeBuilder.Record, new Vector3(0f, 0.1f, 0f), 0f, null, _ => null, null);
        });
        chair.Kabedon();
        game.Host.Step(10);
        Assert.False(chair.isKabedon);
        Assert.False(PlayerController.Instance!.IsLocking);
        Vector3 p = PlayerController.Transform!.position, c = chair.transform.position;
        Assert.True(float.IsFinite(p.x + p.z + c.x + c.z), $"player {p}, chair {c}");
    }

    [Theory]
    [InlineData(new[] { 0.5f, 3f, 2f, 9f, 9f, 9f, 9f }, 2)]      // a wall under 1 is not the one
    [InlineData(new[] { 3f, 3f, 3f, 3f, 3f, 3f, 3f }, 0)]        // a tie keeps the earlier direction
    [InlineData(new[] { 5f, 4f, 4f, 8f, 8f, 8f, 8f }, 1)]
    [InlineData(new[] { 0.2f, 0.9f, float.MaxValue, 7f, 1f, 2f, 6f }, 4)] // exactly 1 counts
    [InlineData(new[] { 0.1f, 0.99f, float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue }, -1)]
    public void The_wall_chosen_is_the_nearest_of_at_least_one_unit(float[] distances, int expected) =>
        Assert.Equal(expected, FirstPrize.ChooseWall(distances));
}
