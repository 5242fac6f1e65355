namespace HallPass.Core.Others;

/// <summary>A thrown alarm clock; once it rings the chaser walks to it and destroys it.</summary>
public class AlarmClock : Behaviour
{
    /// <summary>The alarm clock that rings now; at most one at a time. Read and cleared by the chaser.</summary>
    public static AlarmClock? RingingAlarm;
}
