/*
 * Checks the ways a tween can end early and which callbacks each one raises. An explicit kill
 * raises OnKill, a kill with completion writes the end value and raises OnComplete, and a
 * destroyed target or a scene change ends the tween with neither. Counters captured by the
 * callbacks record what fired, and the host is then stepped past the planned end to catch late
 * calls. Each test has its own host and door object.
 */
using Slate.Testing;
using Slate.Tweening;

namespace Slate.Tests.Tweening;

public sealed class TweenKillTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly GameObject door = new("Door");

    public void Dispose() => host.Dispose();

    [Fact]
    public void Kill_stops_where_it_is_and_never_completes()
    {
        int completes = 0, kills = 0;
        FloatTween tween = door.transform.DOMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++);
        host.Step(30);
        tween.Kill();
        // Steps past the planned end, so a tween that was still being driven would move x beyond
        // 0.5 or complete.
        host.Step(60);
        Assert.Equal(0.5f, door.transform.position.x, 3);
        Assert.Equal(0, completes);
        Assert.Equal(1, kills);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        // A second kill must do nothing, so the kill callback has run once in all.
        tween.Kill();
        Assert.Equal(1, kills);
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_completes_once()
    {
        int completes = 0;
        FloatTween tween = door.transform.DOMoveX(1f, 1f).OnComplete(() => completes++);
        host.Step(10);
        tween.Kill(complete: true);
        // The end value is there at once, before another frame runs.
        Assert.Equal(1f, door.transform.position.x);
        Assert.Equal(1, completes);
        host.Step(60);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Kill_before_the_first_frame_leaves_the_value_untouched()
    {
        door.transform.position = new Vector3(4f, 0f, 0f);
        // No frame has run, so no start value has been read and nothing written.
        door.transform.DOMoveX(1f, 1f).Kill();
        host.Step(10);
        Assert.Equal(4f, door.transform.position.x);
    }

    [Fact]
    public void Kill_by_target_matches_the_exact_object()
    {
        var source = door.AddComponent<AudioSource>();
        var leaf = new GameObject("Leaf");
        int completes = 0;
        FloatTween fade = source.DOFade(0f, 1f).OnComplete(() => completes++);
        FloatTween move = door.transform.DOMoveX(1f, 1f).OnComplete(() => completes++);
        RotationTween turn = leaf.transform.DOLocalRotate(new Vector3(0f, 90f, 0f), 1f);
        host.Step(5);

        // These tweens target the audio source and the transform. Passing the GameObject that
        // holds them matches neither, so the count is 0.
        Assert.Equal(0, Tweens.Kill(door));
        Assert.Equal(1, Tweens.Kill(source));
        Assert.False(fade.IsActive);
        Assert.True(move.IsActive, "killing the component's tweens must leave its transform's alone");
        Assert.True(turn.IsActive);

        // DOKill matches the door's transform and leaves the leaf's turn running.
        Assert.Equal(1, door.transform.DOKill());
        Assert.False(move.IsActive);
        Assert.True(turn.IsActive);
        Assert.False(Tweens.IsTweening(door.transform));
        Assert.True(Tweens.IsTweening(leaf.transform));
        host.Step(60);
        // One counter serves both tweens, so 0 shows that neither kill counted as completion.
        Assert.Equal(0, completes);
    }

    [Fact]
    public void Generic_tween_with_a_target_is_killed_with_it()
    {
        var source = door.AddComponent<AudioSource>();
        float pitch = 1f;
        // A tween made from a getter and setter knows no object; SetTarget supplies the one that
        // Kill matches.
        FloatTween tween = Tweens.To(() => pitch, p => pitch = p, 2f, 1f).SetTarget(source, "pitch");
        Assert.Equal(1, Tweens.Kill(source));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Killing_a_target_kills_the_sequence_that_moves_it()
    {
        var button = new GameObject("Button");
        var panel = new FakePanel();
        int completes = 0;
        Sequence seq = Tweens.Sequence()
            .Append(panel.DOFade(1f, 0.5f))
            .Join(button.transform.DOShakeRotation(0.5f, new Vector3(0f, 0f, 20f)))
            .AppendInterval(2f)
            .Append(panel.DOFade(0.5f, 2f))
            .OnComplete(() => completes++);
        host.Step(10);
        // The button is the target of a nested shake alone, yet the whole sequence ends and counts
        // as one kill.
        Assert.Equal(1, Tweens.Kill(button.transform));
        Assert.False(seq.IsActive);
        // The sequence lasts 0.5 + 2 + 2 = 4.5 s, and 300 frames are 5 s, enough to expose a late
        // completion.
        host.Step(300);
        Assert.Equal(0, completes);
    }

    [Fact]
    public void Destroyed_target_ends_its_tweens_quietly()
    {
        int completes = 0, updates = 0, kills = 0;
        FloatTween tween = door.transform.DOMoveX(1f, 0.5f).OnUpdate(() => updates++).OnComplete(() => completes++).OnKill(() => kills++);
        host.Step(10);
        Object.Destroy(door);
        // Taken after the destroy call, so a single further update would fail the comparison.
        int updatesAtDestroy = updates;
        host.Step(60);
        Assert.False(tween.IsActive);
        Assert.Equal(updatesAtDestroy, updates);
        Assert.Equal(0, completes);
        // Destroying the target is not a kill: OnKill stays silent, unlike after an explicit Kill.
        Assert.Equal(0, kills);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Destroying_a_parent_ends_the_tweens_of_its_children()
    {
        var child = new GameObject("Child");
        child.transform.SetParent(door.transform);
        int completes = 0;
        child.transform.DOLocalMoveY(1f, 0.2f).OnComplete(() => completes++);
        // The tween targets the child, so it has to notice that the child went with its parent.
        Object.Destroy(door);
        host.Step(30);
        Assert.Equal(0, completes);
    }

    [Fact]
    public void Sequence_with_a_destroyed_nested_target_ends_quietly()
    {
        var blob = new GameObject("Blob");
        int completes = 0, callbacks = 0;
        Tweens.Sequence()
            .Append(blob.transform.DOMoveY(2f, 0.5f))
            .AppendCallback(() => callbacks++)
            .OnComplete(() => completes++);
        host.Step(10);
        // The destroy comes at frame 10, before the move's end at frame 30, so the callback placed
        // after it must not be reached either.
        Object.Destroy(blob);
        host.Step(60);
        Assert.Equal(0, completes);
        Assert.Equal(0, callbacks);
    }

    [Fact]
    public void Scene_switch_ends_tweens_of_the_old_scene_quietly_and_keeps_survivors()
    {
        var keeper = new GameObject("Keeper");
        Object.DontDestroyOnLoad(keeper);
        int completes = 0;
        door.transform.DOMoveX(1f, 0.5f).OnComplete(() => completes++);
        // Adding 10 instead of 1 lets the total show which tween completed: 10 means the keeper
        // alone, 11 would mean both.
        keeper.transform.DOMoveX(1f, 0.5f).OnComplete(() => completes += 10);
        host.Scenes.Register(1, "Level", () => { });
        host.Step(10);
        SceneManager.LoadScene(1);
        // Together with the 10 earlier frames this passes the 30 that both moves need.
        host.Step(30);
        Assert.Equal(10, completes);
        Assert.Equal(1f, keeper.transform.position.x);
    }

    [Fact]
    public void Kill_with_completion_on_a_destroyed_target_does_nothing()
    {
        int calls = 0;
        FloatTween tween = door.transform.DOMoveX(1f, 0.5f).OnComplete(() => calls++).OnKill(() => calls++);
        Object.Destroy(door);
        // The kill comes right after the destroy with no step between, so the tween itself must
        // see that its target is gone. Otherwise it would write the end value and raise both
        // callbacks.
        tween.Kill(complete: true);
        Assert.Equal(0, calls);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Inactive_target_keeps_tweening_until_killed()
    {
        int completes = 0;
        door.transform.DOMoveX(1f, 0.5f).OnComplete(() => completes++);
        // Deactivating is not destroying: the move goes on and completes on time.
        door.SetActive(false);
        host.Step(30);
        Assert.Equal(1f, door.transform.position.x);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Kill_all_ends_every_running_tween()
    {
        door.transform.DOMoveX(1f, 1f);
        door.transform.DOScale(2f, 1f);
        // This tween has no target, so KillAll must reach tweens that a kill by target could not.
        Tweens.To(() => 0f, _ => { }, 1f, 1f);
        Assert.Equal(3, Tweens.KillAll());
        host.Step();
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_from_inside_a_callback_of_another_tween_is_safe()
    {
        // Declared ahead of the first tween because that tween's callback captures it; it is
        // assigned before any frame runs.
        FloatTween? victim = null;
        int victimCompletes = 0;
        door.transform.DOMoveX(1f, 0.1f).OnComplete(() => victim!.Kill());
        victim = door.transform.DOMoveZ(1f, 0.1f).OnComplete(() => victimCompletes++);
        // Both tweens end on frame 6. The one created first finishes first, and its callback kills
        // the other before that can complete.
        host.Step(6);
        Assert.Equal(0, victimCompletes);
        Assert.False(victim.IsActive);
    }
}
