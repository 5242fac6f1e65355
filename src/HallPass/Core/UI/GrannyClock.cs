using System.Globalization;
using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>
/// The HUD's check-in countdown that Granny sets: shows the seconds left, one fewer each second of game
/// time, and hides itself once it has shown 1. Its object must be active at load so its start step runs.
/// </summary>
public class GrannyClock : Behaviour
{
    /// <summary>Texts of the seconds a countdown can show, made once: the clock builds no strings as it ticks.</summary>
    private static readonly string[] Numbers = Enumerable.Range(0, 100).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static GrannyClock? Instance { get; private set; }

    /// <summary>Forgets the clock, at the program's start and between tests.</summary>
    internal static void ResetInstance() => Instance = null;

    public Label? clock;
    public int currentTime;

    private Action? step;
    private RoutineHandle? tickRoutine;

    protected override void Start()
    {
        Instance = this;
        // A clock with nothing to count hides at once.
        Step();
    }

    protected override void OnEnable()
    {
        step ??= Step;
        tickRoutine?.Stop();
        tickRoutine = Commons.SetInterval(this, step, 1f);
    }

    protected override void OnDisable()
    {
        tickRoutine?.Stop();
        tickRoutine = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Shows <paramref name="time"/> seconds at once and counts down from there; 0 hides the clock.</summary>
    public void SetTime(int time)
    {
        currentTime = time;
        Step();
    }

    private void Step()
    {
        gameObject.SetActive(currentTime > 0);
        if (clock.IsAlive()) clock!.text = Text(currentTime);
        currentTime -= 1;
    }

    private static string Text(int seconds) =>
        (uint)seconds < (uint)Numbers.Length ? Numbers[seconds] : seconds.ToString(CultureInfo.InvariantCulture);
}
