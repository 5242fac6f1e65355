namespace HallPass.Core;

/// <summary>
/// The game's global signals. They live for the whole process and are never cleared; listeners come
/// and go with the components that register them. Main thread only.
/// </summary>
public static class SignalHub
{
    public static readonly Signal OnNotebookCollected = new();
    public static readonly Signal OnItemCollectedUpdate = new();
    public static readonly Signal OnGameInited = new();
    public static readonly Signal OnDoorOpenByPlayer = new();
    public static readonly Signal OnBaeYell = new();
    public static readonly Signal OnWrong = new();
    public static readonly Signal OnFirstWrong = new();
    public static readonly Signal OnDetentionTimeChange = new();
    public static readonly Signal OnPlaytimeTimesChange = new();
    public static readonly Signal OnPlaytimeJump = new();
    public static readonly Signal OnKabedoned = new();
    public static readonly Signal OnPhoneRing = new();
    public static readonly Signal OnLose = new();
    /// <summary>The change of the coin balance: positive for a gain, negative for a spend.</summary>
    public static readonly Signal<int> OnCoinChanged = new();
    public static readonly Signal OnItemChange = new();
    public static readonly Signal OnWin = new();
    public static readonly Signal OnPlayerGotGumed = new();
    public static readonly Signal OnPlayerRevive = new();
    public static readonly Signal OnBGMSwitch = new();
    public static readonly Signal OnAdsFailedToShown = new();

    /// <summary>Every signal in declaration order.</summary>
    internal static IEnumerable<object> All =>
    [
        OnNotebookCollected, OnItemCollectedUpdate, OnGameInited, OnDoorOpenByPlayer, OnBaeYell, OnWrong,
        OnFirstWrong, OnDetentionTimeChange, OnPlaytimeTimesChange, OnPlaytimeJump, OnKabedoned, OnPhoneRing,
        OnLose, OnCoinChanged, OnItemChange, OnWin, OnPlayerGotGumed, OnPlayerRevive, OnBGMSwitch,
        OnAdsFailedToShown,
    ];

    /// <summary>Drops every registration: part of the process reset, at the program's start and between tests.</summary>
    internal static void RemoveAllListeners()
    {
        foreach (object signal in All)
        {
            if (signal is Signal s) s.RemoveAllListeners();
            else if (signal is Signal<int> i) i.RemoveAllListeners();
        }
    }
}
