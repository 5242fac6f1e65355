using HallPass.Core.Controllers;
using HallPass.Configs;
using HallPass.Core.Interactings;
using HallPass.Core.Managers;

namespace HallPass.Core.Others;

/// <summary>
/// The way out. Dormant until every notebook of the mode is collected; then it urges the player to it
/// every 2 s and wins the run when the player reaches it.
/// </summary>
public class ExitPoint : Behaviour
{
    public const string GoToExitNotice = "Go to exit point";
    public const float NoticeDuration = 1.5f;
    public const float NoticePeriod = 2f;
    public const float CheckPeriod = 0.1f;

    private static readonly GameDesign DefaultDesign = new();

    /// <summary>Squared radius of the win zone.</summary>
    public float sqrDistanceToPlayer = 1f;

    private RoutineHandle? checkRoutine;
    private RoutineHandle? noticeRoutine;

    protected override void Start() => SignalHub.OnNotebookCollected.AddListener(OnCollectedNote);

    protected override void OnDestroy() => SignalHub.OnNotebookCollected.RemoveListener(OnCollectedNote);

    private void OnCollectedNote()
    {
        if (GameplayCore.CollectedNotebookCount < (GameDesign.Instance ?? DefaultDesign).TotalNotebookCount) return;
        // A further notebook past the total must not double the checks and the nagging.
        StopTimers();
        checkRoutine = Commons.SetInterval(this, CheckDistance, CheckPeriod);
        noticeRoutine = Commons.SetInterval(this, Nag, NoticePeriod);
    }

    private void CheckDistance()
    {
        if (PlayerController.SqrDistanceToPlayer(transform.position) is not { } sqr || sqr >= sqrDistanceToPlayer) return;
        StopTimers();
        GameplayCore.Win();
    }

    private static void Nag()
    {
        if (UIManager.Instance.IsAlive()) UIManager.Instance!.Notice(GoToExitNotice, NoticeDuration);
    }

    private void StopTimers()
    {
        checkRoutine?.Stop();
        noticeRoutine?.Stop();
        checkRoutine = noticeRoutine = null;
    }
}
