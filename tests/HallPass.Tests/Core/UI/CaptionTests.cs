/*
 * Tests sound captions at two levels. CaptionBoardTests drives a CaptionBoard directly with chosen
 * distances and times, and checks bearings and the caption table. SchoolCaptionTests loads the
 * real school, moves the chaser or opens doors around the player's ear, and reads the rows that
 * CaptionDisplay shows. There the captions setting must be chosen before the load, and leftover
 * captions must fade before new ones are counted.
 */
using HallPass.Content;
using HallPass.Content.Sounds;
using HallPass.Core.Controllers;
using HallPass.Core.Interactings;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.UI;
using HallPass.Menus;
using HallPass.Tests.Support;
using Slate;
using Slate.UI;
using Object = Slate.Object;

namespace HallPass.Tests.Core.UI;

public sealed class CaptionBoardTests
{
    [Fact]
    public void The_board_keeps_three_nearest_first_refreshes_a_repeat_and_lets_each_fade()
    {
        var board = new CaptionBoard();
        object a = new(), b = new(), c = new(), d = new(), e = new();
        // The arguments after the text are whether the sound has a place, its position, its
        // distance, the range that counts as near, and the time in seconds.
        Assert.True(board.Raise(a, "steps", true, Vector3.zero, 20f, 5f, 0));
        Assert.True(board.Raise(b, "door", true, Vector3.zero, 8f, 5f, 0));
        Assert.True(board.Raise(c, "ring", true, Vector3.zero, 30f, 5f, 0));
        // Sorted by distance, not by arrival: 8, 20, 30.
        Assert.Equal(new[] { "door", "steps", "ring" }, Texts(board));

        Assert.False(board.Raise(d, "hum", true, Vector3.zero, 31f, 5f, 0), "a farther one than all three waits for no place");
        // The distance of 99 is ignored for a sound without a place. It goes to the front and
        // pushes out "ring", the farthest at 30.
        Assert.True(board.Raise(e, "voice", false, Vector3.zero, 99f, 0f, 0), "a flat sound counts as nearest");
        Assert.Equal(new[] { "voice", "door", "steps" }, Texts(board));

        // The same source and text refresh in place.
        Assert.True(board.Raise(a, "steps", true, Vector3.zero, 2f, 5f, 2.5));
        // "steps" drops from 20 to 2 and so passes "door" at 8, but stays behind the flat sound.
        // With a near range of 5, 2 is near and 8 is not.
        Assert.Equal(new[] { "voice", "steps", "door" }, Texts(board));
        Assert.True(board[1].near);
        Assert.False(board[2].near);

        // Opacity is full to the end of the hold and then falls evenly, so halfway through the
        // fade it is 0.5.
        Assert.Equal(1f, board.Alpha(0, CaptionBoard.HoldSeconds));
        Assert.Equal(0.5f, board.Alpha(0, CaptionBoard.HoldSeconds + CaptionBoard.FadeSeconds / 2), 3);
        // "voice" and "door" were raised at 0 and run out now. "steps" was refreshed at 2.5 and so
        // lasts 2.5 s longer.
        board.Expire(CaptionBoard.HoldSeconds + CaptionBoard.FadeSeconds);
        Assert.Equal(new[] { "steps" }, Texts(board));
        board.Expire(2.5 + CaptionBoard.HoldSeconds + CaptionBoard.FadeSeconds);
        Assert.Equal(0, board.Count);
    }

    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(10f, 0f, 90f)]
    [InlineData(-10f, 0f, -90f)]
    [InlineData(0f, -10f, 180f)]
    [InlineData(5f, 5f, 45f)]
    public void Bearings_are_measured_from_the_view_clockwise(float x, float z, float bearing)
    {
        // Facing +z, right is +x; turned a quarter to the right (facing +x), the same offsets read a quarter less.
        var ahead = new ListenerPose(Vector3.zero, Vector3.right);
        // A pose is given by position and right vector; forward is (-right.z, 0, right.x), so a
        // right of (0, 0, -1) means facing +x.
        var turned = new ListenerPose(Vector3.zero, new Vector3(0f, 0f, -1f));
        // The offset is 1 high here and 0 below, which shows that height does not change the
        // bearing.
        Assert.Equal(0f, Turn(bearing - CaptionDisplay.BearingOf(ahead, new Vector3(x, 1f, z))), 3);
        // For (10, 0) the bearing is 90 facing +z and 0 facing +x. For (-10, 0) it is -180, which
        // may also come back as 180; Turn folds the 360 difference to 0.
        Assert.Equal(0f, Turn(bearing - 90f - CaptionDisplay.BearingOf(turned, new Vector3(x, 0f, z))), 3);
    }

    // The same direction whichever way round: the difference folded into (-180, 180].
    private static float Turn(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    [Fact]
    public void Every_caption_names_a_sound_of_the_bank()
    {
        // The first check goes from captions to the bank and catches a misspelt or removed sound.
        // The second goes the other way: these sounds must have a caption.
        Assert.All(SoundCaptions.CaptionedNames, name => Assert.True(SoundBank.Contains(name), $"\"{name}\" is captioned but no sound has that name"));
        Assert.All(new[] { SoundNames.TarvelStepMove, SoundNames.DoorOpen, SoundNames.DoorClose, SoundNames.NotebookLoop, SoundNames.PhoneRing,
            SoundNames.AlarmRing, SoundNames.CassetteMusic, SoundNames.BabyYell, SoundNames.SpeakerManScreaming }, name => Assert.True(SoundCaptions.TryGet(name, out _), name));
    }

    private static string[] Texts(CaptionBoard board)
    {
        var texts = new string[board.Count];
        for (int i = 0; i < board.Count; i++) texts[i] = board[i].text;
        return texts;
    }
}

/// <summary>Captions in the real school: the chaser's own source and the doors' own, heard from the player's camera.</summary>
public sealed class SchoolCaptionTests : IDisposable
{
    private readonly GameTest game = new();

    public SchoolCaptionTests() => GameScenes.Register(game.Host.Scenes);

    public void Dispose()
    {
        // The time scale and the loaded flag are static and would carry over into the next test.
        Time.timeScale = 1f;
        LoadingScene.IsLoaded = false;
        game.Dispose();
    }

    private CaptionDisplay Load(bool captions)
    {
        // Set before the load, so the display starts with the wanted setting. The five frames let
        // the scene start up.
        ComfortSettings.Captions = captions;
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        return Object.FindFirstObjectByType<CaptionDisplay>()!;
    }

    /// <summary>
    /// Read afresh on each use, because the ear moves and turns with the player's camera.
    /// </summary>
    private static ListenerPose Ear => AudioRegistry.Of(Engine.Current).GetListenerPose();

    private static List<CaptionRow> Shown(CaptionDisplay display) => display.rows.Where(r => r.gameObject.activeInHierarchy).ToList();

    /// <summary>
    /// The chaser is fetched only after a wrong answer and two frames, when its instance can be
    /// used.
    /// </summary>
    private Tarvel WakeTheChaser()
    {
        GameplayCore.DoWrong();
        game.Host.Step(2);
        return Tarvel.Instance!;
    }

    [Fact]
    public void The_chasers_steps_are_captioned_with_an_arrow_towards_them_and_near_or_far()
    {
        CaptionDisplay display = Load(captions: true);
        Assert.True(display.IsListening);
        Tarvel tarvel = WakeTheChaser();
        // Waits out, at 60 frames a second, the hold and fade of captions raised by the waking, so
        // that the single row checked below belongs to the step.
        game.Host.Step((int)((CaptionBoard.HoldSeconds + CaptionBoard.FadeSeconds) * 60) + 2);

        // To the player's right, 6 m away: a near step, the arrow turned to point right (a clockwise quarter).
        ListenerPose ear = Ear;
        // Placed level with the ear in x and z but at its own height, then moved sideways.
        tarvel.transform.position = new Vector3(ear.position.x, tarvel.transform.position.y, ear.position.z) + ear.right * 6f;
        tarvel.audioSource!.PlayOneShot(tarvel.stepMove);
        game.Host.Step();
        CaptionRow row = Assert.Single(Shown(display));
        // If the sound had no caption, the expected text would be null and the check would fail.
        Assert.Equal(SoundCaptions.TryGet(SoundNames.TarvelStepMove, out CaptionCue cue) ? cue.text : null, row.text!.text);
        Assert.Equal(CaptionDisplay.NearWord, row.range!.text);
        Assert.True(row.arrow!.gameObject.activeSelf);
        // The bearing is 90 clockwise, while the z angle grows anticlockwise, so it reads 360 - 90
        // = 270. The comparison rounds to whole degrees.
        Assert.Equal(270f, row.arrow.transform.localEulerAngles.z, 0);

        // The arrow follows the chaser: now behind the player and far.
        ear = Ear;
        // Turns the right vector a quarter to get forward: right (1, 0, 0) gives (0, 0, 1).
        Vector3 forward = new(-ear.right.z, 0f, ear.right.x);
        tarvel.transform.position = new Vector3(ear.position.x, tarvel.transform.position.y, ear.position.z) - forward * 30f;
        game.Host.Step();
        Assert.Equal(180f, row.arrow.transform.localEulerAngles.z, 0);
        Assert.Equal(CaptionDisplay.FarWord, row.range.text);

        // A caption that follows a moving sound allocates nothing per frame (the quietest of three windows counts).
        long allocated = long.MaxValue;
        // The smallest total of the windows is kept, so a one-off allocation in one of them does
        // not fail the test.
        for (int window = 0; window < 4; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++)
            {
                tarvel.transform.position += ear.right * 0.2f;
                // Called directly instead of stepping the host, so the rest of the engine's frame
                // is not measured.
                display.Update();
            }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(allocated == 0, $"30 frames of a moving caption allocated {allocated} bytes");

    }

    [Fact]
    public void Doors_out_of_sight_within_hearing_are_captioned_never_more_than_three_and_none_beyond_hearing()
    {
        CaptionDisplay display = Load(captions: true);
        GameObject opener = new("Someone");
        // The exact type is compared, which leaves out classes derived from Door.
        List<Door> doors = Object.FindObjectsByType<Door>().Where(d => d.GetType() == typeof(Door)).ToList();
        // Distances are taken from the door's audio source, since that is where the sound is heard
        // from.
        Vector3 At(Door d) => d.audioSource!.transform.position;

        // The player stands on the patrol node with the most doors around it, none of them in reach.
        PatrolNode node = GameplayCore.Instance!.patrolNodes
            .Where(n => doors.All(d => Vector3.Distance(At(d), n.transform.position) > 5f))
            .OrderByDescending(n => doors.Count(d => Vector3.Distance(At(d), n.transform.position) < 20f)).First();
        PlayerController.Instance!.LockAndTeleport(node.transform.position);
        // Whatever the arrival set off (a door the player brushed, its closing) has its say first.
        Assert.True(game.Host.StepUntil(() => display.Board.Count == 0, 60 * 30), "the captions never cleared");
        ListenerPose ear = Ear;
        float Distance(Door d) => Vector3.Distance(At(d), ear.position);

        // The 1 m margin keeps doors at the very edge of hearing out of the silent group; the
        // audible group below keeps the same margin inside.
        List<Door> far = doors.Where(d => Distance(d) > d.audioSource!.maxDistance + 1f).Take(4).ToList();
        Assert.NotEmpty(far);
        foreach (Door d in far) Assert.True(d.TryOpenDoor(opener));
        game.Host.Step();
        Assert.Empty(Shown(display).Select(r => r.text!.text));

        // Out of the view's cone (the test does not lean on walls), within hearing.
        List<Door> heard = doors.Where(d => MathF.Abs(CaptionDisplay.BearingOf(ear, d.audioSource!.transform.position)) > CaptionDisplay.SightHalfAngle + 5f
            && Distance(d) < d.audioSource!.maxDistance - 1f).OrderBy(Distance).Take(4).ToList();
        Assert.True(heard.Count == 4, $"the school has {heard.Count} doors out of view of the player's start within hearing ({doors.Count} doors, {doors.Count(d => Distance(d) < 24f)} within hearing); the test needs four");
        // Opened farthest first, so arrival order is the reverse of the expected one and the
        // nearer doors must push the farthest out. AsEnumerable picks the LINQ Reverse, which
        // leaves heard itself sorted for the check below.
        foreach (Door d in heard.AsEnumerable().Reverse()) Assert.True(d.TryOpenDoor(opener));
        game.Host.Step();
        // Four doors open behind: one caption per door, the nearest three shown, nearest first.
        List<CaptionRow> rows = Shown(display);
        Assert.Equal(CaptionBoard.MaxShown, rows.Count);
        Assert.All(rows, r => Assert.Equal("A door creaks open", r.text!.text));
        // The key of a caption is the door's audio source, which tells apart rows that have the
        // same text.
        var shownDoors = Enumerable.Range(0, display.Board.Count).Select(i => display.Board[i].key).ToHashSet();
        Assert.True(shownDoors.SetEquals(heard.Take(CaptionBoard.MaxShown).Select(d => (object)d.audioSource!)), "the farthest door's caption is the one left out");
        for (int i = 1; i < display.Board.Count; i++) Assert.True(display.Board[i - 1].distance <= display.Board[i].distance, "nearest first");
    }

    [Fact]
    public void With_captions_off_the_display_never_listens()
    {
        CaptionDisplay display = Load(captions: false);
        Tarvel tarvel = WakeTheChaser();
        ListenerPose ear = Ear;
        // At 4 m this step is well within the range captioned in the test above, so an empty
        // display is due to the setting and not to distance.
        tarvel.transform.position = new Vector3(ear.position.x, tarvel.transform.position.y, ear.position.z) + ear.right * 4f;
        tarvel.audioSource!.PlayOneShot(tarvel.stepMove);
        game.Host.Step();
        Assert.False(display.IsListening);
        Assert.False(display.enabled);
        Assert.Empty(Shown(display));
    }
}
