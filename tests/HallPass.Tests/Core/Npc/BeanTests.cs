/*
 * Follows the bean's spit from choosing a target to the slow-down it leaves, and checks who may be
 * chosen. LoadSchool gives the first wrong answer, clears the hall of other characters and holds
 * the bean still with the player out of reach; a test then moves someone closer and waits for
 * SpitTarget to be set. SpitTarget stays set while the spit is under way and returns to null when
 * it lands after one second. Times are measured in game time from the frame the target is first
 * seen.
 */
using HallPass.Content;
using HallPass.Content.Characters;
using HallPass.Core;
using HallPass.Core.Controllers;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Core.Visualizes;
using HallPass.Tests.Support;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Npc;

/// <summary>The gum spitter in the school's south hall, met as a player meets it.</summary>
public sealed class BeanTests : IDisposable
{
    /// <summary>Open hall floor for ten units along +x.</summary>
    private static readonly Vector3 BeanSpot = new(25f, 0.1f, 0f);

    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The school after the first wrong answer, with the bean held still in the hall and everyone else
    /// but the player (and, if asked, the chaser) switched off, so only the test's walkers are in reach.
    /// </summary>
    private Bean LoadSchool(bool introductions = false, bool keepChaser = false, Action? beforeWrong = null)
    {
        // Marks the introductions as skipped, so no popup stops the world in the middle of a timed
        // spit.
        if (!introductions) IntroducePopup.ScriptedRunSkips = IntroducePopup.AllThings;
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        Bean bean = Object.FindFirstObjectByType<Bean>()!;
        // Runs before the wrong answer so that a spitter added here also hears it; the step after
        // it lets the newcomer start.
        beforeWrong?.Invoke();
        game.Host.Step();
        GameplayCore.DoWrong();
        game.Host.Step(2);
        // Loops over a copy, because switching a character off may change the registered list
        // during the loop.
        foreach (MovingObject other in MovingObject.signedEntities.ToArray())
            if (other is not Bean && other is not Character && other is not Walker && !(keepChaser && other is Tarvel)) other.gameObject.SetActive(false);
        Hold(bean, BeanSpot);
        // Nine units away, beyond the bean's reach of five, so no spit starts until a test moves
        // someone in.
        PutPlayer(BeanSpot + new Vector3(9f, 0f, 0f));
        return bean;
    }

    /// <summary>
    /// Speed 0 stops the walker's own movement from carrying it off the spot, which keeps the
    /// distances in the tests exact.
    /// </summary>
    private static void Hold(MovingObject walker, Vector3 at)
    {
        walker.Speed = 0f;
        walker.transform.position = at;
    }

    /// <summary>
    /// Writes the body's position directly, then runs two frames so that the rest of the game sees
    /// the player there.
    /// </summary>
    private void PutPlayer(Vector3 at)
    {
        PlayerController.Player!.rb!.position = at;
        game.Host.Step(2);
    }

    private static Character Player => PlayerController.Player!;

    /// <summary>
    /// A target that is not null means a spit has begun. Seconds become frames at 60 per second,
    /// and the result is false if no spit starts in that time.
    /// </summary>
    private bool SpitsWithin(Bean bean, float seconds) => game.Host.StepUntil(() => bean.SpitTarget is not null, (int)(seconds * 60));

    [Fact]
    public void It_patrols_outside_the_container_with_its_clips_voice_portrait_and_gum()
    {
        // LoadSchool is not used here: it gives the wrong answer and sets the speed to 0, while
        // this test checks the state before both.
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        Bean bean = Object.FindFirstObjectByType<Bean>()!;
        Assert.True(bean.gameObject.activeInHierarchy, "it must hear the first wrong answer, raised right after the container opens");
        Assert.NotNull(bean.animationComponent!.GetClip(bean.move));
        Assert.NotNull(bean.animationComponent.GetClip(bean.attack));
        Assert.True(bean.animationComponent.IsPlaying(bean.move));
        Assert.NotNull(bean.spit);
        Assert.NotNull(bean.gumTemplate);
        Assert.Equal(BeanBuilder.WalkSpeed, bean.Speed);
        Assert.True(bean.gameObject.GetComponentsInChildren<MeshRenderer>().Length <= 8, "a figure of few draws");
        Assert.False(bean.IsSearching, "it spits only after the first wrong answer");
    }

    /// <summary>
    /// The limit is strict: 4.9 units is in reach and exactly 5 is not.
    /// </summary>
    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5f, false)]
    public void After_the_first_wrong_answer_it_spits_at_a_player_in_sight_closer_than_five(float distance, bool spits)
    {
        Bean bean = LoadSchool();
        PutPlayer(BeanSpot + new Vector3(distance, 0f, 0f));
        Assert.Equal(spits, SpitsWithin(bean, 2f));
        if (spits) Assert.Same(Player, bean.SpitTarget);
    }

    [Fact]
    public void A_wall_between_them_keeps_the_player_safe()
    {
        Bean bean = LoadSchool();
        // The south hall's north wall runs along z 5: the player stands in classroom 5 beyond it.
        PutPlayer(new Vector3(BeanSpot.x, 0.1f, 7.5f));
        // Four units from the player, inside the reach of five, so the wall is the only thing that
        // can hold the spit back.
        Hold(bean, new Vector3(BeanSpot.x, 0.1f, 3.5f));
        Assert.False(SpitsWithin(bean, 2f));
    }

    [Fact]
    public void The_gum_covers_the_view_at_half_a_second_the_blob_lands_at_seven_tenths_and_the_slow_down_comes_at_one()
    {
        Bean bean = LoadSchool();
        GumOverlay overlay = Object.FindFirstObjectByType<GumOverlay>()!;
        // These stay null until the thing is first seen. The assertions turn a null into -1, which
        // lies outside the allowed ranges, so an event that never happened fails.
        float? overlayAt = null, blobFirst = null, blobLast = null, slowAt = null;
        PutPlayer(BeanSpot + new Vector3(3f, 0f, 0f));
        Assert.True(SpitsWithin(bean, 1f));
        // Zero point for the times below: the frame on which the target was first seen.
        float start = Time.time;
        Assert.True(bean.animationComponent!.IsPlaying(bean.attack));
        Assert.False(overlay.IsShown);
        while (Time.time - start < 1.5f)
        {
            game.Host.Step();
            float t = Time.time - start;
            if (overlayAt is null && overlay.IsShown) overlayAt = t;
            if (GameObject.Find("Gum") is { } blob)
            {
                // The first sighting is kept and the last is overwritten on each frame, which
                // gives the blob's lifetime without hooking into it.
                blobFirst ??= t;
                blobLast = t;
                Assert.True(blob.transform.position.y > 1f, "the blob flies at head height");
            }
            if (slowAt is null && Player.IsDebuffedBy(bean)) slowAt = t;
            // The target must be held up to the hit. The check stops at 0.98 s so that the frame
            // on which it is released is not caught.
            if (t < 0.98f) Assert.NotNull(bean.SpitTarget);
        }
        // An event can be noticed up to one frame late, and the extra 0.001 absorbs rounding. One
        // due at 0.5 s may thus be seen from 0.499 to about 0.518 s.
        float frame = 1f / 60f + 0.001f;
        Assert.InRange(overlayAt ?? -1f, 0.5f - 0.001f, 0.5f + frame);
        Assert.InRange(blobFirst ?? -1f, 0.5f - 0.001f, 0.5f + frame);
        // Allows a frame on both sides, since the last frame with the blob can come just before
        // its landing.
        Assert.InRange(blobLast ?? -1f, 0.7f - frame, 0.7f + frame);
        Assert.InRange(slowAt ?? -1f, 1f - 0.001f, 1f + frame);
        Assert.Equal(1f / Bean.SlowDivisor, Player.Speed, 4);
        Assert.Null(bean.SpitTarget);
        Assert.True(bean.animationComponent.IsPlaying(bean.move), "it walks on after the spit");
        Assert.Contains(Bean.MeetEvent, game.AnalyticsEvents());

        // Not again while the slow-down lasts; back to full speed after 3 s.
        Assert.False(SpitsWithin(bean, 2.4f), "a slowed target was spat at again");
        // The loop ended at 1.5 s and the wait above took 2.4 s more, to about 3.9 s. The
        // slow-down came at 1 s and lasts 3 s, so it ends shortly after, well inside these 60
        // frames.
        Assert.True(game.Host.StepUntil(() => !Player.IsDebuffedBy(bean), 60));
        Assert.Equal(1f, Player.Speed, 4);
    }

    [Fact]
    public void The_first_hit_opens_its_introduction()
    {
        Bean bean = LoadSchool(introductions: true);
        PutPlayer(BeanSpot + new Vector3(3f, 0f, 0f));
        Assert.True(SpitsWithin(bean, 1f));
        Assert.True(game.Host.StepUntil(() => IntroducePopup.Instance!.IsOpen, 60), "no introduction when the gum hits");
        Assert.Equal(Things.Bean, IntroducePopup.Instance!.currentThing);
    }

    [Fact]
    public void A_spit_at_the_chaser_takes_the_full_second_and_leaves_its_steps_as_they_were()
    {
        Bean bean = LoadSchool(keepChaser: true);
        Tarvel chaser = Tarvel.Instance!;
        int steps = chaser.stepEachMove;
        // Two units from the bean while the player stays nine away, which leaves the chaser as the
        // one target in reach.
        Hold(chaser, BeanSpot + new Vector3(2f, 0f, 0f));
        Assert.True(SpitsWithin(bean, 1f));
        Assert.Same(chaser, bean.SpitTarget);
        Assert.Null(GameObject.Find("Gum"));
        // 70 frames is a little over the full second that the spit takes.
        Assert.True(game.Host.StepUntil(() => bean.SpitTarget is null, 70));
        Assert.True(chaser.IsDebuffedBy(bean), "the chaser carries the slow-down like anyone");
        // The slow-down is recorded on the chaser, but its step length must not change with it.
        Assert.Equal(steps, chaser.stepEachMove);
        Assert.False(Object.FindFirstObjectByType<GumOverlay>()!.IsShown, "gum at the chaser covered the player's view");
    }

    [Fact]
    public void Two_spitters_slow_the_same_player_twice_over()
    {
        Bean? second = null;
        // The lambda fills second while LoadSchool is still running, before the wrong answer, so
        // both beans are searching afterwards. The school's own bean was looked up before that, so
        // first and second are different objects.
        Bean first = LoadSchool(beforeWrong: () =>
            second = (Bean)CharacterKit.Build(BeanBuilder.Record, BeanSpot, 0f, null, _ => null, null));
        // The player will stand 2 units from the first bean and about 2.8 from this one, in reach
        // of both.
        Hold(second!, BeanSpot + new Vector3(0f, 0f, 2f));
        PutPlayer(BeanSpot + new Vector3(2f, 0f, 0f));
        Assert.True(game.Host.StepUntil(() => Player.IsDebuffedBy(first) && Player.IsDebuffedBy(second), 180), "both did not hit");
        // Slow-downs from different beans multiply, so the divisor counts twice. Each bean is a
        // separate source, which is why IsDebuffedBy takes the bean.
        Assert.Equal(1f / (Bean.SlowDivisor * Bean.SlowDivisor), Player.Speed, 4);
    }

    [Fact]
    public void With_several_in_reach_it_picks_the_earliest_registered_and_skips_walkers_out_of_play()
    {
        Bean bean = LoadSchool();
        // Registered in this order: one switched off and one parked away (both in reach where they stand),
        // then the two it may pick, the nearer one last.
        Walker off = GameTest.Add<Walker>("switched off"), parked = GameTest.Add<Walker>("parked");
        // Creation order is the registration order the bean goes by. The early one stands 4 units
        // off and the late one only 1, so choosing by distance would give the wrong walker.
        Walker early = GameTest.Add<Walker>("early"), late = GameTest.Add<Walker>("late");
        off.transform.position = BeanSpot + new Vector3(1f, 0f, 0f);
        off.gameObject.SetActive(false);
        // This position is far outside the reach of five, so the walker must be passed over
        // although it registered before the two candidates.
        parked.transform.position = new Vector3(999999f, 0.1f, 0f);
        early.transform.position = BeanSpot + new Vector3(-4f, 0f, 0f);
        late.transform.position = BeanSpot + new Vector3(-1f, 0f, 0f);
        Assert.True(SpitsWithin(bean, 1f));
        Assert.Same(early, bean.SpitTarget);
        // Outlasts the one-second spit. The early walker is then slowed and no longer a valid
        // target, which leaves the late one for the next check.
        game.Host.Step(70);
        Assert.False(off.IsDebuffedBy(bean), "a switched-off character was spat at");
        // The next check takes the next in line.
        Assert.True(game.Host.StepUntil(() => ReferenceEquals(bean.SpitTarget, late), 60));
    }

    /// <summary>A bare walker standing where the test puts it.</summary>
    private sealed class Walker : MovingObject
    {
        /// <summary>
        /// Read from the transform on each call, so moving the transform in a test moves the target
        /// point at once.
        /// </summary>
        public override Vector3 Position => transform.position;
        /// <summary>
        /// Locking and unlocking do nothing here; the walker has no behaviour of its own to stop or
        /// resume.
        /// </summary>
        protected override void OnLocked() { }
        protected override void OnUnlocked() { }
    }
}
