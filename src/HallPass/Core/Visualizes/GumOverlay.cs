namespace HallPass.Core.Visualizes;

/// <summary>
/// Gum splats over the player's view: shown whenever <see cref="SignalHub.OnPlayerGotGumed"/> is raised
/// and hidden 5 s (scaled) after the last hit.
/// </summary>
public class GumOverlay : Behaviour
{
    public const float ShowSeconds = 5f;

    /// <summary>The overlay images.</summary>
    public List<GameObject> gumOverlays = new();
    public RoutineHandle? gumRoutine;

    public bool IsShown => gumOverlays.Exists(static g => g.IsAlive() && g.activeSelf);

    protected override void Start()
    {
        SignalHub.OnPlayerGotGumed.AddListener(OnPlayerGumed);
        SetShown(false);
    }

    protected override void OnDestroy() => SignalHub.OnPlayerGotGumed.RemoveListener(OnPlayerGumed);

    public void OnPlayerGumed()
    {
        SetShown(true);
        gumRoutine?.Stop();
        gumRoutine = isActiveAndEnabled ? Commons.SetTimeout(this, () => SetShown(false), ShowSeconds) : null;
    }

    private void SetShown(bool shown)
    {
        foreach (GameObject g in gumOverlays)
            if (g.IsAlive()) g.SetActive(shown);
    }
}
