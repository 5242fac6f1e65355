/*
 * Checks a notebook's life in a level: showing itself and turning to the player, opening the pad,
 * dying, and coming back in endless mode. The constructor builds the player, pad, popup and a
 * fully wired notebook, then runs two frames, so each test starts with a notebook that has already
 * seen the player. Tests act on the notebook directly and move time on with Seconds. The
 * process-wide player state and the list of signed entities are reset both before and after a
 * test, because they outlive a single GameTest.
 */
using HallPass.Content.Levels;
using HallPass.Core;
using HallPass.Core.Controllers;
using HallPass.Core.Interactings;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Others;
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Core.Interactings;

public sealed class NoteBookTests : IDisposable
{
    private static readonly Vector3 Spot = new(0f, 1.5f, 0f);

    private readonly GameTest game;
    private readonly Transform player;
    private readonly YouCanThinkPad pad;
    private readonly IntroducePopup popup;
    private readonly NoteBook note;
    private readonly AudioClip disappear = Clip("disappear");
    private readonly AudioClip scream = Clip("scream");

    public NoteBookTests()
    {
        game = new GameTest();
        PlayerController.ResetProcessState();
        MovingObject.signedEntities.Clear();
        game.LoadLevel();

        var body = new GameObject("Player") { layer = Layers.Player };
        PlayerController controller = body.AddComponent<PlayerController>();
        body.AddComponent<Character>().controller = controller;
        body.transform.position = new Vector3(0f, 0.1f, 6f);
        player = body.transform;

        pad = GameTest.Add<YouCanThinkPad>("Pad");
        popup = GameTest.Add<IntroducePopup>("Popup");

        var go = new GameObject("Notebook") { layer = Layers.Interactable };
        go.transform.position = Spot;
        // The two children are the model parts that ModelShown looks at. They are attached before
        // the NoteBook component is added, and the first test expects to find exactly two in its
        // children list.
        foreach (string part in new[] { "Body", "Wings" }) new GameObject(part).transform.SetParent(go.transform, false);
        ClipPlayer clips = go.AddComponent<ClipPlayer>();
        clips.AddClip(new AnimationClip("idle", 2f, loop: true));
        clips.AddClip(new AnimationClip("die", 4f));
        AudioSource source = go.AddComponent<AudioSource>();
        source.clip = Clip("loop");
        source.loop = true;
        note = go.AddComponent<NoteBook>();
        note.animationComponent = clips;
        note.audioSource = source;
        note.disappearSound = disappear;
        note.screamSound = scream;
        game.Host.Step(2);
    }

    public void Dispose()
    {
        game.Dispose();
        PlayerController.ResetProcessState();
        MovingObject.signedEntities.Clear();
    }

    private static AudioClip Clip(string name) => new(name, new float[4410], 44100);

    /// <summary>
    /// Turns seconds into whole frames at the current frame time, rounding so that a float quotient
    /// just under a whole number does not lose a frame. At a FrameTime of 0.1, 149 s is 1490 steps.
    /// </summary>
    private void Seconds(float seconds) => game.Host.Step((int)MathF.Round(seconds / game.Host.FrameTime));

    private GameObject Wall()
    {
        var wall = new GameObject("Wall") { layer = Layers.Wall };
        // Spans x from -2 to 2 and y from 0 to 4 at z = 3. The line from the notebook at the
        // origin to a player at (3, 6) crosses z = 3 at x = 1.5, so the wall still blocks it after
        // the player steps aside.
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 0.2f);
        wall.transform.position = new Vector3(0f, 2f, 3f);
        return wall;
    }

    private bool ModelShown => note.children.All(c => c.activeSelf);

    [Fact]
    public void Shows_its_model_only_with_line_of_sight_and_then_faces_the_player()
    {
        Assert.Equal(2, note.children.Count);
        Assert.True(note.audioSource!.isPlaying, "its own sound plays from the first frame");
        Assert.True(ModelShown);
        Assert.True(note.transform.forward.z > 0.9f, "it turned to the player in front of it");

        GameObject wall = Wall();
        player.position = new Vector3(3f, 0.1f, 6f);
        // Taken after the player has moved but before a frame runs, so an unchanged rotation later
        // means the notebook did not follow a player it cannot see.
        Quaternion before = note.transform.rotation;
        Seconds(0.2f);
        Assert.False(ModelShown, "a wall hides the model");
        Assert.False(note.isVisibled);
        Assert.Equal(before, note.transform.rotation);

        Object.Destroy(wall);
        Seconds(0.1f);
        Assert.True(ModelShown);
        Assert.True(note.animationComponent!.IsPlaying("idle"));
        Assert.True(note.animationComponent.time < 0.2f, "idle restarts from its beginning when shown again");
        Vector3 toPlayer = (player.position - note.transform.position).normalized;
        // The direction includes height. Turning level towards (3, -1.4, 6) would give a dot
        // product of about 0.979, so passing 0.999 needs the notebook to tilt down as well.
        Assert.True(Vector3.Dot(note.transform.forward, toPlayer) > 0.999f, "it faces the player again");
    }

    [Fact]
    public void Interacting_opens_the_pad_once_and_a_dying_notebook_refuses_another()
    {
        note.Interact(null);
        Assert.Same(note, pad.interactingNote);
        Assert.Equal(Things.MiniGame, popup.currentThing);
        Assert.False(note.canbeInteract);

        // Emptied so that a second opening would show up as a new value here.
        pad.interactingNote = null;
        note.Interact();
        Assert.Null(pad.interactingNote);

        // The pad completes: it kills the notebook, then clears the flag as it hides.
        note.Kill();
        // With the flag true again, dying is the one thing left to refuse the interaction.
        note.canbeInteract = true;
        note.Interact();
        Assert.Null(pad.interactingNote);
        Assert.True(note.IsDying);
    }

    [Fact]
    public void In_story_mode_it_dies_screams_sinks_and_is_gone()
    {
        note.Kill();
        Assert.True(note.animationComponent!.IsPlaying("die"));
        Assert.False(note.audioSource!.isPlaying);
        Seconds(0.4f);
        Assert.Empty(note.audioSource.OneShots);
        // The sounds come between 0.4 s and 0.6 s after the kill, and the comparison also fixes
        // their order.
        Seconds(0.2f);
        Assert.Equal(new[] { disappear, scream }, note.audioSource.OneShots.Select(s => s.clip).ToArray());

        Seconds(4f);
        Assert.True(note.IsAlive());
        Assert.True(note.transform.position.y < 1.5f, "sinking from 4 s on");
        // About 5.8 s after the kill in total, by which time the object itself is destroyed, not
        // merely hidden.
        Seconds(1.2f);
        Assert.False(note.gameObject.IsAlive(), "destroyed once sunk");
    }

    [Fact]
    public void In_endless_mode_it_comes_back_where_it_first_stood_after_the_delay()
    {
        GameplayCore.GameMode = 1;
        note.Interact();
        // As the pad completes: the kill, then the pad closes and the game leaves slow motion.
        note.Kill();
        pad.Hide();
        Seconds(5.2f);
        Assert.True(note.IsAlive());
        Assert.False(note.gameObject.activeSelf, "dormant after sinking");

        // Coarser frames keep the long wait cheap: the 220 s below take 2200 steps.
        game.Host.FrameTime = 0.1f;
        Seconds(149f);
        Assert.False(note.gameObject.activeSelf, "away for at least 150 s");
        Seconds(71f);
        Assert.True(note.gameObject.activeSelf, "back within 220 s");
        // It had sunk before going dormant, so an exact match shows that the position was put
        // back.
        Assert.Equal(Spot, note.transform.position);
        Assert.True(note.canbeInteract);
        Assert.False(note.IsDying);
        Assert.False(note.audioSource!.isPlaying, "its own sound is not restarted");

        note.Interact();
        Assert.Same(note, pad.interactingNote);
    }
}
