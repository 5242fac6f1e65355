/*
 * Checks how menu popups open, close and stack, by clicking buttons and pressing Esc in a running
 * menu scene. The results are read from the popup objects' active state and from the log lines
 * written on opening and closing. Popup objects are looked up while open and the reference is
 * kept, since the lookup no longer finds them once closed.
 */
using HallPass.Tests.Support;
using Slate;

namespace HallPass.Tests.Menus;

/// <summary>The menu's popups as a player meets them: each button opens what it names; the close mark and Esc close it.</summary>
public sealed class MenuPopupTests
{
    private static void PressEscape(MenuFixture f)
    {
        // Holds the key for one frame and releases it for the next, so that a following call
        // counts as a new press.
        f.Test.Host.Input.Press(KeyCode.Escape);
        f.Test.Host.Step();
        f.Test.Host.Input.Release(KeyCode.Escape);
        f.Test.Host.Step();
    }

    [Theory]
    [InlineData("StoryButton", "GameStartPopup")]
    [InlineData("EndlessButton", "GameStartPopup")]
    [InlineData("ShopButton", "StorePanel")]
    [InlineData("SettingsButton", "SettingsPanel")]
    [InlineData("LeaderboardButton", "LeaderboardPanel")]
    public void Each_button_opens_its_popup_and_esc_or_the_close_mark_closes_it(string button, string popup)
    {
        using var f = new MenuFixture();
        // Loading the menu must not open or close a popup by itself; otherwise the log checks
        // below could match an older line.
        Assert.DoesNotContain(f.Test.Host.Log.Lines, l => l.Text.StartsWith("Menu popup", StringComparison.Ordinal));

        f.Click(button);
        GameObject layer = MenuFixture.Find(popup); // found only while open
        Assert.True(f.Test.Host.Log.Contains("Menu popup opened: " + popup));

        PressEscape(f);
        Assert.False(layer.activeInHierarchy, "Esc closes it");
        Assert.True(f.Test.Host.Log.Contains("Menu popup closed: " + popup));

        f.Click(button);
        // The reference from the first opening is still valid, so the popup is shown again and not
        // built anew.
        Assert.True(layer.activeInHierarchy, "it opens again");
        f.Click(layer.transform.Find("Window")!.Find("Close")!.GetComponent<Slate.UI.RectTransform>()!);
        Assert.False(layer.activeInHierarchy, "the close mark closes it");
    }

    [Fact]
    public void Esc_closes_only_the_topmost_popup_per_press()
    {
        using var f = new MenuFixture();
        f.Click("ShopButton");
        GameObject store = MenuFixture.Find("StorePanel");
        // The shop was opened just to obtain its object; it closes again so that the settings can
        // be opened first.
        f.Menu.CloseStore();
        f.Click("SettingsButton");
        GameObject settings = MenuFixture.Find("SettingsPanel");
        f.Menu.OpenStore(); // the shop draws above the settings
        f.Test.Host.Step();

        PressEscape(f);
        Assert.False(store.activeSelf);
        Assert.True(settings.activeSelf, "one press closes one popup");

        PressEscape(f);
        Assert.False(settings.activeSelf);
        PressEscape(f); // nothing open: nothing happens
        Assert.False(f.Test.Host.Log.Contains("error", LogLevel.Error));
    }
}
