/*
 * Runs the real school and menu scenes in a test host and checks what carries over from one load
 * to the next: the failure count and mute switches in the preferences, the listeners on the signal
 * hub, the master volume and the portal flag. Each test loads a scene, lets some frames pass, then
 * drives the run through GameplayCore or by clicking real buttons. Much of the checked state is
 * static, so the order of loads matters, and scene objects such as the HUD or the settings popup
 * are looked up again after a load.
 */
using HallPass.Core.Others;
using HallPass.Content;
using HallPass.Core;
using HallPass.Core.Managers;
using HallPass.Menus;
using HallPass.Tests.Menus;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;
using Slate.UI;
using Object = Slate.Object;
using HallPass.Tests.Content.Levels;

namespace HallPass.Tests.Content.Scenes;

/// <summary>The school as a player meets it: the real scenes, reached through the menu's and the HUD's own controls.</summary>
public sealed class SchoolRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// game.
    /// </summary>
    private readonly GameTest game = new();

    /// <summary>
    /// Scenes are loaded by index, so they must be registered before the first Load.
    /// </summary>
    public SchoolRunTests() => GameScenes.Register(game.Host.Scenes);

    public void Dispose()
    {
        // These statics outlive the test instance: the time scale can be changed by a run, and the
        // mute test sets IsLoaded itself.
        Time.timeScale = 1f;
        LoadingScene.IsLoaded = false;
        game.Dispose();
    }

    /// <summary>
    /// Frames count at 60 to the second: the default 5 lets the scene start up, while callers that
    /// need the start cover gone pass 60.
    /// </summary>
    private void Load(int scene, int frames = 5)
    {
        game.Host.Scenes.LoadNow(scene);
        game.Host.Step(frames);
    }

    /// <summary>
    /// The alive check comes first, so a label destroyed along with its timer is never asked for
    /// its other state.
    /// </summary>
    private static bool OnScreen(Label label) => label.IsAlive() && label.isActiveAndEnabled && label.gameObject.activeInHierarchy;

    /// <summary>
    /// Searches hidden children too and takes the first match by name; a missing button throws here
    /// instead of failing later at the click.
    /// </summary>
    private static RectTransform Button(GameObject view, string name) =>
        view.GetComponentsInChildren<RectTransform>(includeInactive: true).First(rt => rt.gameObject.name == name);

    [Fact]
    public void Level_twos_countdown_label_leaves_the_screen_with_its_timer_at_the_first_wrong_answer()
    {
        Load(GameScenes.SchoolHard);
        AutoWrongTimer timer = Object.FindFirstObjectByType<AutoWrongTimer>()!;
        Label label = timer.txtTimer!;
        // Read from the same map and level rules as the scene, so a changed countdown in the map
        // needs no change here.
        int seconds = HallPass.Content.Levels.LevelRules.Read(
            HallPass.Content.Levels.LevelMapParser.Load(SchoolMapLintTests.FindMap("school.map")), HallPass.Content.Scenes.SchoolScene.CountdownLevel).CountdownSeconds;
        Assert.True(OnScreen(label), "the countdown shows at the start of level 2");
        Assert.Equal(seconds.ToString(), label.text);

        // The player waits the countdown out, closing an introduction a passer-by opens: at 0 the first wrong answer comes.
        Assert.True(game.Host.StepUntil(() =>
            {
                // Once per opening: the close shrinks it away over a few frames.
                if (IntroducePopup.Instance is { IsOpen: true } intro && intro.transform.localScale == Vector3.one) intro.Close();
                // The condition is polled as frames pass, so closing the popup happens as a side
                // effect before this check. The limit leaves two seconds to spare: a countdown of
                // 10 would allow 12 * 60 = 720 frames.
                return GameplayCore.WrongCount > 0;
            }, (seconds + 2) * 60),
            "the countdown never forced the first wrong answer");
        // Gives the removal of the timer and its label time to finish after the wrong answer is
        // counted.
        game.Host.Step(2);

        Assert.False(timer.IsAlive(), "the timer stays after the first wrong answer");
        Assert.False(OnScreen(label), $"the countdown's label stays on screen showing \"{label.text}\"");
    }

    [Theory]
    [InlineData("Retry", 0.2f)]
    [InlineData("MainMenu", 5f)] // the menu button is usable from 4.5 s on; the countdown ends at 7 s
    public void Leaving_the_lose_screen_within_the_revive_countdown_still_counts_the_failure(string button, float wait)
    {
        Load(GameScenes.School, frames: 60); // past the start cover
        // Starting at 3 tells a real increment (4) from a counter that was reset and then counted
        // (1).
        Preferences.SetInt(UIManager.DeadCountKey, 3);
        GameplayCore.DoWrong();
        GameplayCore.Lose(); // what the chaser calls when it reaches the player
        UIManager hud = UIManager.Instance!;
        // The wait is measured from the moment the lose view appears, so both cases click before
        // the countdown ends.
        game.Host.Advance(UIManager.ScareToLoseView + wait);
        Assert.True(hud.firstDeadView!.activeInHierarchy, "the revive offer shows");
        // Losing alone does not count while the revive offer is still open.
        Assert.Equal(3, Preferences.GetInt(UIManager.DeadCountKey, 0));

        RectTransform target = Button(hud.firstDeadView, button);
        MenuFixture.Click(game.Host, target);
        game.Host.Advance(1f);

        // The old HUD no longer being the current one shows that the button really left the scene.
        Assert.NotEqual(hud, UIManager.Instance);
        Assert.Equal(4, Preferences.GetInt(UIManager.DeadCountKey, 0));
        // Nothing is counted twice later on.
        game.Host.Advance(8f);
        // The 8 seconds run past the end of the 7 second countdown, so a second count from the
        // abandoned one would show up as 5.
        Assert.Equal(4, Preferences.GetInt(UIManager.DeadCountKey, 0));
    }

    [Fact]
    public void Waiting_out_the_countdown_counts_the_failure_once()
    {
        Load(GameScenes.School, frames: 60);
        GameplayCore.Lose();
        game.Host.Advance(UIManager.ScareToLoseView + 8f);
        // The run starts with no stored count, and the extra 8 seconds let the 7 second countdown
        // end by itself, which is what counts the failure here.
        Assert.Equal(1, Preferences.GetInt(UIManager.DeadCountKey, 0));

        // Retry is clicked after the failure was counted, so leaving must not add another.
        MenuFixture.Click(game.Host, Button(UIManager.Instance!.firstDeadView!, "Retry"));
        game.Host.Advance(1f);
        Assert.Equal(1, Preferences.GetInt(UIManager.DeadCountKey, 0));
    }

    [Fact]
    public void Loading_the_school_ten_times_leaves_the_hub_with_the_listeners_of_one_load()
    {
        void PlayOnce()
        {
            Load(GameScenes.Menu);
            Load(GameScenes.School);
            // The first wrong answer wakes the whole cast, so every character's listeners are added too.
            GameplayCore.DoWrong();
            game.Host.Step(30);
        }

        // The baseline is taken after one complete round, not before it, so listeners that one
        // load rightly leaves in place are not reported as growth.
        PlayOnce();
        int[] once = ListenerCounts();
        for (int i = 0; i < 9; i++) PlayOnce();
        int[] tenth = ListenerCounts();

        // Lists only the signals whose count changed, in either direction; one going from 2 to 20
        // would read "Name 2 -> 20".
        string grown = string.Join(", ", Signals.Select((f, i) => (f.Name, i)).Where(p => tenth[p.i] != once[p.i])
            .Select(p => $"{p.Name} {once[p.i]} -> {tenth[p.i]}"));
        Assert.True(grown.Length == 0, "listeners left behind by unloaded scenes: " + grown);
    }

    /// <summary>
    /// Found by reflection, so a signal added to the hub is covered without touching the test. The
    /// array is read once, which keeps the indices of two counts lined up.
    /// </summary>
    private static readonly System.Reflection.FieldInfo[] Signals =
        typeof(SignalHub).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);

    /// <summary>
    /// Relies on each public static field of the hub holding a value with a ListenerCount property;
    /// any other kind of field would throw here.
    /// </summary>
    private static int[] ListenerCounts() =>
        Signals.Select(f => (int)f.FieldType.GetProperty("ListenerCount")!.GetValue(f.GetValue(null))!).ToArray();

    [Fact]
    public void After_a_run_with_both_sounds_muted_switching_one_back_on_restores_the_volume_now_and_in_the_next_run()
    {
        LoadingScene.IsLoaded = true;
        // Different from the full volume of 1, so the later checks prove that this very value is
        // restored and not a default.
        AudioListener.volume = 0.8f;
        Load(GameScenes.Menu);
        MenuFixture.Click(game.Host, MenuFixture.Find<RectTransform>("SettingsButton"));
        MenuFixture.Click(game.Host, MenuFixture.Find<RectTransform>(HallPass.Content.Menus.SettingsPanelBuilder.SoundTab));
        Toggle sfx = Object.FindObjectsByType<SettingPopup>()[0].sfxTgl!;
        Toggle bgm = Object.FindObjectsByType<SettingPopup>()[0].bgmTgl!;
        MenuFixture.Click(game.Host, sfx.GetComponent<RectTransform>()!);
        MenuFixture.Click(game.Host, bgm.GetComponent<RectTransform>()!);
        Assert.False(sfx.isOn || bgm.isOn, "both switches are off");

        Load(GameScenes.School);
        Assert.Equal(0f, AudioListener.volume);

        Load(GameScenes.Menu);
        Assert.Equal(0f, AudioListener.volume); // both still off: the menu stays silent too
        MenuFixture.Click(game.Host, MenuFixture.Find<RectTransform>("SettingsButton"));
        MenuFixture.Click(game.Host, MenuFixture.Find<RectTransform>(HallPass.Content.Menus.SettingsPanelBuilder.SoundTab));
        // The menu was loaded again, so the popup and its switches are fetched anew.
        SettingPopup popup = Object.FindObjectsByType<SettingPopup>()[0];
        MenuFixture.Click(game.Host, popup.bgmTgl!.GetComponent<RectTransform>()!);
        Assert.True(popup.bgmTgl.isOn);
        // One switch back on is enough to lift the master mute; the effects switch is still off.
        Assert.Equal(0.8f, AudioListener.volume);

        Load(GameScenes.School);
        Assert.Equal(0.8f, AudioListener.volume);
    }

    [Fact]
    public void Sound_muted_in_one_run_comes_back_in_the_next_once_the_settings_file_says_so()
    {
        // Written before the load, because the school takes up the mute settings when it starts.
        Preferences.SetInt(MasterMute.MuteBGMKey, 1);
        Preferences.SetInt(MasterMute.MuteSFXKey, 1);
        Load(GameScenes.School);
        Assert.Equal(0f, AudioListener.volume);

        Preferences.SetInt(MasterMute.MuteSFXKey, 0);
        Load(GameScenes.School);
        // The volume is still 0 from the previous run, so the load has to raise it, not just leave
        // it alone.
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void A_portal_left_unused_by_a_detention_is_closed_again_in_the_next_run()
    {
        Load(GameScenes.School, frames: 60);
        var catalog = HallPass.Content.Items.GameItems.Catalog;
        HallPass.Core.Items.Item speaker = catalog[HallPass.Core.Items.ItemIdentity.MediumSpeaker];
        HallPass.Core.Items.Item alarm = catalog[HallPass.Core.Items.ItemIdentity.AlarmClock];
        GameplayCore.Instance!.StarDetensionTime(); // what the principal does on a catch
        Assert.True(HallPass.Core.Others.Portal.IsCanTeleport);
        Assert.False(speaker.CanInteractBy(null), "the speaker is refused while the portal is open");

        // The player sits the detention out and never walks through the portal, then is caught and retries.
        game.Host.Step(60 * 16);
        // Sixteen seconds have passed, enough for the detention to run out while the portal stays
        // unused.
        Assert.False(GameplayCore.IsInDetentionTime);
        GameplayCore.Lose();
        game.Host.Advance(UIManager.ScareToLoseView + 0.5f);
        MenuFixture.Click(game.Host, Button(UIManager.Instance!.firstDeadView!, "Retry"));
        game.Host.Advance(1f);
        game.Host.Step(5);

        // The flag is static and would survive the reload unless the new run closes the portal.
        Assert.False(HallPass.Core.Others.Portal.IsCanTeleport, "the last run's portal is still open");
        // The medium speaker also needs someone to call: the school's own speaker man.
        Assert.NotNull(HallPass.Core.Npc.SpeakerMan.Instance);
        Assert.True(speaker.CanInteractBy(null), "the medium speaker is refused in the next run");
        Assert.True(alarm.CanInteractBy(null), "the alarm clock is refused in the next run");
    }
}
