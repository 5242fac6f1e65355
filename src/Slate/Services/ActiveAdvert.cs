namespace Slate.Services;

/// <summary>
/// The full-screen advert now on screen, for the renderer to draw and the close button to drive. Its countdown
/// runs on the real clock, so it plays while the game is paused. Interstitials and app-open adverts can be closed
/// once the countdown has ended; a rewarded advert can be closed at any time, but grants its reward only when
/// the countdown ended first.
/// </summary>
public sealed class ActiveAdvert
{
    private readonly AdNetwork network;
    private double endsAt;

    internal ActiveAdvert(AdNetwork network, AdInfo info, HouseAdvert creative, double startedAt, double durationSeconds)
    {
        this.network = network;
        Info = info;
        Creative = creative;
        StartedAt = startedAt;
        DurationSeconds = durationSeconds;
        endsAt = startedAt + durationSeconds;
    }

    public AdInfo Info { get; }
    public AdFormat Format => Info.Format;
    public string AdUnitIdentifier => Info.AdUnitIdentifier;
    public string? Placement => Info.Placement;
    public HouseAdvert Creative { get; }

    /// <summary>Real time (engine clock) at which it was shown.</summary>
    public double StartedAt { get; }
    public double DurationSeconds { get; }

    /// <summary>Real seconds until the countdown ends; 0 once it has.</summary>
    public double SecondsLeft => Math.Max(0.0, endsAt - network.RealTime);

    public bool CountdownFinished { get; private set; }

    /// <summary>Whether the close button works now.</summary>
    public bool CanClose => IsOpen && (Format == AdFormat.Rewarded || CountdownFinished || SecondsLeft <= Clock.WaitEpsilon);

    /// <summary>True for a rewarded advert whose reward is still unearned: closing it now forfeits the reward.</summary>
    public bool ForfeitsRewardIfClosed => IsOpen && Format == AdFormat.Rewarded && !CountdownFinished && SecondsLeft > Clock.WaitEpsilon;

    /// <summary>False once it was closed.</summary>
    public bool IsOpen { get; private set; } = true;

    /// <summary>Closes it; false (and nothing happens) while the close button is not available or after it was closed.</summary>
    public bool Close() => network.CloseAdvert(this);

    /// <summary>The player clicked the advert's body; the network reports a click.</summary>
    public void Click() => network.ClickAdvert(this);

    /// <summary>Called on the main thread at the late phase and before a close: ends the countdown when its time has come.</summary>
    internal bool TryFinishCountdown(double now)
    {
        if (CountdownFinished || now + Clock.WaitEpsilon < endsAt) return false;
        CountdownFinished = true;
        return true;
    }

    internal void EndCountdownNow(double now)
    {
        if (endsAt > now) endsAt = now;
    }

    internal void MarkClosed() => IsOpen = false;
}
