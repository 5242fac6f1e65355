using System.Globalization;
using HallPass.Core.Managers;
using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>The run's elapsed game time, refreshed once a second of scaled time.</summary>
public class GameTimerDisplay : Behaviour
{
    public Label? text;

    private RoutineHandle? refreshRoutine;

    protected override void OnEnable()
    {
        refreshRoutine?.Stop();
        refreshRoutine = Commons.SetInterval(this, Refresh, 1f);
    }

    protected override void OnDisable()
    {
        refreshRoutine?.Stop();
        refreshRoutine = null;
    }

    public void Refresh()
    {
        if (text.IsAlive()) text!.text = Format(Time.time - GameplayCore.gameStartTime);
    }

    /// <summary>"mm:ss" under an hour, "hh:mm:ss" from an hour on; seconds rounded to the nearest, halves to even.</summary>
    public static string Format(float seconds)
    {
        double whole = Math.Round((double)seconds, MidpointRounding.ToEven);
        TimeSpan span = TimeSpan.FromSeconds(Math.Max(0d, whole));
        return span.ToString(span.TotalHours >= 1d ? @"hh\:mm\:ss" : @"mm\:ss", CultureInfo.InvariantCulture);
    }
}
