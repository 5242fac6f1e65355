/*
 * Plays out meetings with the jump-rope girl in the loaded school scene: when she catches the
 * player, how the five jumps are counted, and what ends a game early. LoadSchool prepares the
 * scene, Around and PutPlayer place the player relative to the way she faces, GetCaught starts a
 * game and Jump performs one jump. The jumps still owed are in GameplayCore.PlaytimeTimes, while
 * IsPlaying tells whether she is in a game; the two can part, as when a count voice is missing.
 * Her cooldown is the static Playtime.lastPlayTime, which holds a time in the future.
 */
using HallPass.Configs;
using HallPass.Content;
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

/// <summary>The jump-rope girl in the school's west hall, met as a player meets her.</summary>
public sealed class PlaytimeTests : IDisposable
{
    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    private Playtime LoadSchool(bool standStill = true)
    {
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        Playtime girl = Object.FindFirstObjectByType<Playtime>()!;
        // Standing still makes her facing a fixed thing to place the player against.
        if (standStill) girl.Speed = 0f;
        // Lets the scene start up before Tarvel.Instance is used and the player is placed.
        game.Host.Step(5);
        // The chaser would end a long stay in the halls.
        Tarvel.Instance!.gameObject.SetActive(false);
        return girl;
    }

    /// <summary>
    /// Moves the physics body and the transform together, so that neither pulls the player back to
    /// the old spot. The body's own height is kept; only x and z come from the argument.
    /// </summary>
    private void PutPlayer(Vector3 at)
    {
        Rigidbody body = PlayerController.Player!.GetComponent<Rigidbody>()!;
        body.position = new Vector3(at.x, body.position.y, at.z);
        PlayerController.Player.transform.position = body.position;
    }

    /// <summary>
    /// Turns her forward direction about the vertical axis: 0 is in front of her, 180 behind.
    /// Flattening and normalizing it first makes the offset exactly the given distance, even if she
    /// is tilted.
    /// </summary>
    private static Vector3 Around(Playtime girl, float degrees, float distance)
    {
        Vector3 f = girl.transform.forward;
        f.y = 0f;
        return girl.transform.position + Quaternion.AngleAxis(degrees, Vector3.up) * f.normalized * distance;
    }

    /// <summary>Puts the player in front of her and waits for the catch; closes her introduction.</summary>
    private void GetCaught(Playtime girl)
    {
        GameplayCore.DoWrong();
        PutPlayer(Around(girl, 0f, 0.8f));
        Assert.True(game.Host.StepUntil(() => girl.IsPlaying, 30), "she did not start a game with the player right in front of her");
        IntroducePopup.Instance!.Close();
        game.Host.Step(30);
    }

    /// <summary>
    /// Holds the key for one frame, then waits 70 frames so that the jump is over before the next
    /// press.
    /// </summary>
    private void Jump()
    {
        game.Host.Input.Press(KeyCode.Space);
        game.Host.Step();
        game.Host.Input.Release(KeyCode.Space);
        game.Host.Step(70);
    }

    /// <summary>
    /// Distances are compared squared. In front the limit is 1, so 0.9 (0.81) is caught and 1.5
    /// (2.25) is not; to the side it is 15.5, so 3.8 (14.44) is caught and 4 (16) is not. The
    /// cosine of 45° is 0.71, above 0.4 and thus front; that of 70° is 0.34 and thus side. Behind
    /// her even 0.7 is not enough.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, false)]   // straight ahead: only a short reach (2.25 > 1)
    [InlineData(0f, 0.9f, true)]
    // The front reach holds while u·f > 0.4 (out to about 66°), so 45° at 3 is still too far...
    [InlineData(45f, 3f, false)]
    [InlineData(45f, 0.9f, true)]
    [InlineData(70f, 3f, true)]     // ...and further round the reach is wide (9 <= 15.5)
    [InlineData(90f, 3.8f, true)]   // exactly beside her: the side reach
    [InlineData(-90f, 4f, false)]   // 16 > 15.5
    [InlineData(120f, 1.2f, false)] // behind her: never
    [InlineData(180f, 0.7f, false)]
    public void She_catches_by_the_angle_and_distance_of_the_player(float degrees, float distance, bool caught)
    {
        Playtime girl = LoadSchool();
        GameplayCore.DoWrong();
        PutPlayer(Around(girl, degrees, distance));
        game.Host.Step(20);
        Assert.True(caught == girl.IsPlaying, $"her at {girl.transform.position} facing {girl.transform.forward}, the player at {PlayerController.Transform!.position}");
        // A catch sets the counter to the five jumps owed; without one it stays at 0.
        Assert.Equal(caught ? 5 : 0, GameplayCore.PlaytimeTimes);
    }

    [Fact]
    public void A_game_holds_the_player_for_five_counted_jumps_then_she_walks_on_and_plays_no_more_for_a_minute()
    {
        // She keeps her walking speed here, because the test later checks that she moves on after
        // the game.
        Playtime girl = LoadSchool(standStill: false);
        GetCaught(girl);
        Assert.Equal(Things.Playtime, IntroducePopup.Instance!.currentThing);
        Assert.Equal(1, game.AnalyticsEvents().Count(e => e == Playtime.MeetEvent));
        // The view turns to face her.
        game.Host.Step(40);
        Vector3 toHer = (girl.transform.position - PlayerController.Transform!.position).normalized;
        // A dot product above 0.9 puts her within about 26° of the view's centre.
        Assert.True(Vector3.Dot(CameraController.Instance!.Target.forward, toHer) > 0.9f, "the view did not turn to her");

        // Held: walking does nothing while jumps are owed.
        Vector3 held = PlayerController.Transform.position;
        game.Host.Input.Press(KeyCode.W);
        game.Host.Step(30);
        game.Host.Input.Release(KeyCode.W);
        Assert.True(Vector3.Distance(held, PlayerController.Transform.position) < 0.05f, "the player walked off during the game");

        for (int jump = 1; jump <= 5; jump++)
        {
            Jump();
            Assert.Equal(5 - jump, GameplayCore.PlaytimeTimes);
            // The voices are indexed from 0, so jump 1 plays jumpTime[0].
            Assert.Contains(girl.audioSource!.OneShots, s => s.clip == girl.jumpTime[jump - 1]);
        }
        Assert.False(girl.IsPlaying);
        Assert.Contains(girl.audioSource!.OneShots, s => s.clip == girl.sad);
        Vector3 where = girl.transform.position;
        game.Host.Step(120);
        Assert.True(Vector3.Distance(where, girl.transform.position) > 1f, "she did not walk on after the game");

        // Within the minute, meeting her again starts nothing.
        girl.Speed = 0f;
        PutPlayer(Around(girl, 0f, 0.8f));
        game.Host.Step(60 * 10);
        Assert.False(girl.IsPlaying);
        Assert.Equal(0, GameplayCore.PlaytimeTimes);
    }

    [Fact]
    public void Scissors_cut_the_rope_at_once_she_gets_angry_and_the_minute_counts_from_the_cut()
    {
        Playtime girl = LoadSchool();
        // Looted before the catch, so that the scissors are already in hand when the game starts.
        GameplayCore.LootItem(ItemDefine.Instance!.GetItem(ItemIdentity.Scissors)!);
        GetCaught(girl);
        Jump();
        // Three seconds separate the catch from the cut, so a cooldown counted from the catch
        // would miss the expected value below, which is compared to one decimal. Waiting does not
        // use up a jump either.
        game.Host.Step(60 * 3);
        Assert.Equal(4, GameplayCore.PlaytimeTimes);

        // Selecting the slot and using the item take a frame each, with the first key released
        // before the second goes down.
        game.Host.Input.Press(KeyCode.Alpha1);
        game.Host.Step();
        game.Host.Input.Release(KeyCode.Alpha1);
        game.Host.Input.Press(KeyCode.E);
        game.Host.Step();
        game.Host.Input.Release(KeyCode.E);
        float cutAt = Time.time;

        Assert.Equal(0, GameplayCore.PlaytimeTimes);
        Assert.False(girl.IsPlaying);
        Assert.True(girl.isRopeCutted);
        Assert.True(girl.animationPlayer!.IsPlaying(girl.angry));
        // The field stores when she may play again, which is the cut time plus the cooldown, and
        // not when she last played.
        Assert.Equal(cutAt + new GameDesign().PlaytimeCooldown, Playtime.lastPlayTime, 1);
        Assert.False(GameplayCore.ShortTermItemList.ContainsKey(ItemIdentity.Scissors));
    }

    [Fact]
    public void Writes_of_the_jump_counter_outside_her_game_leave_her_alone()
    {
        Playtime girl = LoadSchool(standStill: false);
        GameplayCore.DoWrong();
        game.Host.Step(30);
        // Taken before the writes: a counter set to 0 must not be read as a finished game, which
        // would send her to another node and play her sad voice.
        PatrolNode? heading = girl.currentNode;
        int shots = girl.audioSource!.OneShots.Count;

        // Run start, detention and the wheelchair's hug all write 0.
        GameplayCore.Clear();
        GameplayCore.Instance!.StarDetensionTime();
        GameplayCore.PlaytimeTimes = 0;

        Assert.Same(heading, girl.currentNode);
        Assert.Equal(shots, girl.audioSource.OneShots.Count);
        Assert.False(girl.IsPlaying);
    }

    [Fact]
    public void A_missing_count_voice_is_reported_and_she_walks_off_while_the_count_goes_on()
    {
        Playtime girl = LoadSchool();
        // Removes the voice of the second jump only, so the first one still counts normally.
        girl.jumpTime[1] = null;
        GetCaught(girl);
        Jump();
        Assert.True(girl.IsPlaying);
        Jump();
        Assert.False(girl.IsPlaying);
        Assert.Equal(1, game.ErrorCount("no count voice for jump 2"));
        // Two jumps are off the five although she has left, so the counter does not depend on her
        // still playing.
        Assert.Equal(3, GameplayCore.PlaytimeTimes);
        Jump();
        Jump();
        Jump();
        Assert.Equal(0, GameplayCore.PlaytimeTimes);
        // Still one error after the last three jumps: she is no longer in the game, so they ask
        // her for no voice.
        Assert.Equal(1, game.ErrorCount("no count voice"));
    }

    [Fact]
    public void She_takes_a_soda_once_per_five_seconds_and_scissors_outside_a_game_still_anger_her()
    {
        Playtime girl = LoadSchool();
        GameplayCore.DoWrong();
        ItemDefine items = ItemDefine.Instance!;
        Assert.True(girl.Interact(items.GetItem(ItemIdentity.Soda)!));
        Assert.False(girl.Interact(items.GetItem(ItemIdentity.Soda)!));
        Assert.False(girl.Interact(items.GetItem(ItemIdentity.Food)!));

        // Scissors are taken straight after a soda, so the five-second refusal does not cover
        // them. They start the cooldown even though no game was running.
        Assert.True(girl.Interact(items.GetItem(ItemIdentity.Scissors)!));
        Assert.True(girl.animationPlayer!.IsPlaying(girl.angry));
        Assert.Equal(Time.time + new GameDesign().PlaytimeCooldown, Playtime.lastPlayTime, 1);
        Assert.False(girl.IsPlaying);
    }

    [Fact]
    public void Dragged_away_during_a_game_ends_it_without_touching_the_cooldown()
    {
        // Any holder drags the same way; the cleaner is one.
        Playtime girl = LoadSchool();
        GetCaught(girl);
        // The catch has already set the cooldown, so it is read here, after GetCaught, and
        // compared after the drag.
        float cooldown = Playtime.lastPlayTime;
        var holder = new GameObject("Holder");
        holder.transform.position = girl.transform.position + Vector3.right;

        girl.Lock(holder.transform);

        // No frame is stepped after Lock, so the game has to end within that call.
        Assert.Equal(0, GameplayCore.PlaytimeTimes);
        Assert.False(girl.IsPlaying);
        Assert.Equal(cooldown, Playtime.lastPlayTime);
        Assert.Contains(girl.audioSource!.OneShots, s => s.clip == girl.sad);
    }

    [Fact]
    public void Her_cooldown_belongs_to_one_run()
    {
        Playtime girl = LoadSchool();
        GetCaught(girl);
        // Proves that the catch set a cooldown; otherwise the 0 after the reload would show
        // nothing. The field is static, so it does not vanish with the old scene's objects and has
        // to be reset for a new run.
        Assert.True(Playtime.lastPlayTime > 0f);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(3);
        Assert.Equal(0f, Playtime.lastPlayTime);
    }
}
