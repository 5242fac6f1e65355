using Slate.Testing;
using Slate.Tweening;

namespace Slate.Tests.Tweening;

public sealed class TweenKillTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly GameObject door = new("Door");

    public void Dispose() => host.Dispose();

    [Fact]
    public void KillStopsWhereItIsAndNeverCompletes()
    {
        int completes = 0, kills = 0;
        FloatTween tween = door.transform.DOMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++);
        host.Step(30);
        tween.Kill();
        host.Step(60);
        Assert.Equal(0.5f, door.transform.position.x, 3);
        Assert.Equal(0, completes);
        Assert.Equal(1, kills);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        tween.Kill();
        Assert.Equal(1, kills);
    }

    [Fact]
    public void KillWithCompletionJumpsToTheEndAndCompletesOnce()
    {
        int completes = 0;
        FloatTween tween = door.transform.DOMoveX(1f, 1f).OnComplete(() => completes++);
        host.Step(10);
        tween.Kill(complete: true);
        Assert.Equal(1f, door.transform.position.x);
        Assert.Equal(1, completes);
        host.Step(60);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void KillBeforeTheFirstFrameLeavesTheValueUntouched()
    {
        door.transform.position = new Vector3(4f, 0f, 0f);
        door.transform.DOMoveX(1f, 1f).Kill();
        host.Step(10);
        Assert.Equal(4f, door.transform.position.x);
    }

    [Fact]
    public void KillByTargetMatchesTheExactObject()
    {
        var source = door.AddComponent<AudioSource>();
        var leaf = new GameObject("Leaf");
        int completes = 0;
        FloatTween fade = source.DOFade(0f, 1f).OnComplete(() => completes++);
        FloatTween move = door.transform.DOMoveX(1f, 1f).OnComplete(() => completes++);
        RotationTween turn = leaf.transform.DOLocalRotate(new Vector3(0f, 90f, 0f), 1f);
        host.Step(5);

        Assert.Equal(0, Tweens.Kill(door));
        Assert.Equal(1, Tweens.Kill(source));
        Assert.False(fade.IsActive);
        Assert.True(move.IsActive, "killing the component's tweens must leave its transform's alone");
        Assert.True(turn.IsActive);

        Assert.Equal(1, door.transform.DOKill());
        Assert.False(move.IsActive);
        Assert.True(turn.IsActive);
        Assert.False(Tweens.IsTweening(door.transform));
        Assert.True(Tweens.IsTweening(leaf.transform));
        host.Step(60);
        Assert.Equal(0, completes);
    }

    [Fact]
    public void GenericTweenWithATargetIsKilledWithIt()
    {
        var source = door.AddComponent<AudioSource>();
        float pitch = 1f;
        FloatTween tween = Tweens.To(() => pitch, p => pitch = p, 2f, 1f).SetTarget(source, "pitch");
        Assert.Equal(1, Tweens.Kill(source));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillingATargetKillsTheSequenceThatMovesIt()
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
        Assert.Equal(1, Tweens.Kill(button.transform));
        Assert.False(seq.IsActive);
        host.Step(300);
        Assert.Equal(0, completes);
    }

    [Fact]
    public void DestroyedTargetEndsItsTweensQuietly()
    {
        int completes = 0, updates = 0, kills = 0;
        FloatTween tween = door.transform.DOMoveX(1f, 0.5f).OnUpdate(() => updates++).OnComplete(() => completes++).OnKill(() => kills++);
        host.Step(10);
        Object.Destroy(door);
        int updatesAtDestroy = updates;
        host.Step(60);
        Assert.False(tween.IsActive);
        Assert.Equal(updatesAtDestroy, updates);
        Assert.Equal(0, completes);
        Assert.Equal(0, kills);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void DestroyingAParentEndsTheTweensOfItsChildren()
    {
        var child = new GameObject("Child");
        child.transform.SetParent(door.transform);
        int completes = 0;
        child.transform.DOLocalMoveY(1f, 0.2f).OnComplete(() => completes++);
        Object.Destroy(door);
        host.Step(30);
        Assert.Equal(0, completes);
    }

    [Fact]
    public void SequenceWithADestroyedNestedTargetEndsQuietly()
    {
        var blob = new GameObject("Blob");
        int completes = 0, callbacks = 0;
        Tweens.Sequence()
            .Append(blob.transform.DOMoveY(2f, 0.5f))
            .AppendCallback(() => callbacks++)
            .OnComplete(() => completes++);
        host.Step(10);
        Object.Destroy(blob);
        host.Step(60);
        Assert.Equal(0, completes);
        Assert.Equal(0, callbacks);
    }

    [Fact]
    public void SceneSwitchEndsTweensOfTheOldSceneQuietlyAndKeepsSurvivors()
    {
        var keeper = new GameObject("Keeper");
        Object.DontDestroyOnLoad(keeper);
        int completes = 0;
        door.transform.DOMoveX(1f, 0.5f).OnComplete(() => completes++);
        keeper.transform.DOMoveX(1f, 0.5f).OnComplete(() => completes += 10);
        host.Scenes.Register(1, "Level", () => { });
        host.Step(10);
        SceneManager.LoadScene(1);
        host.Step(30);
        Assert.Equal(10, completes);
        Assert.Equal(1f, keeper.transform.position.x);
    }

    [Fact]
    public void KillWithCompletionOnADestroyedTargetDoesNothing()
    {
        int calls = 0;
        FloatTween tween = door.transform.DOMoveX(1f, 0.5f).OnComplete(() => calls++).OnKill(() => calls++);
        Object.Destroy(door);
        tween.Kill(complete: true);
        Assert.Equal(0, calls);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void InactiveTargetKeepsTweeningUntilKilled()
    {
        int completes = 0;
        door.transform.DOMoveX(1f, 0.5f).OnComplete(() => completes++);
        door.SetActive(false);
        host.Step(30);
        Assert.Equal(1f, door.transform.position.x);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void KillAllEndsEveryRunningTween()
    {
        door.transform.DOMoveX(1f, 1f);
        door.transform.DOScale(2f, 1f);
        Tweens.To(() => 0f, _ => { }, 1f, 1f);
        Assert.Equal(3, Tweens.KillAll());
        host.Step();
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void KillFromInsideACallbackOfAnotherTweenIsSafe()
    {
        FloatTween? victim = null;
        int victimCompletes = 0;
        door.transform.DOMoveX(1f, 0.1f).OnComplete(() => victim!.Kill());
        victim = door.transform.DOMoveZ(1f, 0.1f).OnComplete(() => victimCompletes++);
        host.Step(6);
        Assert.Equal(0, victimCompletes);
        Assert.False(victim.IsActive);
    }
}
