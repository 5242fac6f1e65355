/*
 * Drives the introduction popup inside the loaded school scene: the player is put into a zone,
 * frames are stepped, and the popup's state is read back. Tests begin with LoadSchool, and a
 * second call in the same test stands for the next run, so the popup must be taken again from its
 * result. Two records keep a subject shut: flags on the popup that last for one run, and a stored
 * preference that carries over to later ones.
 */
using HallPass.Content;
using HallPass.Content.Hud;
using HallPass.Core.Controllers;
using HallPass.Core.Others;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;
using Slate.UI;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Others;

/// <summary>The introductions as a player meets them in the school: zones, the popup, its toggle, the re-show button.</summary>
public sealed class IntroducePopupTests : IDisposable
{
    /// <summary>
    /// Must stay inside the toilet door's trigger zone, while LobbyStart must stay outside it and
    /// out of its sight; moving either in the level breaks the zone tests.
    /// </summary>
    private static readonly Vector3 ToiletDoorZone = new(-3f, 0.1f, 9f);
    private static readonly Vector3 LobbyStart = new(40f, 0.1f, -15f);

    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Scenes are registered before the load because LoadNow looks the school up there, and five
    /// frames pass before Instance is read. Each call replaces the scene, so a popup kept from an
    /// earlier call belongs to the run before.
    /// </summary>
    private IntroducePopup LoadSchool()
    {
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        return IntroducePopup.Instance!;
    }

    /// <summary>
    /// Moves the body in one jump, not along a path, then steps three frames so the move has taken
    /// effect before the caller checks anything.
    /// </summary>
    private void WalkTo(Vector3 at)
    {
        PlayerController.Player!.GetComponent<Rigidbody>()!.MovePosition(at);
        game.Host.Step(3);
    }

    /// <summary>Clicks the popup's close button and waits out its shrink on the real clock.</summary>
    private void PressClose(IntroducePopup popup)
    {
        // The button is found by child names, so renaming "Card" or "Close" in the popup's
        // hierarchy makes the closing tests fail here.
        Click(popup.transform.Find("Card")!.Find("Close")!.GetComponent<RectTransform>()!);
        game.Host.Step(60);
    }

    private void Click(RectTransform target) => HallPass.Tests.Menus.MenuFixture.Click(game.Host, target);

    private static CanvasGroup Reshow(IntroducePopup popup) => popup.reshowBtn!;

    [Fact]
    public void A_zone_introduces_once_pauses_the_game_and_a_ticked_close_keeps_it_shut_in_later_runs()
    {
        IntroducePopup popup = LoadSchool();
        Assert.False(popup.IsOpen);
        WalkTo(ToiletDoorZone);
        Assert.True(game.Host.StepUntil(() => popup.IsOpen, 120), "standing in the toilet door's zone opened nothing");
        Assert.Equal("Staff Toilets", popup.txtTitle!.text);
        Assert.NotNull(popup.img!.sprite);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(popup.dontShowAgainTggl!.isOn, "the box is ticked each time the popup opens");

        PressClose(popup);
        Assert.False(popup.IsOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Reshow(popup).alpha > 0.4f, "the re-show button flashes after a close");
        // Masking with the subject's own bit leaves the check indifferent to other subjects' flags
        // in the same stored number.
        Assert.Equal((int)Things.ToiletDoor, Preferences.GetInt(IntroducePopup.IGNORE_THINGS_KEY) & (int)Things.ToiletDoor);

        // The next run: the zone is back, but its subject only flashes the button; the button reopens it.
        popup = LoadSchool();
        // The 120 steps match the limit within which the zone opened the popup above, so a popup
        // still shut here was held back, not merely late.
        WalkTo(ToiletDoorZone);
        game.Host.Step(120);
        Assert.False(popup.IsOpen);
        Assert.Equal(Things.ToiletDoor, popup.currentThing);
        Assert.True(Reshow(popup).alpha > 0.4f);
        popup.ReShow();
        Assert.True(popup.IsOpen);
        Assert.Equal("Staff Toilets", popup.txtTitle!.text);
    }

    [Fact]
    public void An_unticked_close_brings_the_subject_back_next_run_but_not_in_this_one()
    {
        IntroducePopup popup = LoadSchool();
        popup.Show(Things.Granny);
        Assert.True(popup.IsOpen);
        popup.dontShowAgainTggl!.isOn = false;
        PressClose(popup);
        // The whole number is compared with 0, not one bit: an unticked close may store nothing at
        // all.
        Assert.Equal(0, Preferences.GetInt(IntroducePopup.IGNORE_THINGS_KEY));

        // With nothing stored, only the popup's record for this run can refuse the second Show;
        // loading the school again starts a new record, and the same call opens it.
        popup.Show(Things.Granny);
        Assert.False(popup.IsOpen);

        popup = LoadSchool();
        popup.Show(Things.Granny);
        Assert.True(popup.IsOpen);
        Assert.Equal("Granny", popup.txtTitle!.text);
    }

    [Theory]
    [InlineData(0.7f)]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Closing_sets_the_time_scale_to_one_whatever_it_was(float before)
    {
        // The scale is changed before the popup opens, so restoring the earlier value would give
        // 0.7 or 0 and fail; only setting 1 passes all three cases. The case of 0 also shows that
        // closing works while game time stands still.
        IntroducePopup popup = LoadSchool();
        Time.timeScale = before;
        popup.JustShow(Things.Radar);
        PressClose(popup);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_subject_without_an_entry_counts_as_shown_and_just_show_leaves_the_record_alone()
    {
        IntroducePopup popup = LoadSchool();
        // Removing the entry first leaves Show with a subject it has nothing to display for: it
        // stays shut, yet still sets currentThing and the run's flag. ReShow then finds no entry
        // either.
        popup.data!.introduces.RemoveAll(i => i.thing == Things.Bully);

        popup.Show(Things.Bully);
        Assert.False(popup.IsOpen);
        Assert.Equal(Things.Bully, popup.currentThing);
        Assert.True(popup.showedThingsInThisSession.HasFlag(Things.Bully));
        popup.ReShow();
        Assert.False(popup.IsOpen);

        // Principal opens through JustShow while currentThing stays Bully, so the re-show button
        // would still refer to the last subject given to Show.
        Things record = popup.showedThingsInThisSession;
        popup.JustShow(Things.Principal);
        Assert.True(popup.IsOpen);
        Assert.Equal(Things.Bully, popup.currentThing);
        Assert.Equal(record, popup.showedThingsInThisSession);
    }

    [Fact]
    public void A_zone_whose_delay_ends_out_of_sight_waits_for_the_next_entry()
    {
        IntroducePopup popup = LoadSchool();
        // Single also demands that the school has exactly one zone for this subject; none or two
        // would throw.
        IntroduceTriggerZone zone = Object.FindObjectsByType<IntroduceTriggerZone>().Single(z => z.things == Things.ToiletDoor);

        // In, and away behind the walls before the delay is up.
        WalkTo(ToiletDoorZone);
        // The player has been inside for only three steps when moved away; the 90 steps after that
        // let the delay run out with nobody in view.
        WalkTo(LobbyStart);
        game.Host.Step(90);
        Assert.False(popup.IsOpen);
        Assert.True(zone.IsAlive(), "the zone went without introducing anything");

        WalkTo(ToiletDoorZone);
        Assert.True(game.Host.StepUntil(() => popup.IsOpen, 120));
        // One more frame lets the zone's removal finish before IsAlive is read.
        game.Host.Step();
        Assert.False(zone.IsAlive(), "a zone introduces once and goes");
    }

    [Fact]
    public void Scripted_runs_skip_every_introduction_without_storing_it()
    {
        // Set before the school loads, so the skip already holds during the scene's first frames.
        IntroducePopup.ScriptedRunSkips = IntroducePopup.AllThings;
        IntroducePopup popup = LoadSchool();
        popup.Show(Things.MiniGame);
        WalkTo(ToiletDoorZone);
        game.Host.Step(120);
        Assert.False(popup.IsOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, Preferences.GetInt(IntroducePopup.IGNORE_THINGS_KEY));
    }

    [Fact]
    public void Every_subject_has_a_title_a_text_and_a_painted_picture()
    {
        IntroduceData data = Introductions.Data();
        foreach (Things thing in Enum.GetValues<Things>().Where(t => t != Things.None))
        {
            // Single fails on a missing entry and on a duplicate alike, so each subject maps to
            // exactly one text and picture.
            Introduce entry = Assert.Single(data.introduces, i => i.thing == thing);
            Assert.False(string.IsNullOrWhiteSpace(entry.title));
            Assert.True(entry.content.Length > 40, $"{thing}'s text is too short to say anything");
            // Pixels take four bytes each, so every group of four is read as one integer and the
            // distinct integers are the colours.
            byte[] pixels = entry.image!.texture.Pixels;
            int colours = Enumerable.Range(0, pixels.Length / 4).Select(i => BitConverter.ToInt32(pixels, i * 4)).Distinct().Count();
            Assert.True(colours > 30, $"{thing}'s picture is a flat fill");
        }
        // Two entries sharing a picture would make the distinct count smaller than the entry
        // count.
        Assert.Equal(data.introduces.Count, data.introduces.Select(i => i.image).Distinct().Count());
    }
}
