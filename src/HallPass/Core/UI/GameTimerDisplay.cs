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
        double whole = Math.Max(0d, Math.Round((double)seconds, MidpointRounding.ToEven));
        // The first hour's texts are made once for the whole program: a new one every second would be garbage.
        if (whole < 3600d) return (_firstHour ??= FirstHour())[(int)whole];
        return Spell(whole);
    }

    private static string[]? _firstHour;

    private static string[] FirstHour()
    {
        var texts = new string[3600];
        for (int i = 0; i < texts.Length; i++) texts[i] = Spell(i);
        return texts;
    }

    private static string Spell(double whole)
    {
        TimeSpan span = TimeSpan.FromSeconds(whole);
        return span.ToString(span.TotalHours >= 1d ? @"hh\:mm\:ss" : @"mm\:ss", CultureInfo.InvariantCulture);
    }
}
