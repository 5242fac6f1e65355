/*
 * Follows the shy crafter through its whole life in the school: waiting at the wing's dead end,
 * fleeing when looked at, and panicking into clones after the last notebook. LoadSchool has to
 * come first, because the crafter appears only after a wrong answer, and it switches off other
 * walkers that could disturb the scene. Tests then place the player's view, step the host at 60
 * steps to the second and read the crafter's node, flags and position. Timings are taken from the
 * game clock, with small margins for the steps spent between an event and its reading.
 */
using HallPass.Content;
using HallPass.Content.Characters;
using HallPass.Core;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.DataStorages;
using HallPass.Core.Interactings;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Npc;

/// <summary>The shy crafter in the upstairs wing, met as a player meets it.</summary>
public sealed class CraftersTests : IDisposable
{
    /// <summary>The top of the stairs, looking into the wing: the crafter waits at its west end.</summary>
    private static readonly Vector3 StairTop = new(95f, 0.1f, 28f);
    /// <summary>
    /// Yaw runs from +z towards +x, so 315 looks north-west, halfway between +z and -x.
    /// </summary>
    private const float TowardHome = 315f;

    private readonly GameTest game = new();

    public void Dispose() => game.Dispose();

    /// <summary>The school after the first wrong answer (the container is open), with the other walkers switched off.</summary>
    private Crafters LoadSchool(bool introductions = false, int mode = 0)
    {
        if (!introductions) IntroducePopup.ScriptedRunSkips = IntroducePopup.AllThings;
        // The mode is set before the scene loads, so that the school starts up in it.
        GameplayCore.GameMode = mode;
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
        Crafters? before = Object.FindFirstObjectByType<Crafters>();
        Assert.True(before is null, "the crafter is about before the first wrong answer");
        GameplayCore.DoWrong();
        game.Host.Step(2);
        Crafters crafters = Object.FindFirstObjectByType<Crafters>()!;
        // The loop walks a copy, since switching a walker off may change the shared list while it
        // is being read.
        foreach (MovingObject other in MovingObject.signedEntities.ToArray())
            if (other != crafters && other is not Character) other.gameObject.SetActive(false);
        return crafters;
    }

    /// <summary>
    /// Unlike the view, which is turned on the camera rig, the height comes from the caller, so the
    /// position must already be at floor level.
    /// </summary>
    private void StandAt(Vector3 at, float yaw)
    {
        PlayerController.Player!.rb!.position = at;
        CameraController rig = CameraController.Instance!;
        rig.Target.localRotation = Quaternion.Euler(0f, yaw, 0f);
        rig.ResetRotateDelta();
        game.Host.Step(2);
    }

    /// <summary>
    /// Turns seconds into steps, so 0.4 gives 24. It returns as soon as the crafter flees and gives
    /// false only when the time runs out, so it serves for tests of staying put as well.
    /// </summary>
    private bool FleesWithin(Crafters crafters, float seconds) => game.Host.StepUntil(() => crafters.IsFleeing, (int)(seconds * 60));

    private void CollectEveryNotebook()
    {
        // Collects through the pad without walking to the notebooks or answering anything. Each
        // one takes three steps, so seven take 21, short enough for a crafter that has begun to
        // flee to be still running at the end.
        YouCanThinkPad pad = YouCanThinkPad.Instance!;
        foreach (NoteBook notebook in Object.FindObjectsByType<NoteBook>())
        {
            pad.Show(notebook);
            game.Host.Step();
            // A full bar: the notebook is collected and the pad closes.
            pad.Done();
            pad.Hide();
            game.Host.Step(2);
        }
    }

    private static Vector3 PlayerPos => PlayerController.Transform!.position;

    [Fact]
    public void It_waits_in_the_container_at_the_wings_dead_end_with_its_figure_and_portrait()
    {
        Crafters crafters = LoadSchool();
        Assert.Equal("Wing.West", crafters.CurrentNode!.name);
        // A single neighbour is what makes the node a dead end: there is only one way to flee.
        Assert.Single(crafters.CurrentNode.nearbyNode);
        Assert.Equal(CraftersBuilder.WalkSpeed, crafters.Speed);
        Assert.NotNull(crafters.clone);
        Assert.True(crafters.gameObject.GetComponentsInChildren<MeshRenderer>().Length <= 8, "a figure of few draws");
        Assert.NotNull(CraftersBuilder.Record.Portrait);
        game.Host.Step(120);
        Assert.False(crafters.IsFleeing, "it walked off unseen");
    }

    [Fact]
    public void Looked_at_in_plain_view_it_flees_away_from_the_player_and_introduces_itself()
    {
        Crafters crafters = LoadSchool(introductions: true);
        StandAt(StairTop, TowardHome);
        Assert.True(FleesWithin(crafters, 0.4f), "it did not run from the player's look");
        // CurrentNode is the node it is heading for, not the one it has left, so it already names
        // the dead end's only neighbour while the run has barely begun.
        Assert.Equal("Wing", crafters.CurrentNode!.name);
        Assert.True(game.Host.StepUntil(() => IntroducePopup.Instance!.IsOpen, 30));
        Assert.Equal(Things.Crafters, IntroducePopup.Instance!.currentThing);
    }

    [Theory]
    [InlineData(80f, 34f, 90f)] // in the east hall, the wing's wall between
    [InlineData(95f, 28f, 135f)] // in plain view, looking away
    public void Unseen_or_not_looked_at_it_stays_put(float x, float z, float yaw)
    {
        Crafters crafters = LoadSchool();
        Vector3 home = crafters.transform.position;
        StandAt(new Vector3(x, 0.1f, z), yaw);
        Assert.False(FleesWithin(crafters, 2f));
        // The positions must match exactly, so even a small drift without the fleeing flag would
        // fail.
        Assert.Equal(home, crafters.transform.position);
    }

    [Fact]
    public void Fleeing_it_ignores_the_look_until_its_node_then_runs_on_and_hides_once_out_of_sight()
    {
        Crafters crafters = LoadSchool();
        StandAt(StairTop, TowardHome);
        Assert.True(FleesWithin(crafters, 0.4f));
        PatrolNode first = crafters.CurrentNode!;
        // Still looked at all the way: the sight checks leave its goal alone until it gets there.
        Assert.True(game.Host.StepUntil(() => crafters.CurrentNode != first, 120), "it never ran on");
        // The limit is on the squared distance: 0.3 means within about 0.55 units of the node.
        Assert.True((crafters.transform.position - first.transform.position).sqrMagnitude < 0.3f, "it turned before reaching its node");
        // On through the room and behind the shelves, where it hides and stands again, on a node.
        Assert.True(game.Host.StepUntil(() => !crafters.IsFleeing, 60 * 8), "it never hid");
        // It must stop exactly on the node, not merely near it, for its position and its node to
        // agree when it next flees.
        Assert.Equal(crafters.CurrentNode!.transform.position, crafters.transform.position);
    }

    [Fact]
    public void The_seventh_notebook_while_it_flees_stops_its_checks_and_three_seconds_later_it_panics_into_six_clones()
    {
        Crafters crafters = LoadSchool();
        StandAt(StairTop, TowardHome);
        Assert.True(FleesWithin(crafters, 0.4f));
        CollectEveryNotebook();
        Assert.Equal(7, GameplayCore.CollectedNotebookCount);
        // Read a couple of steps after the last notebook counted; the 0.05 margins below are three
        // steps wide and absorb that.
        float last = Time.time;
        Assert.True(crafters.PanicPending, $"no panic pending: {GameplayCore.CollectedNotebookCount} notebooks, active {crafters.isActiveAndEnabled}, mode {GameplayCore.GameMode}");
        // A check that is null also passes as not running.
        Assert.False(crafters.a?.IsRunning == true || crafters.b?.IsRunning == true, "its checks still run after the last notebook");
        Assert.True(game.Host.StepUntil(() => crafters.IsPanicking, 60 * 4), "no panic");
        Assert.InRange(Time.time - last, 3f - 0.05f, 3f + 0.05f);
        CrafterClone[] clones = Object.FindObjectsByType<CrafterClone>();
        Assert.Equal(Crafters.CloneCount, clones.Length);
        Assert.All(clones, c => Assert.True((c.transform.position - crafters.transform.position).magnitude < 1f, "a clone did not start from the crafter"));
        Assert.Equal(Crafters.PanicSpeed, crafters.Speed);

        // They dart in front of the player's eyes.
        game.Host.Step(90);
        Vector3 forward = CameraController.Instance!.Target.forward;
        foreach (CrafterClone c in Object.FindObjectsByType<CrafterClone>())
        {
            Vector3 to = c.DartTarget - PlayerPos;
            // A positive dot product puts the target in the half-space ahead of the view, and 7.8
            // leaves some slack over the farthest dart of 7.
            Assert.True(Vector3.Dot(to, forward) > 0f && to.magnitude < 7.8f, $"a clone darts to {c.DartTarget}, not in front of the player");
        }
        // The crafter itself rushes to the spot 8 ahead of the player's eyes, and follows the view round.
        Vector3 Ahead() => PlayerPos + CameraController.Instance!.Target.forward * Crafters.PanicReach;
        Assert.True(game.Host.StepUntil(() => (crafters.transform.position - Ahead()).magnitude < 1f, 60 * 2), "it did not rush in front of the player");
        // Turning from 315 to 0 moves the spot 8 ahead by about 6.1 units, so a crafter that
        // stayed where it was could not pass the next check. Ahead is worked out anew at every
        // step, so it follows this turn.
        StandAt(StairTop, 0f);
        Assert.True(game.Host.StepUntil(() => (crafters.transform.position - Ahead()).magnitude < 1f, 60 * 2), "it did not follow the view");

        // Clones die at 10 s; the crafter is gone 10 s after its panic began.
        Assert.True(game.Host.StepUntil(() => !crafters.gameObject.activeSelf, 60 * 9), "it did not vanish");
        // Three seconds of waiting and ten of panic make 13 from the last notebook.
        Assert.InRange(Time.time - last, 13f - 0.05f, 13f + 0.05f);
        game.Host.Step();
        Assert.Empty(Object.FindObjectsByType<CrafterClone>());
    }

    [Fact]
    public void In_endless_mode_the_seventh_notebook_is_not_the_last_and_it_stays_shy()
    {
        Crafters crafters = LoadSchool(mode: 1);
        CollectEveryNotebook();
        Assert.Equal(7, GameplayCore.CollectedNotebookCount);
        // Four seconds outlast the three-second delay, so a panic wrongly set off would show by
        // now.
        game.Host.Step(60 * 4);
        Assert.False(crafters.PanicPending || crafters.IsPanicking);
        Assert.Empty(Object.FindObjectsByType<CrafterClone>());
        Assert.True(crafters.a?.IsRunning == true);
    }

    [Fact]
    public void A_clone_facing_a_near_wall_stops_short_of_it_and_giggles_only_when_not_already()
    {
        LoadSchool();
        // The wing's north wall starts at z 44: every spot 3 to 7 ahead lies beyond it.
        StandAt(new Vector3(95f, 0.1f, 42.5f), 0f);
        CrafterClone clone = Object.Instantiate(CraftersBuilder.Clone, new Vector3(95f, 0.1f, 40f), Quaternion.identity);
        game.Host.Step(2);
        int plays = 0;
        for (int i = 0; i < 200; i++)
        {
            // Stopping the sound first means that isPlaying afterwards tells of this call alone.
            clone.audioSource!.Stop();
            clone.RandomlyMove();
            if (clone.audioSource.isPlaying) plays++;
            Assert.InRange(clone.DartTarget.z, PlayerPos.z, 44f - 0.1f);
        }
        // The bounds suit an even chance of giggling: 100 of 200 expected, with a standard
        // deviation near 7, so a random run hardly ever leaves them.
        Assert.InRange(plays, 70, 130);
        clone.audioSource!.Play();
        int token = clone.audioSource.PlaybackToken;
        for (int i = 0; i < 50; i++) clone.RandomlyMove();
        // An unchanged token over 50 calls shows that the playing giggle was never restarted,
        // which isPlaying alone could not tell.
        Assert.Equal(token, clone.audioSource.PlaybackToken);
    }

    [Fact]
    public void With_effects_muted_a_clone_made_mid_run_stays_silent()
    {
        // Set before the school loads, so the mute is already in force when the clone is made.
        Preferences.SetInt(PreferenceKeys.MuteSFX, 1);
        LoadSchool();
        CrafterClone clone = Object.Instantiate(CraftersBuilder.Clone, StairTop, Quaternion.identity);
        game.Host.Step(2);
        // The source's enabled flag is checked rather than its playing state, because giggles come
        // at random and silence could be luck.
        Assert.False(clone.audioSource!.enabled, "a late clone giggles through the effects mute");
    }
}
