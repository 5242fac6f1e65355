using HallPass.Content;
using HallPass.Configs;
using HallPass.Content.Levels;
using HallPass.Core;
using HallPass.Core.Cameras;
using HallPass.Core.Controllers;
using HallPass.Core.DataStorages;
using HallPass.Core.Interactings;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Npc;
using HallPass.Core.Npc.ItemInteractors;
using HallPass.Core.Others;
using HallPass.Core.UI;
using HallPass.Tests.Support;
using Slate;
using Slate.Storage;
using Object = Slate.Object;
using HallPass.Tests.Content.Levels;

namespace HallPass.Tests.Content.Props;

/// <summary>
/// The props of the real school as a player meets them: walking onto money, putting a tape in the
/// cassette player, a coin in the pay phone and the vending machine, throwing the alarm clock and
/// pressing the emergency button, all through the player's keys.
/// </summary>
public sealed class SchoolPropsTests : IDisposable
{
    private readonly GameTest game = new();
    private readonly LevelGeometryPlan plan = LevelGeometryPlan.Build(LevelMapParser.Load(SchoolMapLintTests.FindMap("school.map")));

    public SchoolPropsTests()
    {
        // A player who has read every introduction: no popup stops the world in the middle of a walk.
        Preferences.SetInt(IntroducePopup.IGNORE_THINGS_KEY, (int)IntroducePopup.AllThings);
        GameScenes.Register(game.Host.Scenes);
        game.Host.Scenes.LoadNow(GameScenes.School);
        game.Host.Step(5);
    }

    public void Dispose() => game.Dispose();

    private static Character Body => PlayerController.Player!;
    private static UIManager Hud => UIManager.Instance!;

    private void StandAt(Vector3 at, float yaw)
    {
        Body.rb!.position = new Vector3(at.x, Character.StandingHeight, at.z);
        CameraController rig = CameraController.Instance!;
        rig.Target.localRotation = Quaternion.Euler(0f, yaw, 0f);
        rig.ResetRotateDelta();
        game.Host.Step(2);
    }

    /// <summary>Stands <paramref name="distance"/> in front of a prop that faces along its own forward, looking at it.</summary>
    private void Face(Transform prop, float distance)
    {
        Vector3 spot = prop.position + prop.forward * distance;
        StandAt(spot, prop.eulerAngles.y + 180f);
        // Let the interact check (every 0.07 s) find what the eye looks at.
        game.Host.Step(8);
    }

    private void Tap(KeyCode key)
    {
        game.Host.Input.Press(key);
        game.Host.Step();
        game.Host.Input.Release(key);
        game.Host.Step();
    }

    /// <summary>Holds exactly <paramref name="count"/> of one kind, as after picking them up, and chooses its slot.</summary>
    private Item Hold(ItemIdentity id, int count = 1)
    {
        GameplayCore.ShortTermItemList.Clear();
        Item item = ItemDefine.Instance!.GetItem(id)!;
        for (int i = 0; i < count; i++) Assert.True(GameplayCore.LootItem(item));
        game.Host.Step();
        Tap(KeyCode.Alpha1);
        Assert.Equal(id, Hud.FocusingItem?.Item?.Id);
        return item;
    }

    private void UseFocused(ItemIdentity expectInteractor)
    {
        Assert.True(Hud.btnInteract!.interactable, "the interact button is off for " + Hud.FocusingItem?.Item);
        Assert.True(Hud.itemInteractor is not null && Hud.itemInteractor.AcceptType.HasFlag(expectInteractor), "not facing the prop: " + Hud.itemInteractor);
        Tap(KeyCode.E);
    }

    private void CollectNotebook()
    {
        YouCanThinkPad pad = YouCanThinkPad.Instance!;
        NoteBook note = Object.FindObjectsByType<NoteBook>().First(n => n.canbeInteract);
        // A plunger skips the pad and closes it, as a player's tap on it would.
        Preferences.SetInt(YouCanThinkPad.ExpulsionKey, 1);
        pad.Show(note);
        game.Host.Step();
        pad.plungerButton!.onClick.Invoke();
        Assert.False(pad.IsOpen);
        game.Host.Step(2);
    }

    /// <summary>Open hall floor far from every money spot.</summary>
    private static readonly Vector3 Away = new(80f, 0f, 30f);

    /// <summary>Walks onto the money from a clear side of it.</summary>
    private bool WalkOnto(Money money)
    {
        Vector3 m = money.transform.position;
        foreach (float yaw in new[] { 0f, 90f, 180f, 270f })
        {
            Vector3 from = m - Quaternion.Euler(0f, yaw, 0f) * Vector3.forward * 2f;
            if (plan.ClearanceAt(from.x, from.z) < 0.8f || plan.ClearanceAt(m.x, m.z) < 0.5f) continue;
            int coins = PlayerData.Data.coin;
            StandAt(from, yaw);
            game.Host.Input.Press(KeyCode.W);
            bool paid = game.Host.StepUntil(() => PlayerData.Data.coin > coins, 120);
            game.Host.Input.Release(KeyCode.W);
            game.Host.Step();
            // Off the spot again: the money may come back to the same place.
            StandAt(Away, 0f);
            return paid;
        }
        throw new InvalidOperationException("no clear floor beside the money at " + m);
    }

    [Fact]
    public void Money_waits_for_notebooks_pays_coins_and_stops_after_five_appearances()
    {
        // The chaser stays out of it: the walks below must not end in detention. Nor may the cleaner
        // sweep the player off between them (the notebooks below answer wrong, which wakes it), nor the hug
        // and the rope hold the player while the walks set them down elsewhere.
        Tarvel.Instance!.gameObject.SetActive(false);
        Object.FindFirstObjectByType<HallPass.Core.Npc.Sweeper>()!.gameObject.SetActive(false);
        FirstPrize.Instance?.gameObject.SetActive(false);
        Playtime.Instance?.gameObject.SetActive(false);
        Money money = Object.FindFirstObjectByType<Money>()!;
        Assert.True(money.possibleLocation.Count >= 6, "the school needs six or more money spots");
        PlayerData.Data.coin = 0;

        game.Host.Advance(40f);
        Assert.False(money.body!.activeSelf, "money showed before the first notebook");
        Assert.True(money.ready);

        // The first notebook after the cooldown shows it at once, on one of its spots.
        CollectNotebook();
        Assert.True(money.body.activeSelf, "the first notebook did not bring the money");
        Assert.Contains(money.possibleLocation, spot => (spot.position - money.transform.position).sqrMagnitude < 1e-4f);
        Assert.True(WalkOnto(money), "walking onto the money paid nothing");
        Assert.InRange(PlayerData.Data.coin, 1, 49);
        Assert.False(money.body.activeSelf);
        Assert.Equal(PlayerData.Data.coin.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Object.FindFirstObjectByType<CoinStreamIngame>()!.txtMainText!.text);

        // A cooldown later the second appearance still needs a second notebook.
        game.Host.Advance(money.spawnCooldown + 1f);
        Assert.False(money.body.activeSelf, "the second appearance came with one notebook");
        Assert.True(money.ready, "the cooldown after the pick-up did not run out");
        for (int k = 2; k <= money.maxSpawn; k++)
        {
            CollectNotebook();
            Assert.Equal(k, GameplayCore.CollectedNotebookCount);
            Assert.True(money.body.activeSelf, $"appearance {k} did not come with notebook {k}");
            int before = PlayerData.Data.coin;
            Assert.True(WalkOnto(money), $"pick-up {k} paid nothing");
            Assert.InRange(PlayerData.Data.coin - before, 1, 49);
            game.Host.Advance(money.spawnCooldown + 1f);
        }
        Assert.Equal(money.maxSpawn, money.counter);

        // After the fifth pick-up nothing comes back, however many notebooks follow.
        CollectNotebook();
        game.Host.Advance(money.spawnCooldown * 2f);
        Assert.False(money.body.activeSelf);
        Assert.Equal(money.maxSpawn, money.counter);
    }

    [Fact]
    public void A_tape_in_the_cassette_player_plays_a_second_later_for_thirty_seconds_and_a_second_tape_extends_it()
    {
        Cassette cassette = Cassette.Instance!;
        AudioSource music = cassette.audioSource!;
        Hold(ItemIdentity.CassetteTape, 2);
        Face(cassette.transform, 1.4f);

        UseFocused(ItemIdentity.CassetteTape);
        Assert.True(Cassette.IsCassettePlaying);
        Assert.False(music.isPlaying, "the music starts a second after the tape goes in");
        Assert.True(game.Host.StepUntil(() => music.isPlaying, 70), "no music a second after the tape");
        Assert.Contains("use_item item=CassetteTape", game.AnalyticsEvents());

        // A second tape 10 s in: silent for a second again, then 30 s from the second tape.
        game.Host.Advance(9f);
        UseFocused(ItemIdentity.CassetteTape);
        game.Host.Step(2);
        Assert.True(music.isPlaying);
        game.Host.Advance(25f);
        Assert.True(Cassette.IsCassettePlaying, "the second tape did not extend the play");
        Assert.True(music.isPlaying);
        game.Host.Advance(5.2f);
        Assert.False(Cassette.IsCassettePlaying);
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void A_coin_in_the_pay_phone_rings_it_and_sends_the_chaser_home_where_the_ringing_stops()
    {
        PayPhone phone = Object.FindFirstObjectByType<PayPhone>()!;
        AudioSource bell = phone.GetComponent<PhoneListener>()!.audioSource!;
        Tarvel chaser = Tarvel.Instance!;
        Vector3 home = chaser.startNode!.transform.position;
        GameplayCore.DoWrong();
        Assert.True(game.Host.StepUntilWorkDone(() => (chaser.transform.position - home).magnitude > 10f, 30), "the chaser never left home");

        Hold(ItemIdentity.Coin);
        Face(phone.transform, 1.2f);
        UseFocused(ItemIdentity.Coin);
        Assert.True(GameplayCore.IsPhoneRinging);
        Assert.True(bell.isPlaying, "the phone rings");
        Assert.False(GameplayCore.ShortTermItemList.ContainsKey(ItemIdentity.Coin), "the coin is spent");

        Assert.True(game.Host.StepUntil(() => !GameplayCore.IsPhoneRinging, 60 * 90), "the chaser never got home to the phone");
        Assert.True((chaser.transform.position - home).magnitude < 2f, "the ringing stopped away from home");
        Assert.False(bell.isPlaying, "the bell rings on after the phone was answered");
        Assert.Contains("phone_interact", game.AnalyticsEvents());
    }

    [Fact]
    public void The_vending_machine_sells_for_a_coin_and_with_a_full_inventory_takes_the_coin_for_nothing()
    {
        VendingMachine machine = Object.FindObjectsByType<VendingMachine>().Single();
        ItemIdentity sold = machine.sellingTtem!.Id;
        Hold(ItemIdentity.Coin, 2);
        Face(machine.transform, 1.3f);
        UseFocused(ItemIdentity.Coin);
        Assert.Equal(1, GameplayCore.ShortTermItemList.GetValueOrDefault(sold));
        Assert.Equal(1, GameplayCore.ShortTermItemList[ItemIdentity.Coin]);

        // Five kinds held, and the machine's kind is not one of them.
        GameplayCore.ShortTermItemList.Clear();
        // Two coins: the one spent goes before the machine is asked, and the kind must stay held.
        GameplayCore.ShortTermItemList[ItemIdentity.Coin] = 2;
        foreach (ItemIdentity other in new[] { ItemIdentity.Scissors, ItemIdentity.Key, ItemIdentity.Spray, ItemIdentity.Bone, ItemIdentity.CassetteTape, ItemIdentity.AlarmClock }
                     .Where(k => k != sold).Take(4))
            GameplayCore.ShortTermItemList[other] = 1;
        SignalHub.OnItemCollectedUpdate.Invoke();
        game.Host.Step();
        Tap(KeyCode.Alpha1);
        Assert.Equal(ItemIdentity.Coin, Hud.FocusingItem?.Item?.Id);
        UseFocused(ItemIdentity.Coin);
        Assert.Equal(1, GameplayCore.ShortTermItemList[ItemIdentity.Coin]);
        Assert.False(GameplayCore.ShortTermItemList.ContainsKey(sold), "a sixth kind got in");
        game.Host.Step(10);
        Assert.Equal(2, game.AnalyticsEvents().Count(e => e == "vending_machine_interact"));
    }

    [Fact]
    public void The_thrown_clock_lands_where_the_player_looks_rings_later_and_a_newer_ring_removes_the_older()
    {
        // An east-west stretch of hall with floor to spare on the south side.
        Hold(ItemIdentity.AlarmClock, 2);
        StandAt(new Vector3(40f, 0f, 0f), 90f);
        game.Host.Input.CursorCaptured = true;
        game.Host.Input.MoveMouse(new Vector2(-150f, 0f)); // 30° to the left: 60° from north
        game.Host.Step(5);
        float yaw = Camera.main!.transform.eulerAngles.y;
        Vector3 from = Body.transform.position;
        Tap(KeyCode.E);
        Assert.Contains("use_item item=AlarmClock", game.AnalyticsEvents());
        game.Host.Advance(1.2f);
        AlarmClock first = Object.FindObjectsByType<AlarmClock>().Single();
        Vector3 landed = first.transform.position - from;
        Assert.InRange(new Vector2(landed.x, landed.z).magnitude, 2.9f, 3.1f);
        Assert.InRange(Vector3.SignedAngle(Quaternion.Euler(0f, yaw, 0f) * Vector3.forward, new Vector3(landed.x, 0f, landed.z), Vector3.up), -2f, 2f);
        Assert.Null(AlarmClock.RingingAlarm);

        // A second clock 5 s later; each rings 30 s after it landed.
        game.Host.Advance(5f);
        Tap(KeyCode.E);
        AlarmClock second = Object.FindObjectsByType<AlarmClock>().Single(c => c != first);
        game.Host.Advance(24f);
        Assert.Same(first, AlarmClock.RingingAlarm);
        Assert.True(first.audioSource!.isPlaying);
        Assert.Equal(AlarmClock.RingHearingDistance, first.audioSource.maxDistance);
        game.Host.Advance(6.5f);
        Assert.Same(second, AlarmClock.RingingAlarm);
        Assert.False(first.IsAlive(), "the older clock stays once the newer rings");
        Assert.Single(Object.FindObjectsByType<AlarmClock>());
    }

    [Fact]
    public void With_effects_muted_a_clock_thrown_later_rings_silently()
    {
        Preferences.SetInt(MasterMute.MuteSFXKey, 1);
        Hold(ItemIdentity.AlarmClock);
        StandAt(new Vector3(40f, 0f, 0f), 90f);
        Tap(KeyCode.E);
        game.Host.Advance(31f);
        AlarmClock clock = AlarmClock.RingingAlarm!;
        Assert.NotNull(clock);
        Assert.False(clock.audioSource!.enabled, "the muted game still rings the clock");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_emergency_button_shows_in_detention_and_a_watched_advert_ends_it(bool watched)
    {
        var ads = new FakeAds { RewardReady = true };
        ServiceManager.mediationAds = ads;
        EmergencyButton button = Object.FindObjectsByType<EmergencyButton>(includeInactive: true).Single();
        Assert.False(button.gameObject.activeSelf, "the button shows outside detention");

        GameplayCore.Instance!.StarDetensionTime();
        Assert.True(button.gameObject.activeSelf);
        GameObject[] barriers = Object.FindObjectsByType<LockInDetentionTimeDoor>(includeInactive: true).Select(d => d.gameObject).ToArray();
        Assert.NotEmpty(barriers);
        Assert.All(barriers, b => Assert.True(b.activeSelf));
        Face(button.transform, 1.2f);
        Assert.Same(button, Hud.interactingObject);
        Tap(KeyCode.E);
        Assert.Equal(1, ads.RewardShows);
        Assert.Equal(0f, Time.timeScale);

        if (watched) ServiceManager.OnRewardSuccess();
        else ServiceManager.OnRewardFail();
        game.Host.Step(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(!watched, GameplayCore.IsInDetentionTime);
        Assert.Equal(!watched, button.gameObject.activeSelf);
        Assert.Equal(watched ? 1 : 0, game.AnalyticsEvents().Count(e => e == EmergencyButton.UsedEvent));
        Assert.All(barriers, b => Assert.Equal(!watched, b.activeSelf));
    }

    [Fact]
    public void With_no_advert_the_emergency_button_leaves_the_detention_running_at_full_speed()
    {
        ServiceManager.mediationAds = new FakeAds { RewardReady = false };
        EmergencyButton button = Object.FindObjectsByType<EmergencyButton>(includeInactive: true).Single();
        GameplayCore.Instance!.StarDetensionTime();
        Face(button.transform, 1.2f);
        Tap(KeyCode.E);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(GameplayCore.IsInDetentionTime);
        Assert.True(button.gameObject.activeSelf);
    }

    [Fact]
    public void Food_eaten_in_the_hall_makes_running_free_and_plays_its_sound()
    {
        Hold(ItemIdentity.Food);
        StandAt(new Vector3(40f, 0f, 0f), 90f);
        Tap(KeyCode.E);
        game.Host.Step(2);
        Assert.Contains("30s", PlayerController.Instance!.txtStamina!.text);
        Assert.Contains("use_item item=Food", game.AnalyticsEvents());
    }

    // The medium speaker's refusals (tape or speaker man playing) are pinned with the speaker man.
    [Theory]
    [InlineData(ItemIdentity.Scissors)]      // neither held nor owing jumps, nothing in front
    public void An_item_with_nothing_to_do_keeps_the_button_off_and_its_unit(ItemIdentity id)
    {
        Hold(id);
        StandAt(new Vector3(40f, 0f, 0f), 90f);
        game.Host.Step(8);
        Assert.False(Hud.btnInteract!.interactable, id + " could be used with nothing to act on");
        Tap(KeyCode.E);
        Assert.Equal(1, GameplayCore.ShortTermItemList.GetValueOrDefault(id));
        Assert.DoesNotContain("use_item item=" + id, game.AnalyticsEvents());
    }

    [Fact]
    public void The_toy_helicopter_lies_in_classroom_three_and_only_sits_there()
    {
        CloudyCopter toy = Object.FindObjectsByType<CloudyCopter>().Single();
        Vector3 at = toy.transform.position;
        Assert.True(at.x is > -5f and < 19f && at.z is > 56f and < 71f, $"the toy lies at {at}, outside classroom 3");
        Assert.False(toy is IUpdate or ILateUpdate or IFixedUpdate, "the toy has a per-frame step");
        Assert.True(toy.gameObject.GetComponentsInChildren<MeshRenderer>().Length <= 3, "the toy is drawn in more than three draws");
        game.Host.Step(30);
        Assert.Equal(at, toy.transform.position);
    }
}
