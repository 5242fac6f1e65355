/*
 * Checks the small status displays of the HUD: the hint line, the run timer, the coin bubbles and
 * the frame rate. Most tests build a HudKit, change the game's state or raise a signal, step the
 * host at 60 steps a second and read the label. The hint line keeps one text per owner, so what it
 * shows depends on who set a hint and in which order.
 */
using HallPass.Content.Hud;
using HallPass.Core;
using HallPass.Core.DataStorages;
using HallPass.Core.Managers;
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Slate.UI;

namespace HallPass.Tests.Core.UI;

public sealed class StatusDisplayTests
{
    [Fact]
    public void State_stream_shows_the_newest_hint_and_keeps_an_owners_first_text()
    {
        using var kit = new HudKit();
        StateStream stream = StateStream.Instance!;
        Label line = stream.stateText!;
        // Owners are plain objects used as keys, so any object can hold a hint and later remove
        // its own.
        object door = new(), granny = new();

        stream.SetState("This door is locked. You need a key", door);
        stream.SetState("Go to Headmaster's Room to check-in", granny);
        Assert.Equal("Go to Headmaster's Room to check-in", line.text);

        // The door already holds a hint, so this text is ignored; removing the newer owner then
        // brings back the door's first one.
        stream.SetState("a newer text for the door", door);
        stream.RemoveState(granny);
        Assert.Equal("This door is locked. You need a key", line.text);
        // Removing an owner that holds nothing must leave the others alone.
        stream.RemoveState(granny);
        stream.RemoveState(door);
        Assert.Equal("", line.text);
    }

    [Fact]
    public void A_timed_hint_removes_whatever_its_key_holds_when_the_time_is_up()
    {
        using var kit = new HudKit();
        StateStream stream = StateStream.Instance!;
        object granny = new();

        stream.TemporaryState("Check in successfully!", granny, 2f);
        // Half of the two seconds pass before the hint is removed by hand and replaced. The first
        // timer is still running and is tied to the key, so the 61 steps that follow carry it past
        // its end and the fresh hint goes too.
        kit.Game.Host.Step(60);
        stream.RemoveState(granny);
        stream.SetState("a fresh hint", granny);
        kit.Game.Host.Step(61);

        Assert.Equal("", stream.stateText!.text);
        Assert.Empty(stream.stateStack);
    }

    /// <summary>
    /// Seconds are rounded to the nearest whole, with halves going to the even number: 2.5 gives 2
    /// and 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(90f, "01:30")]
    [InlineData(2.5f, "00:02")]
    [InlineData(3.5f, "00:04")]
    [InlineData(3599.4f, "59:59")]
    [InlineData(3600f, "01:00:00")]
    [InlineData(3725f, "01:02:05")]
    public void Timer_shows_minutes_under_an_hour_and_hours_from_an_hour_on(float seconds, string shown) =>
        Assert.Equal(shown, GameTimerDisplay.Format(seconds));

    [Fact]
    public void Timer_counts_from_the_run_start_once_a_second()
    {
        using var kit = new HudKit();
        Label timer = kit.Hud.GetComponentInChildren<GameTimerDisplay>()!.text!;
        GameplayCore.gameStartTime = Time.time;
        // 185 steps are a little over three seconds, which leaves a few frames for the display's
        // once-a-second update.
        kit.Game.Host.Step(185);
        Assert.Equal("00:03", timer.text);
    }

    [Theory]
    [InlineData(5, "+5", 8)]
    [InlineData(-3, "-3", 0)]
    [InlineData(0, "0", 3)]
    public void Coin_bubble_shows_the_signed_change_and_rises_away(int change, string bubble, int total)
    {
        using var kit = new HudKit();
        CoinStreamIngame coins = kit.Hud.GetComponentInChildren<CoinStreamIngame>()!;
        // The coins are set directly, without the signal, so the bubble found later comes from the
        // change under test alone.
        PlayerData.Data.coin = 3;
        RectTransform template = coins.templateBubble!;

        if (change > 0) PlayerData.AddCoin(change);
        else if (change < 0) Assert.True(PlayerData.SpendCoin(-change));
        else SignalHub.OnCoinChanged.Invoke(0);

        Assert.Equal(total.ToString(), coins.txtMainText!.text);
        Assert.False(template.gameObject.activeSelf, "the template itself stays hidden");
        RectTransform copy = Bubbles(coins).Single();
        Assert.Equal(bubble, copy.GetComponentInChildren<Label>()!.text);
        float start = copy.anchoredPosition.y;

        // After half a second the copy is on its way up, less than 50 units from its start; just
        // past one second it is gone.
        kit.Game.Host.Step(30);
        Assert.InRange(copy.anchoredPosition.y, start + 1f, start + 49f);
        kit.Game.Host.Step(32);
        Assert.Empty(Bubbles(coins));
    }

    /// <summary>
    /// Collects the live copies among the display's children, passing over the template, inactive
    /// objects and those already destroyed.
    /// </summary>
    private static List<RectTransform> Bubbles(CoinStreamIngame coins)
    {
        var found = new List<RectTransform>();
        for (int i = 0; i < coins.transform.childCount; i++)
        {
            GameObject child = coins.transform.GetChild(i).gameObject;
            if (child.activeSelf && child.IsAlive() && !ReferenceEquals(child, coins.templateBubble!.gameObject) && child.name.StartsWith("Bubble"))
                found.Add(child.GetComponent<RectTransform>()!);
        }
        return found;
    }

    [Fact]
    public void Frame_rate_display_is_off_unless_asked_for_and_averages_eleven_frames()
    {
        using (var kit = new HudKit())
            Assert.False(kit.Hud.GetComponentInChildren<FpsDisplay>(includeInactive: true)!.gameObject.activeSelf);

        using var shown = new HudKit(showFps: true);
        FpsDisplay fps = shown.Hud.GetComponentInChildren<FpsDisplay>()!;
        // Eleven frames fill the average once, and at 60 steps a second it comes to 60.
        shown.Game.Host.Step(11);
        Assert.Equal("FPS: 60", fps.text!.text);
    }
}
