/*
 * Checks when the baby yells, at whom, and what its static IsYelling flag does to the rest of the
 * school. LoadSchool loads the real scene and pins the baby in the hall, PutPlayer sets the
 * distance, and GameplayCore.DoWrong arms the yelling; without that call it stays quiet. The baby
 * looks for the player only on periodic checks, so tests step frames until the flag changes
 * instead of expecting it at once. The flag is shared by all babies, which the tests with a second
 * baby and with a reloaded school rely on.
 */
using HallPass.Content;
using HallPass.Content.Characters;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Npc;

/// <summary>The yelling baby in the school, met as a player meets it: in the long hall, in plain sight.</summary>
public sealed class BabyInYellTests : IDisposable
{
    /// <summary>A spot in the main hall with open floor for twenty units along +x.</summary>
    private static readonly Vector3 BabySpot = new(30f, 0.1f, 25f);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own game and
    /// Dispose ends it.
    /// </summary>
    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Returns the baby before any wrong answer has been given, so the caller decides when yelling
    /// becomes possible. The chaser is switched off unless asked for, to keep it from interfering
    /// with the player.
    /// </summary>
    private BabyInYell LoadSchool(bool keepChaser = false, bool seenIntroductions = true)
    {
        // A player who has met the cast: no introduction stops the world between checks.
        if (seenIntroductions) Preferences.SetInt(IntroducePopup.IGNORE_THINGS_KEY, (int)IntroducePopup.AllThings);
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        // A few frames for the scene's objects to start before they are looked up and changed.
        game.Host.Step(5);
        if (!keepChaser) Tarvel.Instance!.gameObject.SetActive(false);
        BabyInYell baby = Object.FindFirstObjectByType<BabyInYell>()!;
        // Held still in the hall, so distances stay what the test says.
        baby.Speed = 0f;
        baby.transform.position = BabySpot;
        return baby;
    }

    /// <summary>
    /// MovePosition takes effect in the physics step, so frames must run before the player counts
    /// as being there.
    /// </summary>
    private void PutPlayer(Vector3 at)
    {
        PlayerController.Player!.GetComponent<Rigidbody>()!.MovePosition(at);
        game.Host.Step(2);
    }

    /// <summary>
    /// Negative distances lie on the other side of the baby: Along(-8) is at x = 22.
    /// </summary>
    private static Vector3 Along(float distance) => BabySpot + new Vector3(distance, 0f, 0f);

    /// <summary>
    /// Converts seconds to frames at 60 per second, so 2 s gives up to 120 steps. It stops at the
    /// first yelling frame and returns false if none comes.
    /// </summary>
    private bool YellsWithin(float seconds) => game.Host.StepUntil(() => BabyInYell.IsYelling, (int)(seconds * 60));

    [Fact]
    public void It_toddles_the_school_outside_the_container_with_its_clip_voice_and_portrait()
    {
        // Loads the scene by hand because LoadSchool would set the baby's speed to 0, and this
        // test needs to see it wander.
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        BabyInYell baby = Object.FindFirstObjectByType<BabyInYell>()!;
        Assert.True(baby.gameObject.activeInHierarchy, "it must hear the first wrong answer, raised right after the container opens");
        Assert.NotNull(baby.animationComponent!.GetClip(baby.yelling));
        Assert.NotNull(baby.audioSource!.clip);
        Assert.False(baby.audioSource.isPlaying, "it is quiet until it yells");
        Assert.NotNull(BabyBuilder.Record.Portrait);
        Assert.True(baby.gameObject.GetComponentsInChildren<MeshRenderer>().Length <= 8, "a figure of few draws");
        Vector3 start = baby.transform.position;
        // Six seconds of frames, after which it must be more than one unit from where it began.
        game.Host.Step(60 * 6);
        Assert.True(CommonMathTest.Far(start, baby.transform.position, 1f), "it wanders the nodes");
    }

    [Fact]
    public void Before_the_first_wrong_answer_it_never_yells_even_next_to_the_player()
    {
        LoadSchool();
        PutPlayer(Along(3f));
        Assert.False(YellsWithin(5f));
    }

    /// <summary>
    /// The limit is strict: 19 units is in range, while exactly 20 is already out.
    /// </summary>
    [Theory]
    [InlineData(19f, true)]
    [InlineData(20f, false)]
    [InlineData(25f, false)]
    public void After_a_wrong_answer_it_yells_at_a_player_in_sight_closer_than_twenty(float distance, bool yells)
    {
        // Introductions are left unseen here so that the first yell can open the popup checked at
        // the end.
        BabyInYell baby = LoadSchool(seenIntroductions: false);
        PutPlayer(Along(distance));
        GameplayCore.DoWrong();
        Assert.Equal(yells, YellsWithin(2f));
        Assert.Equal(yells, baby.audioSource!.isPlaying);
        Assert.Equal(yells, baby.animationComponent!.IsPlaying(baby.yelling));
        // The silent cases end here; pitch and popup only mean something after a yell.
        if (!yells) return;
        Assert.InRange(baby.audioSource.pitch, BabyInYell.MinPitch, BabyInYell.MaxPitch);
        IntroducePopup popup = IntroducePopup.Instance!;
        Assert.True(popup.IsOpen);
        Assert.Equal(Things.BaeInYell, popup.currentThing);
    }

    [Fact]
    public void A_wall_between_them_keeps_it_quiet()
    {
        LoadSchool();
        // In the toilet, behind the hall's wall, well inside twenty units.
        PutPlayer(new Vector3(-10f, 0.1f, 9f));
        // The two are 7 units apart along x and 16 along z, about 17.5 in all, so range alone
        // would allow a yell and only the wall prevents it.
        Object.FindFirstObjectByType<BabyInYell>()!.transform.position = new Vector3(-3f, 0.1f, 25f);
        GameplayCore.DoWrong();
        Assert.False(YellsWithin(3f));
    }

    [Fact]
    public void The_yell_starts_and_stops_only_on_its_checks_while_the_facing_follows_every_frame()
    {
        BabyInYell baby = LoadSchool();
        PutPlayer(Along(30f));
        GameplayCore.DoWrong();
        game.Host.Step(60);
        // Walking into range: the yell waits for the next check, up to 0.8 s.
        PutPlayer(Along(10f));
        int frames = 0;
        // Counted by hand because the number of frames matters: the loop must run at least once,
        // which shows the player's arrival did not start the yell by itself.
        while (!BabyInYell.IsYelling && frames < 120) { game.Host.Step(1); frames++; }
        Assert.True(BabyInYell.IsYelling);
        Assert.True(frames > 0, "the yell waited for a check");

        // Around it to the other side: it turns at once, the flag stays up.
        PutPlayer(Along(-8f));
        // The player is now towards -x, and a dot product above 0.95 means the baby faces them to
        // within about 18 degrees.
        Assert.True(Vector3.Dot(baby.transform.forward, Vector3.left) > 0.95f, "it faces the player from the next frame on");

        // Out of range: still yelling until the next check, then quiet.
        PutPlayer(Along(30f));
        Assert.True(BabyInYell.IsYelling, "the stop waits for a check");
        // 60 frames is more than the longest wait between checks, 0.8 s or 48 frames.
        Assert.True(game.Host.StepUntil(() => !BabyInYell.IsYelling, 60));
        Assert.False(baby.audioSource!.isPlaying);
        Assert.False(baby.animationComponent!.isPlaying);
    }

    [Fact]
    public void A_second_baby_out_of_sight_clears_the_shared_flag_without_silencing_the_one_that_sees()
    {
        BabyInYell seeing = LoadSchool();
        // Behind the toilet wall; it checks right after the first, on the same frames.
        BabyInYell blind = (BabyInYell)CharacterKit.Build(BabyBuilder.Record, new Vector3(-10f, 0.1f, 9f), 0f, null, _ => null, null);
        // Kept still so it stays behind the wall. It is about 48 units from the player, so its
        // checks find nobody.
        blind.Speed = 0f;
        game.Host.Step(2);
        PutPlayer(Along(5f));
        GameplayCore.DoWrong();
        game.Host.Step(60 * 3);
        Assert.True(seeing.audioSource!.isPlaying, "each of its checks sets the flag again and restarts its yell");
        Assert.False(blind.audioSource!.isPlaying, "the blind one never yells");
        // Both babies write the same static flag on the same frame: the seeing one sets it, then
        // the blind one clears it. Sound is kept per baby, so the first goes on playing.
        Assert.False(BabyInYell.IsYelling, "the flag follows whichever baby checked last");

        // The blind one gone, the flag stays with the one that sees.
        Object.Destroy(blind.gameObject);
        // The remaining baby's next check sets the flag, and nothing clears it afterwards.
        Assert.True(YellsWithin(1f));
    }

    [Fact]
    public void While_it_yells_the_chaser_heads_for_the_player_without_seeing_them()
    {
        LoadSchool(keepChaser: true);
        Tarvel chaser = Tarvel.Instance!;
        PutPlayer(Along(10f));
        GameplayCore.DoWrong();
        Assert.True(YellsWithin(2f));
        // One sample is enough, as the player does not move while the chaser picks its
        // destination.
        Vector3 player = PlayerController.Transform!.position;
        Assert.True(game.Host.StepUntil(() => CommonMathTest.Near(chaser.chasingLocation, player, 0.5f), 60 * 10),
            "the chaser did not head for the yelling");
    }

    [Fact]
    public void The_shared_flag_does_not_survive_loading_the_school_again()
    {
        LoadSchool();
        PutPlayer(Along(5f));
        GameplayCore.DoWrong();
        Assert.True(YellsWithin(2f));
        // A static field outlives the objects of a scene, so the flag has to be cleared explicitly
        // on a new load.
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(2);
        Assert.False(BabyInYell.IsYelling);
    }

    private static class CommonMathTest
    {
        /// <summary>
        /// Compares squares to avoid a root: within 0.5 means a squared distance under 0.25. Both
        /// helpers are strict, so a distance equal to the limit is neither near nor far.
        /// </summary>
        public static bool Near(Vector3 a, Vector3 b, float within) => (a - b).sqrMagnitude < within * within;
        public static bool Far(Vector3 a, Vector3 b, float beyond) => (a - b).sqrMagnitude > beyond * beyond;
    }
}
