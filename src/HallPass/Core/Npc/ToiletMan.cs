using Slate.Tweening;
using HallPass.Configs;
using HallPass.Core.Controllers;
using HallPass.Core.Items;
using HallPass.Core.Managers;
using HallPass.Core.Others;

namespace HallPass.Core.Npc;

/// <summary>
/// The man in the toilet bowl. He sleeps until the first wrong answer, then watches for the player;
/// when he sees them he greets them (the first time with a free item thrown across the room), and after
/// each meeting he sinks back and ignores the player for <see cref="WithdrawSeconds"/>.
/// </summary>
public sealed class ToiletMan : Behaviour
{
    public const float CheckInterval = 0.35f;
    public const float WithdrawSeconds = 50f;
    public const float MeetingSeconds = 3.5f;
    public const float GiftDelay = 3f;
    /// <summary>Below this many kinds held, the gift may be any item at all.</summary>
    public const int KindsForAKnownGift = 5;
    public const string MeetEvent = "toiletman_meet";

    /// <summary>Where his line of sight starts (his eyes).</summary>
    public Transform? rayPoint;
    /// <summary>His idle sound (its own clip) and his one-shots.</summary>
    public AudioSource? audioSource;
    public AudioClip? interactClip;
    public AudioClip? quitClip;
    public ClipPlayer? animationPlayer;
    public string wait = "wait";
    public string interact = "interact";
    public string quit = "quit";

    /// <summary>True from his first meeting on; the gift comes only once.</summary>
    public bool isInteracted;
    /// <summary>Game time before which he does not react to the player.</summary>
    public float nextCheckTime;

    private Action? onWrong;
    private bool listening;

    /// <summary>Whether the watch interval is running (the state between the first wrong answer and a meeting).</summary>
    public bool IsWatching { get; private set; }

    protected override void Start()
    {
        onWrong ??= ResetState;
        SignalHub.OnWrong.AddListener(onWrong);
        listening = true;
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (!listening) return;
        listening = false;
        SignalHub.OnWrong.RemoveListener(onWrong!);
    }

    /// <summary>Wakes him: the first wrong answer, and again after each withdrawal.</summary>
    public void ResetState()
    {
        StopListening();
        IsWatching = true;
        Commons.SetInterval(this, CheckPlayer, CheckInterval);
        audioSource?.Play();
        animationPlayer?.Play(wait);
    }

    private void CheckPlayer()
    {
        if (GameplayCore.WrongCount == 0 || Time.time < nextCheckTime) return;
        Transform? player = PlayerController.Transform;
        if (player is null || !player.IsAlive()) return;
        Vector3 eyes = rayPoint.IsAlive() ? rayPoint!.position : transform.position;
        int mask = GlobalData.Instance.IsAlive() ? GlobalData.Instance!.npcVisionObstacleLayer : Content.Levels.Layers.npcVisionObstacleLayer;
        if (!Physics.Linecast(eyes, player.position, mask)) Interact();
    }

    private void Interact()
    {
        nextCheckTime = Time.time + WithdrawSeconds;
        animationPlayer?.Play(interact);
        audioSource?.Stop();
        audioSource?.PlayOneShot(interactClip);
        StopAllRoutines();
        IsWatching = false;
        Commons.SetTimeout(this, Quit, MeetingSeconds);
        ServiceManager.TryLog(MeetEvent);
        if (isInteracted) return;
        Commons.SetTimeout(this, GiveGift, GiftDelay);
        isInteracted = true;
        IntroducePopup.Instance?.Show(Things.ToiletMan);
    }

    /// <summary>Picks the gift: a kind already held once five or more are held, otherwise any defined item.</summary>
    public static Item? ChooseGift()
    {
        HashSet<ItemIdentity> held = GameplayCore.GetAllItemUniqueKey();
        ItemDefine? define = ItemDefine.Instance;
        if (define is null) return null;
        var pool = new List<Item>();
        foreach (KeyValuePair<ItemIdentity, Item> entry in define.itemDefines)
            if (held.Count < KindsForAKnownGift || held.Contains(entry.Key)) pool.Add(entry.Value);
        return pool.Count == 0 ? null : pool[Random.Range(0, pool.Count)];
    }

    private void GiveGift()
    {
        Item? gift = ChooseGift();
        Transform? player = PlayerController.Transform;
        if (gift is null) return;
        if (gift.model is null || player is null)
        {
            GameplayCore.LootItem(gift);
            return;
        }
        GameObject thrown = Object.Instantiate(gift.model);
        thrown.transform.position = transform.position + Vector3.up;
        thrown.transform.DOJump(player.position + Vector3.up, 2f, 1, 0.7f).OnComplete(() =>
        {
            GameplayCore.LootItem(gift);
            Object.Destroy(thrown);
        });
    }

    private void Quit()
    {
        animationPlayer?.Play(quit);
        audioSource?.PlayOneShot(quitClip);
        Commons.SetTimeout(this, ResetState, WithdrawSeconds);
    }
}
