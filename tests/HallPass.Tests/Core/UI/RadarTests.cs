/*
 * Tests the radar in the fully loaded school, from buying it to reading its map. The constructor
 * loads the scene and installs a fake advert service, and the tests then move time by stepping the
 * host, counting 60 steps as one second. The first group clicks through the button's offer: the
 * free minute, coins, adverts, the closing clock and the help control. The second group switches
 * the radar on, moves the player or a subject, steps, and compares the dots with the places that
 * Expected works out separately. xUnit builds a new instance for each test, so each starts in a
 * newly loaded school.
 */
using HallPass.Content;
using HallPass.Content.Hud;
using HallPass.Core;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.DataStorages;
using HallPass.Core.Interactings;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Core.UI;
using HallPass.Tests.Menus;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;
using Slate.UI;
using Object = Slate.Object;

namespace HallPass.Tests.Core.UI;

/// <summary>
/// The radar in the real school: bought through its button as a player clicks it, and its dots read
/// against the positions of the chaser, the notebooks and the money the player walks among.
/// </summary>
public sealed class RadarTests : IDisposable
{
    private readonly GameTest game = new();
    private readonly FakeAds ads = new();

    public RadarTests()
    {
        // The introductions are marked as ignored before the scene loads, so that no popup opens
        // by itself and takes the clicks meant for the radar.
        Preferences.SetInt(IntroducePopup.IGNORE_THINGS_KEY, (int)IntroducePopup.AllThings);
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        // Until the start cover has lifted it takes the clicks.
        game.Host.Step(60);
        ServiceManager.mediationAds = ads;
    }

    public void Dispose()
    {
        // Some tests leave the time scale at 0 or could fail while it is there. It is static, so
        // it is put back for whichever test runs next.
        Time.timeScale = 1f;
        game.Dispose();
    }

    /// <summary>
    /// Looked up afresh at each use, with inactive objects included, because the button is switched
    /// off while the radar is on and would not be found otherwise.
    /// </summary>
    private static RadarButton Button => Object.FindFirstObjectByType<RadarButton>(includeInactive: true)!;
    private static Radar Map => Button.radar!;

    private void Click(GameObject target) => MenuFixture.Click(game.Host, target.GetComponent<RectTransform>()!);

    /// <summary>
    /// Rounds up to whole steps, so the wait is not shorter than asked: 0.5 seconds gives 30 steps
    /// and 0.51 gives 31.
    /// </summary>
    private void StepSeconds(float seconds) => game.Host.Step((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Opens the offer and takes the free radar, or waits out the free minute first.</summary>
    private void PassTheFreeMinute() => StepSeconds(RadarButton.FreeSeconds + 0.5f);

    /// <summary>
    /// Waits for at most 2400 steps, which is 40 seconds of play, and fails with a message instead
    /// of looping on if the radar stays up.
    /// </summary>
    private void WaitForTheButton() =>
        Assert.True(game.Host.StepUntil(() => Button.gameObject.activeSelf, 60 * 40), "the button did not come back after the radar faded");

    /// <summary>
    /// Counts exact matches among the analytics event names the game has logged so far, so a test
    /// sees repeated presses and not just that one happened.
    /// </summary>
    private int Count(string name) => game.AnalyticsEvents().Count(e => e == name);

    [Fact]
    public void The_first_minute_gives_it_free_then_the_radar_blinks_out_and_the_button_returns()
    {
        Click(Button.gameObject);
        Assert.True(Button.freeBtn!.activeInHierarchy, "the first minute offers the free radar");
        Assert.False(Button.coinBtn!.activeSelf);
        Click(Button.freeBtn);

        Assert.True(Map.gameObject.activeSelf);
        Assert.False(Button.gameObject.activeSelf, "the button goes away while the radar is on");
        // The three waits walk through the end of the radar's time: 0.2 seconds before the
        // duration it is still fully opaque, 1.3 seconds past it the alpha swings between 0.25 and
        // 1, and 3.3 seconds past it the map is off.
        StepSeconds(Button.duration - 0.2f);
        Assert.Equal(1f, Map.canvasGroup!.alpha);
        StepSeconds(1.5f);
        Assert.True(Map.gameObject.activeSelf, "it blinks before it goes");
        Assert.InRange(Map.canvasGroup.alpha, 0.25f, 1f);
        StepSeconds(2f);
        Assert.False(Map.gameObject.activeSelf);
        Assert.True(Button.gameObject.activeSelf);

        // No second free go: the offer is now coins or an advert.
        Click(Button.gameObject);
        Assert.False(Button.freeBtn.activeSelf);
        // The active-in-hierarchy check also proves that the panel around the coin button is open,
        // which the button's own flag would not show.
        Assert.True(Button.coinBtn.activeInHierarchy);
    }

    /// <summary>
    /// Four coins pay for exactly three purchases, 1 + 1 + 2, which leaves nothing for the fourth
    /// at 3.
    /// </summary>
    [Fact]
    public void Coins_buy_it_at_1_1_2_3_the_price_turns_red_when_short_and_every_press_is_logged()
    {
        PassTheFreeMinute();
        PlayerData.AddCoin(4);
        // Shortens the radar to one second so that the three rounds of waiting for the button stay
        // brief.
        Button.duration = 1f;
        var prices = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Click(Button.gameObject);
            // The price has to be read between opening the offer and paying, since the next
            // purchase may cost more.
            prices.Add(Button.txtPrice!.text);
            Click(Button.coinBtn!);
            Assert.True(Map.gameObject.activeSelf, $"purchase {i + 1} switched the radar on");
            WaitForTheButton();
        }
        Assert.Equal(new[] { "1", "1", "2" }, prices);
        Assert.Equal(0, PlayerData.Data.coin);

        Click(Button.gameObject);
        // A price the player cannot meet carries the colour tag in front of the number, so the
        // whole label text is compared, tag included.
        Assert.Equal(RadarButton.ShortOfCoinsTag + "3", Button.txtPrice!.text);
        Click(Button.coinBtn!);
        Assert.False(Map.gameObject.activeSelf, "too few coins switch nothing on");
        Assert.True(Button.gameObject.activeSelf);
        Assert.Equal(0, PlayerData.Data.coin);
        // Three purchases and the refused press make four: the event is logged for the press, not
        // for the sale.
        Assert.Equal(4, Count(RadarButton.CoinEvent));
    }

    [Fact]
    public void The_offer_closes_after_five_real_seconds_even_with_the_game_standing_still()
    {
        PassTheFreeMinute();
        Click(Button.gameObject);
        Assert.True(Button.container!.activeSelf);
        // With the time scale at 0 the scaled clock stands still while the host keeps stepping.
        // The panel is checked 0.3 seconds before its limit and again 0.2 seconds after it, so
        // only an unscaled clock passes both.
        Time.timeScale = 0f;
        StepSeconds(RadarButton.PanelSeconds - 0.3f);
        Assert.True(Button.container.activeSelf);
        StepSeconds(0.5f);
        Assert.False(Button.container.activeSelf, "the panel closes on real time");

        // Reopening restarts the clock.
        Time.timeScale = 1f;
        // The last check comes six seconds after this click but three after the next one. A clock
        // still running from this click would have closed the panel at five.
        Click(Button.gameObject);
        StepSeconds(3f);
        Click(Button.gameObject);
        StepSeconds(3f);
        Assert.True(Button.container.activeSelf);
    }

    [Fact]
    public void An_advert_buys_it_and_without_one_the_notice_shows_and_time_runs_on()
    {
        PassTheFreeMinute();
        Click(Button.gameObject);
        // With no advert ready the press must not freeze the game, because no advert would ever
        // end and set the time scale back to 1.
        ads.RewardReady = false;
        Click(Button.adsBtn!);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Map.gameObject.activeSelf);
        Assert.True(UIManager.Instance!.noticeText!.gameObject.activeSelf);
        Assert.Equal(GameplayCore.NoAdsNotice, UIManager.Instance.noticeText.text);

        ads.RewardReady = true;
        Click(Button.gameObject);
        Click(Button.adsBtn!);
        Assert.Equal(0f, Time.timeScale);
        // The test plays the part of the advert service here: the radar comes on and time runs
        // again once success is reported, not when the button is pressed.
        ServiceManager.OnRewardSuccess();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Map.gameObject.activeSelf);
        // Both presses are logged, including the one that found no advert, and neither counts as a
        // coin press.
        Assert.Equal(2, Count(RadarButton.AdsEvent));
        Assert.Equal(0, Count(RadarButton.CoinEvent));
    }

    [Fact]
    public void The_help_control_is_out_of_reach_under_the_pause_panel()
    {
        PassTheFreeMinute();
        Click(Button.gameObject);
        // The help control is found by its child name under the panel, so renaming that object
        // breaks this test.
        GameObject help = Button.container!.transform.Find("Help")!.gameObject;
        Click(help);
        Assert.True(IntroducePopup.Instance!.IsOpen, "the help control opens the radar's introduction");
        // The popup is closed and given a second of steps before the offer is opened again, so
        // that the later checks start with it shut.
        IntroducePopup.Instance.Close();
        game.Host.Step(60);

        Click(Button.gameObject);
        UIManager.Instance!.PauseGame();
        Click(help);
        Assert.False(IntroducePopup.Instance.IsOpen, "the pause panel lies over the help control");
        // Calling the method directly goes past the click, which shows that the refusal does not
        // rest on the pause panel covering the control.
        Map.Introduce();
        Assert.False(IntroducePopup.Instance.IsOpen, "nothing opens over the pause panel");
    }

    // ---- the map ----------------------------------------------------------------------------------------

    private void TurnOn()
    {
        // Takes the free offer, so a test has to call this before the first minute has run out;
        // after that the free button is not shown.
        Click(Button.gameObject);
        Click(Button.freeBtn!);
        Assert.True(Map.gameObject.activeSelf);
    }

    /// <summary>
    /// Places the player at the x and z of the given point and looks along the yaw. The point's own
    /// height is ignored in favour of the standing height, so callers may pass a position taken
    /// from another body. The three steps let the new position and view take effect before a test
    /// reads them.
    /// </summary>
    private void StandAt(Vector3 at, float yaw)
    {
        PlayerController.Player!.rb!.position = new Vector3(at.x, Character.StandingHeight, at.z);
        CameraController rig = CameraController.Instance!;
        rig.Target.localRotation = Quaternion.Euler(0f, yaw, 0f);
        rig.ResetRotateDelta();
        game.Host.Step(3);
    }

    /// <summary>The dots placed at <paramref name="subject"/>'s spot on the map; what a player sees there.</summary>
    private List<Image> DotsAt(Vector2 local) =>
        Map.trackingDotQueue.Where(d => Vector2.Distance(new Vector2(d.transform.localPosition.x, d.transform.localPosition.y), local) < 0.5f).ToList();

    /// <summary>
    /// Works out where a dot belongs without asking the radar. The distance includes height, and
    /// beyond 50 it shrinks the offset to 50; then x and z alone are scaled to the map's radius. An
    /// offset of 60 east and 80 north on level ground is 100 long, is halved to (30, 40), and so
    /// lands on the rim. It reads live positions, so call it after the steps that move things.
    /// </summary>
    private static Vector2 Expected(Transform subject)
    {
        Vector3 d = subject.position - PlayerController.Transform!.position;
        float length = d.magnitude;
        float k = length > 50f ? 50f / length : 1f;
        return new Vector2(d.x * k, d.z * k) * (Map.renderRadarRadius / 50f);
    }

    /// <summary>
    /// Measures on the screen, where the turn of the map's container counts, while DotsAt reads
    /// local positions that the turn does not change. The canvases are updated first so that the
    /// rectangles match the latest step.
    /// </summary>
    private static Vector2 ScreenOffset(Component dot)
    {
        Canvas.ForceUpdateCanvases();
        return dot.GetComponent<RectTransform>()!.screenRect.center - Map.playerDot!.GetComponent<RectTransform>()!.screenRect.center;
    }

    /// <summary>
    /// The same scene is read in both modes. Local dot places are equal in each; what differs is
    /// whether the container or the player's marker carries the turn.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    public void Straight_ahead_draws_straight_up_heading_up_and_the_marker_turns_instead_with_north_up(float yaw)
    {
        TurnOn();
        Transform chaser = Tarvel.Instance!.transform;
        Vector3 forward = Quaternion.Euler(0f, yaw, 0f) * Vector3.forward;
        // Twelve units is well inside the range of 50, so the dot is not pulled to the rim and its
        // direction can be judged clearly.
        StandAt(chaser.position - forward * 12f, yaw);

        Map.SetRotate(true);
        game.Host.Step(2);
        Image dot = Assert.Single(DotsAt(Expected(chaser)));
        Assert.Equal(RadarBuilder.ChaserColor, dot.color);
        // In the view's own frame (x right, y ahead) the chaser stands straight ahead, give or take the body's settling.
        Vector3 d = chaser.position - PlayerController.Transform!.position;
        Vector3 right = Quaternion.Euler(0f, yaw, 0f) * Vector3.right;
        // Projecting the offset on the view's right and forward gives (0, 12) for a player exactly
        // behind the chaser, which normalizes to (0, 1) at any yaw.
        Vector2 ahead = new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, forward)).normalized;
        Assert.True(ahead.y > 0.99f, $"the player was not placed behind the chaser ({ahead})");
        Vector2 offset = ScreenOffset(dot);
        // A dot product above 0.999 between unit vectors allows an error of about 2.6 degrees; the
        // 0.99 used for north up allows about 8.
        Assert.True(Vector2.Dot(offset.normalized, ahead) > 0.999f, $"heading up, what lies ahead shows at {offset}, not straight up");
        Assert.Equal(0f, Map.playerDot!.localEulerAngles.z, 0.01f);

        Map.SetRotate(false);
        game.Host.Step(2);
        // The default passed here is 1, so the check fails if the choice was not saved at all.
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.RadarRotate, 1));
        Assert.Equal(Quaternion.identity, Map.container!.localRotation);
        // North up: the dot lies in its world direction and the marker's tip points at it.
        Vector2 north = ScreenOffset(Assert.Single(DotsAt(Expected(chaser))));
        Vector2 world = new(forward.x, forward.z);
        Assert.True(Vector2.Dot(north.normalized, world) > 0.99f, $"north up, the dot at {north} is not toward {world}");
        // Turning the up vector by the marker's rotation gives the way its tip points, which can
        // then be compared with the view direction on the ground.
        Vector3 tip = Map.playerDot.localRotation * Vector3.up;
        Assert.True(Vector2.Dot(new Vector2(tip.x, tip.y), world) > 0.99f, "the marker points along the view");
        Assert.True(Map.rotateOn!.gameObject.activeSelf && !Map.rotateOff!.gameObject.activeSelf, "only the switch to the other mode shows");
    }

    [Fact]
    public void Far_subjects_sit_on_the_rim_and_height_counts_in_distance_but_not_in_place()
    {
        TurnOn();
        Map.SetRotate(false);
        Transform chaser = Tarvel.Instance!.transform;
        StandAt(chaser.position - new Vector3(0f, 0f, 8f), 0f);

        // The chaser's place is kept so that the second case starts from it, and so that it can be
        // put back at the end.
        Vector3 home = chaser.position;
        chaser.position = home + new Vector3(0f, 60f, 0f);
        game.Host.Step(2);
        Vector2 raised = Expected(chaser);
        // 8 ahead and 60 up: farther than 50, so the 8 shrinks to 8 × 50 / 60.5 — and the height never shows.
        Assert.Equal(8f * 50f / new Vector2(8f, 60f).magnitude * Map.renderRadarRadius / 50f, raised.y, 0.2f);
        Assert.Single(DotsAt(raised));

        // Far out to the west, beyond the building: east, the staff patrolling the east hall cross the same bearing.
        chaser.position = home + new Vector3(-120f, 0f, 8f);
        // The player still stands 8 south of the old place, so the offset is about (-120, 16),
        // some 121 long. It is cut to 50 and the dot sits one full map radius from the centre.
        game.Host.Step(2);
        Image far = Assert.Single(DotsAt(Expected(chaser)));
        Assert.Equal(Map.renderRadarRadius, new Vector2(far.transform.localPosition.x, far.transform.localPosition.y).magnitude, 0.5f);
        chaser.position = home;
    }

    [Fact]
    public void Hidden_subjects_keep_a_clear_dot_and_parked_or_destroyed_ones_take_none()
    {
        TurnOn();
        Map.SetRotate(false);
        Money money = Object.FindFirstObjectByType<Money>()!;
        // The money starts out hidden. Its dot is still placed each time and merely has an alpha
        // of 0, unlike a parked subject, which gets none.
        Assert.False(money.body!.activeSelf);
        game.Host.Step(2);
        Image coins = Assert.Single(DotsAt(Expected(money.body.transform)));
        Assert.Equal(0f, coins.color.a);

        GameplayCore.CollectNotebook();
        money.Spawn();
        game.Host.Step(2);
        // The parked speaker man takes no dot, so one pooled dot a frame goes unused and keeps its last
        // place and colour: a gold dot is there, maybe beside such a leftover.
        Assert.Contains(DotsAt(Expected(money.body.transform)), d => d.color == RadarBuilder.MoneyColor);

        Transform chaser = Tarvel.Instance!.transform;
        Vector3 home = chaser.position;
        // Expected would put a subject this far off on the rim, so finding no dot there shows that
        // the radar leaves it out and does not just clamp it.
        chaser.position = new Vector3(1500f, home.y, home.z);
        game.Host.Step(2);
        Assert.Empty(DotsAt(Expected(chaser)));
        chaser.position = home;

        NoteBook note = Object.FindObjectsByType<NoteBook>().First(n => n.gameObject.activeInHierarchy);
        // The place is worked out before the notebook is destroyed, because its transform cannot
        // be relied on afterwards.
        Vector2 at = Expected(note.transform);
        game.Host.Step(2);
        Assert.Equal(RadarBuilder.NotebookColor, Assert.Single(DotsAt(at)).color);
        Object.Destroy(note.gameObject);
        // Destroy takes effect at the end of a frame, so steps must pass before the radar can be
        // seen to have dropped the notebook.
        game.Host.Step(3);
        Assert.DoesNotContain(DotsAt(at), d => d.color == RadarBuilder.NotebookColor);
    }

    [Fact]
    public void Every_registered_character_notebook_and_coin_stack_has_a_dot()
    {
        TurnOn();
        // The pool has one dot for each subject, hidden ones included, so inactive objects are
        // counted too. Characters without a radar group are left out.
        int expected = Object.FindObjectsByType<HallPass.Content.Characters.CastMember>(includeInactive: true).Count(m => m.radarGroup is not null)
            + Object.FindObjectsByType<NoteBook>(includeInactive: true).Length
            + Object.FindObjectsByType<Money>(includeInactive: true).Length;
        Assert.Equal(expected, Map.trackingDotQueue.Count);
        // Subjects are grouped by dot colour, so this also shows that the chaser is in the right
        // group and not merely counted.
        Assert.Contains(Map.trackingList, g => g.Key == RadarBuilder.ChaserColor && g.Value.Contains(Tarvel.Instance!.transform));
    }
}
