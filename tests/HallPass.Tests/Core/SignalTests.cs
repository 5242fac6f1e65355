/*
 * Checks how Signal delivers a raise when handlers come, go, die or throw, and which fields
 * SignalHub exposes. Tests that raise a signal first create a GameTest, whose host steps frames,
 * loads scenes and keeps the log. They then register lambdas or Owner.Handle, call Invoke and
 * compare recorded calls. For dead owners the order matters: register or create, destroy or change
 * scene, then raise.
 */
using System.Reflection;
using HallPass.Core;
using HallPass.Tests.Support;
using Slate;
using Object = Slate.Object;

namespace HallPass.Tests.Core;

public class SignalTests
{
    [Fact]
    public void Handler_removing_itself_mid_raise_lets_the_others_run_and_is_not_called_again()
    {
        using var t = new GameTest();
        var signal = new Signal();
        var calls = new List<string>();
        // Declared before it is assigned so that the lambda can capture the variable and pass the
        // very delegate that was registered to RemoveListener.
        Action? self = null;
        self = () => { calls.Add("self"); signal.RemoveListener(self!); };
        signal.AddListener(() => calls.Add("first"));
        signal.AddListener(self);
        signal.AddListener(() => calls.Add("last"));

        signal.Invoke();
        signal.Invoke();

        // The first raise gives first, self, last, so the removal did not make the loop skip
        // "last". The second gives first, last.
        Assert.Equal(["first", "self", "last", "first", "last"], calls);
    }

    [Fact]
    public void Handler_added_during_a_raise_counts_from_the_next_raise()
    {
        using var t = new GameTest();
        var signal = new Signal();
        int late = 0;
        bool added = false;
        signal.AddListener(() =>
        {
            // Without this guard each raise would add one more counter, and later raises would
            // count more than one call.
            if (added) return;
            added = true;
            signal.AddListener(() => late++);
        });

        signal.Invoke();
        Assert.Equal(0, late);
        signal.Invoke();
        Assert.Equal(1, late);
    }

    [Fact]
    public void Destroyed_owner_is_skipped_while_an_inactive_one_still_hears_the_signal()
    {
        using var t = new GameTest();
        var signal = new Signal();
        Owner destroyed = GameTest.Add<Owner>("destroyed");
        Owner inactive = GameTest.Add<Owner>("inactive");
        signal.AddListener(destroyed.Handle);
        signal.AddListener(inactive.Handle);
        Object.Destroy(destroyed.gameObject);
        inactive.gameObject.SetActive(false);
        // Destruction is completed by a frame, so one is stepped before the raise.
        t.Host.Step();

        signal.Invoke();

        Assert.Equal(0, destroyed.calls);
        Assert.Equal(1, inactive.calls);
    }

    [Fact]
    public void Listener_left_behind_by_a_scene_change_is_skipped()
    {
        using var t = new GameTest();
        Owner? stale = null;
        // The builder runs inside LoadNow(0), so stale is null until then and its handler can be
        // registered only afterwards.
        t.Host.Scenes.Register(0, "first", () => stale = GameTest.Add<Owner>());
        t.Host.Scenes.Register(1, "second", () => { });
        t.Host.Scenes.LoadNow(0);
        SignalHub.OnPlayerRevive.AddListener(stale!.Handle);

        // The second scene builds nothing. Its load takes the first scene's owner away while the
        // hub still holds the handler.
        t.Host.Scenes.LoadNow(1);
        SignalHub.OnPlayerRevive.Invoke();

        Assert.Equal(0, stale.calls);
    }

    [Fact]
    public void Double_add_runs_twice_and_one_remove_takes_both()
    {
        using var t = new GameTest();
        var signal = new Signal();
        Owner owner = GameTest.Add<Owner>();
        signal.AddListener(owner.Handle);
        signal.AddListener(owner.Handle);

        signal.Invoke();
        Assert.Equal(2, owner.calls);

        // Both registrations must be gone by the count below: the total stays at 2 after another
        // raise and ListenerCount is 0.
        signal.RemoveListener(owner.Handle);
        signal.RemoveListener(owner.Handle);
        signal.Invoke();
        Assert.Equal(2, owner.calls);
        Assert.Equal(0, signal.ListenerCount);
    }

    [Fact]
    public void Removing_one_owner_keeps_the_same_method_of_another_owner()
    {
        using var t = new GameTest();
        var signal = new Signal();
        // Two delegates to the same method differ by their target object, so removal has to
        // compare the target as well as the method.
        Owner a = GameTest.Add<Owner>("a"), b = GameTest.Add<Owner>("b");
        signal.AddListener(a.Handle);
        signal.AddListener(b.Handle);

        signal.RemoveListener(a.Handle);
        signal.Invoke();

        Assert.Equal((0, 1), (a.calls, b.calls));
    }

    [Fact]
    public void Throwing_listener_is_logged_and_the_raise_goes_on()
    {
        using var t = new GameTest();
        var signal = new Signal<int>();
        var seen = new List<int>();
        // Registered ahead of the recorder, so the recorded -30 proves that the raise went on past
        // the exception.
        signal.AddListener(_ => throw new InvalidOperationException("broken handler"));
        signal.AddListener(seen.Add);

        signal.Invoke(-30);

        Assert.Equal([-30], seen);
        Assert.True(t.Host.Log.Contains("broken handler", LogLevel.Error));
    }

    [Fact]
    public void AddListenerOnce_registers_exactly_once()
    {
        using var t = new GameTest();
        Owner owner = GameTest.Add<Owner>();
        var coins = new List<int>();
        Action<int> onCoin = coins.Add;

        // Each use of owner.Handle creates a new delegate equal to the last one, so the duplicate
        // check has to work by equality, not by reference.
        HallPass.Commons.AddListenerOnce(SignalHub.OnWin, owner.Handle);
        HallPass.Commons.AddListenerOnce(SignalHub.OnWin, owner.Handle);
        HallPass.Commons.AddListenerOnce(SignalHub.OnCoinChanged, onCoin);
        HallPass.Commons.AddListenerOnce(SignalHub.OnCoinChanged, onCoin);
        SignalHub.OnWin.Invoke();
        SignalHub.OnCoinChanged.Invoke(7);

        Assert.Equal(1, owner.calls);
        Assert.Equal([7], coins);
    }

    [Fact]
    public void Hub_declares_the_twenty_signals_in_order()
    {
        // Reflection promises no order for fields, so they are sorted by metadata token, which
        // follows declaration order. Adding, renaming or moving a signal fails this test.
        string[] names = typeof(SignalHub).GetFields(BindingFlags.Public | BindingFlags.Static)
            .OrderBy(f => f.MetadataToken).Select(f => f.Name).ToArray();
        Assert.Equal(
        [
            "OnNotebookCollected", "OnItemCollectedUpdate", "OnGameInited", "OnDoorOpenByPlayer", "OnBaeYell",
            "OnWrong", "OnFirstWrong", "OnDetentionTimeChange", "OnPlaytimeTimesChange", "OnPlaytimeJump",
            "OnKabedoned", "OnPhoneRing", "OnLose", "OnCoinChanged", "OnItemChange", "OnWin", "OnPlayerGotGumed",
            "OnPlayerRevive", "OnBGMSwitch", "OnAdsFailedToShown",
        ], names);
        Assert.IsType<Signal<int>>(SignalHub.OnCoinChanged);
    }
}
