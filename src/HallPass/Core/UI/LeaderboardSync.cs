namespace HallPass.Core.UI;

public enum SyncPhase
{
    /// <summary>No sync shown.</summary>
    Idle,
    /// <summary>Dots running, waiting for the probe's answer (or the dots' give-up).</summary>
    Waiting,
    /// <summary>Online; the cover lifts after the load time.</summary>
    Finishing,
    /// <summary>Offline; the failure text comes after <see cref="LeaderboardSync.FailureDelay"/>.</summary>
    Failing,
    Synced,
    Failed,
}

/// <summary>
/// The board's pretend synchronisation. The first sync of a board asks the reachability probe and
/// takes <see cref="FirstLoadTime"/> after a yes; once a sync has finished, later ones skip the probe
/// and take <see cref="LaterLoadTime"/>. At most one probe is out at a time: a sync started while
/// one is pending waits for that answer. An answer that arrives when no sync is waiting (the dots
/// gave up, or the board moved on) never overturns what is on screen; a late yes only spares the
/// next sync of this opening another probe.
/// </summary>
public sealed class LeaderboardSync
{
    public const string SyncingText = "Syncing data";
    public const string FailedText = "Sync leaderboard failed!<br>Please check your network connection";
    public const float FirstLoadTime = 2.5f;
    public const float LaterLoadTime = 0.1f;
    public const float FailureDelay = 2f;
    public const float DotInterval = 0.5f;

    /// <summary>The dots tick at which the sync stops waiting for the probe (12.5 s in).</summary>
    public const int GiveUpTick = 24;

    /// <summary>Load times above this still ask the probe.</summary>
    public const float ProbeThreshold = 0.15f;

    public SyncPhase Phase { get; private set; } = SyncPhase.Idle;

    public float LoadTime { get; set; } = FirstLoadTime;

    public bool ProbeInFlight { get; private set; }

    /// <summary>A probe of this opening of the board has had a reply.</summary>
    public bool KnownOnline { get; private set; }

    /// <summary>"Syncing data" with 0 to 3 dots, cycling by tick.</summary>
    public static string DotsText(int tick) => SyncingText + new string('.', ((tick % 4) + 4) % 4);

    /// <summary>Starts a sync; says whether to send a probe now, or to take the answer "online" at once.</summary>
    public SyncStart Begin()
    {
        Phase = SyncPhase.Waiting;
        if (LoadTime <= ProbeThreshold || KnownOnline) return SyncStart.AnswerOnline;
        if (ProbeInFlight) return SyncStart.AwaitPendingProbe;
        ProbeInFlight = true;
        return SyncStart.SendProbe;
    }

    /// <summary>The probe answered; true when the answer belongs to the waiting sync and should be applied.</summary>
    public bool ProbeAnswered(bool isConnected)
    {
        ProbeInFlight = false;
        KnownOnline |= isConnected;
        return Phase == SyncPhase.Waiting;
    }

    /// <summary>The dots ran out; true when a sync was still waiting and now counts as offline.</summary>
    public bool GaveUp() => Phase == SyncPhase.Waiting;

    /// <summary>Records the answer and returns the delay before the sync ends.</summary>
    public float Answer(bool isConnected)
    {
        Phase = isConnected ? SyncPhase.Finishing : SyncPhase.Failing;
        return isConnected ? LoadTime : FailureDelay;
    }

    /// <summary>The delay after the answer is over: the sync ends as synced or failed.</summary>
    public SyncPhase Finish()
    {
        if (Phase == SyncPhase.Finishing)
        {
            Phase = SyncPhase.Synced;
            LoadTime = LaterLoadTime;
        }
        else if (Phase == SyncPhase.Failing)
        {
            Phase = SyncPhase.Failed;
        }
        return Phase;
    }

    /// <summary>The board closed: its routines, the probe's included, are gone.</summary>
    public void Close()
    {
        Phase = SyncPhase.Idle;
        ProbeInFlight = false;
        KnownOnline = false;
    }
}

public enum SyncStart
{
    SendProbe,
    AwaitPendingProbe,
    AnswerOnline,
}
