/*
 * Checks the exit zone, its notice and the exit sign against the number of notebooks collected,
 * with seven as the total that opens the exit. Each test builds its own WorldKit, adds the object
 * under test through At, collects notebooks through GameplayCore, then steps time and reads the
 * OnWin count, the notice or the sign's two children.
 */
using HallPass.Core;
using HallPass.Core.Managers;
using HallPass.Core.Others;
using HallPass.Tests.Core.Interactings;
using HallPass.Tests.Support;
using Slate;
using Slate.UI;

namespace HallPass.Tests.Core.Others;

public class ExitTests
{
    private static T At<T>(string name, Vector3 position) where T : Component, new()
    {
        T component = GameTest.Add<T>(name);
        // The position is set before a frame runs, so the component is already in place when the
        // world first steps.
        component.transform.position = position;
        return component;
    }

    private static void NewExit(WorldKit kit)
    {
        At<ExitPoint>("Exit", new Vector3(10f, 0.1f, 0f));
        kit.Step();
    }

    [Fact]
    public void The_exit_wins_once_and_only_when_every_notebook_is_collected()
    {
        using var kit = new WorldKit();
        NewExit(kit);
        var signals = new SignalLog().Watch(SignalHub.OnWin, "win");
        Label notice = kit.Level.Hud!.noticeText!;

        // Squared distance to the exit is 0.01 + 0.25 = 0.26, inside the zone, so only the missing
        // seventh notebook holds back the win.
        kit.Player.transform.position = new Vector3(10f, 0f, 0.5f);
        for (int i = 0; i < 6; i++) GameplayCore.CollectNotebook();
        kit.StepSeconds(2.5f);
        Assert.Equal(0, signals.Count("win"));
        Assert.False(notice.gameObject.activeSelf, "no nagging before the collection is complete");

        // The seventh notebook opens the exit: notices every 2 s while the player is elsewhere.
        kit.Player.transform.position = WorldKit.Far;
        GameplayCore.CollectNotebook();
        kit.StepSeconds(2.1f);
        Assert.Equal((true, "Go to exit point"), (notice.gameObject.activeSelf, notice.text));
        Assert.Equal(0, signals.Count("win"));

        // Squared distance 1 is outside the zone; just inside it wins.
        kit.Player.transform.position = new Vector3(10f, 0.1f, 1f);
        kit.StepSeconds(0.3f);
        Assert.Equal(0, signals.Count("win"));
        // 0.99 squared is 0.9801, just under the limit of 1.
        kit.Player.transform.position = new Vector3(10f, 0.1f, 0.99f);
        kit.StepSeconds(0.3f);
        Assert.Equal(1, signals.Count("win"));

        // The win stops the exit's timers: no nagging once play resumes.
        notice.text = "";
        // If time were still stopped after the win, the text would stay empty whether or not the
        // timers had ended, and the check would prove nothing.
        Time.timeScale = 1f;
        kit.StepSeconds(2.5f);
        Assert.Equal("", notice.text);
    }

    [Fact]
    public void In_endless_mode_the_exit_never_opens()
    {
        using var kit = new WorldKit();
        // Set before the exit is created, so the exit runs in this mode from its first frame.
        GameplayCore.GameMode = 1;
        NewExit(kit);
        var signals = new SignalLog().Watch(SignalHub.OnWin, "win");
        kit.Player.transform.position = new Vector3(10f, 0f, 0f);

        for (int i = 0; i < 50; i++) GameplayCore.CollectNotebook();
        kit.StepSeconds(2.5f);

        Assert.Equal(0, signals.Count("win"));
        Assert.False(kit.Level.Hud!.noticeText!.gameObject.activeSelf);
    }

    /// <summary>
    /// The case of 8 passes through 7 on the way, so the sign must turn red again and not just stay
    /// blue once the total is reached.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void An_exit_sign_is_blue_exactly_at_the_total(int collected, bool blue)
    {
        using var kit = new WorldKit(withPlayer: false);
        ExitSign sign = At<ExitSign>("Sign", Vector3.zero);
        sign.redSign = new GameObject("Red");
        sign.blueSign = new GameObject("Blue");
        kit.Step();
        Assert.True(sign.redSign.activeSelf && !sign.blueSign.activeSelf, "a sign starts red");

        for (int i = 0; i < collected; i++) GameplayCore.CollectNotebook();

        // No step comes after the collecting, so the sign has to switch within the CollectNotebook
        // call itself.
        Assert.Equal((blue, !blue), (sign.blueSign.activeSelf, sign.redSign.activeSelf));
    }
}
