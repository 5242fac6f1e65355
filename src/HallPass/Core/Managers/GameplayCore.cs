using System.Collections;
using System.Globalization;
using HallPass.Configs;
using HallPass.Core.DataStorages;
using HallPass.Core.Items;
using HallPass.Core.Npc;
using HallPass.Menus;
using Slate.Storage;

namespace HallPass.Core.Managers;


/// <summary>
/// The referee of one run: the static run state every part of the game reads, the level's start-up
/// (items, random objects, mute settings) and the patrol-node and room look-ups. The static state
/// outlives scene loads; <see cref="Clear"/> resets it at the start of every run.
/// </summary>
public class GameplayCore : Behaviour
{
    public const string NotEnoughPlaceholdersMessage = "Not enough piegonhole for item object.";
    public const string NoAdsNotice = "No ads available now!";

    private static readonly GameDesign DefaultDesign = new();

    // ---- static run state -----------------------------------------------------------------------

    /// <summary>0 story, 1 endless; chosen in the menu and kept for the whole process.</summary>
    public static int GameMode;

    public static GameplayCore? Instance { get; private set; }

    public static int WrongCount { get; private set; }

    public static int CollectedNotebookCount { get; private set; }

    private static bool _isPhoneRinging;
    private static int DetentionTimes;
    private static int _leftDetentionTime;
    private static int _playtimeTimes;
    private static bool isKabedoned;
    private static bool IsWin;
    /// <summary>Scaled time before which a new jump is refused.</summary>
    private static float lastJumpTime;

    /// <summary>Scaled time at which the run started; the HUD clocks count from it.</summary>
    public static float gameStartTime;

    public static readonly List<ItemObject> initedItemObject = new();
    /// <summary>Items picked up in this run, by kind; emptied by <see cref="Clear"/>.</summary>
    public static readonly Dictionary<ItemIdentity, int> ShortTermItemList = new();

    /// <summary>Items owned across runs: the saved record's list (loaded on first use).</summary>
    public static Dictionary<ItemIdentity, int> LongTermItemList => PlayerData.Data.itemList;

    /// <summary>The loss screen is showing.</summary>
    public static bool IsLose;

    /// <summary>The run's one revive has been used.</summary>
    public static bool IsRevived;

    /// <summary>Every write raises <see cref="SignalHub.OnPhoneRing"/>, also when the value does not change.</summary>
    public static bool IsPhoneRinging
    {
        get => _isPhoneRinging;
        set
        {
            _isPhoneRinging = value;
            SignalHub.OnPhoneRing.Invoke();
        }
    }

    /// <summary>Whole seconds of detention left; any value of 0 or less means none. Every write raises the signal.</summary>
    public static int LeftDetentionTime
    {
        get => _leftDetentionTime;
        set
        {
            _leftDetentionTime = value;
            SignalHub.OnDetentionTimeChange.Invoke();
        }
    }

    public static bool IsInDetentionTime => LeftDetentionTime > 0;

    /// <summary>Jumps the player still owes; every write raises the signal.</summary>
    public static int PlaytimeTimes
    {
        get => _playtimeTimes;
        set
        {
            _playtimeTimes = value;
            SignalHub.OnPlaytimeTimesChange.Invoke();
        }
    }

    /// <summary>The hug flag; every write raises the signal.</summary>
    public static bool IsKabedoned
    {
        get => isKabedoned;
        set
        {
            isKabedoned = value;
            SignalHub.OnKabedoned.Invoke();
        }
    }

    private static GameDesign Design => GameDesign.Instance ?? DefaultDesign;

    private static string BuildIndex => SceneManager.ActiveBuildIndex.ToString(CultureInfo.InvariantCulture);

    // ---- level data, set by the level ------------------------------------------------------------

    /// <summary>Random items with their spawn chance (0 or less, or 1 or more: always).</summary>
    public List<ValueKeyPair<Item, float>> itemListDefine = new();
    public Template<ItemObject>? itemObjectTemplate;
    /// <summary>Items that always appear, each at its own place.</summary>
    public List<ValueKeyPair<Item, Transform>> fixedItem = new();
    /// <summary>Candidate places for random items; shuffled at every run start.</summary>
    public List<Transform> itemPlaceholder = new();
    public FakeMap<Room, Transform> roomPosition = new();
    /// <summary>Groups of optional objects; the int is how many of the group stay active.</summary>
    public List<ValueKeyPair<int, List<GameObject>>> randomActiveObject = new();
    public List<PatrolNode> patrolNodes = new();
    /// <summary>Characters that appear only after the first wrong answer; inactive until then.</summary>
    public GameObject? otherCharacterContainer;

    private RoutineHandle? detentionRoutine;
    private bool listensForAdFailures;

    // ---- start-up -------------------------------------------------------------------------------

    protected override void Awake()
    {
        ProcessState.ResetRun();
        Clear();
    }

    protected override void Start()
    {
        Instance = this;
        // Checked from the next frame on, so every object active at load has had its Start first.
        Commons.WaitUntil(this, static () => GlobalData.Instance.IsAlive() && UIManager.Instance.IsAlive(), InitGame);
        Application.targetFrameRate = 60;
    }

    protected override void OnDestroy()
    {
        if (listensForAdFailures) SignalHub.OnAdsFailedToShown.RemoveListener(OnAdsFailToShown);
        listensForAdFailures = false;
    }

    /// <summary>Prepares the level and starts the run.</summary>
    public void InitGame()
    {
        gameStartTime = Time.time;
        // The clocks finally count from a moment just after the level's first busy frames.
        Commons.SetTimeout(this, static () => gameStartTime = Time.time, 0.01f);
        if (ServiceManager.mediationAds is not { IsShowingAds: true }) Time.timeScale = 1f;
        Clear();
        InitItemObject();
        ActiveRandomObject();
        ApplySetting();
        SignalHub.OnGameInited.Invoke();
        if (!listensForAdFailures)
        {
            SignalHub.OnAdsFailedToShown.AddListener(OnAdsFailToShown);
            listensForAdFailures = true;
        }
        try
        {
            ServiceManager.LogEventDirect("game_mode_" + GameMode.ToString(CultureInfo.InvariantCulture) + "_" + BuildIndex);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Logging the run start");
        }
    }

    private void OnAdsFailToShown()
    {
        if (UIManager.Instance.IsAlive()) UIManager.Instance!.Notice(NoAdsNotice, 2f);
    }

    // ---- run state --------------------------------------------------------------------------------

    /// <summary>Resets the run state. Leaves the mode, the start time, the jump lock and running countdowns alone.</summary>
    public static void Clear()
    {
        CollectedNotebookCount = 0;
        WrongCount = 0;
        DetentionTimes = 0;
        LeftDetentionTime = 0;
        PlaytimeTimes = 0;
        initedItemObject.Clear();
        ShortTermItemList.Clear();
        IsLose = false;
        IsRevived = false;
        IsWin = false;
        IsKabedoned = false;
        IsPhoneRinging = false;
        SignalHub.OnItemCollectedUpdate.Invoke();
        SignalHub.OnNotebookCollected.Invoke();
    }

    /// <summary>Counts one wrong answer; the first of the run releases the characters.</summary>
    public static void DoWrong()
    {
        WrongCount += 1;
        SignalHub.OnWrong.Invoke();
        if (WrongCount != 1) return;
        // Switched on before the signal: characters in it that subscribe in Start miss this raise.
        if (Instance.IsAlive() && Instance!.otherCharacterContainer.IsAlive()) Instance.otherCharacterContainer!.SetActive(true);
        SignalHub.OnFirstWrong.Invoke();
    }

    public static void CollectNotebook()
    {
        CollectedNotebookCount += 1;
        SignalHub.OnNotebookCollected.Invoke();
        try
        {
            ServiceManager.TryLog("cnote_level_" + BuildIndex + "_c_" + CollectedNotebookCount.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception)
        {
            // A lost notebook event must never disturb the pad that reported the notebook.
        }
    }

    /// <summary>Ends the run in a loss; a second catch while the loss screen shows does nothing.</summary>
    public static void Lose()
    {
        if (IsLose || !LaunchRules.AllowCatch()) return;
        IsLose = true;
        SignalHub.OnLose.Invoke();
        ServiceManager.TryLog("lose_data", "collected_note", CollectedNotebookCount);
        ServiceManager.TryLog("lose_" + GameMode.ToString(CultureInfo.InvariantCulture) + "_" + WrongCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Resumes a lost run after a watched rewarded advert. Staging builds revive without limit.</summary>
    public static void Revive()
    {
        IsLose = false;
        SignalHub.OnPlayerRevive.Invoke();
        Time.timeScale = 1f;
        bool staging = ServiceManager.Instance.IsAlive() && ServiceManager.Instance!.isStaging;
        if (!staging) IsRevived = true;
        ServiceManager.TryLog("revive");
    }

    /// <summary>Ends the run in a win, once. Listeners of the win signal see the cleared counters.</summary>
    public static void Win()
    {
        if (IsWin) return;
        Time.timeScale = 0f;
        Clear();
        SignalHub.OnWin.Invoke();
        IsWin = true;
    }

    // ---- detention and jump rope ----------------------------------------------------------------

    /// <summary>Starts a detention: 15, 20, 25 … seconds with the default design, capped at the maximum.</summary>
    public void StarDetensionTime()
    {
        PlaytimeTimes = 0;
        GameDesign design = Design;
        LeftDetentionTime = design.BaseDetentionTime + design.AdditionalDetentionTime * DetentionTimes;
        LeftDetentionTime = Math.Min(LeftDetentionTime, design.MaxDetentionTime);
        DetentionTimes += 1;
        // A countdown left over from a detention ended early would tick the new one down twice as fast.
        detentionRoutine?.Stop();
        detentionRoutine = StartRoutine(DetensionTimeCountDown());
    }

    /// <summary>Counts the detention down once a second of scaled time until it reaches 0 or less.</summary>
    private static IEnumerator DetensionTimeCountDown()
    {
        var second = new WaitForSeconds(1f);
        while (LeftDetentionTime > 0)
        {
            yield return second;
            LeftDetentionTime -= 1;
        }
    }

    public static void StartPlaytime() => PlaytimeTimes = Design.PlaytimeTimes;

    /// <summary>One jump of the jump rope; it counts when the player lands, 0.2 s before the next may start.</summary>
    public static void PlaytimeJump()
    {
        if (PlaytimeTimes <= 0) return;
        if (lastJumpTime > Time.time) return;
        if (!Instance.IsAlive()) return;
        float delay = Design.PlaytimeJumpDelay;
        lastJumpTime = Time.time + delay;
        Commons.SetTimeout(Instance!, static () => PlaytimeTimes = PlaytimeTimes - 1, delay - 0.2f);
        SignalHub.OnPlaytimeJump.Invoke();
    }

    // ---- inventory ----------------------------------------------------------------------------------

    /// <summary>Most different kinds the player carries, owned kinds included.</summary>
    public const int MaxItemKinds = 5;

    /// <summary>Units added per pickup of a spray; every other kind adds one.</summary>
    public const int SprayUnitsPerPickup = 4;

    /// <summary>Seconds the "… picked up" notice shows.</summary>
    public const float PickupNoticeSeconds = 1.5f;

    /// <summary>
    /// Picks up a lying item; a refused one stays where it is for the next check, a taken one leaves the
    /// level and says so in a short notice.
    /// </summary>
    public static void Loot(ItemObject itemObject)
    {
        if (itemObject.Item is null)
        {
            Log.Error(itemObject.gameObject.name + " carries no item and cannot be picked up");
            return;
        }
        if (!LootItem(itemObject.Item)) return;
        initedItemObject.Remove(itemObject);
        Object.Destroy(itemObject.gameObject);
        if (UIManager.Instance.IsAlive()) UIManager.Instance!.Notice(itemObject.Item.PickupText, PickupNoticeSeconds);
    }

    /// <summary>
    /// Adds the item to the run: four units of a spray, one of anything else. A new kind is refused
    /// silently while five kinds are held; a kind already held is always taken.
    /// </summary>
    public static bool LootItem(Item item)
    {
        ItemIdentity id = item.Id;
        HashSet<ItemIdentity> kinds = GetAllItemUniqueKey();
        if (!kinds.Contains(id) && kinds.Count >= MaxItemKinds) return false;
        GlobalSound.PlayItemCollected();
        ShortTermItemList.TryGetValue(id, out int count);
        ShortTermItemList[id] = count + (id == ItemIdentity.Spray ? SprayUnitsPerPickup : 1);
        SignalHub.OnItemCollectedUpdate.Invoke();
        return true;
    }

    /// <summary>Money lying in the level: 1 to 49 coins into the saved record.</summary>
    public static void LootMoney()
    {
        GlobalSound.PlayItemCollected();
        PlayerData.AddCoin(Random.Range(1, 50));
    }

    /// <summary>
    /// Spends one unit, then lets the item act. The unit stays spent whatever the item or the
    /// interactor then does; false, doing nothing, when no unit is held.
    /// </summary>
    public static bool TryUseItem(Item? item, IItemInteractor? interactor)
    {
        if (item is null) return false;
        if (!OnItemUse(item)) return false;
        SignalHub.OnItemCollectedUpdate.Invoke();
        item.Interact(interactor);
        return true;
    }

    /// <summary>Spends one unit: a run unit first (nothing saved), else an owned one (saved at once).</summary>
    public static bool OnItemUse(Item item)
    {
        ItemIdentity id = item.Id;
        if (Spend(ShortTermItemList, id)) return true;
        if (!Spend(LongTermItemList, id)) return false;
        PlayerData.Save();
        return true;
    }

    private static bool Spend(Dictionary<ItemIdentity, int> list, ItemIdentity id)
    {
        if (!list.TryGetValue(id, out int count)) return false;
        // An entry at 0 or less holds no unit to spend.
        if (count <= 1) list.Remove(id);
        else list[id] = count - 1;
        return count > 0;
    }

    /// <summary>Visits every defined item in table order with its run plus owned count, 0 included.</summary>
    public static void ForeachItem(Action<Item, int> callback)
    {
        if (ItemDefine.Instance is not { } table) return;
        Dictionary<ItemIdentity, int> owned = LongTermItemList;
        foreach (KeyValuePair<ItemIdentity, Item> entry in table.itemDefines)
        {
            ShortTermItemList.TryGetValue(entry.Key, out int run);
            owned.TryGetValue(entry.Key, out int own);
            callback(entry.Value, run + own);
        }
    }

    /// <summary>The kinds held in the run or owned.</summary>
    public static HashSet<ItemIdentity> GetAllItemUniqueKey()
    {
        var kinds = new HashSet<ItemIdentity>(ShortTermItemList.Keys);
        kinds.UnionWith(LongTermItemList.Keys);
        return kinds;
    }

    // ---- level preparation ------------------------------------------------------------------------

    /// <summary>Places the fixed items at their places and the random items on shuffled placeholders.</summary>
    public void InitItemObject()
    {
        CommonCollection.Shuffle(itemPlaceholder);
        foreach (ValueKeyPair<Item, Transform> entry in fixedItem)
        {
            ItemObject? itemObject = CreateItemObject(entry.Key);
            if (itemObject is null) continue;
            itemObject.transform.SetParent(entry.Value);
            itemObject.transform.localPosition = Vector3.zero;
        }
        foreach (ValueKeyPair<Item, float> entry in itemListDefine)
        {
            float chance = entry.Value;
            if (chance > 0f && Random.value > chance) continue;
            ItemObject? itemObject = CreateItemObject(entry.Key);
            if (itemObject is null) continue;
            if (itemPlaceholder.Count < initedItemObject.Count)
            {
                Log.Error(NotEnoughPlaceholdersMessage);
                continue;
            }
            itemObject.transform.SetParent(itemPlaceholder[initedItemObject.Count - 1]);
            itemObject.transform.localPosition = Vector3.zero;
        }
    }

    private ItemObject? CreateItemObject(Item item)
    {
        if (itemObjectTemplate is null)
        {
            Log.Error($"{gameObject.name}: no item object template, so {item} is not placed.");
            return null;
        }
        ItemObject itemObject = Object.Instantiate(itemObjectTemplate);
        itemObject.Init(item);
        initedItemObject.Add(itemObject);
        return itemObject;
    }

    /// <summary>Keeps a random <c>count</c> objects of every group active and switches the rest off.</summary>
    public void ActiveRandomObject()
    {
        foreach (ValueKeyPair<int, List<GameObject>> group in randomActiveObject)
        {
            List<GameObject> objects = group.Value;
            CommonCollection.Shuffle(objects);
            for (int i = 0; i < objects.Count; i++) objects[i].SetActive(i < group.Key);
        }
    }

    /// <summary>
    /// Applies the mute switches: both muted silences the listener; effects alone disables every
    /// untagged sound source, active or not (music sources carry a tag of their own). A mute left from
    /// an earlier run gives its volume back once the switches no longer both say off.
    /// </summary>
    public static void ApplySetting()
    {
        SoundVolumes.Apply();
        ComfortSettings.ApplyFlashing();
        int muteMusic = CheckedPreferences.Switch(MasterMute.MuteBGMKey);
        int muteEffects = CheckedPreferences.Switch(MasterMute.MuteSFXKey);
        if (muteMusic == 1 && muteEffects == 1)
        {
            MasterMute.Mute();
            return;
        }
        MasterMute.Unmute();
        if (muteEffects == 1)
        {
            foreach (AudioSource source in Object.FindObjectsByType<AudioSource>(includeInactive: true))
                if (source.CompareTag(GameObject.DefaultTag)) source.enabled = false;
        }
    }

    /// <summary>
    /// The effects switch for a source made after the run started (a thrown clock, a clone): the sweep in
    /// <see cref="ApplySetting"/> has already passed and would miss it.
    /// </summary>
    public static void ApplySettingTo(AudioSource source)
    {
        if (Preferences.GetInt(MasterMute.MuteSFXKey, 0) == 1 && source.CompareTag(GameObject.DefaultTag)) source.enabled = false;
    }

    // ---- look-ups ---------------------------------------------------------------------------------

    /// <summary>The node nearest to <paramref name="position"/>; on ties the earlier one in the list; none for no nodes.</summary>
    public PatrolNode? GetNearestNode(Vector3 position)
    {
        PatrolNode? nearest = null;
        float best = float.PositiveInfinity;
        foreach (PatrolNode node in patrolNodes)
        {
            float d = CommonMath.SqrDistance(node.transform.position, position);
            if (nearest is not null && d >= best) continue;
            nearest = node;
            best = d;
        }
        return nearest;
    }

    /// <summary>A uniformly drawn node; none (with an error line) when the level has none.</summary>
    public PatrolNode? GetRandomNode()
    {
        if (patrolNodes.Count == 0)
        {
            Log.Error($"{gameObject.name}: the level has no patrol nodes.");
            return null;
        }
        return patrolNodes[Random.Range(0, patrolNodes.Count)];
    }

    public Transform? GetRoomPosition(Room room) => roomPosition.ContainsKey(room) ? roomPosition[room] : null;

    // ---- tests ------------------------------------------------------------------------------------

    /// <summary>Puts the process-wide state back to its launch values, for tests that share the process.</summary>
    internal static void ResetProcessState()
    {
        GameMode = 0;
        Instance = null;
        gameStartTime = 0f;
        lastJumpTime = 0f;
        _isPhoneRinging = false;
        _leftDetentionTime = 0;
        _playtimeTimes = 0;
        isKabedoned = false;
        DetentionTimes = 0;
        WrongCount = 0;
        CollectedNotebookCount = 0;
        IsLose = IsRevived = IsWin = false;
        initedItemObject.Clear();
        ShortTermItemList.Clear();
    }
}
