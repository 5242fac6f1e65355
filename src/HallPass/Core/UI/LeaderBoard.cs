using HallPass.Core.Managers;
using Slate.Storage;

namespace HallPass.Core.UI;

/// <summary>
/// The leaderboard of the menu: a top view of fixed rows and a nearby view that places the player
/// among ten made-up players, per game mode, behind a short pretend sync. The records, ranks, names
/// and the sync's rules live in the plain classes of this folder; this component wires them to rows.
/// Its routines run on the real clock, so the board works while the game is paused.
/// </summary>
public class LeaderBoard : Behaviour
{
    public const string RANK_KEY = LeaderboardPrefs.RankKey;
    public const string PLAYER_NAME_KEY = LeaderboardPrefs.PlayerNameKey;
    public const string FAKE_NAME_KEY = LeaderboardPrefs.FakeNameKey;
    public const string HIGH_SCORE_KEY = LeaderboardPrefs.HighScoreKey;

    public static string[] namePrefix => FakePlayerNames.namePrefix;
    public static string[] nameVoewl => FakePlayerNames.nameVoewl;
    public static string[] nameSuffix => FakePlayerNames.nameSuffix;
    public static string[] nameWholeWord => FakePlayerNames.nameWholeWord;

    public FakeMap<int, List<RankItemData>> fakeTopData = new();
    public FakeMap<int, List<int>> fakeScoreRangeReference = new();
    public FakeMap<int, int> estimateTime = new();
    public Transform? topContainer;
    public Transform? nearbyContainer;
    public Template<RankItem>? rankItemTemplate;
    public RankItem? playerRankItem;
    public IButtonTarget?[] gameModeBtn = [];
    public GameObject? topview;
    public GameObject? nearbyView;
    public GameObject? topViewPort;
    public GameObject? loadingPanel;
    public ITextTarget? txtLoading;
    /// <summary>The to-nearby control; it can be pressed only while the player has a rank in the mode shown.</summary>
    public IButtonTarget? toNearbyBtn;

    public int viewGameMode;
    public Action? waitingAction;
    public RoutineHandle? fakeLoadingRoutine;
    public RoutineHandle? delayRoutine;
    private RoutineHandle? probeRoutine;
    private readonly LeaderboardSync sync = new();

    public float loadTime
    {
        get => sync.LoadTime;
        set => sync.LoadTime = value;
    }

    /// <summary>Where the current or last sync stands.</summary>
    public SyncPhase SyncPhase => sync.Phase;

    // ---- records, read and written by the end-of-run screens and the menu ------------------------

    /// <summary>Merges a result of the current mode: notebooks (or -1 for a win) and seconds; 0 notebooks records nothing.</summary>
    public static void RecordScore(int score, int time) => LeaderboardPrefs.RecordScore(GameplayCore.GameMode, score, time);

    public static (int, int) ExtractScore(int score) => LeaderboardScore.ExtractScore(score);

    public static int BetterScore(int score1, int score2) => LeaderboardScore.BetterScore(score1, score2);

    public static int GenerateScore(int score, int time) => LeaderboardScore.GenerateScore(score, time);

    public static string GenerateFakePlayerName() => FakePlayerNames.Generate(Engine.Current.Random);

    // ---- lifecycle -------------------------------------------------------------------------------

    protected override void OnEnable() => ChangeTab(0);

    protected override void Start()
    {
        for (int i = 0; i < gameModeBtn.Length; i++)
        {
            int mode = i;
            gameModeBtn[i]?.AddClickListener(() => ChangeTab(mode));
        }
    }

    // Deactivation has already stopped the dots, the pending end and the probe.
    protected override void OnDisable() => sync.Close();

    // ---- views -----------------------------------------------------------------------------------

    public void ChangeTab(int gameMode)
    {
        viewGameMode = gameMode;
        InitTop();
        InitNearby();
        for (int i = 0; i < gameModeBtn.Length; i++)
            if (gameModeBtn[i] is { } button) button.interactable = i != gameMode;
        nearbyView?.SetActive(false);
        topview?.SetActive(true);
        topViewPort?.SetActive(false);
        FakeLoading(() => topViewPort?.SetActive(true));
    }

    public void ToNearbyView()
    {
        if (GetRank() == 0) return;
        nearbyView?.SetActive(true);
        topview?.SetActive(false);
    }

    public void InitDataSet()
    {
        InitTop();
        InitNearby();
    }

    public int GetRank()
    {
        int record = LeaderboardPrefs.ReadRecord(viewGameMode);
        if (record == 0) return 0;
        if (!fakeScoreRangeReference.ContainsKey(viewGameMode) || !estimateTime.ContainsKey(viewGameMode))
        {
            Log.Error($"The leaderboard has no rank table for game mode {viewGameMode}");
            return 0;
        }
        return RankEstimator.GetRank(record, fakeScoreRangeReference[viewGameMode], estimateTime[viewGameMode]);
    }

    public void InitTop()
    {
        if (topContainer is null) return;
        Commons.DestroyAllChild(topContainer);
        if (rankItemTemplate is null || !fakeTopData.ContainsKey(viewGameMode)) return;
        foreach (RankItemData data in fakeTopData[viewGameMode])
            Instantiate(rankItemTemplate, topContainer).Init(data, false);
    }

    public void InitNearby()
    {
        int mode = viewGameMode;
        int previous = LeaderboardPrefs.ReadRank(mode);
        int rank = GetRank();
        LeaderboardPrefs.StoreRank(mode, rank);
        (int score, int time) = LeaderboardScore.ExtractScore(LeaderboardPrefs.ReadRecord(mode));
        string name = LeaderboardPrefs.LoadPlayerName(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        playerRankItem?.Init(new RankItemData(rank, name, score, time), true);
        if (toNearbyBtn is not null) toNearbyBtn.interactable = rank != 0;

        // Rows of another mode must not linger behind an unranked board.
        if (nearbyContainer is not null) Commons.DestroyAllChild(nearbyContainer);
        if (rank == 0) return;

        IReadOnlyList<string> reuse = previous == rank
            ? LeaderboardPrefs.ReadNeighbourNames(mode, NearbyPlan.NeighbourCount(rank))
            : [];
        int extra = Random.Range(0, 2) == 0 ? 2 : 1;
        NearbyPlan plan = NearbyPlan.Build(rank, score, time, reuse, extra, GenerateFakePlayerName);

        if (nearbyContainer is not null)
        {
            foreach (NearbyRow row in plan.Rows)
            {
                if (row.Data is null)
                {
                    if (playerRankItem is not null) Instantiate(playerRankItem, nearbyContainer).WakeUp();
                }
                else if (rankItemTemplate is not null)
                {
                    Instantiate(rankItemTemplate, nearbyContainer).Init(row.Data, false);
                }
            }
        }
        LeaderboardPrefs.StoreNeighbourNames(mode, plan.NeighbourNames);
    }

    /// <summary>After a rename: the player's rows show the new name; the rank stays hidden until a sync has finished.</summary>
    public void OnPlayerRenamed()
    {
        InitNearby();
        if (sync.Phase == SyncPhase.Synced) playerRankItem?.WakeUp();
    }

    // ---- the pretend sync ------------------------------------------------------------------------

    public void FakeLoading(Action onConnectionChecked)
    {
        StopRoutine(fakeLoadingRoutine);
        StopRoutine(delayRoutine);
        fakeLoadingRoutine = delayRoutine = null;
        waitingAction = onConnectionChecked;
        // A closed board cannot run routines; opening it starts a sync of its own.
        if (!isActiveAndEnabled) return;

        loadingPanel?.SetActive(true);
        SetLoadingText(LeaderboardSync.DotsText(0));
        int tick = 0;
        fakeLoadingRoutine = Commons.SetIntervalUnscaledTime(this, () => DotsTick(tick++), LeaderboardSync.DotInterval);

        switch (sync.Begin())
        {
            case SyncStart.SendProbe:
                probeRoutine = Commons.CheckInternetConnection(this, OnProbeAnswered);
                break;
            case SyncStart.AnswerOnline:
                OnInternetChecked(true);
                break;
            case SyncStart.AwaitPendingProbe:
                break;
        }
    }

    /// <summary>Schedules the end of the sync: the views after the load time, or the failure text after 2 s.</summary>
    public void OnInternetChecked(bool isConnected)
    {
        StopRoutine(delayRoutine);
        float delay = sync.Answer(isConnected);
        delayRoutine = Commons.SetTimeoutUnscaledTime(this, isConnected ? FinishSynced : FinishFailed, delay);
    }

    private void DotsTick(int tick)
    {
        SetLoadingText(LeaderboardSync.DotsText(tick));
        if (tick < LeaderboardSync.GiveUpTick) return;
        StopRoutine(fakeLoadingRoutine);
        fakeLoadingRoutine = null;
        if (sync.GaveUp()) OnInternetChecked(false);
    }

    private void OnProbeAnswered(bool isConnected)
    {
        probeRoutine = null;
        if (sync.ProbeAnswered(isConnected)) OnInternetChecked(isConnected);
        else Log.Info($"Leaderboard probe answered {isConnected} after its sync was over; ignored");
    }

    private void FinishSynced()
    {
        delayRoutine = null;
        sync.Finish();
        StopRoutine(fakeLoadingRoutine);
        fakeLoadingRoutine = null;
        loadingPanel?.SetActive(false);
        waitingAction?.Invoke();
        playerRankItem?.WakeUp();
    }

    private void FinishFailed()
    {
        delayRoutine = null;
        sync.Finish();
        StopRoutine(fakeLoadingRoutine);
        fakeLoadingRoutine = null;
        SetLoadingText(LeaderboardSync.FailedText);
    }

    private void SetLoadingText(string text)
    {
        if (txtLoading is not null) txtLoading.text = text;
    }
}
