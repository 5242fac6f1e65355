namespace HallPass.Core.Managers;

/// <summary>Logs one analytics event, named in the editor, when a control calls <see cref="LogEvent"/>.</summary>
public class AnalyticsLogger : Behaviour
{
    public string eventName = "";

    public void LogEvent() => ServiceManager.TryLog(eventName);
}
