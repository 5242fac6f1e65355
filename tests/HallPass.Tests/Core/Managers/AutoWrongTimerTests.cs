/*
 * Checks the timer that forces the first wrong of a run when its countdown reaches zero. Timer
 * builds it with its label and start value before any frame runs, and the tests then step 60
 * frames for each second. The timer goes away after the first wrong, whoever caused it.
 */
using HallPass.Core;
using HallPass.Core.Managers;
using HallPass.Tests.Support;
using Slate;
using Slate.UI;

namespace HallPass.Tests.Core.Managers;

public class AutoWrongTimerTests
{
    private static AutoWrongTimer Timer(int seconds, out Label label)
    {
        AutoWrongTimer timer = GameTest.Add<AutoWrongTimer>("timer");
        label = GameTest.Add<Label>("timer label");
        timer.txtTimer = label;
        timer.time = seconds;
        return timer;
    }

    [Fact]
    public void Counts_down_each_second_and_forces_the_first_wrong_at_zero_then_removes_itself()
    {
        using var t = new GameTest();
        Level level = t.LoadLevel();
        AutoWrongTimer timer = Timer(3, out Label label);
        var shown = new List<string>();

        // The first frame shows the start value, and each further 60 frames take one off.
        t.Host.Step();
        shown.Add(label.text);
        for (int s = 0; s < 3; s++)
        {
            t.Host.Step(60);
            shown.Add(label.text);
        }

        Assert.Equal(["3", "2", "1", "0"], shown);
        Assert.Equal(1, GameplayCore.WrongCount);
        Assert.True(level.Container.activeSelf);
        Assert.False(timer.IsAlive());
        Assert.Equal(0, SignalHub.OnFirstWrong.ListenerCount);
    }

    /// <summary>
    /// Zero has to be reached from above. After the first frame and five seconds, 0 has become -5
    /// and -2 has become -7, with the timer still alive.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Timer_starting_at_zero_or_below_never_forces_a_wrong(int seconds)
    {
        using var t = new GameTest();
        t.LoadLevel();
        AutoWrongTimer timer = Timer(seconds, out Label label);

        t.Host.Step(60 * 5 + 1);

        Assert.Equal(0, GameplayCore.WrongCount);
        Assert.Equal((seconds - 5).ToString(), label.text);
        Assert.True(timer.IsAlive());
    }

    [Fact]
    public void Any_first_wrong_removes_the_timer()
    {
        using var t = new GameTest();
        t.LoadLevel();
        AutoWrongTimer timer = Timer(15, out _);
        t.Host.Step(120);

        GameplayCore.DoWrong();
        // Runs well past the 13 s that were left, so a surviving timer would have added a second
        // wrong.
        t.Host.Step(60 * 20);

        Assert.False(timer.IsAlive());
        Assert.Equal(1, GameplayCore.WrongCount);
    }
}
